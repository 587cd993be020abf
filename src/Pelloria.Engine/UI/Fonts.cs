using System.Runtime.CompilerServices;
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.Text;

namespace Pelloria.Engine.UI;

/// <summary>
/// The shipped font families, found by name in the assets' fonts folder. Font files are read once per
/// process; each running game gets its own families and so its own glyph atlases, which are only ever
/// touched by that game's thread.
/// </summary>
public static class Fonts
{
    private static readonly Dictionary<string, Font?> Files = new(StringComparer.Ordinal);
    private static readonly Lock Gate = new();
    private static readonly ConditionalWeakTable<World, Dictionary<string, FontFamily?>> PerWorld = [];
    private static readonly ConditionalWeakTable<World, string> DefaultNames = [];

    [ThreadStatic]
    private static Dictionary<string, FontFamily?>? _unhosted;

    /// <summary>The family a label without a font of its own draws in: the one the running game named, or none.</summary>
    public static FontFamily? Default =>
        World.Current is { } world && DefaultNames.TryGetValue(world, out var name) ? Family(name) : null;

    /// <summary>Names the running game's default family (<see cref="Default"/>).</summary>
    public static void UseAsDefault(string familyName)
    {
        ArgumentException.ThrowIfNullOrEmpty(familyName);
        var world = World.Current ?? throw new InvalidOperationException("A default font belongs to a running game; no world is current.");
        DefaultNames.AddOrUpdate(world, familyName);
    }

    public static FontFamily? Family(string name)
    {
        var world = World.Current;
        var families = world is null ? _unhosted ??= new(StringComparer.Ordinal) : PerWorld.GetOrCreateValue(world);
        if (families.TryGetValue(name, out var family))
        {
            return family;
        }
        var root = world?.Resources.AssetsRoot ?? Content.ResourceRegistry.DefaultAssetsRoot();
        var folder = Path.Combine(root, "fonts");
        var regular = File(Path.Combine(folder, name + "-Regular.ttf"));
        var bold = File(Path.Combine(folder, name + "-Bold.ttf"));
        family = regular is null ? null : new FontFamily(regular, bold);
        // A file that is there but damaged was already reported by the loader.
        if (family is null && !System.IO.File.Exists(Path.Combine(folder, name + "-Regular.ttf")))
        {
            Log.Warning("Font {0} was not found in {1}; text in it is not drawn.", name, folder);
        }
        families[name] = family;
        return family;
    }

    private static Font? File(string path)
    {
        lock (Gate)
        {
            if (!Files.TryGetValue(path, out var font))
            {
                font = System.IO.File.Exists(path) ? Font.TryLoad(path) : null;
                Files[path] = font;
            }
            return font;
        }
    }
}
