using System.Diagnostics;
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Input;
using Pelloria.Engine.Rendering;

namespace Pelloria.Benchmarks.Quality;

/// <summary>
/// The real game behind the sound device, noting on the audio thread when the first non-silent sample
/// after an armed key press is rendered, and whether the last buffer was silent.
/// </summary>
internal sealed class KeyToSoundProbe(GameRuntime game) : IGameLoop
{
    private const float Silence = 1e-4f;

    private long _firstSound;
    private volatile bool _armed;
    private volatile bool _lastSilent = true;

    public DrawList DrawList => game.DrawList;

    public int SampleRate => game.SampleRate;

    public bool QuitRequested => game.QuitRequested;

    public bool LastBufferSilent => _lastSilent;

    /// <summary>Stopwatch timestamp of the buffer holding the first sound since <see cref="Arm"/>, 0 until then.</summary>
    public long FirstSound => Interlocked.Read(ref _firstSound);

    public void Arm()
    {
        Interlocked.Exchange(ref _firstSound, 0);
        _armed = true;
    }

    public void Enqueue(in InputEvent inputEvent) => game.Enqueue(inputEvent);

    public void RunFrame(float deltaSeconds) => game.RunFrame(deltaSeconds);

    public void RenderAudio(Span<float> interleavedStereo)
    {
        game.RenderAudio(interleavedStereo);
        var silent = true;
        foreach (var s in interleavedStereo)
        {
            if (MathF.Abs(s) > Silence)
            {
                silent = false;
                break;
            }
        }
        _lastSilent = silent;
        if (!silent && _armed)
        {
            _armed = false;
            Interlocked.Exchange(ref _firstSound, Stopwatch.GetTimestamp());
        }
    }
}
