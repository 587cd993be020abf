/// <summary>
/// One note as the audio thread plays it. Built whole on the main thread and never changed, so a single
/// reference write hands it over and the callback can never see fields of two different notes.
/// </summary>
internal sealed class ToneNote
{
    public ToneNote(float[] clipSamples, float volume, int samplesToProcess, float envelopeIncrement, ToneEnvelope envelope)
    {
        ClipSamples = clipSamples;
        Volume = volume;
        SamplesToProcess = samplesToProcess;
        EnvelopeIncrement = envelopeIncrement;
        Envelope = envelope;
    }

    public float[] ClipSamples { get; }

    public float Volume { get; }

    public int SamplesToProcess { get; }

    public float EnvelopeIncrement { get; }

    public ToneEnvelope Envelope { get; }
}
