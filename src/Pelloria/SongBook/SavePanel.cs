using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;
using Pelloria.Engine.UI.Events;

/// <summary>
/// The save panel's behaviour: opens with an empty, focused title field; says in words why a title cannot
/// be used while it is typed; Save and Enter save; a title that a song already has is never overwritten
/// but offers a free one ("Cat 2"); a failed write keeps the panel and the take and says why; closing
/// without saving asks first.
/// </summary>
public sealed class SavePanel : Behaviour
{
    public global::SongBook? song;
    public InputField? input;

    /// <summary>The line under the field that says why a title cannot be saved.</summary>
    public TextLabel? notice;

    /// <summary>Asks before the take is thrown away.</summary>
    public ConfirmPrompt? confirm;

    public const string DiscardQuestion = "Close without saving? Your new song will be lost.";
    public const string DiscardWord = "Throw away";

    /// <summary>Said under the field once the title is as long as a title may be, so nothing stops silently.</summary>
    public const string LongestWords = "That's as long as a name can be.";

    [NotCopied]
    private string _checkedText = string.Empty;

    [NotCopied]
    private bool _focusPending;

    /// <summary>The save button's and the Enter key's handler.</summary>
    public void Save()
    {
        if (song is null || input is null)
        {
            return;
        }
        var text = input.text;
        var problem = SongTitleRules.Check(text);
        if (problem != TitleProblem.None)
        {
            Say(SongTitleRules.Explain(problem));
            Focus();
            return;
        }
        var title = SongTitleRules.Normalize(text);
        if (song.HasSongTitled(title))
        {
            var free = song.FreeTitle(title);
            input.text = free;
            _checkedText = free;
            Say(song.IsShelfTitle(title)
                ? "“" + title + "” is one of the songs to learn. Tap Save to call yours “" + free + "”, or type another name."
                : "You already have a song called “" + title + "”. Tap Save to call this one “" + free + "”, or type another name.");
            Focus();
            return;
        }
        if (song.TrySaveUnderTitle(title, out var why))
        {
            song.CloseMainDialogueWindow();
            return;
        }
        _checkedText = input.text;
        Say(why);
        Focus();
    }

    /// <summary>The close button's handler: asks before the take is lost.</summary>
    public void AskToClose()
    {
        if (confirm is null)
        {
            Discard();
            return;
        }
        confirm.Ask(DiscardQuestion, DiscardWord, Discard);
    }

    private void Discard()
    {
        song?.CloseMainDialogueWindow();
        song?.ThrowAwayTake();
    }

    protected override void OnEnable()
    {
        confirm?.Cancel();
        input?.SetTextWithoutNotify(string.Empty);
        _checkedText = string.Empty;
        Say(string.Empty);
        // The field's own enable runs after this one; it is focused once it is live.
        _focusPending = true;
    }

    protected override void Update()
    {
        if (input is null)
        {
            return;
        }
        if (_focusPending && input.isActiveAndEnabled)
        {
            _focusPending = false;
            Focus();
        }
        else if (!input.isFocused && input.isActiveAndEnabled && confirm is not { isAsking: true } && !IsTabbedAway())
        {
            // A tap elsewhere on the card (a greyed Save) took the focus: the field is the panel's one
            // place for keys, so it takes them back, the caret at the end, and nothing is selected.
            // Tab to the card's buttons is the keyboard's own way round the card, and is let be.
            TakeKeys();
        }
        var text = input.text;
        if (text != _checkedText)
        {
            _checkedText = text;
            var problem = SongTitleRules.Check(text);
            Say(problem == TitleProblem.None && input.characterLimit > 0 && text.Length >= input.characterLimit ? LongestWords : SongTitleRules.Explain(problem));
        }
    }

    private void Focus()
    {
        if (input is null || confirm is { isAsking: true })
        {
            return;
        }
        if (!input.isFocused)
        {
            TakeKeys();
        }
        input.SelectAll();
    }

    private bool IsTabbedAway() => KeyboardFocus.current?.ringTarget is { } ringed && ringed.transform.IsChildOf(transform);

    private void TakeKeys()
    {
        if (input is null)
        {
            return;
        }
        if (EventSystem.current is { } events && ReferenceEquals(events.currentSelectedGameObject, input.sceneObject))
        {
            events.SetSelectedGameObject(null);
        }
        input.Select();
    }

    private void Say(string words)
    {
        if (notice is not null && notice.text != words)
        {
            notice.text = words;
        }
    }
}
