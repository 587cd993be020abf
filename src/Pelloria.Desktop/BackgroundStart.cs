using System.Runtime.ExceptionServices;
using Pelloria.Engine.Diagnostics;

namespace Pelloria.Desktop;

/// <summary>
/// Start-up work that needs no window system (building the game's first scene, opening the MIDI inputs),
/// run on a thread of its own while the main thread waits for the graphics driver, so that the two waits
/// overlap instead of adding up before the first frame. Its log lines go where the starting thread's go.
/// </summary>
internal sealed class BackgroundStart<T>
    where T : class
{
    private readonly Thread _thread;
    private T? _result;
    private ExceptionDispatchInfo? _failure;

    private BackgroundStart(string name, Func<T> work)
    {
        var sinks = Log.ContextSinks;
        _thread = new Thread(() =>
        {
            Log.ContextSinks = sinks;
            try
            {
                _result = work();
            }
            catch (Exception e)
            {
                _failure = ExceptionDispatchInfo.Capture(e);
            }
        })
        {
            Name = name,
            IsBackground = true,
        };
    }

    /// <summary>Starts <paramref name="work"/> at once on a new thread.</summary>
    public static BackgroundStart<T> Run(string name, Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var start = new BackgroundStart<T>(name, work);
        start._thread.Start();
        return start;
    }

    /// <summary>Waits for the work to end and returns what it made; what it threw is thrown here, on the caller's thread.</summary>
    public T Finish()
    {
        _thread.Join();
        _failure?.Throw();
        return _result!;
    }
}
