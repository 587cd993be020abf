using Pelloria.Engine.Scene;

namespace Pelloria.Tests.SongBook;

/// <summary>The rows of the song list, told apart: the child's own songs, and every song row with the shelf's.</summary>
internal static class ListRows
{
    /// <summary>The rows of the child's own songs, in the list's order.</summary>
    public static List<Transform> Own(Transform rows) => [.. Songs(rows).Where(row => !row.sceneObject.GetComponent<SongListRow>()!.shelf)];

    /// <summary>Every row that holds a song (not the shelf's heading), in the list's order.</summary>
    public static List<Transform> Songs(Transform rows) =>
        [.. Enumerable.Range(0, rows.childCount).Select(rows.GetChild).Where(row => row.sceneObject.GetComponent<SongListRow>() is not null)];
}
