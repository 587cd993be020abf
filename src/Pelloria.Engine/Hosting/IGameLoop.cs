using Pelloria.Engine.Input;
using Pelloria.Engine.Rendering;

namespace Pelloria.Engine.Hosting;

/// <summary>
/// What a backend (the desktop window, or the headless host) drives: input in, one frame at a time,
/// a draw list and audio out.
/// </summary>
public interface IGameLoop
{
    /// <summary>Queues an event for the next frame. Main thread.</summary>
    void Enqueue(in InputEvent inputEvent);

    /// <summary>Runs exactly one frame of the given length and fills <see cref="DrawList"/>. Main thread.</summary>
    void RunFrame(float deltaSeconds);

    /// <summary>The frame last run, ready to draw.</summary>
    DrawList DrawList { get; }

    /// <summary>Output sample rate in Hz.</summary>
    int SampleRate { get; }

    /// <summary>Fills interleaved stereo samples. Audio thread: never allocates, locks or waits.</summary>
    void RenderAudio(Span<float> interleavedStereo);

    /// <summary>True once the game asked to quit.</summary>
    bool QuitRequested { get; }
}
