/*
 * Runs the program with a game factory that throws, and checks what is left behind: a failure exit
 * code, no screenshot and a log with the cause. The factory logs its thread's name first, which
 * proves where it ran. The log is read from the data directory, a temporary folder made for this
 * test.
 */
using Pelloria.Engine.Diagnostics;

namespace Pelloria.Desktop.Tests;

/// <summary>The game is built on a thread of its own while the window's renderer starts; what happens there reaches the program.</summary>
[Collection(SdlCollection.Name)]
public sealed class GameStartTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pelloria-game-start-" + Guid.NewGuid().ToString("N"));

    public GameStartTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_game_that_fails_while_it_is_built_is_logged_and_the_program_exits_with_failure()
    {
        var path = Path.Combine(_folder, "shot.png");
        var options = new DesktopOptions { ScreenshotPath = path, Frames = 2, DataDirectory = _folder, Mute = true };

        // The exception must not escape from Run; if it did, the test would end here instead of
        // receiving an exit code.
        var exit = DesktopApp.Run(options, _ =>
        {
            Log.Info("Building the game on thread '{0}'", Thread.CurrentThread.Name);
            throw new InvalidDataException("The font file is damaged.");
        });

        Assert.Equal(ExitCodes.Failure, exit);
        Assert.False(File.Exists(path), "Nothing is drawn for a game that never started.");
        // The log is read after Run has returned, so the lines must have reached the file by then.
        var log = File.ReadAllText(Path.Combine(_folder, DesktopLog.FileName));
        Assert.Contains("[Info] Building the game on thread 'Game start'", log, StringComparison.Ordinal);
        Assert.Contains("[Error] The game could not start: System.IO.InvalidDataException: The font file is damaged.", log, StringComparison.Ordinal);
    }
}
