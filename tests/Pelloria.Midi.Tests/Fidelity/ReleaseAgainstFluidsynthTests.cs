using MeltySynth;
using Pelloria.Midi.Voices;

namespace Pelloria.Midi.Tests.Fidelity;

/// <summary>
/// A note let go fades as fluidsynth fades the same note with the same piano: heard for as long, and
/// on down to far below hearing rather than cut off while still audible.
/// </summary>
public sealed class ReleaseAgainstFluidsynthTests
{
    private const int Rate = 48000;
    private const int Window = Rate / 100;

    [RequiresTheory(program: "fluidsynth")]
    [InlineData(60, 30)]
    [InlineData(60, 100)]
    [InlineData(36, 64)]
    [InlineData(84, 16)]
    public void A_released_note_fades_as_long_as_on_fluidsynth(int key, int velocity)
    {
        const int HeldFrames = Rate / 2;
        var song = new SequenceWriter(240, 1, 120);
        song.AddNoteOn(1, 0, 1, key, velocity, song.ConvertMillisecondsToTick(500));
        // A last, inaudible note, so that fluidsynth's file keeps playing while the release rings.
        song.AddNoteOn(1, song.ConvertMillisecondsToTick(4000), 2, 20, 1, 24);
        var (ours, theirs) = SameFrames.Build(SongSchedule.FromSequence(song, Rate, "one note"));
        var theirSound = SameFrames.Trim(LoudnessAgainstFluidsynthTests.RenderTheirs(theirs, floats: true));
        var ourSound = RenderOurs(key, velocity, (int)ours.Events[0].SampleTime, HeldFrames, 4 * Rate);

        foreach (var db in new[] { 60, 80 })
        {
            // Ours falls 80 dB over the SoundFont's release time, as the general synthesizer does, where
            // fluidsynth falls 100: a little longer, never cut short.
            var (mine, its) = (FallMs(ourSound, HeldFrames, db), FallMs(theirSound, HeldFrames, db));
            Assert.True(mine >= 0.9 * its && mine <= 1.4 * its, $"ours falls {db} dB under its peak {mine} ms after the key is let go, fluidsynth's {its} ms");
        }
        var peak = ourSound.Max(Math.Abs);
        var last = Array.FindLast(ourSound, s => s != 0);
        Assert.True(Math.Abs(last) <= peak * 3.2e-5, $"our last sample is {20 * Math.Log10(Math.Abs(last) / peak):0.0} dB under the peak");
    }

    private static float[] RenderOurs(int key, int velocity, int onFrame, int heldFrames, int frames)
    {
        var piano = new PianoRenderer(PianoZoneTable.TryBuild(new SoundFont(TestFiles.PianoSoundFont), out var reason) ?? throw new InvalidOperationException(reason), Rate, SynthEngine.Polyphony, SynthEngine.StepFrames);
        var left = new float[frames];
        var right = new float[frames];
        piano.Render(left.AsSpan(0, onFrame), right.AsSpan(0, onFrame));
        piano.NoteOn(0, key, velocity);
        piano.Render(left.AsSpan(onFrame, heldFrames), right.AsSpan(onFrame, heldFrames));
        piano.NoteOff(0, key);
        piano.Render(left.AsSpan(onFrame + heldFrames), right.AsSpan(onFrame + heldFrames));
        var mono = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            mono[i] = 0.5f * (left[i] + right[i]);
        }
        return mono;
    }

    /// <summary>Milliseconds from the key's release until the sound's 10 ms level first falls db under its loudest.</summary>
    private static double FallMs(float[] mono, int releaseFrame, double db)
    {
        var envelope = LoudnessEnvelope.Of(mono, Window);
        var floor = envelope.Max() * Math.Pow(10, -db / 20);
        for (var w = releaseFrame / Window; w < envelope.Length; w++)
        {
            if (envelope[w] <= floor)
            {
                return ((w * Window) - releaseFrame) * 1000.0 / Rate;
            }
        }
        return double.PositiveInfinity;
    }
}
