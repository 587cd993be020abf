namespace Pelloria.Engine.Audio;

/// <summary>
/// A sound source that renders straight into the mix (a synthesizer), run on the audio thread once
/// per block. The buffer is zeroed before the call and added to the mix after it, so the generator
/// may simply write its frames. It must not allocate, lock or wait.
/// </summary>
public interface IAudioGenerator
{
    void Render(Span<float> interleavedStereo);
}
