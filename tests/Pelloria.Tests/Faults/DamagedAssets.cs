namespace Pelloria.Tests.Faults;

/// <summary>
/// A private copy of the shipped assets a test may damage. Files are linked, not copied, so that a copy
/// costs little; a file is copied or rewritten only when a test damages or deletes it.
/// </summary>
internal sealed class DamagedAssets : IDisposable
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "assets");

    public DamagedAssets()
    {
        Root = Directory.CreateTempSubdirectory("pelloria-faults-").FullName;
        foreach (var folder in Directory.GetDirectories(Shipped, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(Root, Path.GetRelativePath(Shipped, folder)));
        }
        foreach (var file in Directory.GetFiles(Shipped, "*", SearchOption.AllDirectories))
        {
            File.CreateSymbolicLink(Path.Combine(Root, Path.GetRelativePath(Shipped, file)), file);
        }
    }

    public string Root { get; }

    /// <summary>Replaces a file (path relative to the assets folder) with the given bytes.</summary>
    public void Write(string relativePath, byte[] bytes)
    {
        var path = Path.Combine(Root, relativePath);
        File.Delete(path);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>Keeps only the first <paramref name="fraction"/> of a file, as an interrupted copy would.</summary>
    public void Truncate(string relativePath, double fraction)
    {
        var bytes = File.ReadAllBytes(Path.Combine(Shipped, relativePath));
        Write(relativePath, bytes[..(int)(bytes.Length * fraction)]);
    }

    /// <summary>Puts a named pipe that no program writes to in a file's place: reading it would wait for ever.</summary>
    public void Pipe(string relativePath)
    {
        var path = Path.Combine(Root, relativePath);
        File.Delete(path);
        if (Mono.Unix.Native.Syscall.mkfifo(path, Mono.Unix.Native.FilePermissions.S_IRUSR | Mono.Unix.Native.FilePermissions.S_IWUSR) != 0)
        {
            throw new IOException("No named pipe could be made at " + path);
        }
    }

    public void Delete(string relativePath)
    {
        var path = Path.Combine(Root, relativePath);
        if (Directory.Exists(path))
        {
            Directory.Delete(path, recursive: true);
        }
        else
        {
            File.Delete(path);
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
