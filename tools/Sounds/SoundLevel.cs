using Pelloria.Tools.Levelling;

namespace Pelloria.Tools.Sounds;

/// <summary>Levels a sound to a loudness on the narration's scale, its true peak at most -1.5 dBTP.</summary>
internal static class SoundLevel
{
    public const double PeakCeiling = -1.5;

    public static float[] Level(float[] samples, int rate, double targetLufs, string scratch)
    {
        WavWriter.WriteMono16(scratch, samples, rate);
        var (lufs, peak) = Loudness.Measure(scratch, padToMeterBlock: true);
        var gain = Math.Min(targetLufs - lufs, PeakCeiling - peak);
        var factor = (float)Math.Pow(10, gain / 20);
        return samples.Select(s => s * factor).ToArray();
    }
}
