using System.Diagnostics;
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Input;
using Pelloria.Engine.Rendering;
using Pelloria.Engine.Scene;

namespace Pelloria.Desktop;

/// <summary>
/// Passes everything to the game and, with its first frame and then every few seconds, logs one status
/// line: held notes and sounding synthesizer voices as the game counts them, the live managed heap (after a full collection, so that
/// it shows what is kept, not garbage not yet collected) and the working set. Only made when
/// PELLORIA_STATUS_SECONDS is set, for long runs under test.
/// </summary>
internal sealed class StatusReportingGame : IGameLoop, IDisposable
{
    public const string IntervalVariable = "PELLORIA_STATUS_SECONDS";

    private readonly GameRuntime _game;
    private readonly Func<World, (int HeldNotes, int SoundingVoices)> _sound;
    private readonly double _intervalSeconds;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _nextReport;
    private long _frames;

    private StatusReportingGame(GameRuntime game, Func<World, (int HeldNotes, int SoundingVoices)> sound, double intervalSeconds)
    {
        _game = game;
        _sound = sound;
        _intervalSeconds = intervalSeconds;
        // The first line comes after the first frame: its time is the program's time to first frame.
        _nextReport = 0;
    }

    public DrawList DrawList => _game.DrawList;

    public int SampleRate => _game.SampleRate;

    public bool QuitRequested => _game.QuitRequested;

    /// <summary>The game itself, or the game wrapped in a reporter when the environment asks for one.</summary>
    public static IGameLoop Wrap(GameRuntime game, Func<World, (int HeldNotes, int SoundingVoices)> sound)
    {
        var text = Environment.GetEnvironmentVariable(IntervalVariable);
        if (string.IsNullOrEmpty(text))
        {
            return game;
        }
        if (!double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var seconds) || !(seconds > 0))
        {
            Log.Warning("{0} must be a number of seconds above 0, but was '{1}'; no status is reported.", IntervalVariable, text);
            return game;
        }
        return new StatusReportingGame(game, sound, seconds);
    }

    public void Enqueue(in InputEvent inputEvent) => _game.Enqueue(inputEvent);

    public void RenderAudio(Span<float> interleavedStereo) => _game.RenderAudio(interleavedStereo);

    public void Dispose() => _game.Dispose();

    public void RunFrame(float deltaSeconds)
    {
        _game.RunFrame(deltaSeconds);
        _frames++;
        if (_clock.Elapsed.TotalSeconds < _nextReport)
        {
            return;
        }
        _nextReport = _clock.Elapsed.TotalSeconds + _intervalSeconds;
        using (_game.Enter())
        {
            var (held, voices) = _sound(_game.World);
            using var process = Process.GetCurrentProcess();
            Log.Info(
                "Status: scene {0}, {1} frames, {2} held notes, {3} sounding voices, {4} bytes managed heap, {5} bytes working set",
                _game.World.ActiveSceneName, _frames, held, voices, GC.GetTotalMemory(forceFullCollection: true), process.WorkingSet64);
        }
    }
}
