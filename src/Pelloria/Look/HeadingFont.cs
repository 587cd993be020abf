using System.Runtime.CompilerServices;
using Pelloria.Engine.Scene;
using Pelloria.Engine.Text;
using Pelloria.Scenes;

/// <summary>
/// The reading font's bold face as a family of its own, for headings. A label's bold material does not
/// follow its atlas when another label grows it, so headings draw bold glyphs as regular ones.
/// </summary>
internal static class HeadingFont
{
    private static readonly ConditionalWeakTable<World, FontFamily> PerWorld = [];

    public static FontFamily? Get()
    {
        var bold = GameFonts.Reading?.Bold;
        if (bold is null)
        {
            return GameFonts.Reading;
        }
        var world = World.Current;
        return world is null ? new FontFamily(bold) : PerWorld.GetValue(world, _ => new FontFamily(bold));
    }
}
