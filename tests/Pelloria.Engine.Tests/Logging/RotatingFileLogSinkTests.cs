/*
 * Checks RotatingFileLogSink against real files in a temporary folder. xUnit builds a new instance
 * of the class for each test case and disposes it afterwards, so no test sees another's log. A
 * test gets its sink from Open, writes LogLine values and then reads back pelloria.log and, after
 * a rotation, the older half in pelloria.log.1. Reading while a sink is still open goes through
 * ReadShared.
 */
using Pelloria.Engine.Diagnostics;

namespace Pelloria.Engine.Tests.Logging;

public sealed class RotatingFileLogSinkTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pelloria-log-").FullName;

    private string LogPath => Path.Combine(_folder, "pelloria.log");

    public void Dispose()
    {
        // The test that removes the folder itself leaves nothing to delete, and Directory.Delete
        // throws on a missing path.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void Every_line_is_on_disk_at_once_with_its_time_and_level()
    {
        using var sink = Open();
        sink.Write(new LogLine(LogLevel.Info, "Found a SafeAreaContainer: SafeAreaContainer"));
        // The braces show that the text is written as it stands: passed through string.Format
        // without arguments, "{0}" would throw.
        sink.Write(new LogLine(LogLevel.Error, "Weird {0} text"));

        // Read while the sink is open: nothing waits in a buffer for a crash to lose.
        var lines = ReadShared(LogPath);
        Assert.Equal(2, lines.Length);
        // ReadShared splits on '\n' alone, so the closing $ also fails if a line ends in "\r\n".
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[Info\] Found a SafeAreaContainer: SafeAreaContainer$", lines[0]);
        Assert.EndsWith(" [Error] Weird {0} text", lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_long_run_keeps_the_newest_lines_in_two_files_of_about_the_cap()
    {
        // Each line is 62 characters and a newline, 63 bytes, so 1000 lines make about 63,000
        // bytes, some fifteen times the cap, and force many rotations.
        const long cap = 4096;
        using (var sink = Open(cap))
        {
            for (var i = 0; i < 1000; i++)
            {
                sink.Write(new LogLine(LogLevel.Info, $"Status: line {i:0000} of a long run"));
            }
        }

        var current = new FileInfo(LogPath);
        var previous = new FileInfo(LogPath + ".1");
        // The allowance of 200 bytes, about three of these lines, lets a file end slightly past
        // the cap instead of exactly on it.
        Assert.True(current.Length < cap + 200, $"the log is {current.Length} bytes, past its {cap} cap");
        Assert.True(previous.Length < cap + 200, $"the older half is {previous.Length} bytes");
        // Repeated rotation must replace the older half and not pile up further files.
        Assert.Equal(2, Directory.GetFiles(_folder).Length);
        var all = File.ReadAllLines(previous.FullName).Concat(File.ReadAllLines(current.FullName)).ToArray();
        Assert.EndsWith("line 0999 of a long run", all[^1], StringComparison.Ordinal);
        // The newest lines come in order with none missing between the two files.
        var numbers = all.Select(l => int.Parse(l.Split("line ")[1][..4], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // The first surviving number depends on where the rotations fell, so the expected range
        // starts from it and only checks for gaps and order.
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Length), numbers);
    }

    [Fact]
    public void The_next_start_continues_the_log_and_starts_afresh_once_it_is_full()
    {
        using (var first = Open())
        {
            first.Write(new LogLine(LogLevel.Info, "first run"));
        }
        using (var second = Open())
        {
            second.Write(new LogLine(LogLevel.Info, "second run"));
        }
        Assert.Equal(2, ReadShared(LogPath).Length);

        // The 5000 bytes put the file past the 4096 cap that the third sink is opened with, so its
        // line must land in a new file and the old content must move to ".1".
        File.AppendAllText(LogPath, new string('x', 5000));
        using (var third = Open(4096))
        {
            third.Write(new LogLine(LogLevel.Warning, "third run"));
        }
        Assert.Single(ReadShared(LogPath));
        Assert.Contains("second run", File.ReadAllText(LogPath + ".1"), StringComparison.Ordinal);
    }

    [Fact]
    public void A_folder_that_goes_away_stops_the_file_without_failing_the_caller()
    {
        // A small cap, so that the sink tries to start a new file in the folder that is gone.
        var sink = Open(4096);
        sink.Write(new LogLine(LogLevel.Info, "before"));
        Directory.Delete(_folder, recursive: true);
        // Even the shortest of these lines takes 39 bytes, so 3000 of them pass the 4096 cap many
        // times over. There is no assertion: an exception from Write or Dispose is what fails the
        // test.
        for (var i = 0; i < 3000; i++)
        {
            sink.Write(new LogLine(LogLevel.Info, "after " + i));
        }
        sink.Dispose();
    }

    [Fact]
    public void A_log_that_cannot_be_opened_says_why_and_gives_no_sink()
    {
        // The "missing" folder is never created, so the open fails and must be reported through
        // the error text, not by an exception.
        var sink = RotatingFileLogSink.TryOpen(Path.Combine(_folder, "missing", "pelloria.log"), out var error);

        Assert.Null(sink);
        Assert.False(string.IsNullOrEmpty(error));
    }

    /// <summary>
    /// Turns a null sink into an exception carrying the sink's own error, so a failed open shows
    /// its cause and not a later null reference.
    /// </summary>
    private RotatingFileLogSink Open(long cap = RotatingFileLogSink.DefaultMaxBytes) =>
        RotatingFileLogSink.TryOpen(LogPath, out var error, cap) ?? throw new InvalidOperationException(error);

    private static string[] ReadShared(string path)
    {
        // The sink may still hold the file open for writing, so the reader has to share write
        // access; a plain File.ReadAllText shares reading only and can be refused.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
