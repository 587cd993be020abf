using System.Text;
using Pelloria.Engine.Diagnostics;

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
    private const string TemporaryExtension = ".partial";
    private const int RandomLength = 8;

    /// <summary>Test hook: when set, called with the temporary path before it is written.</summary>
    internal static Action<string>? BeforeWrite { get; set; }

    /// <summary>Writes atomically; <paramref name="beforeReplace"/> sees the finished temporary file before the rename.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, Action<string>? beforeReplace = null)
    {
        // A span cannot be captured by the writing callback; the copy costs less than the disk.
        var copy = bytes.ToArray();
        Write(path, stream => stream.Write(copy), beforeReplace);
    }

    /// <summary>
    /// Writes atomically what <paramref name="write"/> puts in the stream, for a file too big to hold in
    /// memory at once. Whatever the callback throws leaves the old file (or none) and no temporary file.
    /// </summary>
    public static void Write(string path, Action<Stream> write, Action<string>? beforeReplace = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(write);
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full) ?? ".";
        var temp = Path.Combine(folder, TemporaryName(Path.GetFileName(full)));
        try
        {
            BeforeWrite?.Invoke(temp);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16, FileOptions.WriteThrough))
            {
                write(stream);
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

    /// <summary><see cref="RemoveLeftovers"/>, with one information line for each file removed.</summary>
    public static void SweepLeftovers(string folder)
    {
        foreach (var name in RemoveLeftovers(folder))
        {
            Log.Info("Removed {0}, left by a save that was cut off.", name);
        }
    }

    /// <summary>
    /// Deletes the temporary files that saves in this folder left when their process was killed or lost
    /// its power mid-write. A file is removed only when its name is one this class makes and the process
    /// named in it is gone, so a save running in another instance of the program is never touched.
    /// Returns the names removed; a folder that cannot be read or a file that cannot be removed is skipped.
    /// </summary>
    public static IReadOnlyList<string> RemoveLeftovers(string folder)
    {
        var removed = new List<string>();
        string[] candidates;
        try
        {
            if (!Directory.Exists(folder))
            {
                return removed;
            }
            // Names starting with a dot count as hidden, which a plain listing skips.
            candidates = Directory.GetFiles(folder, ".*" + TemporaryExtension, new EnumerationOptions { MatchType = MatchType.Simple, AttributesToSkip = 0 });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return removed;
        }
        foreach (var path in candidates)
        {
            var name = Path.GetFileName(path);
            if (!TryOwner(name, out var processId) || processId == Environment.ProcessId || ProcessCheck.IsRunning(processId))
            {
                continue;
            }
            if (TryDelete(path))
            {
                removed.Add(name);
            }
        }
        return removed;
    }

    /// <summary>
    /// The target's name with a process id, a random part and ".partial"; the name is shortened when
    /// needed so that any name the file system takes also has a temporary name it takes.
    /// </summary>
    private static string TemporaryName(string name)
    {
        var suffix = "." + Environment.ProcessId + "." + Guid.NewGuid().ToString("N")[..RandomLength] + TemporaryExtension;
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

    // ".<name>.<process id>.<8 hex digits>.partial"
    private static bool TryOwner(string name, out int processId)
    {
        processId = 0;
        if (!name.StartsWith('.') || !name.EndsWith(TemporaryExtension, StringComparison.Ordinal))
        {
            return false;
        }
        var stem = name[..^TemporaryExtension.Length];
        var lastDot = stem.LastIndexOf('.');
        if (lastDot < 0 || stem.Length - lastDot - 1 != RandomLength || !stem[(lastDot + 1)..].All(Uri.IsHexDigit))
        {
            return false;
        }
        stem = stem[..lastDot];
        var pidDot = stem.LastIndexOf('.');
        return pidDot > 0
            && int.TryParse(stem.AsSpan(pidDot + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out processId)
            && processId > 0;
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
