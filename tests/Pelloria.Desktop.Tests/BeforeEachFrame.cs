using Pelloria.Engine.Hosting;
using Pelloria.Engine.Input;
using Pelloria.Engine.Rendering;

namespace Pelloria.Desktop.Tests;

/// <summary>
/// The real game with a test's step run on the program's thread before each of its frames, given the
/// frame's number from 0: for runs that take the game to what they photograph or check, frame by frame.
/// The step enters the game's world itself where it needs it.
/// </summary>
internal sealed class BeforeEachFrame(GameRuntime game, Action<int> step) : IGameLoop, IDisposable
{
    private int _frame;

    public DrawList DrawList => game.DrawList;

    public int SampleRate => game.SampleRate;

    public bool QuitRequested => game.QuitRequested;

    public void Enqueue(in InputEvent inputEvent) => game.Enqueue(inputEvent);

    public void RenderAudio(Span<float> interleavedStereo) => game.RenderAudio(interleavedStereo);

    public void RunFrame(float deltaSeconds)
    {
        step(_frame++);
        game.RunFrame(deltaSeconds);
    }

    public void Dispose() => game.Dispose();
}
