/// <summary>Why a song could not be sent out, told the way a parent would say it.</summary>
public static class ExportFailureWords
{
    // Unix error numbers as .NET carries them in an IOException's HResult, and the Windows ones.
    private const int NoSpaceLeft = 28;
    private const int ReadOnlyFileSystem = 30;
    private const int QuotaExceeded = 122;
    private const int WindowsDiskFull = unchecked((int)0x80070070);
    private const int WindowsHandleDiskFull = unchecked((int)0x80070027);

    public static string Explain(Exception failure, string fileName) => failure switch
    {
        SongUnreadableException => "The song \"" + fileName + "\" could not be read, so nothing was saved.",
        InvalidDataException e => "The song could not be made into a sound: " + e.Message,
        DirectoryNotFoundException => "That folder is not there any more, so nothing was saved. Choose another place.",
        PathTooLongException => "That name is too long for this device. Try a shorter one.",
        UnauthorizedAccessException or IOException { HResult: ReadOnlyFileSystem } =>
            "This place does not let the app save there, so nothing was saved. Choose another place, such as your Music folder.",
        IOException { HResult: NoSpaceLeft or QuotaExceeded or WindowsDiskFull or WindowsHandleDiskFull } =>
            "There is no room left there, so nothing was saved. Free some space or choose another place.",
        // The system's own words name a hidden temporary file; they go to the log, not to the family.
        _ => "The song could not be saved there. Try again or choose another place.",
    };
}
