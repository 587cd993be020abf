/*
 * Names the changes AudioMixer queues for its audio thread, where Apply carries out each kind.
 */
namespace Pelloria.Engine.Audio;

internal enum AudioCommandKind : byte
{
    None,
    GrowVoiceTable,
    AttachVoice,
    ReleaseVoice,
    SetClip,
    Play,
    Pause,
    UnPause,
    Stop,
    Seek,
    SetVolume,
    SetPitch,
    SetLoop,
    SetFilter,
    PlayOneShot,
    SetMasterGain,
    GrowGeneratorTable,
    AddGenerator,
    RemoveGenerator,
}
