using Pelloria.Engine.Mathematics;

namespace Pelloria.Scenes;

/// <summary>The story page's own colours, each set once here and used by the layout and the tests alike.</summary>
internal static class StoryLook
{
    /// <summary>The band over the spoken word: the palette's sunny yellow, opaque, under dark ink.</summary>
    public static Color SpokenWord => Palette.Note(2);

    /// <summary>The underline of the band, a deeper amber that stands out from the white page.</summary>
    public static Color SpokenWordEdge => Palette.Hex("E08A00");

    /// <summary>The pale disc that keeps a page button's place while it has nothing to do.</summary>
    public static Color ButtonPlace => Palette.Hex("F1ECF7");

    /// <summary>"Swipe to turn": dark enough to read on the white page (over 3:1).</summary>
    public static Color Hint => Palette.SoftInk;
}
