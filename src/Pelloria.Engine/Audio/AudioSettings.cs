namespace Pelloria.Engine.Audio;

/// <summary>Output settings of the running game's sound.</summary>
public static class AudioSettings
{
    /// <summary>Output sample rate in Hz.</summary>
    public static int outputSampleRate => AudioSystem.Current?.SampleRate ?? 48000;
}
