using System.Numerics;

namespace Pelloria.Engine.Scene;

/// <summary>Position, rotation and scale of a scene object relative to its parent, and the hierarchy.</summary>
public class Transform : Component
{
    /// <summary>
    /// A copied list would hold the template's children; the copier fills this one by parenting
    /// each copied child.
    /// </summary>
    [NotCopied]
    private readonly List<Transform> _children = [];

    [NotCopied]
    private Transform? _parent;

    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    [NotCopied]
    private int _version;

    public Transform? parent
    {
        get => _parent;
        // Passes true for worldPositionStays, whereas SetParent called without that argument keeps
        // the local values.
        set => SetParent(value, true);
    }

    public int childCount => _children.Count;

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
            {
                t = t._parent;
            }
            return t;
        }
    }

    /// <summary>Bumped whenever this transform's own values or its parent change.</summary>
    public int Version => _version;

    public virtual Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            if (Fields.Set(ref _localPosition, value))
            {
                OnTransformChanged();
            }
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            if (Fields.Set(ref _localRotation, value))
            {
                OnTransformChanged();
            }
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            if (Fields.Set(ref _localScale, value))
            {
                OnTransformChanged();
            }
        }
    }

    /// <summary>Rotation as Euler angles in degrees (x, y, z), applied z, then x, then y.</summary>
    public Vector3 localEulerAngles
    {
        // Derived from the quaternion, so angles may read back in another form: set (0, -90, 0)
        // and y comes back as about 270.
        get => Rotations.ToEulerDegrees(_localRotation);
        set => localRotation = Rotations.FromEulerDegrees(value);
    }

    /// <summary>Local to parent: scale, then rotate, then translate.</summary>
    public virtual Matrix4x4 localMatrix => _localRotation.IsIdentity && _localScale == Vector3.One
        ? Matrix4x4.CreateTranslation(_localPosition)
        : Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>
    /// With row vectors the left matrix applies first, so the local one precedes the parent's. A
    /// child at (1, 0, 0) under a parent at (10, 0, 0) with scale 2 lies at (12, 0, 0): 1 * 2 + 10.
    /// </summary>
    public Matrix4x4 localToWorldMatrix => _parent is null ? localMatrix : localMatrix * _parent.localToWorldMatrix;

    /// <summary>
    /// A zero scale on any axis here or in a parent makes the matrix singular; the identity is
    /// returned then, and InverseTransformPoint gives its input back.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 position
    {
        get => Vector3.Transform(Vector3.Zero, localToWorldMatrix);
        set
        {
            if (_parent is null)
            {
                localPosition = value;
                return;
            }
            // Converts the world point into the parent's space: under that same parent at (10, 0,
            // 0) with scale 2, (12, 0, 0) becomes (1, 0, 0).
            localPosition = Vector3.Transform(value, _parent.worldToLocalMatrix);
        }
    }

    public Quaternion rotation
    {
        get => _parent is null ? _localRotation : _localRotation * _parent.rotation;
        set => localRotation = _parent is null ? value : value * Quaternion.Inverse(_parent.rotation);
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);

    public Transform GetChild(int index) => _children[index];

    /// <summary>
    /// Makes room for this many children at once, so that a parent that keeps growing never regrows its list
    /// in a frame; what lays the children out or culls them sizes its own lists by this room.
    /// </summary>
    public void EnsureChildCapacity(int capacity) => _children.EnsureCapacity(capacity);

    internal int ChildCapacity => _children.Capacity;

    /// <summary>
    /// A root asks the world for its place; a detached root has no siblings and gets 0.
    /// </summary>
    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? sceneObject.World?.RootIndexOf(sceneObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            sceneObject.World?.MoveRoot(sceneObject, index);
            return;
        }
        var list = _parent._children;
        list.Remove(this);
        // The upper bound is the count after removal, which means the end of the list. With
        // children A, B, C, moving A to index 5 clamps to 2 and gives B, C, A.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        _parent.ChildrenChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself; SetParent relies on that to
        // refuse an object as its own parent.
        for (var t = this; t is not null; t = t._parent)
        {
            if (ReferenceEquals(t, other))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Finds a descendant by a slash-separated path of names, inactive ones included.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        // Walked as spans of the path, so that a lookup allocates nothing.
        foreach (var range in path.AsSpan().Split('/'))
        {
            var part = path.AsSpan(range);
            if (part.Length == 0)
            {
                continue;
            }
            Transform? next = null;
            // Takes the first sibling with a matching name and never backtracks: if two children
            // are called A and only the second holds B, "A/B" gives null. Empty parts are skipped,
            // so "A//B" equals "A/B".
            foreach (var child in current._children)
            {
                if (part.SequenceEqual(child.sceneObject.name))
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    /// <summary>Moves the object under a new parent; world placement is kept if asked.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = false)
    {
        if (ReferenceEquals(newParent, _parent))
        {
            return;
        }
        // A cycle would make root and localToWorldMatrix climb for ever.
        if (newParent is not null && newParent.IsChildOf(this))
        {
            throw new InvalidOperationException("An object cannot be moved under its own descendant.");
        }
        // Must be read before the links change, since it depends on the old parent.
        var world = worldPositionStays ? localToWorldMatrix : Matrix4x4.Identity;
        var owner = sceneObject;
        if (_parent is not null)
        {
            _parent._children.Remove(this);
            _parent.ChildrenChanged();
        }
        else
        {
            owner.World?.RemoveRoot(owner);
        }
        _parent = newParent;
        if (newParent is not null)
        {
            newParent._children.Add(this);
            // A template placed under an object in a world joins that world with its whole
            // subtree; World must be set before the refresh below can wake it.
            if (owner.World is null && newParent.sceneObject.World is not null)
            {
                ObjectLifecycle.AdoptIntoWorld(owner, newParent.sceneObject.World);
            }
            newParent.ChildrenChanged();
        }
        else
        {
            owner.World?.AddRoot(owner);
        }
        // An object at (12, 0, 0) with scale 1, moved under a parent at (10, 0, 0) with scale 2,
        // gets local position (1, 0, 0) and scale 0.5. If the parent's matrix cannot be inverted
        // or the result cannot be decomposed, the local values stay.
        if (worldPositionStays && newParent is not null && Matrix4x4.Invert(newParent.localToWorldMatrix, out var inv))
        {
            var local = world * inv;
            if (Matrix4x4.Decompose(local, out var s, out var r, out var p))
            {
                // Fields are written directly, since OnParentChanged below reports the whole move
                // once.
                _localScale = s;
                _localRotation = r;
                _localPosition = p;
            }
        }
        OnParentChanged();
        // Last, because it may run wake, enable or disable handlers, which should see the new
        // parent and final local values.
        ObjectLifecycle.RefreshActivation(owner);
    }

    /// <summary>
    /// Unlinks without joining the root list or refreshing activation, because the subtree has
    /// already been disabled and marked destroyed.
    /// </summary>
    internal void DetachFromParentForDestroy()
    {
        if (_parent is not null)
        {
            _parent._children.Remove(this);
            _parent.ChildrenChanged();
            _parent = null;
        }
    }

    /// <summary>
    /// The live list, not a copy: it can change under a caller whose loop runs handlers.
    /// </summary>
    internal List<Transform> ChildList => _children;

    /// <summary>Called when this transform's own values change; bumps versions down the tree.</summary>
    protected virtual void OnTransformChanged() => BumpVersion();

    protected internal virtual void OnParentChanged() => BumpVersion();

    /// <summary>Bumped whenever a child is added, removed or moved among its siblings.</summary>
    internal int ChildrenVersion { get; private set; }

    protected virtual void OnChildrenChanged()
    {
    }

    private void ChildrenChanged()
    {
        // Raised before the hook, so an override of OnChildrenChanged already reads the new
        // number.
        ChildrenVersion++;
        OnChildrenChanged();
    }

    /// <summary>Marks this transform as changed; renderers walk the tree top-down, so children need no mark.</summary>
    internal void BumpVersion() => _version++;
}
