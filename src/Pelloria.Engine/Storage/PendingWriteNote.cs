using System.Globalization;
using System.Text;
using Pelloria.Engine.Diagnostics;

namespace Pelloria.Engine.Storage;

/// <summary>
/// A note in the data folder that this process is writing a file elsewhere (a sound sent to the music
/// folder, say). A kill mid-write leaves that file's hidden temporary piece in a folder no start would
/// look at; the note tells the next start where to sweep (<see cref="SweepAll"/>). Disposing removes it.
/// </summary>
public sealed class PendingWriteNote : IDisposable
{
    private const string Prefix = ".pending.";
    private const string Extension = ".folder";
    private const int MaxNoteBytes = 16 * 1024;

    private string? _path;

    private PendingWriteNote(string path) => _path = path;

    /// <summary>Notes, in <paramref name="dataFolder"/>, that <paramref name="folderWrittenTo"/> is being written; null when the note cannot be written (the write goes on without it).</summary>
    public static PendingWriteNote? Record(string dataFolder, string folderWrittenTo)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentException.ThrowIfNullOrEmpty(folderWrittenTo);
        var full = Path.GetFullPath(folderWrittenTo);
        if (string.Equals(full, Path.GetFullPath(dataFolder), StringComparison.Ordinal))
        {
            return null; // the data folder is swept at every start anyway
        }
        var name = string.Create(CultureInfo.InvariantCulture, $"{Prefix}{Environment.ProcessId}.{Guid.NewGuid():N}{Extension}");
        var path = Path.Combine(dataFolder, name);
        if (!AtomicFile.TryWriteAllBytes(path, Encoding.UTF8.GetBytes(full), out var error))
        {
            Log.Warning("The note of a file being written in {0} could not be kept ({1}); a cut-off write there would stay.", full, error);
            return null;
        }
        return new PendingWriteNote(path);
    }

    /// <summary>
    /// For every note left by a process that is gone, removes the temporary pieces its writes left in the
    /// folder it names (only pieces of this program's own making, of processes that are gone), then the note.
    /// </summary>
    public static void SweepAll(string dataFolder)
    {
        string[] notes;
        try
        {
            notes = Directory.Exists(dataFolder)
                ? Directory.GetFiles(dataFolder, Prefix + "*" + Extension, new EnumerationOptions { MatchType = MatchType.Simple, AttributesToSkip = 0 })
                : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return;
        }
        foreach (var note in notes)
        {
            if (!TryOwner(Path.GetFileName(note), out var processId) || processId == Environment.ProcessId || ProcessCheck.IsRunning(processId))
            {
                continue;
            }
            var bytes = RegularFile.TryReadAllBytes(note, MaxNoteBytes, out _);
            if (bytes is not null && Encoding.UTF8.GetString(bytes) is { Length: > 0 } folder && Path.IsPathFullyQualified(folder))
            {
                AtomicFile.SweepLeftovers(folder);
            }
            TryDelete(note);
        }
    }

    public void Dispose()
    {
        if (_path is not null)
        {
            TryDelete(_path);
            _path = null;
        }
    }

    // ".pending.<process id>.<32 hex digits>.folder"
    private static bool TryOwner(string name, out int processId)
    {
        processId = 0;
        var middle = name.AsSpan(Prefix.Length, name.Length - Prefix.Length - Extension.Length);
        var dot = middle.IndexOf('.');
        return dot > 0
            && int.TryParse(middle[..dot], NumberStyles.None, CultureInfo.InvariantCulture, out processId)
            && processId > 0;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next start's sweep.
        }
    }
}
