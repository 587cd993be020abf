using System.Globalization;
using Mono.Unix.Native;

namespace Pelloria.Engine.Storage;

/// <summary>
/// Reads only what is a plain file of a sane size. A folder a family shares can hold anything under a
/// song's or the settings' name: a named pipe (whose reading waits for a writer forever), a device, or a
/// file of gigabytes. Such a name is refused with a reason before a byte is read.
/// </summary>
public static class RegularFile
{
    /// <summary>True when the path names a regular file (through links); false for pipes, sockets, devices, folders and missing paths.</summary>
    public static bool Exists(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return false;
        }
        if (OperatingSystem.IsWindows())
        {
            return File.Exists(path); // no named pipes or devices among ordinary paths there
        }
        try
        {
            return Syscall.stat(path, out var status) == 0 && (status.st_mode & FilePermissions.S_IFMT) == FilePermissions.S_IFREG;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or TypeInitializationException or BadImageFormatException)
        {
            // Without the native helper a file that opens could still be a pipe: only sizes and folders are known.
            return File.Exists(path);
        }
    }

    /// <summary>
    /// The whole file, when it is a regular file of at most <paramref name="maxBytes"/>; otherwise null
    /// and the reason. The size is checked before reading, and again while reading for a file that grows.
    /// </summary>
    public static byte[]? TryReadAllBytes(string path, long maxBytes, out string? error)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        try
        {
            if (!Exists(path))
            {
                error = Directory.Exists(path) ? "It is a folder, not a file."
                    : File.Exists(path) ? "It is not a regular file but a named pipe, a socket or a device."
                    : "It does not exist.";
                return null;
            }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
            var length = stream.Length;
            if (length > maxBytes)
            {
                error = TooLarge(length, maxBytes);
                return null;
            }
            var bytes = new byte[length];
            stream.ReadExactly(bytes);
            if (stream.ReadByte() >= 0)
            {
                error = "It grew while it was read.";
                return null;
            }
            error = null;
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or OutOfMemoryException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>The reason text for a file over its limit.</summary>
    public static string TooLarge(long length, long maxBytes) =>
        string.Format(CultureInfo.InvariantCulture, "It holds {0} bytes, more than the {1} bytes allowed.", length, maxBytes);
}
