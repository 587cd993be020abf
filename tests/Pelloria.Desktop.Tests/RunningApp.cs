using System.Diagnostics;
using Pelloria.Engine.Hosting;

namespace Pelloria.Desktop.Tests;

/// <summary>The desktop program running a game on its own thread, as a window on the test's X server.</summary>
internal sealed class RunningApp : IDisposable
{
    private readonly Thread _thread;
    private readonly Action _quit;
    private readonly DemoGameLoop? _demo;
    private int _exitCode = -1;

    /// <summary>The program running the demo game.</summary>
    public RunningApp(DesktopOptions options, DemoGameLoop game)
        : this(options, game.Start, () => game.FramesRun, () => game.QuitRequested = true) => _demo = game;

    /// <summary>The program running the real game, as it runs for a family.</summary>
    public RunningApp(DesktopOptions options, ObservedGame game)
        : this(options, game.Create, () => game.Frames, () => game.Quit = true)
    {
    }

    private RunningApp(DesktopOptions options, Func<HostOptions, Engine.Hosting.IGameLoop> start, Func<long> frames, Action quit)
    {
        _quit = quit;
        _thread = new Thread(() => _exitCode = DesktopApp.Run(options, start)) { IsBackground = true, Name = "desktop app" };
        _thread.Start();
        WaitFor(() => frames() > 3 || !_thread.IsAlive, "the first frames", 30_000);
        Assert.True(_thread.IsAlive, $"The program stopped at once with exit code {_exitCode}.");
    }

    public DemoGameLoop Game => _demo ?? throw new InvalidOperationException("This program runs the real game, not the demo.");

    public bool IsRunning => _thread.IsAlive;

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
        _quit();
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
