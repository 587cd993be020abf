using System.Text;

namespace Pelloria.Engine.Storage;

/// <summary>
/// Writes a file so that readers see either the old content or the whole new one: the bytes go to a
/// temporary file in the same folder, are flushed to the disk, and the temporary file is renamed over
/// the target. The temporary name never ends in the target's extension, so listings never show it.
/// </summary>
public static class AtomicFile
{
    // The longest file name (in UTF-8 bytes) of the common file systems (ext4, tmpfs, btrfs, APFS, NTFS in UTF-16 units).
    private const int MaxNameBytes = 255;

    /// <summary>Test hook: when set, called with the temporary path before it is written.</summary>
    internal static Action<string>? BeforeWrite { get; set; }

    /// <summary>Writes atomically; <paramref name="beforeReplace"/> sees the finished temporary file before the rename.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, Action<string>? beforeReplace = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full) ?? ".";
        var temp = Path.Combine(folder, TemporaryName(Path.GetFileName(full)));
        try
        {
            BeforeWrite?.Invoke(temp);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            beforeReplace?.Invoke(temp);
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Writes atomically; on failure the old file stays and the reason is returned.</summary>
    public static bool TryWriteAllBytes(string path, ReadOnlySpan<byte> bytes, out string? error, Action<string>? beforeReplace = null)
    {
        try
        {
            WriteAllBytes(path, bytes, beforeReplace);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
    }

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text ?? string.Empty));

    /// <summary>
    /// The target's name with a process id, a random part and ".partial"; the name is shortened when
    /// needed so that any name the file system takes also has a temporary name it takes.
    /// </summary>
    private static string TemporaryName(string name)
    {
        var suffix = "." + Environment.ProcessId + "." + Guid.NewGuid().ToString("N")[..8] + ".partial";
        var budget = MaxNameBytes - 1 - Encoding.UTF8.GetByteCount(suffix);
        var length = name.Length;
        while (length > 0 && Encoding.UTF8.GetByteCount(name.AsSpan(0, length)) > budget)
        {
            length--;
            if (length > 0 && char.IsHighSurrogate(name[length - 1]))
            {
                length--; // never split a surrogate pair
            }
        }
        return "." + name[..length] + suffix;
    }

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
