using Mono.Unix;
using Mono.Unix.Native;

namespace Pelloria.Engine.Storage;

/// <summary>
/// A plain file that only ever grows at its end, for a log that several processes may share. Opening
/// never waits and never follows a link: a named pipe, a device, a folder or a symbolic link under the
/// name is refused with a reason. Each <see cref="Append"/> is one write in append mode, so lines of two
/// processes land whole, one after the other, never over each other.
/// </summary>
public sealed class AppendOnlyFile : IDisposable
{
    private const FilePermissions ReadWriteForOwnerReadForOthers =
        FilePermissions.S_IRUSR | FilePermissions.S_IWUSR | FilePermissions.S_IRGRP | FilePermissions.S_IROTH;

    private int _descriptor;
    private FileStream? _stream;

    private AppendOnlyFile(string path, int descriptor, FileStream? stream)
    {
        Path = path;
        _descriptor = descriptor;
        _stream = stream;
    }

    public string Path { get; }

    /// <summary>Opens <paramref name="path"/> for appending, making it when it is missing; null, with the reason, when it cannot be.</summary>
    public static AppendOnlyFile? TryOpen(string path, out string? error)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (OperatingSystem.IsWindows())
        {
            return TryOpenStream(path, out error);
        }
        try
        {
            return TryOpenDescriptor(path, out error);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or TypeInitializationException or BadImageFormatException)
        {
            // Without the native helper only an ordinary stream is left; a folder is still refused by it.
            return TryOpenStream(path, out error);
        }
    }

    /// <summary>The file's size now, with what other processes appended; -1 when it cannot be told.</summary>
    public long Length
    {
        get
        {
            if (_stream is not null)
            {
                return _stream.Length;
            }
            return _descriptor >= 0 && Syscall.fstat(_descriptor, out var status) == 0 ? status.st_size : -1;
        }
    }

    /// <summary>True while <see cref="Path"/> still names this open file, false once another process moved it aside.</summary>
    public bool IsStillAtPath
    {
        get
        {
            if (_stream is not null)
            {
                return File.Exists(Path);
            }
            return _descriptor >= 0
                && Syscall.fstat(_descriptor, out var open) == 0
                && Syscall.lstat(Path, out var named) == 0
                && open.st_dev == named.st_dev && open.st_ino == named.st_ino;
        }
    }

    /// <summary>Writes <paramref name="bytes"/> at the end of the file in one call; an IOException when the disk refuses.</summary>
    public unsafe void Append(ReadOnlySpan<byte> bytes)
    {
        ObjectDisposedException.ThrowIf(_descriptor < 0 && _stream is null, this);
        if (_stream is not null)
        {
            _stream.Write(bytes);
            _stream.Flush();
            return;
        }
        fixed (byte* start = bytes)
        {
            var done = 0;
            while (done < bytes.Length)
            {
                var written = Syscall.write(_descriptor, start + done, (ulong)(bytes.Length - done));
                if (written < 0)
                {
                    var errno = Stdlib.GetLastError();
                    if (errno == Errno.EINTR)
                    {
                        continue;
                    }
                    throw new IOException(UnixMarshal.GetErrorDescription(errno));
                }
                done += (int)written;
            }
        }
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
        if (_descriptor >= 0)
        {
            _ = Syscall.close(_descriptor);
            _descriptor = -1;
        }
    }

    private static AppendOnlyFile? TryOpenDescriptor(string path, out string? error)
    {
        // Non-blocking, so that a pipe with nobody at its other end fails at once instead of waiting for a reader.
        var descriptor = Syscall.open(
            path,
            OpenFlags.O_WRONLY | OpenFlags.O_APPEND | OpenFlags.O_CREAT | OpenFlags.O_NOFOLLOW | OpenFlags.O_NONBLOCK | OpenFlags.O_CLOEXEC,
            ReadWriteForOwnerReadForOthers);
        if (descriptor < 0)
        {
            var errno = Stdlib.GetLastError();
            error = errno switch
            {
                Errno.ELOOP => "It is a symbolic link; the log is written only to a plain file of its own.",
                Errno.ENXIO => "It is not a regular file but a named pipe, a socket or a device.",
                Errno.EISDIR => "It is a folder, not a file.",
                _ => UnixMarshal.GetErrorDescription(errno),
            };
            return null;
        }
        if (Syscall.fstat(descriptor, out var status) != 0 || (status.st_mode & FilePermissions.S_IFMT) != FilePermissions.S_IFREG)
        {
            _ = Syscall.close(descriptor);
            error = "It is not a regular file but a named pipe, a socket or a device.";
            return null;
        }
        error = null;
        return new AppendOnlyFile(path, descriptor, null);
    }

    private static AppendOnlyFile? TryOpenStream(string path, out string? error)
    {
        try
        {
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            error = null;
            return new AppendOnlyFile(path, -1, stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = e.Message;
            return null;
        }
    }
}
