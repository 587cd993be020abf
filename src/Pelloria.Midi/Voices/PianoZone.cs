namespace Pelloria.Midi.Voices;

/// <summary>
/// One sample as a note in its key and velocity range plays it: an instrument zone with its preset
/// zone's generators added, in the units the voice works in.
/// </summary>
internal sealed class PianoZone
{
    public required int KeyLow { get; init; }
    public required int KeyHigh { get; init; }
    public required int VelocityLow { get; init; }
    public required int VelocityHigh { get; init; }

    /// <summary>Index of the first sample in the font's wave data, and one past the last.</summary>
    public required int Start { get; init; }
    public required int End { get; init; }
    public required int LoopStart { get; init; }
    public required int LoopEnd { get; init; }
    public required bool Loops { get; init; }

    /// <summary>True when the loop plays only while the key is held; the release then plays through to the end.</summary>
    public required bool LoopsUntilRelease { get; init; }

    public required int RootKey { get; init; }

    /// <summary>Cents per key away from the root.</summary>
    public required double ScaleTuning { get; init; }

    /// <summary>Coarse and fine tune and the sample's own pitch correction, in cents.</summary>
    public required double TuneCents { get; init; }
    public required int SampleRate { get; init; }

    public required double AttenuationDb { get; init; }

    /// <summary>-50 (left) to 50 (right).</summary>
    public required double Pan { get; init; }

    public required double FilterCutoffHz { get; init; }
    public required double FilterQDb { get; init; }
    public required double ModEnvelopeToCutoffCents { get; init; }

    /// <summary>The modulation LFO: its delay in seconds, its rate in hertz, and the dB its full swing adds to the level (a tremolo).</summary>
    public required double TremoloDelay { get; init; }
    public required double TremoloHz { get; init; }
    public required double TremoloDb { get; init; }

    public required EnvelopeTimes Volume { get; init; }
    public required EnvelopeTimes Modulation { get; init; }

    public bool Covers(int key, int velocity) =>
        key >= KeyLow && key <= KeyHigh && velocity >= VelocityLow && velocity <= VelocityHigh;
}
