using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.Storage;
using Pelloria.Engine.UI;
using Pelloria.Midi;

public sealed partial class SongBook
{
    private const string SongExtension = ".mid";

    [NotCopied]
    private SongShelf? _shelf;

    // The keys of the songs that come with the app, listed apart from the child's own.
    private readonly List<string> _shelfSongs = [];

    internal IReadOnlyList<string> ShelfSongs => _shelfSongs;

    /// <summary>The file a song of the list is read from: the shelf's for a shelf song, the songs folder's for the child's; null for a name that would leave either.</summary>
    internal string? SongPath(string key)
    {
        if (SongShelf.IsShelfKey(key))
        {
            return _shelf?.PathOf(key);
        }
        return IsDirectlyInSongsFolder(key) ? Path.Combine(FileStore.persistentDataPath, key) : null;
    }

    /// <summary>The file of the song chosen in the list, or an empty string while none is chosen.</summary>
    internal string SelectedSongPath => selectedFileName.Length == 0 ? string.Empty : SongPath(selectedFileName) ?? string.Empty;

    /// <summary>Whether one of the songs that come with the app has this title, compared as the family sees it.</summary>
    internal bool IsShelfTitle(string title)
    {
        var wanted = SongTitleRules.Normalize(title);
        foreach (var key in _shelfSongs)
        {
            if (string.Equals(SongTitleRules.Normalize(SongListTitle(key)), wanted, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Writes the held sequence under the input's title and lists it; a song of that name is replaced.</summary>
    public void SaveSequenceToFile(InputField input)
    {
        ArgumentNullException.ThrowIfNull(input);
        TrySaveUnderTitle(input.text, out _, replace: true);
    }

    // Titles tried after the one wanted was taken by another window at the same moment.
    private const int MaxTakenTitles = 100;

    /// <summary>
    /// Writes the held sequence under a title (in its composed form) and lists it. Only a song that is
    /// really on disk becomes the song's title; otherwise <paramref name="why"/> says what went wrong,
    /// and the take stays held so the family can try again. Without <paramref name="replace"/> a song of
    /// that title is never written over: when another window took the title a moment before, the take
    /// gets the next free one ("Cat 2").
    /// </summary>
    internal bool TrySaveUnderTitle(string text, out string why, bool replace = false)
    {
        var problem = SongTitleRules.Check(text);
        if (problem != TitleProblem.None)
        {
            if (problem != TitleProblem.Empty && text.IndexOfAny(['/', '\\']) < 0)
            {
                Log.Warning("The title \"{0}\" cannot name a song file; the song is not saved.", text);
            }
            why = SongTitleRules.Explain(problem);
            return false;
        }
        var title = SongTitleRules.Normalize(text);
        Exception? failure = null;
        var written = false;
        if (midiFileWriter is not null)
        {
            written = replace
                ? WriteMidiSequenceToFile(title, midiFileWriter, out failure)
                : WriteNewMidiFile(ref title, midiFileWriter, out failure);
        }
        if (!written)
        {
            why = SaveFailureWords.Explain(failure);
            UpdateAvailableMidiFiles();
            return false;
        }
        if (songTitle is not null)
        {
            songTitle.text = title;
        }
        userFileName = title;
        _songOnRoll = title + SongExtension;
        // Whatever song had this name before, the one now under it has not been played through yet.
        ForgetStar(_songOnRoll);
        _takeChanged = false;
        _recovery?.Forget();
        _songBeforeTake = string.Empty;
        UpdateAvailableMidiFiles();
        why = string.Empty;
        return true;
    }

    /// <summary>Whether a listed song already has this title, compared as the family sees it (composed form, any case).</summary>
    internal bool HasSongTitled(string title)
    {
        UpdateAvailableMidiFiles();
        return IsListedOrOnDisk(title);
    }

    // A shelf song's title counts as taken: a take saved under it gets the next free title, as with the child's own.
    private bool IsListedOrOnDisk(string title)
    {
        if (IsShelfTitle(title))
        {
            return true;
        }
        var wanted = SongTitleRules.Normalize(title);
        foreach (var fileName in availableMidiFiles)
        {
            if (string.Equals(SongTitleRules.Normalize(SongListTitle(fileName)), wanted, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }
        return FileStore.Exists(Path.Combine(FileStore.persistentDataPath, wanted + SongExtension));
    }

    /// <summary>The title with the lowest number from 2 up that no song has yet ("Cat" gives "Cat 2"), kept short enough to save.</summary>
    internal string FreeTitle(string title)
    {
        UpdateAvailableMidiFiles();
        var stem = SongTitleRules.Normalize(title).TrimEnd();
        var first = 2;
        // "Cat 2" taken goes on to "Cat 3", not "Cat 2 2".
        var space = stem.LastIndexOf(' ');
        if (space > 0 && int.TryParse(stem.AsSpan(space + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var number) && number < int.MaxValue)
        {
            stem = stem[..space].TrimEnd();
            first = number + 1;
        }
        for (var n = first; ; n++)
        {
            var suffix = " " + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var candidate = stem + suffix;
            while (SongTitleRules.Check(candidate) == TitleProblem.TooLong && stem.Length > 1)
            {
                stem = stem[..^(char.IsLowSurrogate(stem[^1]) && stem.Length > 2 ? 2 : 1)].TrimEnd();
                candidate = stem + suffix;
            }
            if (!IsListedOrOnDisk(candidate))
            {
                return candidate;
            }
        }
    }

    /// <summary>Deletes a song of the songs folder by its file name.</summary>
    public void DeleteMidiFile(string fileName)
    {
        if (SongShelf.IsShelfKey(fileName))
        {
            Log.Warning("The song {0} comes with the app; it is not deleted.", SongShelf.FileNameOf(fileName));
            return;
        }
        var path = Path.Combine(FileStore.persistentDataPath, fileName);
        if (IsDirectlyInSongsFolder(fileName) && FileStore.Exists(path))
        {
            try
            {
                FileStore.Delete(path);
                availableMidiFiles.Remove(fileName);
                ForgetStar(fileName);
                Log.Info("Deleted file: " + fileName);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("The song {0} could not be deleted: {1}", fileName, e.Message);
            }
        }
        else
        {
            Log.Warning("File not found: " + fileName);
        }
        UpdateAvailableMidiFiles();
    }

    /// <summary>Loads the song chosen in the list onto the roll, ready to play, and closes the list.</summary>
    public void LoadSelected()
    {
        if (selectedFileName == string.Empty)
        {
            return;
        }
        LoadMidiSequenceFromFile(selectedFileName);
        if (openContent is not null)
        {
            CloseDialogue(openContent);
        }
    }

    // The read runs on a worker (see SongBook.Loading.cs); the title, the controls and the roll change
    // together in the frame that takes its result.
    private void LoadMidiSequenceFromFile(string name)
    {
        var path = SongPath(name);
        if (path is null || !FileStore.Exists(path))
        {
            Log.Warning("MIDI file not found: " + (path ?? name));
            currentLoadedFile = "None";
            return;
        }
        Log.Info("Load MIDI file: " + path);
        var loadedBefore = currentLoadedFile;
        currentLoadedFile = path;
        StartSongLoad(path, name, loadedBefore);
    }

    private void UpdateAvailableMidiFiles()
    {
        availableMidiFiles.Clear();
        var files = FileStore.GetFiles(FileStore.persistentDataPath, "*" + SongExtension);
        for (var i = 0; i < files.Length; i++)
        {
            availableMidiFiles.Add(Path.GetFileName(files[i]));
        }
        _shelf?.List(_shelfSongs);
    }

#pragma warning disable IDE0051 // The described two-argument save; the song book's own save uses the overload that reports a failure.
    private static void WriteMidiSequenceToFile(string name, SequenceWriter writer) => WriteMidiSequenceToFile(name, writer, out _);
#pragma warning restore IDE0051

    private static bool WriteMidiSequenceToFile(string name, SequenceWriter writer, out Exception? failure)
    {
        var path = Path.Combine(FileStore.persistentDataPath, name + SongExtension);
        // The file names itself as the list names it; otherwise it carried the last song played.
        writer.SequenceName = name;
        // The writer has logged why when it wrote nothing; a success line then would be false.
        if (!writer.WriteToFile(path, out failure))
        {
            return false;
        }
        Log.Info("MIDI file written: " + path);
        return true;
    }

    // The check that a title is free and the write are one step: a title taken meanwhile moves on to the next free one.
    private bool WriteNewMidiFile(ref string title, SequenceWriter writer, out Exception? failure)
    {
        for (var attempt = 0; attempt < MaxTakenTitles; attempt++)
        {
            var path = Path.Combine(FileStore.persistentDataPath, title + SongExtension);
            writer.SequenceName = title;
            if (writer.WriteToNewFile(path, out var taken, out failure))
            {
                Log.Info("MIDI file written: " + path);
                return true;
            }
            if (!taken)
            {
                return false;
            }
            var free = FreeTitle(title);
            Log.Info("The title \"{0}\" was taken a moment ago by another song; this one is saved as \"{1}\".", title, free);
            title = free;
        }
        failure = new IOException("Every title tried was taken by another song.");
        return false;
    }

    /// <summary>A song's title as the list shows it: its file name without a final ".mid" (a shelf song's without its key's start).</summary>
    internal static string SongListTitle(string fileName)
    {
        var name = SongShelf.FileNameOf(fileName);
        return name.EndsWith(SongExtension, StringComparison.OrdinalIgnoreCase) ? name[..^SongExtension.Length] : name;
    }

    // Names come from the folder listing; anything else could reach outside the songs folder. Only this
    // system's separators count: a backslash is a letter of a name here, and such a song is listed.
    private static bool IsDirectlyInSongsFolder(string fileName) =>
        fileName.Length > 0 && fileName.IndexOfAny([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar]) < 0 && fileName != "." && fileName != "..";
}
