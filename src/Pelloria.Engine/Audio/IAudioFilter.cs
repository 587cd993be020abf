namespace Pelloria.Engine.Audio;

/// <summary>
/// A per-buffer callback of one voice, run on the audio thread. <c>data</c> holds the
/// voice's block (interleaved, already scaled by the voice's volume; zeros when it has no clip) and the
/// filter changes it in place. It must not allocate, lock or wait.
/// </summary>
public interface IAudioFilter
{
    void OnAudioFilterRead(Span<float> data, int channels);
}
