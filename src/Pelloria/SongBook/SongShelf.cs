using Pelloria.Engine.Storage;

/// <summary>
/// The songs that come with the app, read where the app was installed (the assets' "Shelf" folder) and
/// never copied into the child's folder. The song book names a shelf song by a key: "shelf/" and its
/// file name. The slash keeps every key apart from the child's own songs, whose names have none, so no
/// path meant for the child's folder (delete, replace) can ever reach a shelf song.
/// </summary>
public sealed class SongShelf
{
    public const string FolderName = "Shelf";

    private const string KeyPrefix = "shelf/";
    private const string SongPattern = "*.mid";

    public SongShelf(string assetsRoot)
    {
        ArgumentNullException.ThrowIfNull(assetsRoot);
        Folder = Path.Combine(assetsRoot, FolderName);
    }

    /// <summary>Where the shelf's songs are installed.</summary>
    public string Folder { get; }

    public static bool IsShelfKey(string key) => key.StartsWith(KeyPrefix, StringComparison.Ordinal);

    /// <summary>The shelf song's key for one of the shelf's file names.</summary>
    public static string KeyOf(string fileName) => KeyPrefix + fileName;

    /// <summary>The file name a key stands for: a shelf song's own, or the key itself for the child's songs.</summary>
    public static string FileNameOf(string key) => IsShelfKey(key) ? key[KeyPrefix.Length..] : key;

    /// <summary>Fills <paramref name="keys"/> with the key of every song on the shelf; none when the folder is missing.</summary>
    public void List(List<string> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        keys.Clear();
        foreach (var file in FileStore.GetFiles(Folder, SongPattern))
        {
            keys.Add(KeyOf(Path.GetFileName(file)));
        }
    }

    /// <summary>The file a shelf key names, or null for any other key or one that would leave the shelf.</summary>
    public string? PathOf(string key)
    {
        if (!IsShelfKey(key))
        {
            return null;
        }
        var name = FileNameOf(key);
        if (name.Length == 0 || name is "." or ".." || name.IndexOfAny([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar]) >= 0)
        {
            return null;
        }
        return Path.Combine(Folder, name);
    }
}
