using System.Numerics;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Scene;

namespace Pelloria.Engine.UI;

/// <summary>
/// A layout rectangle in its parent's rectangle. The anchors pick a reference box in the parent
/// (min = P.min + anchorMin × P.size, max = P.min + anchorMax × P.size); the size is the box's size plus
/// <see cref="sizeDelta"/>; the pivot lies at lerp(min, max, pivot) + <see cref="anchoredPosition"/>.
/// Local coordinates have the pivot at the origin and y growing upwards.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _anchoredPosition;
    private float _z;

    [NotCopied]
    internal Vector2 LastSize = new(float.NaN, float.NaN);

    [NotCopied]
    internal bool SizeDirty = true;

    [NotCopied]
    internal bool ChildSizeDirty = true;

    // Any change that can alter a size anywhere bumps the epoch, so cached sizes are never stale.
    private static int _sizeEpoch;

    [NotCopied]
    private int _cachedEpoch = -1;

    [NotCopied]
    private Vector2 _cachedSize;

    [NotCopied]
    private Vector2? _rootSize;

    /// <summary>Set by a canvas: the root rectangle's size in canvas units, independent of any parent.</summary>
    internal Vector2? RootSize
    {
        get => _rootSize;
        set
        {
            if (Fields.Set(ref _rootSize, value))
            {
                Interlocked.Increment(ref _sizeEpoch);
            }
        }
    }

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set => SetField(ref _anchorMin, value, sizeChanges: true);
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set => SetField(ref _anchorMax, value, sizeChanges: true);
    }

    public Vector2 pivot
    {
        get => _pivot;
        set
        {
            if (_pivot == value)
            {
                return;
            }
            _pivot = value;
            // The local rectangle is placed around the pivot, so a mesh built in it is stale although
            // the size stayed: without this a switch's knob was drawn where its old pivot put it.
            SetGraphicsDirty();
            OnTransformChanged();
        }
    }

    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set => SetField(ref _sizeDelta, value, sizeChanges: true);
    }

    public Vector2 anchoredPosition
    {
        get => _anchoredPosition;
        set => SetField(ref _anchoredPosition, value, sizeChanges: false);
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - (_sizeDelta * _pivot);
        set
        {
            var max = offsetMax;
            SetOffsets(value, max);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + (_sizeDelta * (Vector2.One - _pivot));
        set
        {
            var min = offsetMin;
            SetOffsets(min, value);
        }
    }

    /// <summary>The pivot's place in the parent's local space; setting it moves the anchored position.</summary>
    public override Vector3 localPosition
    {
        get
        {
            var (refMin, refMax) = ReferenceBox();
            var p = Vector2.Lerp(refMin, refMax, _pivot) + _anchoredPosition;
            return new Vector3(p, _z);
        }
        set
        {
            var current = localPosition;
            _z = value.Z;
            anchoredPosition += new Vector2(value.X - current.X, value.Y - current.Y);
            OnTransformChanged();
        }
    }

    public override Matrix4x4 localMatrix
    {
        get
        {
            var position = localPosition;
            if (localRotation.IsIdentity && localScale == Vector3.One)
            {
                return Matrix4x4.CreateTranslation(position);
            }
            return Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(position);
        }
    }

    /// <summary>The rectangle in local space: its lower-left corner is −pivot × size.</summary>
    public Rect rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height in local units.</summary>
    public Vector2 Size
    {
        get
        {
            if (_rootSize is { } root)
            {
                return root;
            }
            if (_cachedEpoch == Volatile.Read(ref _sizeEpoch))
            {
                return _cachedSize;
            }
            var epoch = Volatile.Read(ref _sizeEpoch);
            var (refMin, refMax) = ReferenceBox();
            _cachedSize = refMax - refMin + _sizeDelta;
            _cachedEpoch = epoch;
            return _cachedSize;
        }
    }

    /// <summary>Fills four world corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }
        var r = rect;
        var m = localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
    }

    public void GetWorldCorners(Vector3[] corners) => GetWorldCorners(corners.AsSpan());

    /// <summary>Sets the size along one axis keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentSize();
        var delta = _sizeDelta;
        if (axis == 0)
        {
            delta.X = size - (parentSize.X * (_anchorMax.X - _anchorMin.X));
        }
        else
        {
            delta.Y = size - (parentSize.Y * (_anchorMax.Y - _anchorMin.Y));
        }
        sizeDelta = delta;
    }

    /// <summary>Stretches to fill the parent with no margin.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }

    /// <summary>Converts a world point into this rectangle's local space (ignores perspective).</summary>
    public Vector2 WorldToLocal(Vector3 world)
    {
        var local = InverseTransformPoint(world);
        return new Vector2(local.X, local.Y);
    }

    private (Vector2 Min, Vector2 Max) ReferenceBox()
    {
        if (parent is RectTransform p)
        {
            var pr = p.rect;
            var size = new Vector2(pr.width, pr.height);
            var min = new Vector2(pr.x, pr.y);
            return (min + (_anchorMin * size), min + (_anchorMax * size));
        }
        return (Vector2.Zero, Vector2.Zero);
    }

    private Vector2 ParentSize() => parent is RectTransform p ? p.Size : Vector2.Zero;

    private void SetOffsets(Vector2 min, Vector2 max)
    {
        var size = max - min;
        var pos = min + (size * _pivot);
        _sizeDelta = size;
        _anchoredPosition = pos;
        MarkSizeDirty();
        OnTransformChanged();
    }

    private void SetField(ref Vector2 field, Vector2 value, bool sizeChanges)
    {
        if (!Fields.Set(ref field, value))
        {
            return;
        }
        if (sizeChanges)
        {
            MarkSizeDirty();
        }
        OnTransformChanged();
    }

    private void SetGraphicsDirty()
    {
        if (!IsAttached)
        {
            return;
        }
        var components = sceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic graphic)
            {
                graphic.SetVerticesDirty();
            }
        }
    }

    internal void MarkSizeDirty()
    {
        Interlocked.Increment(ref _sizeEpoch);
        SizeDirty = true;
        for (var t = parent as RectTransform; t is not null && !t.ChildSizeDirty; t = t.parent as RectTransform)
        {
            t.ChildSizeDirty = true;
        }
    }

    protected internal override void OnParentChanged()
    {
        base.OnParentChanged();
        MarkSizeDirty();
        if (parent is RectTransform p)
        {
            p.ChildSizeDirty = true;
            p.MarkSizeDirtyUp();
        }
    }

    /// <summary>Makes the layout pass run the parent's controllers again (a child's layout needs changed).</summary>
    internal void MarkLayoutDirty()
    {
        if (parent is RectTransform p)
        {
            p.MarkChildLayoutDirty();
        }
    }

    /// <summary>Makes the layout pass run this object's own controllers again.</summary>
    internal void MarkChildLayoutDirty()
    {
        ChildSizeDirty = true;
        MarkSizeDirtyUp();
    }

    // A child that left (moved away or destroyed) changes what this object's layout group places.
    protected override void OnChildrenChanged() => MarkChildLayoutDirty();

    private void MarkSizeDirtyUp()
    {
        Interlocked.Increment(ref _sizeEpoch);
        for (var t = parent as RectTransform; t is not null && !t.ChildSizeDirty; t = t.parent as RectTransform)
        {
            t.ChildSizeDirty = true;
        }
    }
}
