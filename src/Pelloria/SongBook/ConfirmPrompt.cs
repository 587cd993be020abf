using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

/// <summary>
/// A question over a dialogue with a "yes" button for the step that cannot be undone and a "keep" button
/// that leaves everything as it was. The layout wires both buttons to <see cref="Confirm"/> and <see cref="Cancel"/>.
/// </summary>
public sealed class ConfirmPrompt : Behaviour
{
    public TextLabel? question;

    /// <summary>The word on the button that does the step ("Delete", "Throw away").</summary>
    public TextLabel? confirmLabel;

    [NotCopied]
    private Action? _confirmed;

    /// <summary>True while the question waits for an answer.</summary>
    public bool isAsking => _confirmed is not null && sceneObject.activeSelf;

    public void Ask(string text, string confirmWord, Action onConfirmed)
    {
        ArgumentNullException.ThrowIfNull(onConfirmed);
        if (question is not null)
        {
            question.text = text;
        }
        if (confirmLabel is not null)
        {
            confirmLabel.text = confirmWord;
        }
        _confirmed = onConfirmed;
        sceneObject.SetActive(true);
    }

    public void Confirm()
    {
        var step = _confirmed;
        Cancel();
        step?.Invoke();
    }

    public void Cancel()
    {
        _confirmed = null;
        sceneObject.SetActive(false);
    }
}
