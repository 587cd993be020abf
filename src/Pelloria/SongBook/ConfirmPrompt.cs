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

    [NotCopied]
    private Action? _kept;

    /// <summary>True while the question waits for an answer.</summary>
    public bool isAsking => _confirmed is not null && sceneObject.activeSelf;

    /// <param name="onKept">Run when the family taps keep; nothing when the question is put away by code.</param>
    public void Ask(string text, string confirmWord, Action onConfirmed, Action? onKept = null)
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
        _kept = onKept;
        sceneObject.SetActive(true);
    }

    public void Confirm()
    {
        var step = _confirmed;
        Cancel();
        step?.Invoke();
    }

    /// <summary>The keep button: everything stays as it was, and the asker hears so.</summary>
    public void Keep()
    {
        var kept = _kept;
        Cancel();
        kept?.Invoke();
    }

    public void Cancel()
    {
        _confirmed = null;
        _kept = null;
        sceneObject.SetActive(false);
    }
}
