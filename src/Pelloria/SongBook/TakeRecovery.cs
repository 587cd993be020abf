using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Storage;

/// <summary>
/// Keeps the take not yet saved in a hidden MIDI file of the data folder, so that a closed window, a
/// logout or even a killed program never loses it: refreshed on a worker after finished notes (at most
/// once a second), and at once when the program closes. Every write replaces the file whole (temporary
/// file, then rename), so it is never half a song. Neither a song nor listed: hidden, and without the songs' ending. Each
/// running program keeps its take under its own process id, so a second window never offers, or throws
/// away, the take of a first one still recording.
/// </summary>
internal sealed class TakeRecovery
{
    public const string FilePrefix = ".unsaved-take";

    private readonly string _folder;
    private readonly string _path;

    // Guards the take waiting to be written; held only for a moment, never across a write.
    private readonly Lock _pendingGate = new();

    // Held across each write or delete of the file, so they land in the order they were asked for.
    private readonly Lock _fileGate = new();

    private byte[]? _pending;
    private bool _workerRunning;

    public TakeRecovery(string folder)
    {
        _folder = folder;
        _path = Path.Combine(folder, FilePrefix + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Where this program keeps its take.</summary>
    public string FilePath => _path;

    /// <summary>
    /// A take left by a program that has gone (or by this one, its song book opened again), or null.
    /// Several are offered one at a time, one each time the piano opens.
    /// </summary>
    public string? FindLeftTake()
    {
        string[] files;
        try
        {
            if (!Directory.Exists(_folder))
            {
                return null;
            }
            files = Directory.GetFiles(_folder, FilePrefix + ".*", new EnumerationOptions { MatchType = MatchType.Simple, AttributesToSkip = 0 });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var owner = Path.GetFileName(file).AsSpan(FilePrefix.Length + 1);
            if (int.TryParse(owner, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var processId)
                && (processId == Environment.ProcessId || !ProcessCheck.IsRunning(processId))
                && RegularFile.Exists(file))
            {
                return file;
            }
        }
        return null;
    }

    /// <summary>True from a take kept until it is saved or thrown away.</summary>
    public bool HoldsTake { get; private set; }

    /// <summary>Keeps the take on a worker; a newer take asked for meanwhile replaces one not yet written. Main thread.</summary>
    public void Keep(byte[] song)
    {
        ArgumentNullException.ThrowIfNull(song);
        HoldsTake = true;
        lock (_pendingGate)
        {
            _pending = song;
            if (_workerRunning)
            {
                return;
            }
            _workerRunning = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static recovery => recovery.WriteWaiting(), this, preferLocal: false);
    }

    /// <summary>Keeps the take now, before returning: the program is closing. Main thread.</summary>
    public void KeepNow(byte[] song)
    {
        ArgumentNullException.ThrowIfNull(song);
        HoldsTake = true;
        lock (_pendingGate)
        {
            _pending = null;
        }
        lock (_fileGate)
        {
            Write(song);
        }
    }

    /// <summary>
    /// A take left from last time is this program's take now: kept under this program's name (at once,
    /// before the one it came from is removed), until it is saved or thrown away.
    /// </summary>
    public void Adopt(string leftTake, byte[] song)
    {
        KeepNow(song);
        if (leftTake != _path)
        {
            Remove(leftTake);
        }
    }

    /// <summary>A take left from last time, thrown away.</summary>
    public void Discard(string leftTake)
    {
        lock (_fileGate)
        {
            Remove(leftTake);
        }
    }

    /// <summary>The take was saved or thrown away: the file goes. Main thread.</summary>
    public void Forget()
    {
        HoldsTake = false;
        lock (_pendingGate)
        {
            _pending = null;
        }
        lock (_fileGate)
        {
            Remove(_path);
        }
    }

    private static void Remove(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The unsaved take {0} could not be removed: {1}", path, e.Message);
        }
    }

    private void WriteWaiting()
    {
        lock (_fileGate)
        {
            while (true)
            {
                byte[]? song;
                lock (_pendingGate)
                {
                    song = _pending;
                    _pending = null;
                    if (song is null)
                    {
                        _workerRunning = false;
                        return;
                    }
                }
                Write(song);
            }
        }
    }

    private void Write(byte[] song)
    {
        try
        {
            FileStore.WriteAllBytesAtomic(_path, song);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk: the take is still on screen and in the save panel; only its spare copy is missing.
            Log.Warning("The unsaved take could not be kept in {0}: {1}", _path, e.Message);
        }
    }
}
