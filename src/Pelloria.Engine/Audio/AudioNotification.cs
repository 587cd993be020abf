namespace Pelloria.Engine.Audio;

/// <summary>One event sent from the audio thread back to the main thread.</summary>
internal struct AudioNotification
{
    public AudioNotificationKind Kind;
    public AudioVoice? Voice;
    public int PlayId;
    public IAudioFilter? Filter;
    public IAudioGenerator? Generator;
    public Exception? Error;
}
