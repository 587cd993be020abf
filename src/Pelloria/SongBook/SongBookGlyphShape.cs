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

    /// <summary>The record dot inside a turning arrow: record a new song.</summary>
    RecordAgain,

    /// <summary>A question mark: show me how.</summary>
    Question,

    /// <summary>Three keys with an arrow down to the middle one: follow me, this key next.</summary>
    FollowKeys,

    /// <summary>A folder with its front flap opened: open this song.</summary>
    OpenFolder,

    /// <summary>A loudspeaker sending out two waves: keep the song as sound.</summary>
    Speaker,

    /// <summary>A five-pointed star: a song played through in follow me.</summary>
    Star,
}
