/*
 * Runs RotatingFileLogSink against real files in a temporary folder. TryOpen gives either a sink
 * or null with a reason; Write appends a stamped line, and once the file is full the sink moves it
 * to the same name with .1 added and starts afresh. The tests cover that rotation, two sinks
 * sharing one path, a folder that disappears, paths that must be refused, and the escaping of
 * control characters. Open, ReadShared and AssertRefusedWithoutWaiting carry the steps the tests
 * share.
 */
using System.Text.RegularExpressions;
using Mono.Unix.Native;
using Pelloria.Engine.Diagnostics;

namespace Pelloria.Engine.Tests.Logging;

[Collection(StandardErrorGroup.Name)]
public sealed class RotatingFileLogSinkTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so no two tests see the same log.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("pelloria-log-").FullName;

    private string LogPath => Path.Combine(_folder, "pelloria.log");

    public void Dispose()
    {
        // A test may have deleted the folder itself, and deleting a missing one throws.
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
        // The braces must come through as they are: the text is not a format string.
        sink.Write(new LogLine(LogLevel.Error, "Weird {0} text"));

        // Read while the sink is open: nothing waits in a buffer for a crash to lose.
        var lines = ReadShared(LogPath);
        Assert.Equal(2, lines.Length);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[Info\] Found a SafeAreaContainer: SafeAreaContainer$", lines[0]);
        Assert.EndsWith(" [Error] Weird {0} text", lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_long_run_keeps_the_newest_lines_in_two_files_of_about_the_cap()
    {
        const long cap = 4096;
        using (var sink = Open(cap))
        {
            // A line takes 63 bytes with its stamp and a one-byte line end, so 1000 lines make
            // about 63000 bytes and fill a 4096-byte log many times over.
            for (var i = 0; i < 1000; i++)
            {
                sink.Write(new LogLine(LogLevel.Info, $"Status: line {i:0000} of a long run"));
            }
        }

        var current = new FileInfo(LogPath);
        var previous = new FileInfo(LogPath + ".1");
        // The slack of 200 bytes leaves room for the line that crosses the cap.
        Assert.True(current.Length < cap + 200, $"the log is {current.Length} bytes, past its {cap} cap");
        Assert.True(previous.Length < cap + 200, $"the older half is {previous.Length} bytes");
        Assert.Equal(2, Directory.GetFiles(_folder).Length);
        var all = File.ReadAllLines(previous.FullName).Concat(File.ReadAllLines(current.FullName)).ToArray();
        Assert.EndsWith("line 0999 of a long run", all[^1], StringComparison.Ordinal);
        // The newest lines come in order with none missing between the two files.
        var numbers = all.Select(l => int.Parse(l.Split("line ")[1][..4], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // The lines before numbers[0] went with the replaced files, so the count starts there and
        // has to rise by one up to 999.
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

        // Puts the file over 4096 bytes between runs, so the third run finds a full log and moves
        // it to .1 before its own line is written.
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
        string said;
        using (var terminal = new StandardErrorCapture())
        {
            // On Unix the open handle still takes lines after the file is deleted; the 3000 lines,
            // over 100000 bytes, force the move to a new file, and that fails.
            for (var i = 0; i < 3000; i++)
            {
                sink.Write(new LogLine(LogLevel.Info, "after " + i));
            }
            // The folder comes back: a stopped sink stays stopped rather than starting a file the user did not ask for.
            Directory.CreateDirectory(_folder);
            sink.Write(new LogLine(LogLevel.Info, "once the folder is back"));
            sink.Dispose();
            said = terminal.Text;
        }

        Assert.Empty(Directory.GetFiles(_folder));
        var notices = said.Split('\n').Where(l => l.Contains(LogPath, StringComparison.Ordinal)).ToArray();
        // One notice for thousands of lost lines: a sink that reported each failed write would
        // flood the terminal.
        var notice = Assert.Single(notices);
        Assert.Contains("could not be written", notice, StringComparison.Ordinal);
        Assert.Contains("no more lines go to it", notice, StringComparison.Ordinal);
    }

    [Fact]
    public void A_log_that_cannot_be_opened_says_why_and_gives_no_sink()
    {
        var sink = RotatingFileLogSink.TryOpen(Path.Combine(_folder, "missing", "pelloria.log"), out var error);

        Assert.Null(sink);
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void A_named_pipe_under_the_log_name_is_refused_at_once_with_or_without_a_reader()
    {
        Assert.Equal(0, Syscall.mkfifo(LogPath, FilePermissions.S_IRUSR | FilePermissions.S_IWUSR));

        // Nobody reading: opening for writing would wait for a reader forever.
        AssertRefusedWithoutWaiting("named pipe");
        // Somebody reading: the open would succeed and every line would then wait on the reader.
        var reader = Syscall.open(LogPath, OpenFlags.O_RDONLY | OpenFlags.O_NONBLOCK);
        // O_NONBLOCK lets the read end open though nobody has the pipe open for writing; without
        // it this call itself would wait.
        Assert.True(reader >= 0);
        try
        {
            AssertRefusedWithoutWaiting("named pipe");
        }
        finally
        {
            _ = Syscall.close(reader);
        }
    }

    [Fact]
    public void A_log_name_linked_to_a_file_elsewhere_is_refused_and_the_file_is_left_alone()
    {
        var elsewhere = Directory.CreateTempSubdirectory("pelloria-elsewhere-").FullName;
        try
        {
            var target = Path.Combine(elsewhere, "diary.txt");
            File.WriteAllText(target, "kept as it is\n");
            File.CreateSymbolicLink(LogPath, target);

            AssertRefusedWithoutWaiting("symbolic link");

            // Neither a line written through the link nor a rotation next to the target may have
            // touched the outside file.
            Assert.Equal("kept as it is\n", File.ReadAllText(target));
            Assert.Equal(target, new FileInfo(LogPath).LinkTarget);
            Assert.False(File.Exists(target + ".1"));
        }
        finally
        {
            Directory.Delete(elsewhere, recursive: true);
        }
    }

    [Fact]
    public void A_full_log_linked_elsewhere_is_not_moved_aside()
    {
        var target = Path.Combine(_folder, "big.txt");
        File.WriteAllText(target, new string('x', 5000));
        File.CreateSymbolicLink(LogPath, target);

        // The target's 5000 bytes are over the cap of 4096, so the refusal has to come before the
        // move that a full log would get.
        Assert.Null(RotatingFileLogSink.TryOpen(LogPath, out _, 4096));

        Assert.False(File.Exists(LogPath + ".1"));
        Assert.Equal(5000, new FileInfo(target).Length);
    }

    [Fact]
    public void Two_programs_writing_one_log_at_once_keep_every_line_whole()
    {
        const int perWriter = 2000;
        using var first = Open();
        using var second = Open();
        var writers = new[] { (Sink: first, Name: "first"), (Sink: second, Name: "second") }
            .Select(w => new Thread(() =>
            {
                for (var i = 0; i < perWriter; i++)
                {
                    w.Sink.Write(new LogLine(LogLevel.Info, $"{w.Name} line {i:0000} of a run that shares its log"));
                }
            }))
            .ToArray();
        foreach (var thread in writers)
        {
            thread.Start();
        }
        foreach (var thread in writers)
        {
            thread.Join();
        }

        var lines = ReadShared(LogPath);
        // Anchored at both ends, so a line cut short or run into another one does not match.
        var whole = new Regex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[Info\] (first|second) line (\d{4}) of a run that shares its log$");
        var broken = lines.Where(l => !whole.IsMatch(l)).Take(3).ToArray();
        Assert.True(broken.Length == 0, "Lines were garbled: " + string.Join(" | ", broken));
        foreach (var name in new[] { "first", "second" })
        {
            var numbers = lines.Select(l => whole.Match(l)).Where(m => m.Groups[1].Value == name).Select(m => int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture));
            // Each writer's numbers must be 0 to 1999 in order, though lines of the two may
            // alternate freely. Only the current file is read, so all 4000 lines have to fit under
            // the default cap.
            Assert.Equal(Enumerable.Range(0, perWriter), numbers);
        }
    }

    [Fact]
    public void Two_programs_sharing_a_log_move_it_aside_once_and_lose_no_recent_line()
    {
        const long cap = 4096;
        using var first = Open(cap);
        using var second = Open(cap);
        // The first fills the log and starts a new one; the second still writes to the one moved aside.
        for (var i = 0; i < 60; i++)
        {
            first.Write(new LogLine(LogLevel.Info, $"first line {i:00} filling the shared log"));
        }
        second.Write(new LogLine(LogLevel.Info, "second, after the first moved the log aside"));
        first.Write(new LogLine(LogLevel.Info, "first, in its fresh log"));
        // The second now sees its file is full, but must not move the first's fresh log over it.
        second.Write(new LogLine(LogLevel.Info, "second, once more"));

        var all = File.ReadAllText(LogPath + ".1") + File.ReadAllText(LogPath);
        Assert.Contains("second, after the first moved the log aside", all, StringComparison.Ordinal);
        Assert.Contains("first, in its fresh log", all, StringComparison.Ordinal);
        Assert.Contains("second, once more", all, StringComparison.Ordinal);
    }

    /// <summary>
    /// ESC becomes \x1B, and a line feed the two characters \n, so logged text can neither steer a
    /// terminal nor pass for a second log line. C1 codes such as 9B and DEL are escaped too;
    /// printable Unicode stays.
    /// </summary>
    [Theory]
    [InlineData("Could not read \u001b]0;owned\u0007\u001b[2J.mid", @"Could not read \x1B]0;owned\x07\x1B[2J.mid")]
    [InlineData("two\nlines\r\tand a tab", @"two\nlines\r\tand a tab")]
    [InlineData("C1 \u009b31m and DEL \u007f", @"C1 \x9B31m and DEL \x7F")]
    [InlineData("Ünïcode stays: 🎹 «Lied»", "Ünïcode stays: 🎹 «Lied»")]
    public void Control_characters_reach_the_file_escaped_on_the_one_line(string text, string expected)
    {
        using (var sink = Open())
        {
            sink.Write(new LogLine(LogLevel.Warning, text));
        }

        // ReadShared splits at line feeds, so a raw one in the text would give two entries here.
        var line = Assert.Single(ReadShared(LogPath));
        Assert.EndsWith("[Warning] " + expected, line, StringComparison.Ordinal);
        Assert.Equal(expected, LogText.Escape(text));
    }

    private void AssertRefusedWithoutWaiting(string reason)
    {
        // Runs on another thread, since an open that blocks on a pipe would not come back; after
        // ten seconds the test fails instead of hanging.
        var open = Task.Run(() => (Sink: RotatingFileLogSink.TryOpen(LogPath, out var error), Error: error));
        Assert.True(open.Wait(TimeSpan.FromSeconds(10)), "Opening the log waited instead of refusing.");
        Assert.Null(open.Result.Sink);
        Assert.Contains(reason, open.Result.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// For tests that need a working sink: a refusal throws with the sink's own reason.
    /// </summary>
    private RotatingFileLogSink Open(long cap = RotatingFileLogSink.DefaultMaxBytes) =>
        RotatingFileLogSink.TryOpen(LogPath, out var error, cap) ?? throw new InvalidOperationException(error);

    private static string[] ReadShared(string path)
    {
        // Sinks may still have the file open, so the sharing flags let them go on writing to it
        // and moving it.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        // Dropping empty entries removes the piece after the last line end, so the count equals
        // the lines written.
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
