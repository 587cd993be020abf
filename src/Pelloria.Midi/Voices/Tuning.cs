namespace Pelloria.Midi.Voices;

/// <summary>
/// Where the voices follow the general synthesizer rather than a literal reading of the SoundFont
/// rules, so that the piano sounds the same whichever path plays it. Each was measured against it
/// note by note.
/// </summary>
internal static class Tuning
{
    /// <summary>Channel volume at its default of 100, as a linear share of 127 rather than the concave curve.</summary>
    public const double ChannelGain = 100 / 127.0;

    /// <summary>
    /// The share of a zone's initial attenuation the general synthesizer applies, and how far under a
    /// literal reading it plays a zone with none: measured, 0.4 dB a dB and 8.40 dB. The two readings agree at 14 dB, the shipped
    /// piano's attenuation, which is why the piano matched while the music box (none) came out 8.4 dB
    /// louder and the marimba (12.6 dB) 0.84 dB.
    /// </summary>
    public const double AttenuationShare = 0.4;

    /// <inheritdoc cref="AttenuationShare"/>
    public const double UnattenuatedDb = 8.4;

    /// <summary>A hard-panned voice comes out this much above unity (0.03 dB).</summary>
    public const double PanScale = 1.0038;

    /// <summary>The fall in dB over a decay or release time: 80, not the rules' 100 (exp(-9.226)).</summary>
    public const double DecibelsPerEnvelopeTime = 80.13;

    /// <summary>
    /// A voice stops once its volume envelope, past its attack, falls below this: 90 dB under the
    /// voice's own peak, whatever its velocity, so a soft note fades as far as a loud one. (The
    /// general synthesizer stops a voice 60 dB under full scale, which silences soft notes outright.)
    /// </summary>
    public const double SilentEnvelope = 3.1622776601683795e-5; // 10^(-90/20)

    /// <summary>When the voices run out, one that has played fewer steps than this (about 21 ms at 48 kHz) is kept while an older one can be taken.</summary>
    public const int NewVoiceSteps = 8;

    /// <summary>A step's gain ramps from the last step's only when it moves by more than this; otherwise it is held.</summary>
    public const double RampThreshold = 1e-3;

    /// <summary>Velocity to attenuation, the default concave curve: amplitude as the square of velocity.</summary>
    public static double VelocityAttenuationDb(int velocity) => -40 * Math.Log10(Math.Clamp(velocity, 1, 127) / 127.0);
}
