namespace Pelloria.Engine.Scene;

/// <summary>
/// A named node of the scene hierarchy with a transform and components. It is active in the hierarchy
/// when it and all its parents are active.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> _components = [];
    private string _name;
    private bool _activeSelf = true;

    /// <summary>Creates an object at the root of the active scene (or detached, as a template).</summary>
    public SceneObject(string name = "New Object")
        : this(name, new Transform(), null)
    {
    }

    /// <summary>Creates an object with the given transform kind under a parent.</summary>
    public SceneObject(string name, Transform transformComponent, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(transformComponent);
        _name = name ?? string.Empty;
        transform = transformComponent;
        transformComponent.AttachTo(this);
        _components.Add(transformComponent);
        World = ObjectLifecycle.TemplateDepth > 0 ? null : World.Current;
        if (parent is not null)
        {
            transform.SetParent(parent, false);
        }
        else
        {
            World?.AddRoot(this);
            ObjectLifecycle.RefreshActivation(this);
        }
    }

    public override string name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    public Transform transform { get; private set; }

    /// <summary>The world the object lives in; null for a detached template.</summary>
    public World? World { get; internal set; }

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy { get; private set; }

    /// <summary>Kept across scene loads (only meaningful on a root).</summary>
    public bool SurvivesSceneLoad { get; internal set; }

    /// <summary>True when it belongs to no world: a template that is copied, never run.</summary>
    public bool IsTemplate => World is null;

    public IReadOnlyList<Component> Components => _components;

    internal bool Woken { get; set; }

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }
        _activeSelf = value;
        ObjectLifecycle.RefreshActivation(this);
    }

    internal void SetActiveInHierarchy(bool value) => activeInHierarchy = value;

    internal void SetActiveSelfSilently(bool value) => _activeSelf = value;

    internal void ReplaceTransform(Transform replacement)
    {
        _components[0] = replacement;
        transform = replacement;
    }

    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component made by the caller (for layouts that set fields in an initialiser).</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component is Transform)
        {
            throw new ArgumentException("A scene object has exactly one transform, given when it is made.", nameof(component));
        }
        component.AttachTo(this);
        _components.Add(component);
        ObjectLifecycle.OnComponentAdded(component);
        return component;
    }

    internal void AddComponentSilently(Component component)
    {
        component.AttachTo(this);
        _components.Add(component);
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }
        return list;
    }

    /// <summary>The first component of a kind on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeInHierarchy && !IsTemplate)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        var t = transform;
        for (var i = 0; i < t.childCount; i++)
        {
            var found = t.GetChild(i).sceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !activeInHierarchy && !IsTemplate)
        {
            return;
        }
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }
        var tr = transform;
        for (var i = 0; i < tr.childCount; i++)
        {
            tr.GetChild(i).sceneObject.CollectInChildren(list, includeInactive);
        }
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var found = t.sceneObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Finds an active root object of the running scenes by path ("Canvas/Content/BR").</summary>
    public static SceneObject? Find(string path) => World.Current?.FindObject(path);
}
