using Pelloria.Engine.Scene;
using Pelloria.Engine.Text;
using Pelloria.Engine.UI;

namespace Pelloria.Engine.Tests.Text;

/// <summary>The shipped fonts, found by walking up from the test binaries to the repository's assets.</summary>
internal static class TestFonts
{
    private static readonly Lazy<FontFamily> LazyAndika = new(() => new FontFamily(Load("Andika-Regular.ttf"), Load("Andika-Bold.ttf")));
    private static readonly Lazy<FontFamily> LazyComfortaa = new(() => new FontFamily(Load("Comfortaa-Regular.ttf")));

    public static FontFamily Andika => LazyAndika.Value;

    /// <summary>Regular file only, so bold is faux bold.</summary>
    public static FontFamily Comfortaa => LazyComfortaa.Value;

    public static string PathOf(string file)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "fonts", file);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        throw new FileNotFoundException("assets/fonts/" + file + " not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Gives the world being set up the interface font as its default, as the game does; returns it.</summary>
    public static World WithDefaultFont(World world)
    {
        Fonts.UseAsDefault("Comfortaa");
        return world;
    }

    public static Font Load(string file) => new(File.ReadAllBytes(PathOf(file)), file);
}
