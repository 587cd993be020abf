namespace Pelloria.Engine.Audio;

/// <summary>Reads a clip at any rate into a stereo block, with linear interpolation between frames.</summary>
internal static class ClipReader
{
    /// <summary>
    /// Adds up to <paramref name="frames"/> frames of the clip × <paramref name="gain"/> into
    /// <paramref name="stereo"/>, advancing <paramref name="position"/> (in clip frames) by
    /// <paramref name="step"/> per frame. Returns false when a clip that does not loop has ended.
    /// </summary>
    public static bool Add(AudioClip clip, ref double position, double step, bool loop, float gain, Span<float> stereo, int frames)
    {
        var data = clip.Data;
        var channels = clip.Channels;
        var length = clip.Samples;
        if (length == 0)
        {
            return false;
        }
        var right = channels > 1 ? 1 : 0;
        var pos = position;
        for (var f = 0; f < frames; f++)
        {
            if (pos >= length)
            {
                if (!loop)
                {
                    position = pos;
                    return false;
                }
                pos %= length;
            }
            var index = (int)pos;
            var frac = (float)(pos - index);
            var next = index + 1 < length ? index + 1 : (loop ? 0 : index);
            var a = index * channels;
            var b = next * channels;
            var left = data[a] + ((data[b] - data[a]) * frac);
            var rightValue = data[a + right] + ((data[b + right] - data[a + right]) * frac);
            stereo[2 * f] += left * gain;
            stereo[(2 * f) + 1] += rightValue * gain;
            pos += step;
        }
        if (pos >= length)
        {
            if (!loop)
            {
                position = pos;
                return false;
            }
            pos %= length;
        }
        position = pos;
        return true;
    }
}
