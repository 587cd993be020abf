namespace Pelloria.Engine.Hosting;

/// <summary>Produces the game's mixed sound. Called on the audio thread: never allocates, locks or waits.</summary>
public interface IAudioOutput
{
    void Render(Span<float> interleavedStereo);
}
