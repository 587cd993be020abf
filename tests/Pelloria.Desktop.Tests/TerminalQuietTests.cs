namespace Pelloria.Desktop.Tests;

/// <summary>
/// What a parent sees on the terminal when starting the program in a window: only warnings and errors,
/// none of the native libraries' own chatter, while the log file keeps every line.
/// </summary>
[Collection(SdlCollection.Name)]
public sealed class TerminalQuietTests : IClassFixture<XvfbFixture>, IDisposable
{
    private readonly XvfbFixture _x;
    private readonly string _folder = Directory.CreateTempSubdirectory("pelloria-terminal-").FullName;

    public TerminalQuietTests(XvfbFixture x) => _x = x;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [XvfbFact]
    public void A_window_started_from_a_terminal_shows_no_information_and_no_library_chatter_but_logs_it_all()
    {
        var log = Path.Combine(_folder, DesktopLog.FileName);
        string[] terminal;
        using (var program = new SoakProgram(_x.Display, _folder, 1024, 600, verbose: false))
        {
            // The status line comes with the first frame, after the window and the sound device opened.
            RunningApp.WaitFor(() => File.Exists(log) && ReadShared(log).Contains("Status: scene Start", StringComparison.Ordinal), "the first status line in the log file", 30_000);
            Thread.Sleep(500);
            terminal = program.Log();
        }

        var noise = terminal.Where(l => !l.StartsWith("[Warning] ", StringComparison.Ordinal) && !l.StartsWith("[Error] ", StringComparison.Ordinal)).ToArray();
        Assert.True(noise.Length == 0, "The terminal showed more than warnings and errors:\n" + string.Join('\n', noise));
        var file = ReadShared(log);
        Assert.Contains("[Info] Found a SafeAreaContainer: SafeAreaContainer", file, StringComparison.Ordinal);
        Assert.Contains("[Info] Window: video driver x11", file, StringComparison.Ordinal);
    }

    [XvfbTheory]
    [InlineData(false, "[Warning] No sound device was found, so Pelloria plays without sound.")]
    [InlineData(true, null)]
    public void Without_a_sound_device_the_terminal_says_so_in_one_sentence_and_nothing_when_muted(bool mute, string? expected)
    {
        var log = Path.Combine(_folder, DesktopLog.FileName);
        string[] terminal;
        // A driver that does not exist stands for a computer without a sound device; the program falls back to
        // the silent driver and goes on.
        var environment = new Dictionary<string, string> { ["SDL_AUDIO_DRIVER"] = "no-such-driver" };
        using (var program = new SoakProgram(_x.Display, _folder, 1024, 600, verbose: false, arguments: mute ? ["--mute"] : [], environment: environment))
        {
            RunningApp.WaitFor(() => File.Exists(log) && ReadShared(log).Contains("Status: scene Start", StringComparison.Ordinal), "the first status line in the log file", 30_000);
            Thread.Sleep(500);
            terminal = program.Log();
        }

        var sound = terminal.Where(l => l.Contains("sound", StringComparison.OrdinalIgnoreCase)).ToArray();
        Assert.Equal(expected is null ? [] : [expected], sound);
        Assert.Contains("[Info] The sound device could not be opened", ReadShared(log), StringComparison.Ordinal);
    }

    [XvfbFact]
    public void A_named_pipe_as_the_log_starts_the_window_and_the_terminal_gets_the_folder_name_escaped()
    {
        // A folder name that would retitle the terminal and clear it, were it printed as it is.
        var folder = Path.Combine(_folder, "songs\u001b]0;owned\u0007\u001b[2J");
        Directory.CreateDirectory(folder);
        Assert.Equal(0, Mono.Unix.Native.Syscall.mkfifo(Path.Combine(folder, DesktopLog.FileName), Mono.Unix.Native.FilePermissions.S_IRUSR | Mono.Unix.Native.FilePermissions.S_IWUSR));
        string[] terminal;
        using (var program = new SoakProgram(_x.Display, folder, 1024, 600, verbose: false))
        {
            // Without its file the log shows every line on the terminal, the status lines too.
            RunningApp.WaitFor(() => program.Log().Any(l => l.Contains("Status: scene Start", StringComparison.Ordinal)), "the first frame's status line on the terminal", 30_000);
            terminal = program.Log();
        }

        var warning = Assert.Single(terminal, l => l.StartsWith("[Warning] The log file could not be opened", StringComparison.Ordinal));
        Assert.Contains(@"songs\x1B]0;owned\x07\x1B[2J", warning, StringComparison.Ordinal);
        Assert.Contains("named pipe", warning, StringComparison.Ordinal);
        Assert.DoesNotContain(terminal, l => l.Any(char.IsControl));
    }

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
