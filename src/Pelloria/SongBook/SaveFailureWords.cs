/// <summary>Why a song could not be written, told the way a parent would say it rather than as the system's error.</summary>
public static class SaveFailureWords
{
    // Unix error numbers as .NET carries them in an IOException's HResult, and the Windows ones.
    private const int NoSpaceLeft = 28;
    private const int ReadOnlyFileSystem = 30;
    private const int QuotaExceeded = 122;
    private const int WindowsDiskFull = unchecked((int)0x80070070);
    private const int WindowsHandleDiskFull = unchecked((int)0x80070027);

    public const string NothingToSave = "There are no notes in this song yet, so there is nothing to save.";

    public static string Explain(Exception? failure) => failure switch
    {
        null => NothingToSave,
        PathTooLongException => "This name is too long for this device. Try a shorter one.",
        UnauthorizedAccessException => NotAllowed,
        IOException { HResult: ReadOnlyFileSystem } => NotAllowed,
        IOException { HResult: NoSpaceLeft or QuotaExceeded or WindowsDiskFull or WindowsHandleDiskFull } =>
            "The song could not be saved because the device is full. Delete an old song or free some space, then tap Save again.",
        _ => "The song could not be saved. Tap Save to try again, or try another name.",
    };

    /// <summary>True when the songs folder may not be written to (its permissions, or a read-only device).</summary>
    public static bool IsNotAllowed(Exception? failure) =>
        failure is UnauthorizedAccessException or IOException { HResult: ReadOnlyFileSystem };

    /// <summary>True when the write failed because the device has no room left.</summary>
    public static bool IsDeviceFull(Exception? failure) =>
        failure is IOException { HResult: NoSpaceLeft or QuotaExceeded or WindowsDiskFull or WindowsHandleDiskFull };

    private const string NotAllowed = "The song could not be saved because this device does not let the app write to its songs folder.";
}
