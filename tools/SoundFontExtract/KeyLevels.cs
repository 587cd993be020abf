using Pelloria.Midi;

namespace Pelloria.Tools.SoundFontExtract;

/// <summary>
/// How loud each of a piano's 88 keys sounds on the app's own synthesizer at unity gain: struck at
/// velocity 100, the mean power of its two channels mixed into one from 50 to 300 ms after the strike,
/// in dB of full scale. Mixed, as a phone, a tablet or a laptop's two close speakers make one sound of
/// them: the piano is recorded with two microphones apart, and in some zones its channels partly cancel
/// (by up to 9 dB against the power of the two apart), differently from zone to zone.
/// </summary>
internal static class KeyLevels
{
    public const int LowestKey = 21;
    public const int HighestKey = 108;
    public const int Velocity = 100;

    private const int SampleRate = 48000;
    private const int FromFrame = SampleRate / 20;
    private const int ToFrame = SampleRate * 3 / 10;

    /// <summary>The level of each key from <see cref="LowestKey"/> to <see cref="HighestKey"/>, indexed from the lowest.</summary>
    public static double[] Measure(byte[] soundFont)
    {
        ArgumentNullException.ThrowIfNull(soundFont);
        var levels = new double[HighestKey - LowestKey + 1];
        var block = new float[ToFrame * 2];
        for (var key = LowestKey; key <= HighestKey; key++)
        {
            // A synthesizer of its own per key, so no note's tail or voice order reaches the next.
            var engine = new SynthEngine(new MemoryStream(soundFont, writable: false), SampleRate);
            if (!engine.HasSoundFont)
            {
                throw new InvalidDataException("The SoundFont could not be played to measure its keys.");
            }
            engine.Gain = 1; // the file's own level, whatever gain the player gives it
            engine.PlayNote(new NoteEvent { Command = NoteEvent.NoteOnCommand, Channel = 1, Note = key, Velocity = Velocity });
            Array.Clear(block);
            engine.Render(block);
            double power = 0;
            for (var frame = FromFrame; frame < ToFrame; frame++)
            {
                var mono = (block[2 * frame] + (double)block[(2 * frame) + 1]) / 2;
                power += mono * mono;
            }
            levels[key - LowestKey] = 10 * Math.Log10((power / (ToFrame - FromFrame)) + 1e-30);
        }
        return levels;
    }

    /// <summary>The largest difference in dB between two neighbouring keys, and the lower key of that pair.</summary>
    public static (double Db, int Key) WidestStep(double[] levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        var widest = (Db: 0.0, Key: LowestKey);
        for (var i = 1; i < levels.Length; i++)
        {
            var step = Math.Abs(levels[i] - levels[i - 1]);
            if (step > widest.Db)
            {
                widest = (step, LowestKey + i - 1);
            }
        }
        return widest;
    }
}
