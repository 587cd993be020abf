using System.Globalization;
using System.Text;

namespace Pelloria.Engine.Diagnostics;

/// <summary>
/// Appends every log line, with its local time, to a file; once the file passes its size cap it becomes
/// "NAME.1" (replacing the one before) and a new file is started, so the two together never hold much
/// more than twice the cap. Each line is flushed at once, so a crash keeps the lines before it. A file
/// that cannot be written (a full disk, a folder gone) stops the sink with one line on standard error;
/// the game runs on.
/// </summary>
public sealed class RotatingFileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 1L << 20;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly Lock _gate = new();
    private readonly char[] _time = new char[32];
    private StreamWriter? _writer;

    private RotatingFileLogSink(string path, long maxBytes, StreamWriter writer)
    {
        Path = path;
        MaxBytes = maxBytes;
        _writer = writer;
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
        try
        {
            if (File.Exists(path) && new FileInfo(path).Length >= maxBytes)
            {
                File.Move(path, path + ".1", overwrite: true);
            }
            error = null;
            return new RotatingFileLogSink(path, maxBytes, Open(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = e.Message;
            return null;
        }
    }

    public void Write(in LogLine line)
    {
        lock (_gate)
        {
            if (_writer is null)
            {
                return;
            }
            try
            {
#pragma warning disable RS0030 // A person reads the file beside their own clock, so its lines carry local time.
                if (DateTime.Now.TryFormat(_time, out var length, "yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture))
                {
#pragma warning restore RS0030
                    _writer.Write(_time.AsSpan(0, length));
                }
                _writer.Write(LogLine.Prefix(line.Level));
                _writer.WriteLine(line.Text);
                _writer.Flush();
                if (_writer.BaseStream.Position >= MaxBytes)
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
            _writer?.Dispose();
            _writer = null;
        }
    }

    private void Rotate()
    {
        _writer!.Dispose();
        _writer = null;
        File.Move(Path, PreviousPath, overwrite: true);
        _writer = Open(Path);
    }

    private void Stop(string reason)
    {
        try
        {
            _writer?.Dispose();
        }
        catch (IOException)
        {
            // The lines that could not be flushed are the ones this is about.
        }
        _writer = null;
        // The log cannot report its own file's failure through itself: this one line goes straight to the terminal.
#pragma warning disable RS0030
        Console.Error.WriteLine($"{LogLine.Prefix(LogLevel.Warning)}The log file {Path} could not be written ({reason}); no more lines go to it.");
#pragma warning restore RS0030
    }

    private static StreamWriter Open(string path) =>
        new(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete), Utf8);
}
