namespace Pelloria.Tools.SoundFontExtract;

/// <summary>What evening and tuning a piano did: its keys' sounds and cents before and after.</summary>
internal sealed record PianoEvened(
    KeySound[] Before, KeySound[] After, double QuieterDb, double DeepestCutDb, double[] CentsBefore, double[] CentsAfter);

/// <summary>Evens a piano's keys in level and then tunes them, as <c>--even-keys</c> does.</summary>
internal static class PianoEvening
{
    public static PianoEvened Run(SoundFontData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // Evened first: turning a zone's channel over moves the pitch its two channels mixed are read at.
        var (before, _, quieter, deepest) = ZoneLevelling.Even(data);
        var (centsBefore, centsAfter) = ZoneTuning.Tune(data, ZoneLevelling.Zones(data));
        var after = KeyLevels.Measure(SoundFontWriter.Write(data));
        return new PianoEvened(before, after, quieter, deepest, centsBefore, centsAfter);
    }
}
