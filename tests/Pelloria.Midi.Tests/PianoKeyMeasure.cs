using Pelloria.Tools.SoundFontExtract;

namespace Pelloria.Midi.Tests;

/// <summary>
/// A piano key struck on the app's own synthesizer, and what is measured of it: its level, and how far
/// its pitch lies from equal temperament. The tests and the piano-keys benchmark measure alike.
/// </summary>
internal static class PianoKeyMeasure
{
    public const int Rate = 48000;

    public static float[] Strike(byte[] soundFont, int key, int velocity, double seconds)
    {
        var engine = new SynthEngine(new MemoryStream(soundFont, writable: false), Rate);
        engine.PlayNote(new NoteEvent { Command = NoteEvent.NoteOnCommand, Channel = 1, Note = key, Velocity = velocity });
        var sound = new float[(int)(Rate * seconds) * 2];
        engine.Render(sound);
        return sound;
    }

    /// <summary>The mean power of the two channels mixed into one, as one speaker plays them, in dB of full scale.</summary>
    public static double LevelDb(float[] stereo, int fromFrame, int toFrame)
    {
        double power = 0;
        for (var frame = fromFrame; frame < toFrame; frame++)
        {
            var mono = (stereo[2 * frame] + (double)stereo[(2 * frame) + 1]) / 2;
            power += mono * mono;
        }
        return 10 * Math.Log10(power / (toFrame - fromFrame));
    }

    /// <summary>The mean power of the two channels heard apart (as in headphones), in dB of full scale.</summary>
    public static double StereoLevelDb(float[] stereo, int fromFrame, int toFrame)
    {
        double power = 0;
        for (var i = fromFrame * 2; i < toFrame * 2; i++)
        {
            power += (double)stereo[i] * stereo[i];
        }
        return 10 * Math.Log10(power / ((toFrame - fromFrame) * 2));
    }

    /// <summary>The mean power of one channel (0 left, 1 right), as one side of headphones plays it, in dB of full scale.</summary>
    public static double ChannelLevelDb(float[] stereo, int channel, int fromFrame, int toFrame)
    {
        double power = 0;
        for (var frame = fromFrame; frame < toFrame; frame++)
        {
            power += (double)stereo[(2 * frame) + channel] * stereo[(2 * frame) + channel];
        }
        return 10 * Math.Log10(power / (toFrame - fromFrame));
    }

    /// <summary>How far the fundamental lies from the key's equal-tempered pitch, read as the tool that tunes the piano reads it.</summary>
    public static double Cents(float[] stereo, int key) => KeyPitch.Cents(stereo, key);
}
