/*
 * Tells which event an AudioNotification carries; the default value is None.
 */
namespace Pelloria.Engine.Audio;

internal enum AudioNotificationKind : byte
{
    None,
    VoiceFinished,
    FilterFailed,
    GeneratorFailed,
}
