using System.Text;

namespace Pelloria.Engine.Storage;

/// <summary>
/// Writes a file so that readers see either the old content or the whole new one: the bytes go to a
/// temporary file in the same folder, are flushed to the disk, and the temporary file is renamed over
/// the target. The temporary name never ends in the target's extension, so listings never show it.
/// </summary>
public static class AtomicFile
{
    /// <summary>Test hook: when set, called with the temporary path before it is written.</summary>
    internal static Action<string>? BeforeWrite { get; set; }

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full) ?? ".";
        var temp = Path.Combine(folder, "." + Path.GetFileName(full) + "." + Environment.ProcessId + "." + Guid.NewGuid().ToString("N")[..8] + ".partial");
        try
        {
            BeforeWrite?.Invoke(temp);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text ?? string.Empty));

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
