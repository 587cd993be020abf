namespace Pelloria.Midi.Tests;

/// <summary>The shipped piano key by key, as the app's own synthesizer plays it.</summary>
public sealed class PianoEvennessTests
{
    private const int Rate = PianoKeyMeasure.Rate;
    private static readonly byte[] Piano = File.ReadAllBytes(TestFiles.PianoSoundFont);

    // Every velocity layer plays the same recorded zones, so a soft, a middling and a full strike are
    // all even: the mean power from 50 to 300 ms after the strike of the two channels mixed into one,
    // as one speaker plays them, over the piano's 88 keys.
    [Theory]
    [InlineData(40)]
    [InlineData(100)]
    [InlineData(127)]
    public void Neighbouring_keys_of_the_whole_piano_are_within_2_dB(int velocity)
    {
        var steps = new List<string>();
        var before = double.NaN;
        for (var key = 21; key <= 108; key++)
        {
            var sound = PianoKeyMeasure.Strike(Piano, key, velocity, seconds: 0.3);
            var level = PianoKeyMeasure.LevelDb(sound, Rate / 20, sound.Length / 2);
            if (Math.Abs(level - before) > 2)
            {
                steps.Add($"{key - 1}-{key}: {level - before:+0.0;-0.0} dB");
            }
            before = level;
        }
        Assert.True(steps.Count == 0, "steps between neighbouring keys: " + string.Join(", ", steps));
    }

    // Heard apart, in headphones, each channel is even on its own over the 88 keys, and the balance
    // between them moves little from key to key: no key jumps from one side to the other.
    [Fact]
    public void Each_channel_heard_apart_is_even_and_the_balance_stays_put()
    {
        var steps = new List<string>();
        double[] before = [double.NaN, double.NaN];
        var balanceBefore = double.NaN;
        for (var key = 21; key <= 108; key++)
        {
            var sound = PianoKeyMeasure.Strike(Piano, key, 100, seconds: 0.3);
            double[] levels = [.. new[] { 0, 1 }.Select(c => PianoKeyMeasure.ChannelLevelDb(sound, c, Rate / 20, sound.Length / 2))];
            for (var channel = 0; channel < 2; channel++)
            {
                if (Math.Abs(levels[channel] - before[channel]) > 2)
                {
                    steps.Add($"{(channel == 0 ? "left" : "right")} {key - 1}-{key}: {levels[channel] - before[channel]:+0.0;-0.0} dB");
                }
            }
            var balance = levels[0] - levels[1];
            if (Math.Abs(balance - balanceBefore) > 1.5)
            {
                steps.Add($"balance {key - 1}-{key}: {balance - balanceBefore:+0.0;-0.0} dB");
            }
            (before, balanceBefore) = (levels, balance);
        }
        Assert.True(steps.Count == 0, "steps between neighbouring keys: " + string.Join(", ", steps));
    }

    // Each key against equal temperament at A = 440 Hz: the keyboard's 25, and all the measure reads
    // (below key 31 a piano's fundamental is too weak, above 100 its strings beat too much).
    [Theory]
    [InlineData(60, 84)]
    [InlineData(31, 100)]
    public void Every_key_is_within_5_cents_of_its_pitch(int lowest, int highest)
    {
        var off = new List<string>();
        for (var key = lowest; key <= highest; key++)
        {
            var cents = PianoKeyMeasure.Cents(PianoKeyMeasure.Strike(Piano, key, 100, seconds: 0.5), key);
            if (Math.Abs(cents) > 5)
            {
                off.Add($"{key}: {cents:+0.0;-0.0} cents");
            }
        }
        Assert.True(off.Count == 0, "keys out of tune: " + string.Join(", ", off));
    }

    // A tone with a second partial, 0.5 s long like a struck key's sound.
    [Theory]
    [InlineData(60, 0)]
    [InlineData(69, 7)]
    [InlineData(84, -4)]
    [InlineData(72, 30)]
    public void The_pitch_measure_reads_a_tone_of_known_pitch(int key, double cents)
    {
        var frequency = 440 * Math.Pow(2, ((key - 69) + (cents / 100)) / 12);
        var tone = new float[Rate];
        for (var i = 0; i < tone.Length / 2; i++)
        {
            tone[2 * i] = tone[(2 * i) + 1] = (float)(0.3 * Math.Sin(2 * Math.PI * frequency * i / Rate) + (0.2 * Math.Sin(4 * Math.PI * frequency * i / Rate)));
        }
        Assert.Equal(cents, PianoKeyMeasure.Cents(tone, key), 0.5);
    }
}
