using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Storage;
using Pelloria.Midi;

/// <summary>
/// Reads a song file brought in from outside the songs folder on a worker thread and decides whether it
/// can join the song book: a MIDI file that reads whole and has notes for the piano. Its bytes are kept
/// as they are, so the copy is exactly the file the family chose. Lines the reader logs on the worker are
/// written on the main thread when the result is taken.
/// </summary>
internal sealed class SongImportCheck
{
    public const string NotASongFile = "Only MIDI songs (files ending in .mid or .midi) can be added.";
    public const string CannotRead = "That song file could not be opened. It may have been moved, or the app may not be allowed to read it.";
    public const string TooBig = "That song file is too big for the song book.";
    public const string Damaged = "That song file is damaged, so it was not added.";
    public const string NoPianoNotes = "That song has no notes for the piano, so it was not added.";

    private readonly MemoryLogSink _lines = new();
    private readonly Task<(byte[]? Bytes, string Why)> _work;

    private SongImportCheck(string path)
    {
        Path = path;
        _work = Task.Run(Check);
    }

    /// <summary>Test hook: runs on the worker with the path once the file's bytes are read, before they are checked.</summary>
    internal static Action<string>? AfterRead { get; set; }

    /// <summary>The file as it was dropped or chosen.</summary>
    public string Path { get; }

    public bool IsDone => _work.IsCompleted;

    public static SongImportCheck Start(string path) => new(path);

    /// <summary>Whether a path names a MIDI file by its extension, in any case.</summary>
    public static bool HasSongExtension(string path)
    {
        var extension = System.IO.Path.GetExtension(path);
        return extension.Equals(".mid", StringComparison.OrdinalIgnoreCase) || extension.Equals(".midi", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Once done: the file's bytes when it may be added, otherwise null and what to tell the family.</summary>
    public (byte[]? Bytes, string Why) Take()
    {
        if (!_work.IsCompleted)
        {
            throw new InvalidOperationException("The song is still being checked.");
        }
        foreach (var line in _lines.Lines)
        {
            Log.Write(line.Level, line.Text);
        }
#pragma warning disable RS0030 // The task has ended (checked above), so reading its result never waits.
        return _work.IsCompletedSuccessfully ? _work.Result : (null, Damaged);
#pragma warning restore RS0030
    }

    private static bool IsOverLimit(string path)
    {
        try
        {
            return RegularFile.Exists(path) && new FileInfo(path).Length > MidiFileReader.MaxFileBytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private (byte[]?, string) Check()
    {
        var previous = Log.ContextSinks;
        Log.ContextSinks = [_lines];
        try
        {
            if (!HasSongExtension(Path))
            {
                return (null, NotASongFile);
            }
            var bytes = RegularFile.TryReadAllBytes(Path, MidiFileReader.MaxFileBytes, out var error);
            if (bytes is null)
            {
                Log.Warning("The song file {0} could not be read: {1}", Path, error ?? string.Empty);
                return (null, IsOverLimit(Path) ? TooBig : CannotRead);
            }
            // From here on only these bytes count: the copy is what was checked, whatever the file becomes meanwhile.
            AfterRead?.Invoke(Path);
            var reader = MidiFileReader.TryLoad(bytes, System.IO.Path.GetFileName(Path), out var overLimit);
            if (reader is null)
            {
                return (null, overLimit ? TooBig : Damaged);
            }
            foreach (ref readonly var note in reader.Notes)
            {
                if (note.Channel != SongFileLoad.PercussionChannel)
                {
                    // The song is opened from its copy next, and that load says what the reader says
                    // (skipped bytes, say) once: here it would be said twice.
                    _lines.Clear();
                    return (bytes, string.Empty);
                }
            }
            return (null, NoPianoNotes);
        }
        catch (Exception e)
        {
            // The reader refuses damage itself; anything else is a fault of ours, and still only a refusal.
            Log.Warning("The song file {0} could not be checked: {1}", Path, e.Message);
            return (null, Damaged);
        }
        finally
        {
            Log.ContextSinks = previous;
        }
    }
}
