using System.Globalization;
using System.Text;
using Pelloria.Engine.Storage;

namespace Pelloria.Engine.Diagnostics;

/// <summary>
/// Appends every log line, with its local time, to a file; once the file passes its size cap it becomes
/// "NAME.1" (replacing the one before) and a new file is started, so the two together never hold much
/// more than twice the cap. Each line is one append of its own, on disk at once: a crash keeps the lines
/// before it, and two instances of the program sharing the file keep each other's lines whole. Only a
/// plain file is written, never a pipe or a link (see <see cref="AppendOnlyFile"/>). A file that cannot
/// be written (a full disk, a folder gone) stops the sink with one line on standard error; the game runs on.
/// </summary>
public sealed class RotatingFileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 1L << 20;

    private const int TimeLength = 24;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly Lock _gate = new();
    private char[] _chars = new char[256];
    private byte[] _bytes = new byte[1024];
    private AppendOnlyFile? _file;

    private RotatingFileLogSink(string path, long maxBytes, AppendOnlyFile file)
    {
        Path = path;
        MaxBytes = maxBytes;
        _file = file;
    }

    public string Path { get; }

    /// <summary>The older half of the log, the file's last contents before it was started afresh.</summary>
    public string PreviousPath => Path + ".1";

    public long MaxBytes { get; }

    /// <summary>Opens (or continues) the log at <paramref name="path"/>; null, with the reason, when it cannot be written.</summary>
    public static RotatingFileLogSink? TryOpen(string path, out string? error, long maxBytes = DefaultMaxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1024);
        var file = AppendOnlyFile.TryOpen(path, out error);
        if (file is null)
        {
            return null;
        }
        var sink = new RotatingFileLogSink(path, maxBytes, file);
        try
        {
            // Only the checked, opened file is measured and moved aside: never what a link points to.
            if (file.Length >= maxBytes)
            {
                sink.Rotate();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            sink.Dispose();
            error = e.Message;
            return null;
        }
        if (sink._file is null)
        {
            error = "The full log could not be started afresh.";
            return null;
        }
        return sink;
    }

    public void Write(in LogLine line)
    {
        lock (_gate)
        {
            if (_file is null)
            {
                return;
            }
            try
            {
                _file.Append(Encode(line));
                if (_file.Length >= MaxBytes)
                {
                    Rotate();
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                Stop(e.Message);
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    /// <summary>The whole line, time to line break, in the reused buffer: one append, so no other process's line can land inside it.</summary>
    private ReadOnlySpan<byte> Encode(in LogLine line)
    {
        var prefix = LogLine.Prefix(line.Level);
        var longest = TimeLength + prefix.Length + LogText.MaxEscapedLength(line.Text.Length) + 1;
        if (_chars.Length < longest)
        {
            _chars = new char[Math.Max(longest, _chars.Length * 2)];
        }
        var length = 0;
#pragma warning disable RS0030 // A person reads the file beside their own clock, so its lines carry local time.
        if (DateTime.Now.TryFormat(_chars, out var timeLength, "yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture))
#pragma warning restore RS0030
        {
            length = timeLength;
        }
        prefix.CopyTo(_chars.AsSpan(length));
        length += prefix.Length;
        length += LogText.Escape(line.Text, _chars.AsSpan(length));
        _chars[length++] = '\n';
        var byteCount = Utf8.GetMaxByteCount(length);
        if (_bytes.Length < byteCount)
        {
            _bytes = new byte[Math.Max(byteCount, _bytes.Length * 2)];
        }
        return _bytes.AsSpan(0, Utf8.GetBytes(_chars, 0, length, _bytes, 0));
    }

    private void Rotate()
    {
        var file = _file!;
        _file = null;
        // Another instance writing the same log may have moved it aside already: then its fresh file is
        // continued, not moved over the older half that still holds this instance's last lines.
        var movedAlready = !file.IsStillAtPath;
        file.Dispose();
        if (!movedAlready)
        {
            File.Move(Path, PreviousPath, overwrite: true);
        }
        _file = AppendOnlyFile.TryOpen(Path, out var error) ?? throw new IOException(error);
    }

    private void Stop(string reason)
    {
        _file?.Dispose();
        _file = null;
        // The log cannot report its own file's failure through itself: this one line goes straight to the terminal.
#pragma warning disable RS0030
        Console.Error.WriteLine($"{LogLine.Prefix(LogLevel.Warning)}The log file {LogText.Escape(Path)} could not be written ({reason}); no more lines go to it.");
#pragma warning restore RS0030
    }
}
