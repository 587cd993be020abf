namespace Pelloria.Midi;

/// <summary>A song started or ended on the audio thread; delivered on the main thread.</summary>
/// <param name="Reason">Why the song ended; meaningless for <see cref="SongNotificationKind.Started"/>.</param>
public readonly record struct SongNotification(SongNotificationKind Kind, string Name, SongEndReason Reason);
