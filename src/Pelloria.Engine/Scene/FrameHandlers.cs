using System.Collections.Concurrent;
using System.Reflection;

namespace Pelloria.Engine.Scene;

/// <summary>Which behaviour kinds have per-frame work, so the frame loop skips the many that have none.</summary>
internal static class FrameHandlers
{
    private static readonly ConcurrentDictionary<Type, bool> Cache = new();

    public static bool Has(Type type) => Cache.GetOrAdd(type, static t => Overrides(t, "Update") || Overrides(t, "LateUpdate"));

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return method is not null && method.DeclaringType != typeof(Behaviour);
    }
}
