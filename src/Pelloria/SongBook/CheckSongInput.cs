using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

/// <summary>
/// Keeps the save button clickable only while the title input holds a title that can name a song file,
/// so an empty or unusable title never reaches the save.
/// </summary>
public sealed class CheckSongInput : Behaviour
{
    /// <summary>The save panel's title input.</summary>
    public InputField? input;

    [NotCopied]
    private Button? button;

    [NotCopied]
    private string? _checkedText;

    [NotCopied]
    private bool _checkedOnce;

    protected override void Start() => button = GetComponent<Button>();

    protected override void Update()
    {
        if (button is null)
        {
            return;
        }
        // The title is checked again only when it changed: composing it may need a new string.
        var text = input?.text;
        if (_checkedOnce && ReferenceEquals(text, _checkedText))
        {
            return;
        }
        _checkedOnce = true;
        _checkedText = text;
        var clickable = text is not null && SongTitleRules.IsValid(text);
        if (button.interactable != clickable)
        {
            button.interactable = clickable;
        }
    }
}
