using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Storage;
using Pelloria.Midi;

/// <summary>
/// One song sent out on a worker thread: copied, or rendered with the piano, into the place the family
/// chose. The file appears there whole or not at all; what was there before and the songs folder stay
/// as they were when anything fails. Lines logged on the worker are written on the main thread when the
/// result is taken, so they land in the game's log in order.
/// </summary>
internal sealed class SongExportJob
{
    private readonly MemoryLogSink _lines = new();
    private readonly Task _work;
    private readonly string _soundFontPath;
    private readonly string? _dataFolder;
    private volatile float _progress;

    /// <summary>Test hook: runs on the worker with the destination before anything is written.</summary>
    internal static Action<string>? BeforeWrite { get; set; }

    private SongExportJob(string source, string destination, ExportKind kind, string soundFontPath, float startedAt, string? dataFolder)
    {
        _dataFolder = dataFolder;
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

    /// <param name="dataFolder">Where the note of the write in progress is kept, for the next start to sweep after a kill; null for none.</param>
    public static SongExportJob Start(string source, string destination, ExportKind kind, string soundFontPath, float now, string? dataFolder = null) =>
        new(source, destination, kind, soundFontPath, now, dataFolder);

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
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(Source);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SongUnreadableException(e.Message);
        }
        AtomicFile.WriteAllBytes(Destination, bytes);
    }

    private void RenderSound()
    {
        // Read and timed before the destination is touched: a damaged song leaves nothing behind there.
        var reader = MidiFileReader.TryLoad(Source) ?? throw new SongUnreadableException("The file is not a song the app can read.");
        var schedule = SongSchedule.FromReader(reader, SongWaveWriter.SampleRate, Path.GetFileNameWithoutExtension(Source));
        AtomicFile.Write(Destination, stream => SongWaveWriter.Write(stream, schedule, _soundFontPath, done => _progress = (float)done));
    }
}
