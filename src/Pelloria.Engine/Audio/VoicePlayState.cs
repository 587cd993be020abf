/*
 * Tells how a voice plays; Stopped is 0, so a new VoiceRenderer starts stopped.
 */
namespace Pelloria.Engine.Audio;

internal enum VoicePlayState : byte
{
    Stopped,
    Playing,
    Paused,
}
