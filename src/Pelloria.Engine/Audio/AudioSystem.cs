using Pelloria.Engine.Hosting;
using Pelloria.Engine.Rendering;
using Pelloria.Engine.Scene;

namespace Pelloria.Engine.Audio;

/// <summary>
/// The game's sound: one mixer per running game. At the start of every frame it takes in what the audio
/// thread reported; the device (or the headless host) pulls mixed buffers through <see cref="Render(Span{float})"/>.
/// </summary>
public sealed class AudioSystem : IFrameSystem, IAudioOutput
{
    public AudioSystem(int sampleRate) => Mixer = new AudioMixer(sampleRate);

    public AudioMixer Mixer { get; }

    public int SampleRate => Mixer.SampleRate;

    /// <summary>The audio system of the game running on this thread.</summary>
    public static AudioSystem? Current => World.Current?.GetSystem<AudioSystem>();

    public void EarlyUpdate(World world) => Mixer.Update();

    public void LateUpdate(World world) => Mixer.Update();

    public void Render(World world, DrawList drawList)
    {
    }

    /// <summary>Audio thread.</summary>
    public void Render(Span<float> interleavedStereo) => Mixer.Render(interleavedStereo);
}
