using System.Diagnostics;

namespace Pelloria.Desktop.Tests;

/// <summary>The desktop program running the demo game on its own thread, as a window on the test's X server.</summary>
internal sealed class RunningApp : IDisposable
{
    private readonly Thread _thread;
    private int _exitCode = -1;

    public RunningApp(DesktopOptions options, DemoGameLoop game)
    {
        Game = game;
        _thread = new Thread(() => _exitCode = DesktopApp.Run(options, game.Start)) { IsBackground = true, Name = "desktop app" };
        _thread.Start();
        WaitFor(() => game.FramesRun > 3 || !_thread.IsAlive, "the first frames");
        Assert.True(_thread.IsAlive, $"The program stopped at once with exit code {_exitCode}.");
    }

    public DemoGameLoop Game { get; }

    public static void WaitFor(Func<bool> condition, string what, int timeoutMs = 15_000)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.ElapsedMilliseconds > timeoutMs)
            {
                throw new TimeoutException($"Waited {timeoutMs} ms for {what}.");
            }
            Thread.Sleep(10);
        }
    }

    /// <summary>Asks the game to quit and returns the program's exit code.</summary>
    public int Stop()
    {
        Game.QuitRequested = true;
        Assert.True(_thread.Join(15_000), "The program did not stop after the game asked to quit.");
        return _exitCode;
    }

    public void Dispose()
    {
        if (_thread.IsAlive)
        {
            Stop();
        }
    }
}
