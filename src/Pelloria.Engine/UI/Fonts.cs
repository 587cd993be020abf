using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.Text;

namespace Pelloria.Engine.UI;

/// <summary>The shipped font families, read once per process from the assets folder.</summary>
public static class Fonts
{
    private static readonly Dictionary<string, FontFamily?> Loaded = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    /// <summary>The interface's rounded sans.</summary>
    public static FontFamily? Default => Family("Comfortaa");

    /// <summary>The font made for beginning readers, for the story's pages.</summary>
    public static FontFamily? Reading => Family("Andika");

    public static FontFamily? Family(string name)
    {
        var root = World.Current?.Resources.AssetsRoot ?? Content.ResourceRegistry.DefaultAssetsRoot();
        var key = root + "|" + name;
        lock (Gate)
        {
            if (Loaded.TryGetValue(key, out var family))
            {
                return family;
            }
            var folder = Path.Combine(root, "fonts");
            var regular = Path.Combine(folder, name + "-Regular.ttf");
            var bold = Path.Combine(folder, name + "-Bold.ttf");
            family = File.Exists(regular) ? FontFamily.TryLoad(regular, File.Exists(bold) ? bold : null) : null;
            if (family is null)
            {
                Log.Warning("Font {0} was not found in {1}; text in it is not drawn.", name, folder);
            }
            Loaded[key] = family;
            return family;
        }
    }
}
