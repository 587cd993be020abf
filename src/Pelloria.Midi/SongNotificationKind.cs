/*
 * Tells a song's start from its end, whether finished, stopped or replaced.
 */
namespace Pelloria.Midi;

public enum SongNotificationKind
{
    Started,
    Ended,
}
