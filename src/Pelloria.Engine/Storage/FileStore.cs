using System.Text;
using Pelloria.Engine.Scene;

namespace Pelloria.Engine.Storage;

/// <summary>File operations of the game, with the running game's data folders.</summary>
public static class FileStore
{
    // Only code running outside any game (a tool, a static initialiser) lands here: a temporary folder named by the program.
    private static readonly DataPaths FallbackPaths = new(Path.Combine(Path.GetTempPath(), AppDomain.CurrentDomain.FriendlyName + "-unhosted"));

    private static readonly EnumerationOptions OwnEntriesOnly = new()
    {
        RecurseSubdirectories = false,
        MatchType = MatchType.Simple,
        // "Song.MID" from another computer is a song too.
        MatchCasing = MatchCasing.CaseInsensitive,
        IgnoreInaccessible = true,
        AttributesToSkip = FileAttributes.Hidden | FileAttributes.System,
    };

    private static DataPaths Paths => World.Current?.Paths ?? FallbackPaths;

    /// <summary>The app's private persistent data folder (songs and preferences).</summary>
    public static string persistentDataPath => Paths.PersistentDataPath;

    /// <summary>The application data folder (exports).</summary>
    public static string dataPath => Paths.ApplicationDataPath;

    /// <summary>
    /// Regular files directly in a folder whose names match a simple pattern ("*.mid") in any case, in
    /// listing order, each under its own exact name. Pipes, sockets and devices are left out: reading
    /// one would wait forever.
    /// </summary>
    public static string[] GetFiles(string folder, string pattern)
    {
        if (!Directory.Exists(folder))
        {
            return [];
        }
        var files = Directory.GetFiles(folder, pattern, OwnEntriesOnly);
        // The listing is filtered once more by the exact extension: some platforms match "*.mid" to "x.midi".
        var ext = Path.GetExtension(pattern);
        if (pattern.StartsWith("*.", StringComparison.Ordinal) && ext.Length > 1 && !ext.Contains('*') && !ext.Contains('?'))
        {
            return Array.FindAll(files, f => string.Equals(Path.GetExtension(f), ext, StringComparison.OrdinalIgnoreCase) && !Path.GetFileName(f).StartsWith('.') && RegularFile.Exists(f));
        }
        return Array.FindAll(files, RegularFile.Exists);
    }

    public static bool Exists(string path) => File.Exists(path);

    public static void Delete(string path) => File.Delete(path);

    /// <summary>Writes the whole text as UTF-8 without a byte-order mark, creating the folder.</summary>
    public static void WriteAllText(string path, string text)
    {
        EnsureFolder(path);
        File.WriteAllText(path, text, new UTF8Encoding(false));
    }

    public static string ReadAllText(string path) => File.ReadAllText(path, Encoding.UTF8);

    /// <summary>Writes bytes atomically (see <see cref="AtomicFile"/>), creating the folder.</summary>
    public static void WriteAllBytesAtomic(string path, ReadOnlySpan<byte> bytes)
    {
        EnsureFolder(path);
        AtomicFile.WriteAllBytes(path, bytes);
    }

    public static void CreateDirectory(string path) => Directory.CreateDirectory(path);

    private static void EnsureFolder(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
    }
}
