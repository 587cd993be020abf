using Pelloria.Engine.Diagnostics;

namespace Pelloria.Engine.Scene;

/// <summary>
/// Base of scene objects and components: a name, a destroyed flag, and the static operations that
/// behaviours call unqualified (copy a template, destroy at frame end, find by kind, keep across loads).
/// </summary>
public abstract class EngineObject
{
    [NotCopied]
    private bool _destroyed;

    /// <summary>The object's name; a component shares its scene object's name.</summary>
    public abstract string name { get; set; }

    /// <summary>True once destroyed (after the frame in which Destroy was called).</summary>
    public bool IsDestroyed => _destroyed;

    internal void MarkDestroyed() => _destroyed = true;

    /// <summary>Copies a template's whole subtree under a parent (or at the root of the active scene).</summary>
    public static T Instantiate<T>(T original, Transform? parent = null)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        return ObjectCopier.Instantiate(original, parent);
    }

    /// <summary>Destroys an object or a component at the end of the frame.</summary>
    public static void Destroy(EngineObject? target)
    {
        if (target is null)
        {
            return;
        }
        var world = World.Current;
        if (world is null)
        {
            ObjectLifecycle.DestroyNow(target);
            return;
        }
        world.QueueDestroy(target);
    }

    /// <summary>Destroys at once, running the disable and destroy handlers now.</summary>
    public static void DestroyImmediate(EngineObject? target)
    {
        if (target is not null)
        {
            ObjectLifecycle.DestroyNow(target);
        }
    }

    /// <summary>Keeps an object's root across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var obj = target as SceneObject ?? ((Component)target).sceneObject;
        var root = obj.transform.root.sceneObject;
        root.SurvivesSceneLoad = true;
    }

    /// <summary>The first active, enabled component of a kind in the running scenes, or null.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class => World.Current?.FindObjectOfType<T>(includeInactive);

    /// <summary>Every component of a kind in the running scenes, in hierarchy order.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class => World.Current?.FindObjectsOfType<T>(includeInactive) ?? [];

    public override string ToString() => $"{name} ({GetType().Name})";

    protected static void LogMissing(string what, string where) =>
        Log.Warning("{0} is missing on {1}.", what, where);
}
