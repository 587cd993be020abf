using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Scene;

namespace Pelloria.Engine.Hosting;

/// <summary>
/// Runs the game without a window, frame by frame with exact frame times: what every game test drives.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly MemoryLogSink _log = new();
    /// <summary>
    /// Set only when the constructor made the folder itself, so Dispose leaves a caller's own
    /// directory alone.
    /// </summary>
    private readonly string? _ownedDataDirectory;
    private double _audioTime;

    public HeadlessHost(HostOptions options, Action<World> setUp)
    {
        ArgumentNullException.ThrowIfNull(options);
        var dataDirectory = options.DataDirectory;
        if (dataDirectory is null)
        {
            dataDirectory = Path.Combine(Path.GetTempPath(), "pelloria-host-" + Guid.NewGuid().ToString("N"));
            _ownedDataDirectory = dataDirectory;
        }
        Directory.CreateDirectory(dataDirectory);
        Options = options with { DataDirectory = dataDirectory };
        Runtime = new GameRuntime(Options with { LogSinks = [_log, .. options.LogSinks] }, setUp);
        Input = new HostInput(Runtime);
        Audio = new HostAudio(options.SampleRate);
    }

    public HostOptions Options { get; }

    public GameRuntime Runtime { get; }

    public World World => Runtime.World;

    public HostInput Input { get; }

    public HostAudio Audio { get; }

    public MemoryLogSink Log => _log;

    public string DataDirectory => Options.DataDirectory!;

    public string ActiveSceneName => World.ActiveSceneName;

    /// <summary>Runs exactly one frame of the given length, then renders that frame's share of sound.</summary>
    public void Step(float seconds)
    {
        Runtime.RunFrame(seconds);
        // Rounds the running total rather than each step, so rounding errors do not add up. At
        // 44100 Hz a step of 1/128 s is 344.53125 audio frames: the first step renders 345, the
        // second 689 - 345 = 344.
        var before = (long)Math.Round(_audioTime * Audio.SampleRate);
        _audioTime += seconds;
        var after = (long)Math.Round(_audioTime * Audio.SampleRate);
        var frames = (int)(after - before);
        if (frames > 0)
        {
            Runtime.RenderAudio(Audio.Append(frames));
        }
    }

    /// <summary>Runs frames of the given length until that much time has passed.</summary>
    public void RunFor(float seconds, float frame = 0.02f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frame);
        // Only whole frames run, so the time passed can differ from the request: 0.05 s in frames
        // of 0.03 s gives 2 frames, or 0.06 s. Less than half a frame runs nothing.
        var frames = (int)Math.Round(seconds / frame);
        for (var i = 0; i < frames; i++)
        {
            Step(frame);
        }
    }

    public T? Find<T>(bool includeInactive = false)
        where T : class
    {
        using (Runtime.Enter())
        {
            return World.FindObjectOfType<T>(includeInactive);
        }
    }

    public SceneObject? FindObject(string path)
    {
        using (Runtime.Enter())
        {
            return World.FindObject(path);
        }
    }

    /// <summary>Runs code as the game would (with the game's world current), e.g. to press a toggle.</summary>
    public void Do(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        using (Runtime.Enter())
        {
            // Game code such as GameInput looks up World.Current, and falls back to an empty input
            // state when there is none.
            action();
        }
    }

    public T Do<T>(Func<T> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        using (Runtime.Enter())
        {
            return action();
        }
    }

    public void Dispose()
    {
        // Comes before the delete because disposing the runtime still saves the preferences.
        Runtime.Dispose();
        if (_ownedDataDirectory is not null)
        {
            try
            {
                Directory.Delete(_ownedDataDirectory, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
