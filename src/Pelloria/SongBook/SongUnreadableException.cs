/// <summary>The song to send out could not be read from the songs folder.</summary>
public sealed class SongUnreadableException(string message) : Exception(message);
