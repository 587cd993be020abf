using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Mathematics;

namespace Pelloria.Scenes;

/// <summary>The app's colours: the seven note colours, and the warm neutrals the screens sit on.</summary>
internal static class Palette
{
    /// <summary>The seven note colours from C to B, as six hexadecimal digits RRGGBB.</summary>
    public static IReadOnlyList<string> NoteHex { get; } = ["FF6161", "FF8754", "FFC145", "8DD47B", "7BD1D4", "7B7ED4", "C87BD4"];

    public static Color Note(int index) => Hex(NoteHex[((index % 7) + 7) % 7]);

    public static Color Background => Hex("FFF4E6");

    public static Color Card => Hex("FFFFFF");

    public static Color Ink => Hex("4A3F63");

    public static Color SoftInk => Hex("8A7FA3");

    /// <summary>The deep blue of the settings card's words, the front door's shadows and the veils behind cards.</summary>
    public static Color Night => Hex("3A3A5A");

    /// <summary>
    /// The letters on the coloured keys: deep enough for 3.9:1 on the darkest note colour and more on the
    /// lighter ones and on a key brightened by a press (white reaches only 1.6:1 on the yellow key).
    /// </summary>
    public static Color KeyLetter => Hex("2B2840");

    public static Color Hex(string hex) => HexToColor(hex);

    /// <summary>Six hexadecimal digits RRGGBB to an opaque colour; opaque white (with a warning) when unreadable.</summary>
    public static Color HexToColor(string hex)
    {
        if (Color.TryParseHtml("#" + hex, out var color))
        {
            return color;
        }
        Log.Warning("Invalid hex code: " + hex);
        return Color.White;
    }
}
