namespace Pelloria.Desktop.Audio;

/// <summary>
/// A sound device that pulls the game's audio on a thread of its own from the moment it opens until it
/// is disposed. Disposing it stops the pulling before it returns, so the game may be disposed after it.
/// </summary>
internal interface ISoundOutput : IDisposable
{
    /// <summary>Which path carries the sound: an SDL audio driver's name, or "libpulse".</summary>
    string DriverName { get; }

    /// <summary>Sample frames the device takes per period, as the device reports it.</summary>
    int PeriodFrames { get; }

    /// <summary>Device sample rate in Hz.</summary>
    int DeviceSampleRate { get; }

    /// <summary>Main thread, once a frame: logs a failure of the audio thread once.</summary>
    void ReportFailure();
}
