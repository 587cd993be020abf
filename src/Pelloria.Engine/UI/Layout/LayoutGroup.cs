using System.Numerics;
using Pelloria.Engine.Scene;

namespace Pelloria.Engine.UI;

/// <summary>
/// Base of the components that place their active children. It runs in the layout pass whenever its
/// own or a child's size changes, and watches which children are active, since activation does not
/// mark any size as changed.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutController, ILayoutElement
{
    public RectOffset padding;

    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    [NotCopied]
    private readonly List<RectTransform> _rectChildren = new(16);

    [NotCopied]
    private long _activeSignature = -1;

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>The children this group places, in hierarchy order; refreshed on every layout.</summary>
    protected List<RectTransform> rectChildren => _rectChildren;

    public abstract float minWidth { get; }

    public abstract float preferredWidth { get; }

    public abstract float minHeight { get; }

    public abstract float preferredHeight { get; }

    public virtual float flexibleWidth => -1f;

    public virtual float flexibleHeight => -1f;

    public int layoutPriority => 0;

    /// <summary>Places the children; called by the layout pass.</summary>
    public void SetLayout()
    {
        CollectChildren();
        PlaceChildren();
    }

    /// <summary>Asks the layout pass to place the children again (after a field was changed from code).</summary>
    public void SetDirty()
    {
        if (IsAttached && transform is RectTransform rt)
        {
            rt.MarkChildLayoutDirty();
            rt.MarkLayoutDirty();
        }
    }

    protected abstract void PlaceChildren();

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable() => SetDirty();

    public override void OnValidate() => SetDirty();

    protected override void LateUpdate()
    {
        var signature = ActiveSignature();
        if (signature != _activeSignature)
        {
            _activeSignature = signature;
            SetDirty();
        }
    }

    protected void CollectChildren()
    {
        _rectChildren.Clear();
        var t = rectTransform;
        // The room the transform keeps for children (see Transform.EnsureChildCapacity) is room enough here.
        _rectChildren.EnsureCapacity(t.ChildCapacity);
        for (var i = 0; i < t.childCount; i++)
        {
            if (t.GetChild(i) is RectTransform child && child.sceneObject.activeSelf && !LayoutUtility.IgnoresLayout(child))
            {
                _rectChildren.Add(child);
            }
        }
        _activeSignature = ActiveSignature();
    }

    /// <summary>0 for the left or top edge, 0.5 for the middle, 1 for the right or bottom edge.</summary>
    protected float AlignmentOnAxis(int axis)
    {
        var a = (int)childAlignment;
        return axis == 0 ? (a % 3) * 0.5f : (a / 3) * 0.5f;
    }

    /// <summary>
    /// Puts a child at a distance from the group's left (axis 0) or top (axis 1) edge, inside the padding
    /// already counted in <paramref name="position"/>, with the given size; anchors become that edge.
    /// </summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float position, float size)
    {
        var anchorMin = child.anchorMin;
        var anchorMax = child.anchorMax;
        var sizeDelta = child.sizeDelta;
        var anchored = child.anchoredPosition;
        if (axis == 0)
        {
            anchorMin.X = 0f;
            anchorMax.X = 0f;
            sizeDelta.X = size;
            anchored.X = position + (size * child.pivot.X);
        }
        else
        {
            anchorMin.Y = 1f;
            anchorMax.Y = 1f;
            sizeDelta.Y = size;
            anchored.Y = -position - (size * (1f - child.pivot.Y));
        }
        child.anchorMin = anchorMin;
        child.anchorMax = anchorMax;
        child.sizeDelta = sizeDelta;
        child.anchoredPosition = anchored;
    }

    protected static float CurrentSize(RectTransform child, int axis) => axis == 0 ? child.Size.X : child.Size.Y;

    protected Vector2 GroupSize => rectTransform.Size;

    private long ActiveSignature()
    {
        var t = transform;
        long signature = t.childCount;
        for (var i = 0; i < t.childCount && i < 48; i++)
        {
            if (t.GetChild(i).sceneObject.activeSelf)
            {
                signature |= 1L << (i + 12);
            }
        }
        return signature;
    }
}
