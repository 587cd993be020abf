using Pelloria.Engine.Audio;

namespace Pelloria.Story;

/// <summary>
/// One word's span of a narration clip as a clip of its own, so that it ends on its last sample by
/// itself rather than on the first frame that notices; its edges are faded over a few milliseconds so
/// that a word cut from running speech starts and stops without a click.
/// </summary>
internal static class WordClips
{
    public const float FadeSeconds = 0.004f;

    /// <summary>The span [<paramref name="start"/>, <paramref name="end"/>) seconds of <paramref name="clip"/>, clamped to it; null when nothing is left.</summary>
    public static AudioClip? Cut(AudioClip clip, float start, float end)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var first = Math.Clamp((int)MathF.Round(start * clip.Frequency), 0, clip.Samples);
        var last = Math.Clamp((int)MathF.Round(end * clip.Frequency), first, clip.Samples);
        var frames = last - first;
        if (frames == 0)
        {
            return null;
        }
        var samples = new float[frames * clip.Channels];
        clip.GetData(samples, first);
        var fade = Math.Min((int)(FadeSeconds * clip.Frequency), frames / 2);
        for (var f = 0; f < fade; f++)
        {
            var gain = (f + 1) / (float)(fade + 1);
            for (var ch = 0; ch < clip.Channels; ch++)
            {
                samples[(f * clip.Channels) + ch] *= gain;
                samples[((frames - 1 - f) * clip.Channels) + ch] *= gain;
            }
        }
        var word = AudioClip.Create(clip.Name + " (word)", frames, clip.Channels, clip.Frequency);
        word.SetData(samples, 0);
        return word;
    }
}
