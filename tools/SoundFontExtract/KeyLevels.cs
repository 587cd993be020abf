using Pelloria.Midi;

namespace Pelloria.Tools.SoundFontExtract;

/// <summary>
/// One key's sound from 50 to 300 ms after the strike: the mean power of its left and right channels
/// and the mean of their product, from which its level heard apart and mixed into one both follow.
/// </summary>
internal readonly record struct KeySound(double Left, double Right, double Cross)
{
    public double LeftDb => Db(Left);

    public double RightDb => Db(Right);

    /// <summary>The two channels mixed into one, as a phone, a tablet or a laptop's two close speakers play them.</summary>
    public double MixedDb => Db((Left + Right + (2 * Cross)) / 4);

    /// <summary>The mixed level were each channel scaled by its own gain.</summary>
    public double MixedDbWith(double leftGain, double rightGain) =>
        Db(((Left * leftGain * leftGain) + (Right * rightGain * rightGain) + (2 * Cross * leftGain * rightGain)) / 4);

    private static double Db(double power) => 10 * Math.Log10(power + 1e-30);
}

/// <summary>
/// How loud each of a piano's 88 keys sounds on the app's own synthesizer at unity gain, struck at
/// velocity 100: its <see cref="KeySound"/>. The piano is recorded with two microphones apart, and in
/// some zones its channels are nearly opposite (their product's mean is negative), so that mixed into
/// one they cancel by up to 13 dB, differently from zone to zone.
/// </summary>
internal static class KeyLevels
{
    public const int LowestKey = 21;
    public const int HighestKey = 108;
    public const int Velocity = 100;

    private const int SampleRate = 48000;
    private const int FromFrame = SampleRate / 20;
    private const int ToFrame = SampleRate * 3 / 10;

    /// <summary>The sound of each key from <see cref="LowestKey"/> to <see cref="HighestKey"/>, indexed from the lowest.</summary>
    public static KeySound[] Measure(byte[] soundFont)
    {
        ArgumentNullException.ThrowIfNull(soundFont);
        var sounds = new KeySound[HighestKey - LowestKey + 1];
        for (var key = LowestKey; key <= HighestKey; key++)
        {
            var block = Strike(soundFont, key, ToFrame);
            double left = 0, right = 0, cross = 0;
            for (var frame = FromFrame; frame < ToFrame; frame++)
            {
                double l = block[2 * frame], r = block[(2 * frame) + 1];
                left += l * l;
                right += r * r;
                cross += l * r;
            }
            const int frames = ToFrame - FromFrame;
            sounds[key - LowestKey] = new KeySound(left / frames, right / frames, cross / frames);
        }
        return sounds;
    }

    /// <summary>The key struck at velocity 100 and left to sound for <paramref name="frames"/> frames, at unity gain.</summary>
    public static float[] Strike(byte[] soundFont, int key, int frames)
    {
        // A synthesizer of its own per key, so no note's tail or voice order reaches the next.
        var engine = new SynthEngine(new MemoryStream(soundFont, writable: false), SampleRate);
        if (!engine.HasSoundFont)
        {
            throw new InvalidDataException("The SoundFont could not be played to measure its keys.");
        }
        engine.Gain = 1; // the file's own level, whatever gain the player gives it
        engine.PlayNote(new NoteEvent { Command = NoteEvent.NoteOnCommand, Channel = 1, Note = key, Velocity = Velocity });
        var block = new float[frames * 2];
        engine.Render(block);
        return block;
    }

    /// <summary>The largest difference in dB between two neighbouring keys, and the lower key of that pair.</summary>
    public static (double Db, int Key) WidestStep(KeySound[] sounds, Func<KeySound, double> level)
    {
        ArgumentNullException.ThrowIfNull(sounds);
        ArgumentNullException.ThrowIfNull(level);
        var widest = (Db: 0.0, Key: LowestKey);
        for (var i = 1; i < sounds.Length; i++)
        {
            var step = Math.Abs(level(sounds[i]) - level(sounds[i - 1]));
            if (step > widest.Db)
            {
                widest = (step, LowestKey + i - 1);
            }
        }
        return widest;
    }
}
