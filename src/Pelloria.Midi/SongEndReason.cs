namespace Pelloria.Midi;

/// <summary>Why a song stopped playing.</summary>
public enum SongEndReason
{
    /// <summary>Its last event was played.</summary>
    Finished,

    /// <summary>It was stopped.</summary>
    Stopped,

    /// <summary>Another song was started in its place.</summary>
    Replaced,
}
