namespace Pelloria.Midi.Tests;

/// <summary>Every sound a child can choose, key by key, as the app's own synthesizer plays it at the sound's gain.</summary>
public sealed class SongSoundTests
{
    private const int Rate = PianoKeyMeasure.Rate;

    public static TheoryData<string> Sounds => [.. SongSounds.All.Select(s => s.Id)];

    public static TheoryData<string> OtherSounds => [.. SongSounds.All.Where(s => s != SongSounds.Piano).Select(s => s.Id)];

    private static byte[] FontOf(SongSound sound) => File.ReadAllBytes(Path.Combine(TestFiles.RepositoryRoot, "assets", sound.SoundFont));

    private static float[] Strike(byte[] font, SongSound sound, int key, int velocity, double heldSeconds, double releaseSeconds)
    {
        var engine = new SynthEngine(new MemoryStream(font, writable: false), Rate) { Gain = sound.Gain };
        var note = new NoteEvent { Command = NoteEvent.NoteOnCommand, Channel = 1, Note = key, Velocity = velocity };
        engine.PlayNote(note);
        var held = new float[(int)(Rate * heldSeconds) * 2];
        engine.Render(held);
        engine.StopNote(note);
        var released = new float[(int)(Rate * releaseSeconds) * 2];
        engine.Render(released);
        return [.. held, .. released];
    }

    private static double KeyboardLevelDb(byte[] font, SongSound sound)
    {
        double power = 0;
        for (var key = 60; key <= 84; key++)
        {
            var strike = Strike(font, sound, key, 100, 0.3, 0);
            power += Math.Pow(10, PianoKeyMeasure.LevelDb(strike, Rate / 20, strike.Length / 2) / 10);
        }
        return 10 * Math.Log10(power / 25);
    }

    // Songs brought in reach the whole 88 keys, the keyboard's 25 among them: each sounds (a soft low flute
    // or high marimba key is quiet, near -65 dB, not silent), and none
    // stands out from its neighbour, struck soft, middling or full.
    [Theory]
    [MemberData(nameof(OtherSounds))]
    public void Every_key_sounds_and_neighbours_are_within_2_dB(string id)
    {
        var sound = SongSounds.FromId(id);
        var font = FontOf(sound);
        var problems = new List<string>();
        foreach (var velocity in new[] { 40, 100, 127 })
        {
            var before = double.NaN;
            for (var key = 21; key <= 108; key++)
            {
                var strike = Strike(font, sound, key, velocity, 0.3, 0);
                var level = PianoKeyMeasure.LevelDb(strike, Rate / 20, strike.Length / 2);
                if (level < -75)
                {
                    problems.Add($"{key} at {velocity} is silent ({level:0} dB)");
                }
                else if (Math.Abs(level - before) > 2)
                {
                    problems.Add($"{key - 1}-{key} at {velocity}: {level - before:+0.0;-0.0} dB");
                }
                before = level;
            }
        }
        Assert.True(problems.Count == 0, string.Join(", ", problems));
    }

    // Choosing a sound changes its colour, not how loud the keyboard is.
    [Theory]
    [MemberData(nameof(OtherSounds))]
    public void The_keyboard_sounds_as_loud_as_the_piano(string id)
    {
        var sound = SongSounds.FromId(id);
        var piano = KeyboardLevelDb(FontOf(SongSounds.Piano), SongSounds.Piano);
        var level = KeyboardLevelDb(FontOf(sound), sound);
        Assert.True(Math.Abs(level - piano) <= 1, $"{id} plays the 25 keys at {level:0.00} dB, the piano at {piano:0.00} dB");
    }

    // A key held through its loops and let go: no step between two samples is far out of the sound's
    // own run of steps just before it, as a loop seam or a cut note end makes one (a click).
    [Theory]
    [MemberData(nameof(Sounds))]
    public void A_held_key_and_its_release_have_no_clicks(string id)
    {
        var sound = SongSounds.FromId(id);
        var font = FontOf(sound);
        var clicks = new List<string>();
        foreach (var key in new[] { 60, 67, 72, 84 })
        {
            var stereo = Strike(font, sound, key, 100, 2.5, 1.0);
            var window = Rate / 200;
            var previous = double.NaN;
            for (var start = Rate / 10; start + window <= stereo.Length / 2; start += window)
            {
                double largest = 0;
                for (var frame = start; frame < start + window; frame++)
                {
                    var step = Math.Abs(((stereo[2 * frame] + stereo[(2 * frame) + 1]) - (stereo[2 * (frame - 1)] + stereo[(2 * (frame - 1)) + 1])) / 2);
                    largest = Math.Max(largest, step);
                }
                if (largest > (4 * previous) + 1e-3)
                {
                    clicks.Add($"{key} at {start / (double)Rate:0.000} s: step {largest:0.0000} after {previous:0.0000}");
                }
                previous = largest;
            }
        }
        Assert.True(clicks.Count == 0, string.Join(", ", clicks));
    }
}
