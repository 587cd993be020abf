/// <summary>The icons of the song book's buttons.</summary>
public enum SongBookGlyphShape
{
    Play,
    Stop,
    Record,
    Folder,
    Trash,
    Cross,
    Check,
    Plus,
    Note,
}
