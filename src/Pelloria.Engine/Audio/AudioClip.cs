using Pelloria.Engine.Diagnostics;

namespace Pelloria.Engine.Audio;

/// <summary>
/// Decoded sound: interleaved 32-bit float samples at the clip's own rate. Voices convert the rate
/// while they play, so the data stays exactly as the file held it.
/// </summary>
public sealed class AudioClip
{
    internal AudioClip(string name, float[] data, int channels, int frequency)
    {
        Name = name;
        Data = data;
        Channels = channels;
        Frequency = frequency;
        Samples = data.Length / channels;
    }

    public string Name { get; }

    /// <summary>Number of interleaved channels.</summary>
    public int Channels { get; }

    /// <summary>Sample rate in frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Length in sample frames (samples per channel).</summary>
    public int Samples { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Samples / (float)Frequency;

    /// <summary>The interleaved samples; read directly by the mixer, never resized.</summary>
    internal float[] Data { get; }

    /// <summary>Creates a silent clip of <paramref name="frames"/> frames.</summary>
    public static AudioClip Create(string name, int frames, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
        if ((long)frames * channels > Array.MaxLength)
        {
            throw new ArgumentOutOfRangeException(nameof(frames), "The clip is too long to hold in memory.");
        }
        return new AudioClip(name, new float[frames * channels], channels, frequency);
    }

    /// <summary>
    /// Copies interleaved samples from frame <paramref name="offsetSamples"/> into <paramref name="data"/>;
    /// values past the clip's end are set to 0. Returns false (with a warning) for an offset outside the clip.
    /// </summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (offsetSamples < 0 || offsetSamples > Samples)
        {
            Log.Warning("Audio clip '{0}': offset {1} lies outside its {2} frames; no data read.", Name, offsetSamples, Samples);
            return false;
        }
        var start = offsetSamples * Channels;
        var count = Math.Min(data.Length, Data.Length - start);
        Array.Copy(Data, start, data, 0, count);
        Array.Clear(data, count, data.Length - count);
        return true;
    }

    /// <summary>
    /// Writes interleaved samples from frame <paramref name="offsetSamples"/>; values that would lie past
    /// the clip's end are not written. Returns false (with a warning) for an offset outside the clip.
    /// </summary>
    public bool SetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (offsetSamples < 0 || offsetSamples > Samples)
        {
            Log.Warning("Audio clip '{0}': offset {1} lies outside its {2} frames; no data written.", Name, offsetSamples, Samples);
            return false;
        }
        var start = offsetSamples * Channels;
        var count = Math.Min(data.Length, Data.Length - start);
        Array.Copy(data, 0, Data, start, count);
        return true;
    }

    public override string ToString() => $"{Name} ({Samples} frames, {Channels} ch, {Frequency} Hz)";
}
