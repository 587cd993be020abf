using System.Numerics;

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

    /// <summary>
    /// How far the fundamental lies from the key's equal-tempered pitch: its phase, taken at that pitch
    /// over two windows 2.5 ms apart (unambiguous within 200 Hz) and then 50 ms apart (fine).
    /// </summary>
    public static double Cents(float[] stereo, int key)
    {
        var pitch = 440 * Math.Pow(2, (key - 69) / 12.0);
        var length = Rate / 10;
        var start = Rate / 10;
        var coarse = Drift(stereo, pitch, start, length, Rate / 400);
        var fineGap = Rate / 20;
        var fine = Drift(stereo, pitch, start, length, fineGap);
        var turn = Rate / (double)fineGap;
        var hz = fine + (Math.Round((coarse - fine) / turn) * turn);
        return 1200 * Math.Log2((pitch + hz) / pitch);
    }

    private static double Drift(float[] stereo, double pitch, int start, int length, int gap)
    {
        var first = Phasor(stereo, pitch, start, length);
        var second = Phasor(stereo, pitch, start + gap, length);
        var turned = second * Complex.Conjugate(first);
        return Math.Atan2(turned.Imaginary, turned.Real) / (2 * Math.PI * gap / Rate);
    }

    private static Complex Phasor(float[] stereo, double pitch, int start, int length)
    {
        Complex sum = 0;
        for (var i = 0; i < length; i++)
        {
            var window = 0.5 - (0.5 * Math.Cos(2 * Math.PI * i / (length - 1)));
            var mono = stereo[2 * (start + i)] + stereo[(2 * (start + i)) + 1];
            sum += mono * window * Complex.FromPolarCoordinates(1, -2 * Math.PI * pitch * (start + i) / Rate);
        }
        return sum;
    }
}
