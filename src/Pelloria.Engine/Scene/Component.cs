/*
 * Ties a part to its scene object and forwards name, transform and component lookups to it. The
 * link is empty until AttachTo sets it, and until then members that go through sceneObject throw.
 */
namespace Pelloria.Engine.Scene;

/// <summary>A part of a scene object. Its fields are copied when the object's template is copied.</summary>
public abstract class Component : EngineObject
{
    [NotCopied]
    private SceneObject? _sceneObject;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject sceneObject =>
        _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform transform => sceneObject.transform;

    public bool IsAttached => _sceneObject is not null;

    /// <summary>
    /// A component shares its object's name. Reading it while detached gives an empty string, which
    /// keeps log messages working, whereas setting it then throws.
    /// </summary>
    public override string name
    {
        get => _sceneObject?.name ?? string.Empty;
        set => sceneObject.name = value;
    }

    internal virtual void AttachTo(SceneObject owner) => _sceneObject = owner;

    public T? GetComponent<T>()
        where T : class => sceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => sceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => sceneObject.GetComponentInParent<T>();
}
