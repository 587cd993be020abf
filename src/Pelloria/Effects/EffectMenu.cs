using System.Reflection;
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Scene;

/// <summary>The effect components of the game by menu path, so a layout can add one by its menu name.</summary>
public static class EffectMenu
{
    private static readonly Lazy<IReadOnlyDictionary<string, Type>> Entries = new(Collect);

    /// <summary>Every menu path and the component type offered under it.</summary>
    public static IReadOnlyDictionary<string, Type> Paths => Entries.Value;

    /// <summary>Adds the effect offered under <paramref name="path"/> to the object; null (with a warning) for an unknown path.</summary>
    public static Component? Add(SceneObject target, string path)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (path is null || !Entries.Value.TryGetValue(path, out var type))
        {
            Log.Warning("No effect is offered under the menu path '{0}'.", path);
            return null;
        }
        return target.AddComponent((Component)Activator.CreateInstance(type)!);
    }

    private static Dictionary<string, Type> Collect()
    {
        var entries = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var type in typeof(EffectMenu).Assembly.GetTypes())
        {
            if (type.GetCustomAttribute<EffectMenuAttribute>() is { } menu && typeof(Component).IsAssignableFrom(type))
            {
                entries[menu.Path] = type;
            }
        }
        return entries;
    }
}
