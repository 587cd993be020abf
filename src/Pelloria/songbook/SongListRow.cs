using Pelloria.Engine.Scene;

/// <summary>
/// One row of the song list: its title button chooses the song, its scrap button deletes it. The layout
/// wires both buttons to this row's own methods, so every copy of the row template calls its own copy.
/// </summary>
public sealed class SongListRow : Behaviour
{
    /// <summary>The song book told of the choice; set when the row is made.</summary>
    public global::SongBook? song;

    /// <summary>The song's file name, with its extension.</summary>
    public string fileName = string.Empty;

    /// <summary>The list container the row lies in.</summary>
    public SceneObject? list;

    public void Choose()
    {
        if (song is not null && list is not null)
        {
            song.SelectSong(fileName, list);
        }
    }

    public void Scrap() => song?.ScrapSong(fileName);
}
