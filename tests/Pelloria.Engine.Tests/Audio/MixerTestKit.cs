/*
 * Supplies clips with known samples, a block-by-block render call, and small filters and
 * generators with fixed behaviour for the audio tests. Since each clip sample can be worked out
 * from its frame number, a test can state the output it expects as a number.
 */
using Pelloria.Engine.Audio;

namespace Pelloria.Engine.Tests.Audio;

internal static class MixerTestKit
{
    public static AudioClip Constant(float value, int frames, int channels = 1, int rate = 48000)
    {
        var clip = AudioClip.Create("constant", frames, channels, rate);
        clip.SetData(Enumerable.Repeat(value, frames * channels).ToArray(), 0);
        return clip;
    }

    /// <summary>
    /// Frame i holds i / frames, so values start at 0 and stop just below 1: with 100 frames the
    /// last is 0.99.
    /// </summary>
    public static AudioClip Ramp(int frames, int rate)
    {
        var clip = AudioClip.Create("ramp", frames, 1, rate);
        clip.SetData(Enumerable.Range(0, frames).Select(i => i / (float)frames).ToArray(), 0);
        return clip;
    }

    /// <summary>Renders <paramref name="frames"/> frames in blocks of <paramref name="block"/>, as a device would.</summary>
    public static float[] Render(this AudioMixer mixer, int frames, int block = 256)
    {
        var output = new float[frames * 2];
        for (var offset = 0; offset < frames; offset += block)
        {
            // The last block may be shorter: 4800 frames make 18 blocks of 256 and one of 192.
            var count = Math.Min(block, frames - offset);
            // A span argument picks the mixer's own Render, so this does not call itself. Offsets
            // double because each frame has two samples.
            mixer.Render(output.AsSpan(offset * 2, count * 2));
        }
        return output;
    }
}

/// <summary>Writes one value into every sample and remembers the blocks it saw.</summary>
internal sealed class RecordingFilter(float? write = null) : IAudioFilter
{
    public List<(int Length, int Channels, float First)> Calls { get; } = [];

    public void OnAudioFilterRead(Span<float> data, int channels)
    {
        // Recorded before the fill, so First is what the mixer sent and not this filter's own
        // value.
        Calls.Add((data.Length, channels, data.IsEmpty ? 0f : data[0]));
        // With no value given the block passes through unchanged; a value of 0 would silence it.
        if (write is { } value)
        {
            data.Fill(value);
        }
    }
}

internal sealed class ConstantGenerator(float value) : IAudioGenerator
{
    public void Render(Span<float> interleavedStereo) => interleavedStereo.Fill(value);
}

/// <summary>
/// Fails in either role, with a message that tells which of the two was called.
/// </summary>
internal sealed class ThrowingAudio : IAudioFilter, IAudioGenerator
{
    public void OnAudioFilterRead(Span<float> data, int channels) => throw new InvalidOperationException("filter broke");

    public void Render(Span<float> interleavedStereo) => throw new InvalidOperationException("generator broke");
}
