namespace Pelloria.Engine.Audio;

/// <summary>One change sent from the main thread to the audio thread; which fields count depends on the kind.</summary>
internal struct AudioCommand
{
    public AudioCommandKind Kind;
    public VoiceRenderer? Voice;
    /// <summary>The voice's command number, echoed back so the main thread knows what the audio thread has seen.</summary>
    public long Serial;
    public int PlayId;
    public float Value;
    public double Seconds;
    public bool Flag;
    public AudioClip? Clip;
    public IAudioFilter? Filter;
    public IAudioGenerator? Generator;
    public VoiceRenderer?[]? VoiceTable;
    public IAudioGenerator?[]? GeneratorTable;
}
