using System.Numerics;

namespace Pelloria.Tools.SoundFontExtract;

/// <summary>
/// How far a struck key's fundamental lies from its equal-tempered pitch at A = 440 Hz, in cents: its
/// phase, taken at that pitch over two windows 2.5 ms apart (unambiguous within 200 Hz) and then 50 ms
/// apart (fine), from 100 ms after the strike. The tool that tunes the piano, its tests and the
/// piano-keys benchmark read pitch alike. Below key 31 a piano's fundamental is too weak, and above 100
/// its strings beat too much, for it to be read so (windows of other lengths disagree by tens of cents).
/// </summary>
internal static class KeyPitch
{
    public const int Rate = 48000;
    public const int LowestReadable = 31;
    public const int HighestReadable = 100;

    /// <summary>Frames of sound the measure needs after the strike.</summary>
    public const int Frames = Rate / 2;

    public static double Cents(float[] stereo, int key)
    {
        ArgumentNullException.ThrowIfNull(stereo);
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
