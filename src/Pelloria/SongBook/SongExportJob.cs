using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Storage;
using Pelloria.Midi;

/// <summary>
/// One song sent out on a worker thread: copied, or rendered with the piano, into the place the family
/// chose. The file appears there whole or not at all; what was there before and the songs folder stay
/// as they were when anything fails. Lines logged on the worker are written on the main thread when the
/// result is taken, so they land in the game's log in order.
/// </summary>
#pragma warning disable CA1001 // Its token source has no timer and no wait handle: nothing of it outlives the job.
internal sealed class SongExportJob
#pragma warning restore CA1001
{
    private readonly MemoryLogSink _lines = new();
    private readonly Task _work;
    private readonly string _soundFontPath;
    private readonly (int TicksPerQuarter, int FileType, double BeatsPerMinute)? _playedShape;
    private readonly CancellationTokenSource _cancel = new();
    private readonly string? _dataFolder;
    private volatile float _progress;

    /// <summary>Test hook: runs on the worker with the destination before anything is written.</summary>
    internal static Action<string>? BeforeWrite { get; set; }

    private SongExportJob(string source, string destination, ExportKind kind, string soundFontPath, float startedAt, SequenceWriter? playedAs, string? dataFolder)
    {
        _dataFolder = dataFolder;
        if (playedAs is not null)
        {
            _playedShape = SongFileLoad.ShapeOf(playedAs);
        }
        Source = source;
        Destination = destination;
        Kind = kind;
        StartedAt = startedAt;
        _soundFontPath = soundFontPath;
        _work = Task.Run(Run);
    }

    public string Source { get; }

    public string Destination { get; }

    public ExportKind Kind { get; }

    /// <summary>Unscaled game time at which the work began.</summary>
    public float StartedAt { get; }

    /// <summary>The share done, 0 to 1; a copy jumps from 0 to 1.</summary>
    public float Progress => _progress;

    public bool IsDone => _work.IsCompleted;

    /// <summary>Asks the work to stop before it writes: a later export replaces this one. A write already made stays.</summary>
    public void Cancel() => _cancel.Cancel();

    /// <summary>
    /// Starts the work. A sound is made of the song as the song book plays it: its notes as a load gives
    /// them, placed on the ticks of <paramref name="playedAs"/> (the song book's sequence) when given.
    /// </summary>
    /// <param name="dataFolder">Where the note of the write in progress is kept, for the next start to sweep after a kill; null for none.</param>
    public static SongExportJob Start(string source, string destination, ExportKind kind, string soundFontPath, float now, SequenceWriter? playedAs = null, string? dataFolder = null) =>
        new(source, destination, kind, soundFontPath, now, playedAs, dataFolder);

    /// <summary>Once done: null when the file is written, else what went wrong.</summary>
    public Exception? Take()
    {
        if (!_work.IsCompleted)
        {
            throw new InvalidOperationException("The song is still being saved.");
        }
        foreach (var line in _lines.Lines)
        {
            Log.Write(line.Level, line.Text);
        }
        return _work.Exception?.GetBaseException();
    }

    private void Run()
    {
        var previous = Log.ContextSinks;
        Log.ContextSinks = [_lines];
        var folder = Path.GetDirectoryName(Path.GetFullPath(Destination));
        using var note = _dataFolder is null || folder is null ? null : PendingWriteNote.Record(_dataFolder, folder);
        try
        {
            BeforeWrite?.Invoke(Destination);
            if (Kind == ExportKind.SongFile)
            {
                CopySong();
            }
            else
            {
                RenderSound();
            }
            _progress = 1f;
            Log.Info("Song saved as " + Destination);
        }
        catch (Exception e)
        {
            Log.Warning("The song {0} could not be saved as {1}: {2}", Source, Destination, e.Message);
            throw;
        }
        finally
        {
            Log.ContextSinks = previous;
        }
    }

    private void CopySong()
    {
        // Through the one checked read: a song replaced by a pipe or grown past a song's size is refused, never waited on.
        var bytes = RegularFile.TryReadAllBytes(Source, MidiFileReader.MaxFileBytes, out var error)
            ?? throw new SongUnreadableException(error ?? "It could not be read.");
        _cancel.Token.ThrowIfCancellationRequested();
        AtomicFile.WriteAllBytes(Destination, bytes);
    }

    private void RenderSound()
    {
        // Read and timed before the destination is touched: a damaged song leaves nothing behind there.
        var reader = MidiFileReader.TryLoad(Source) ?? throw new SongUnreadableException("The file is not a song the app can read.");
        // The song's own sound, the one it plays with in the song book; _soundFontPath is the piano's, beside the others.
        var sound = SongSounds.ForProgram(reader.Program);
        var soundFont = Path.Combine(Path.GetDirectoryName(_soundFontPath) ?? string.Empty, Path.GetFileName(sound.SoundFont));
        var notes = SongFileLoad.PlayedNotes(reader);
        var name = Path.GetFileNameWithoutExtension(Source);
        var schedule = _playedShape is { } shape
            ? SongSchedule.FromSequence(SongFileLoad.AsSequence(notes, shape), SongWaveWriter.SampleRate, name)
            : SongSchedule.FromEvents(notes, SongWaveWriter.SampleRate, name, reader.TempoMap);
        _cancel.Token.ThrowIfCancellationRequested();
        AtomicFile.Write(Destination, stream => SongWaveWriter.Write(stream, schedule, soundFont, done => _progress = (float)done, _cancel.Token));
    }
}
