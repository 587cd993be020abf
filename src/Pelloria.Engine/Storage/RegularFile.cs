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
    /// Opens a regular file for reading, or gives null and the reason. The file is opened without
    /// waiting (a named pipe opened to read waits for a writer) and is checked once open, so a pipe put
    /// in its place after a listing or a check is refused all the same.
    /// </summary>
    public static FileStream? TryOpenRead(string path, out string? error)
    {
        if (string.IsNullOrEmpty(path))
        {
            error = "It does not exist.";
            return null;
        }
        try
        {
            if (!OperatingSystem.IsWindows())
            {
                try
                {
                    return OpenChecked(path, out error);
                }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or TypeInitializationException or BadImageFormatException)
                {
                    // Without the native helper only the check before opening is left.
                }
            }
            if (!Exists(path))
            {
                error = NotRegular(path);
                return null;
            }
            error = null;
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>
    /// The whole file, when it is a regular file of at most <paramref name="maxBytes"/>; otherwise null
    /// and the reason. The size is checked before reading, and again while reading for a file that grows.
    /// </summary>
    public static byte[]? TryReadAllBytes(string path, long maxBytes, out string? error)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        using var stream = TryOpenRead(path, out error);
        if (stream is null)
        {
            return null;
        }
        try
        {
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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or OutOfMemoryException)
        {
            // A file cut short while it was read ends the exact read early.
            error = e.Message;
            return null;
        }
    }

    private static FileStream? OpenChecked(string path, out string? error)
    {
        var fd = Syscall.open(path, OpenFlags.O_RDONLY | OpenFlags.O_NONBLOCK | OpenFlags.O_CLOEXEC);
        if (fd < 0)
        {
            var errno = Stdlib.GetLastError();
            error = errno is Errno.ENOENT or Errno.ENOTDIR ? "It does not exist." : Mono.Unix.UnixMarshal.GetErrorDescription(errno) + ".";
            return null;
        }
        if (Syscall.fstat(fd, out var status) != 0 || (status.st_mode & FilePermissions.S_IFMT) != FilePermissions.S_IFREG)
        {
            var folder = (status.st_mode & FilePermissions.S_IFMT) == FilePermissions.S_IFDIR;
            _ = Syscall.close(fd); // only read from, so nothing is lost if closing fails
            error = folder ? "It is a folder, not a file." : "It is not a regular file but a named pipe, a socket or a device.";
            return null;
        }
        error = null;
        // Reads of a regular file never wait on the flag that kept the open from waiting.
        return new FileStream(new Microsoft.Win32.SafeHandles.SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, 1);
    }

    private static string NotRegular(string path) =>
        Directory.Exists(path) ? "It is a folder, not a file."
        : File.Exists(path) ? "It is not a regular file but a named pipe, a socket or a device."
        : "It does not exist.";

    /// <summary>The reason text for a file over its limit.</summary>
    public static string TooLarge(long length, long maxBytes) =>
        string.Format(CultureInfo.InvariantCulture, "It holds {0} bytes, more than the {1} bytes allowed.", length, maxBytes);
}
