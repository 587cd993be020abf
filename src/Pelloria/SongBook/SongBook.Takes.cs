using Pelloria.Engine.Scene;
using Pelloria.Engine.Storage;

public sealed partial class SongBook
{
    internal const string DefaultTitle = "My Song";

    // The song file whose notes the roll and the sequence hold, if they hold a saved song; empty for a take or nothing.
    [NotCopied]
    private string _songOnRoll = string.Empty;

    // The song that was on the roll when the take began, brought back if the take is thrown away.
    [NotCopied]
    private string _songBeforeTake = string.Empty;

    /// <summary>
    /// Throws the unsaved take away, so the roll, play and the title show what is really there: the song
    /// that was on the roll before the take (read again from its file), or nothing at all.
    /// </summary>
    internal void ThrowAwayTake()
    {
        ToggleReset(false);
        midiFileWriter?.Clear();
        SequenceNotes = [];
        scrollScript?.ResetScroll();
        _takeChanged = false;
        _recovery?.Forget();
        var before = _songBeforeTake;
        _songBeforeTake = string.Empty;
        if (before.Length > 0 && SongPath(before) is { } path && FileStore.Exists(path))
        {
            LoadMidiSequenceFromFile(before);
            return;
        }
        currentLoadedFile = "None";
        userFileName = DefaultTitle;
        if (songTitle is not null)
        {
            songTitle.text = DefaultTitle;
        }
    }

    private void BeginTake()
    {
        // A new take replaces whatever was kept of the last one, which was saved or thrown away.
        _takeChanged = false;
        if (_recovery is { HoldsTake: true })
        {
            _recovery.Forget();
        }
        _songBeforeTake = _songOnRoll;
        _songOnRoll = string.Empty;
    }
}
