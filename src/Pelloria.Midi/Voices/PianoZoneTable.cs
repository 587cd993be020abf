using MeltySynth;

namespace Pelloria.Midi.Voices;

/// <summary>
/// The zones of the font's sound, flattened from its preset and instrument layers: its only preset, or
/// its piano (bank 0, program 0) among several, which every channel plays; or the reason the font asks
/// for something the voices here do not do.
/// </summary>
internal sealed class PianoZoneTable
{
    private readonly PianoZone[] _zones;

    private PianoZoneTable(SoundFont font, PianoZone[] zones)
    {
        // Scaled to floats once, so the voices' inner loop neither converts nor scales.
        var data = font.WaveData;
        Wave = new float[data.Length + 1];
        for (var i = 0; i < data.Length; i++)
        {
            Wave[i] = data[i] * (1f / 32768f);
        }
        _zones = zones;
    }

    /// <summary>The font's samples, with one silent sample after the last.</summary>
    public float[] Wave { get; }

    public int Count => _zones.Length;

    public PianoZone this[int index] => _zones[index];

    /// <summary>Builds the table, or returns null and why when the preset needs more than these voices do.</summary>
    public static PianoZoneTable? TryBuild(SoundFont font, out string reason)
    {
        ArgumentNullException.ThrowIfNull(font);
        // The engine sends no program changes, so the general synthesizer plays every channel on bank 0,
        // program 0, or on a font's only preset whatever its number: these voices play the same one.
        var preset = font.Presets.Count == 1 ? font.Presets[0] : font.Presets.FirstOrDefault(p => p.BankNumber == 0 && p.PatchNumber == 0);
        if (preset is null)
        {
            reason = font.Presets.Count == 0 ? "it has no preset" : "it has several presets and none at bank 0, program 0";
            return null;
        }
        if (font.Presets.Count > 1 && font.Presets.Any(p => p.BankNumber == 128))
        {
            // The general synthesizer plays the tenth channel on a kit when there is one; without one, on the same preset.
            reason = "it has a percussion kit for the tenth channel";
            return null;
        }
        var zones = new List<PianoZone>();
        foreach (var outer in preset.Regions)
        {
            if (Unsupported(outer) is { } presetReason)
            {
                reason = "its preset zone uses " + presetReason;
                return null;
            }
            foreach (var inner in outer.Instrument.Regions)
            {
                if (Unsupported(inner) is { } instrumentReason)
                {
                    reason = "its instrument zone uses " + instrumentReason;
                    return null;
                }
                var keyLow = Math.Max(outer.KeyRangeStart, inner.KeyRangeStart);
                var keyHigh = Math.Min(outer.KeyRangeEnd, inner.KeyRangeEnd);
                var velocityLow = Math.Max(outer.VelocityRangeStart, inner.VelocityRangeStart);
                var velocityHigh = Math.Min(outer.VelocityRangeEnd, inner.VelocityRangeEnd);
                if (keyLow > keyHigh || velocityLow > velocityHigh)
                {
                    continue;
                }
                zones.Add(Flatten(outer, inner, keyLow, keyHigh, velocityLow, velocityHigh));
            }
        }
        foreach (var zone in zones)
        {
            if (zone.Start < 0 || zone.End > font.WaveData.Length || zone.Start >= zone.End
                || (zone.Loops && (zone.LoopStart < zone.Start || zone.LoopEnd > zone.End || zone.LoopEnd - zone.LoopStart < 2)))
            {
                reason = "a sample whose bounds lie outside its data";
                return null;
            }
        }
        reason = string.Empty;
        return new PianoZoneTable(font, [.. zones]);
    }

    private static PianoZone Flatten(PresetRegion outer, InstrumentRegion inner, int keyLow, int keyHigh, int velocityLow, int velocityHigh)
    {
        var mode = inner.SampleModes;
        return new PianoZone
        {
            KeyLow = keyLow,
            KeyHigh = keyHigh,
            VelocityLow = velocityLow,
            VelocityHigh = velocityHigh,
            Start = inner.SampleStart,
            End = inner.SampleEnd,
            LoopStart = inner.SampleStartLoop,
            LoopEnd = inner.SampleEndLoop,
            Loops = mode is LoopMode.Continuous or LoopMode.LoopUntilNoteOff,
            LoopsUntilRelease = mode == LoopMode.LoopUntilNoteOff,
            RootKey = inner.RootKey,
            ScaleTuning = inner.ScaleTuning + outer.ScaleTuning,
            // MeltySynth's fine tune of an instrument region already adds its sample's pitch correction.
            TuneCents = (100.0 * (inner.CoarseTune + outer.CoarseTune)) + inner.FineTune + outer.FineTune,
            SampleRate = inner.Sample.SampleRate,
            AttenuationDb = inner.InitialAttenuation + outer.InitialAttenuation,
            Pan = Math.Clamp(inner.Pan + outer.Pan, -50, 50),
            FilterCutoffHz = inner.InitialFilterCutoffFrequency * outer.InitialFilterCutoffFrequency,
            FilterQDb = inner.InitialFilterQ + outer.InitialFilterQ,
            ModEnvelopeToCutoffCents = inner.ModulationEnvelopeToFilterCutoffFrequency + outer.ModulationEnvelopeToFilterCutoffFrequency,
            TremoloDelay = inner.DelayModulationLfo * outer.DelayModulationLfo,
            TremoloHz = inner.FrequencyModulationLfo * outer.FrequencyModulationLfo,
            TremoloDb = inner.ModulationLfoToVolume + outer.ModulationLfoToVolume,
            Volume = new EnvelopeTimes(
                inner.DelayVolumeEnvelope * outer.DelayVolumeEnvelope,
                inner.AttackVolumeEnvelope * outer.AttackVolumeEnvelope,
                inner.HoldVolumeEnvelope * outer.HoldVolumeEnvelope,
                inner.DecayVolumeEnvelope * outer.DecayVolumeEnvelope,
                inner.SustainVolumeEnvelope + outer.SustainVolumeEnvelope,
                inner.ReleaseVolumeEnvelope * outer.ReleaseVolumeEnvelope,
                inner.KeyNumberToVolumeEnvelopeHold + outer.KeyNumberToVolumeEnvelopeHold,
                inner.KeyNumberToVolumeEnvelopeDecay + outer.KeyNumberToVolumeEnvelopeDecay),
            Modulation = new EnvelopeTimes(
                inner.DelayModulationEnvelope * outer.DelayModulationEnvelope,
                inner.AttackModulationEnvelope * outer.AttackModulationEnvelope,
                inner.HoldModulationEnvelope * outer.HoldModulationEnvelope,
                inner.DecayModulationEnvelope * outer.DecayModulationEnvelope,
                inner.SustainModulationEnvelope + outer.SustainModulationEnvelope,
                inner.ReleaseModulationEnvelope * outer.ReleaseModulationEnvelope,
                inner.KeyNumberToModulationEnvelopeHold + outer.KeyNumberToModulationEnvelopeHold,
                inner.KeyNumberToModulationEnvelopeDecay + outer.KeyNumberToModulationEnvelopeDecay),
        };
    }

    // What the voices lack: an LFO on pitch or filter (the modulation LFO's tremolo they play), the
    // modulation envelope on pitch, voices that cut each other off, and a resonant filter (the general
    // synthesizer both rings it otherwise and plays it 0.5 dB quieter a dB of resonance).
    private static string? Unsupported(InstrumentRegion r) =>
        r.ModulationLfoToPitch != 0 || r.ModulationLfoToFilterCutoffFrequency != 0 ? "the modulation LFO on pitch or filter"
        : r.VibratoLfoToPitch != 0 ? "the vibrato LFO"
        : r.InitialFilterQ != 0 ? "a resonant filter"
        : r.ModulationEnvelopeToPitch != 0 ? "the modulation envelope on pitch"
        : r.ExclusiveClass != 0 ? "an exclusive class"
        : r.SampleModes is not (LoopMode.NoLoop or LoopMode.Continuous or LoopMode.LoopUntilNoteOff) ? "an unknown loop mode"
        : null;

    private static string? Unsupported(PresetRegion r) =>
        r.ModulationLfoToPitch != 0 || r.ModulationLfoToFilterCutoffFrequency != 0 ? "the modulation LFO on pitch or filter"
        : r.VibratoLfoToPitch != 0 ? "the vibrato LFO"
        : r.InitialFilterQ != 0 ? "a resonant filter"
        : r.ModulationEnvelopeToPitch != 0 ? "the modulation envelope on pitch"
        : null;
}
