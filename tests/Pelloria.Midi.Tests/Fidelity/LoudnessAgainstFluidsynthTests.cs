using System.Globalization;
using Pelloria.Benchmarks.Midi;

namespace Pelloria.Midi.Tests.Fidelity;

/// <summary>
/// Our engine's song against fluidsynth playing the same notes on the same frames with the same piano:
/// loudness in 10 ms windows. A wrong gain curve, a limiter, a note sent a step late or released at the
/// wrong time, a different velocity curve or a loud voice stolen all pull the two apart.
/// </summary>
public sealed class LoudnessAgainstFluidsynthTests
{
    private const int Rate = 48000;
    private const int Block = 256;

    public static TheoryData<string> Songs => ["chords every 125 ms, keys struck again while they ring", "a tune over slow chords", "quiet to loud"];

    [RequiresTheory(program: "fluidsynth")]
    [MemberData(nameof(Songs))]
    public void Our_song_sounds_as_loud_as_fluidsynth_window_by_window(string name)
    {
        var (ours, theirs) = SameFrames.Build(SongSchedule.FromSequence(Song(name), Rate, name));

        var window = Rate / 100;
        var ourEnvelope = LoudnessEnvelope.Of(Render(ours), window);
        var theirEnvelope = LoudnessEnvelope.Of(SameFrames.Trim(RenderTheirs(theirs)), window);

        var correlation = LoudnessEnvelope.Correlation(ourEnvelope, theirEnvelope);
        Assert.True(correlation >= 0.99, $"loudness correlation {correlation:0.0000} with fluidsynth");

        // The loudest moments are as much louder than the middling ones in ours as in theirs: no
        // limiter, saturation or level-dependent gain of our own.
        var (loud, middling) = (GainAmong(ourEnvelope, theirEnvelope, 0.9, 1.0), GainAmong(ourEnvelope, theirEnvelope, 0.4, 0.6));
        Assert.True(Math.Abs((loud / middling) - 1) < 0.02, $"ours is {loud:0.000} times theirs in the loudest tenth of the windows but {middling:0.000} times in the middle fifth");
    }

    /// <summary>
    /// fluidsynth's render of the song at our rate and polyphony with linear interpolation, without
    /// reverb or chorus; in floats where what is measured lies under the dither of its 16-bit files.
    /// </summary>
    internal static float[] RenderTheirs(SequenceWriter song, bool floats = false)
    {
        var folder = TestFiles.NewTempFolder();
        try
        {
            var path = Path.Combine(folder, "song.mid");
            Assert.True(song.WriteToFile(path));
            var commands = Path.Combine(folder, "linear.cfg");
            File.WriteAllText(commands, "interp 1\n");
            var wav = Path.Combine(folder, "song.wav");
            var format = floats ? "float" : "s16";
            var (exit, _, error) = TestFiles.Run("fluidsynth", "-ni", "-f", commands, "-F", wav, "-O", format, "-R", "0", "-C", "0", "-r", Rate.ToString(CultureInfo.InvariantCulture),
                "-o", "synth.polyphony=" + SynthEngine.Polyphony.ToString(CultureInfo.InvariantCulture), TestFiles.PianoSoundFont, path);
            Assert.True(exit == 0, error);
            return WavSamples.ReadMono(wav);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [RequiresFact(program: "fluidsynth")]
    public void Fluidsynth_sounds_each_note_on_the_frame_ours_does()
    {
        // Lone notes at times that fall anywhere in a step and a millisecond, so that a fluidsynth
        // whose player times its blocks another way shows here rather than as a vaguely lower figure.
        var writer = new SequenceWriter(480, 1, 97);
        double[] at = [0, 1, 2.7, 13.33, 1001.1, 2500, 4999.9, 7777.7, 10003.4, 12345.6];
        for (var i = 0; i < at.Length; i++)
        {
            var start = writer.ConvertMillisecondsToTick((i * 2500.0) + at[i]);
            writer.AddNoteOn(1, start, 1, 60 + i, 100, writer.ConvertMillisecondsToTick(100));
        }
        var (ours, theirs) = SameFrames.Build(SongSchedule.FromSequence(writer, Rate, "lone notes"));
        var ourSound = Render(ours);
        var theirSound = SameFrames.Trim(RenderTheirs(theirs));

        foreach (var e in ours.Events)
        {
            if (!e.IsNoteOn)
            {
                continue;
            }
            var frame = (int)e.SampleTime;
            var shift = Shift(ourSound, theirSound, frame);
            Assert.True(shift is >= -1 and <= 1, $"the note at frame {frame} sounds {shift} frames later in fluidsynth's render than in ours");
        }
    }

    /// <summary>
    /// How many frames later the note at frame sounds in theirs than in ours: the shift within 100 frames
    /// at which the first 50 ms of both waveforms agree best. Both read the same samples at the same pitch,
    /// so the waveforms match at the true shift whatever the two do to the attack's level.
    /// </summary>
    private static int Shift(float[] ours, float[] theirs, int frame)
    {
        const int Span = Rate / 20;
        var best = (Shift: 0, Score: double.MinValue);
        for (var shift = -100; shift <= 100; shift++)
        {
            double ab = 0, bb = 0;
            for (var i = 0; i < Span; i++)
            {
                var j = frame + shift + i;
                var b = j >= 0 && j < theirs.Length ? theirs[j] : 0;
                ab += ours[frame + i] * (double)b;
                bb += b * (double)b;
            }
            var score = bb > 0 ? ab / Math.Sqrt(bb) : double.MinValue;
            if (score > best.Score)
            {
                best = (shift, score);
            }
        }
        return best.Shift;
    }

    /// <summary>Our level over theirs in the windows whose level in theirs ranks between the fractions from and to.</summary>
    private static double GainAmong(double[] ours, double[] theirs, double from, double to)
    {
        var n = Math.Min(ours.Length, theirs.Length);
        var order = Enumerable.Range(0, n).Where(i => theirs[i] > 1e-4).OrderBy(i => theirs[i]).ToArray();
        var chosen = order[(int)(from * order.Length)..(int)(to * order.Length)];
        return chosen.Sum(i => ours[i]) / chosen.Sum(i => theirs[i]);
    }

    private static float[] Render(SongSchedule schedule) => SameFrames.RenderOurs(TestFiles.PianoSoundFont, schedule, Rate, Block);

    private static SequenceWriter Song(string name)
    {
        var writer = new SequenceWriter(240, 1, 120);
        var random = new Random(2027);
        switch (name)
        {
            case "chords every 125 ms, keys struck again while they ring":
                for (double ms = 0; ms < 12_000; ms += 125)
                {
                    var root = 48 + random.Next(24);
                    foreach (var interval in new[] { 0, 4, 7, 12 })
                    {
                        writer.AddNoteOn(1, writer.ConvertMillisecondsToTick(ms), 1, root + interval, 60 + random.Next(60), writer.ConvertMillisecondsToTick(300 + random.Next(500)));
                    }
                }
                break;
            case "a tune over slow chords":
                int[] scale = [60, 62, 64, 65, 67, 69, 71, 72];
                for (var bar = 0; bar < 6; bar++)
                {
                    var root = 48 + scale[random.Next(4)] - 60;
                    foreach (var interval in new[] { 0, 4, 7 })
                    {
                        writer.AddNoteOn(1, writer.ConvertMillisecondsToTick(bar * 2000.0), 1, root + interval, 70, writer.ConvertMillisecondsToTick(1900));
                    }
                    for (var ms = bar * 2000.0; ms < (bar + 1) * 2000.0; ms += 250)
                    {
                        writer.AddNoteOn(1, writer.ConvertMillisecondsToTick(ms), 1, scale[random.Next(scale.Length)], 80 + random.Next(30), writer.ConvertMillisecondsToTick(225));
                    }
                }
                break;
            default:
                var at = 0;
                foreach (var velocity in new[] { 16, 40, 64, 88, 112, 127 })
                {
                    writer.AddNoteOn(1, writer.ConvertMillisecondsToTick(at++ * 1500.0), 1, 55 + (3 * at), velocity, writer.ConvertMillisecondsToTick(700));
                }
                break;
        }
        return writer;
    }
}
