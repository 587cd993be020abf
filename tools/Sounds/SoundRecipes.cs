using MeltySynth;

namespace Pelloria.Tools.Sounds;

/// <summary>
/// The app's sound palette, played on real instruments: single-preset SoundFonts extracted from the General
/// MIDI SoundFont (marimba, celesta, music box, harp) and rendered note by note. Warm and short, with soft
/// ends: children hear them often, through small speakers.
/// </summary>
internal static class SoundRecipes
{
    public const int SampleRate = 48000;

    /// <summary>General MIDI programs of the presets the palette is played on.</summary>
    public const int Celesta = 8, MusicBox = 10, Marimba = 12, Harp = 46;

    public static readonly int[] Programs = [Celesta, MusicBox, Marimba, Harp];

    /// <summary>
    /// Loudness of the interface sounds: some 6 dB under the narration's -18 LUFS, so that a tap beside the
    /// voice does not cover it, and a click is no louder than a piano note.
    /// </summary>
    public const double InterfaceLufs = -24;

    /// <summary>"The End" plays alone, after the book or a song followed through, at the narration's level.</summary>
    public const double FlourishLufs = -18;

    /// <param name="soundFonts">the extracted single-preset SoundFont of each program</param>
    public static IEnumerable<(string Name, float[] Samples, double TargetLufs)> All(IReadOnlyDictionary<int, SoundFont> soundFonts)
    {
        // Buttons and list rows: one high, woody marimba knock, left to ring out.
        yield return ("click", Render(soundFonts[Marimba], 0.5, [new(0, 84, 96, 0.07)], fadeSeconds: 0.25), InterfaceLufs);
        // Scrapping a song: two marimba notes falling a fifth.
        yield return ("delete", Render(soundFonts[Marimba], 0.5, [new(0, 79, 90, 0.1), new(0.11, 72, 84, 0.16)]), InterfaceLufs);
        // The title's letters: a celesta chime, left to ring out.
        yield return ("tap", Render(soundFonts[Celesta], 1.0, [new(0, 84, 88, 0.2)], fadeSeconds: 0.3), InterfaceLufs);
        // Turning a page: a quick harp ripple upwards, left to ring out.
        yield return ("page-turn", Render(soundFonts[Harp], 1.3,
            [new(0, 67, 70, 0.3), new(0.04, 72, 74, 0.3), new(0.08, 76, 78, 0.3), new(0.12, 79, 82, 0.35)], fadeSeconds: 0.3), InterfaceLufs);
        // "The End": the Starlight Song's first bar (Lulu's "la-la-lee": G, G, up to C) on the music box, an
        // octave up, its C held over the home chord.
        yield return ("the-end", Render(soundFonts[MusicBox], 2.6,
            [new(0, 79, 90, 0.35), new(0.4, 79, 90, 0.35), new(0.8, 84, 96, 1.4),
             new(0.8, 76, 78, 1.4), new(0.8, 72, 82, 1.4)]), FlourishLufs);
    }

    private readonly record struct Note(double At, int Key, int Velocity, double Length);

    /// <param name="fadeSeconds">the fade to silence at the end: a short one only keeps a cut tail from clicking,
    /// a long one lets the note die away as it would</param>
    private static float[] Render(SoundFont soundFont, double seconds, Note[] notes, double fadeSeconds = 0.05)
    {
        var settings = new SynthesizerSettings(SampleRate) { EnableReverbAndChorus = true };
        var synth = new Synthesizer(soundFont, settings);
        synth.ProcessMidiMessage(0, 0xC0, soundFont.Presets[0].PatchNumber, 0);
        var events = notes.SelectMany(n => new[] { (Time: n.At, On: true, n.Key, n.Velocity), (Time: n.At + n.Length, On: false, n.Key, Velocity: 0) })
            .OrderBy(e => e.Time).ThenBy(e => e.On).ToList();
        var total = (int)(seconds * SampleRate);
        var left = new float[total];
        var right = new float[total];
        int done = 0, next = 0;
        while (done < total)
        {
            while (next < events.Count && (int)(events[next].Time * SampleRate) <= done)
            {
                var e = events[next++];
                if (e.On)
                {
                    synth.NoteOn(0, e.Key, e.Velocity);
                }
                else
                {
                    synth.NoteOff(0, e.Key);
                }
            }
            var until = next < events.Count ? Math.Min(total, (int)(events[next].Time * SampleRate)) : total;
            var count = Math.Max(1, until - done);
            synth.Render(left.AsSpan(done, count), right.AsSpan(done, count));
            done += count;
        }
        var mono = new float[total];
        for (var i = 0; i < total; i++)
        {
            mono[i] = 0.5f * (left[i] + right[i]);
        }
        // A fade to silence along half a cosine: it leaves the ringing note as it is at first and closes
        // without a corner, so the tail never clicks.
        var fade = Math.Min(total, (int)(fadeSeconds * SampleRate));
        for (var i = 0; i < fade; i++)
        {
            mono[total - 1 - i] *= (float)(0.5 - (0.5 * Math.Cos(Math.PI * i / fade)));
        }
        return mono;
    }
}
