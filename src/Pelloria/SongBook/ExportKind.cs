/// <summary>What a song is sent out as.</summary>
public enum ExportKind
{
    /// <summary>A copy of the song file itself, for another music app or piano.</summary>
    SongFile,

    /// <summary>The song played by the piano into a sound file, for anyone to hear.</summary>
    Sound,
}
