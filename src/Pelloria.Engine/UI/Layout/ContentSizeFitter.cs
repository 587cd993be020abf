using System.Numerics;
using Pelloria.Engine.Scene;

namespace Pelloria.Engine.UI;

/// <summary>
/// Sizes its own rectangle to what it asks for: the layout elements on the object (a layout group's
/// sum of its children, a label's text) or, when there are none, the extent of its active children.
/// </summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutController
{
    public FitMode horizontalFit = FitMode.Unconstrained;

    public FitMode verticalFit = FitMode.Unconstrained;

    public RectTransform rectTransform => (RectTransform)transform;

    public void SetLayout()
    {
        Fit(0, horizontalFit);
        Fit(1, verticalFit);
    }

    protected override void OnEnable() => SetDirty();

    public override void OnValidate() => SetDirty();

    /// <summary>Asks the layout pass to fit again.</summary>
    public void SetDirty()
    {
        if (IsAttached && transform is RectTransform rt)
        {
            rt.MarkChildLayoutDirty();
        }
    }

    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained)
        {
            return;
        }
        var rt = rectTransform;
        var size = HasLayoutElement(rt)
            ? mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis)
            : ChildrenExtent(rt, axis);
        if (MathF.Abs(size - (axis == 0 ? rt.Size.X : rt.Size.Y)) > 1e-4f)
        {
            rt.SetSizeWithCurrentAnchors(axis, size);
        }
    }

    private static bool HasLayoutElement(RectTransform rt)
    {
        var components = rt.sceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutElement && components[i] is Behaviour { isActiveAndEnabled: true })
            {
                return true;
            }
        }
        return false;
    }

    // The span from this rectangle's start edge (left, or top going down) to the farthest child edge.
    private static float ChildrenExtent(RectTransform rt, int axis)
    {
        var own = rt.rect;
        var extent = 0f;
        for (var i = 0; i < rt.childCount; i++)
        {
            if (rt.GetChild(i) is not RectTransform child || !child.sceneObject.activeSelf)
            {
                continue;
            }
            var r = child.rect;
            var m = child.localMatrix;
            var a = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
            var b = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
            var far = axis == 0 ? Math.Max(a.X, b.X) - own.xMin : own.yMax - Math.Min(a.Y, b.Y);
            extent = Math.Max(extent, far);
        }
        return extent;
    }
}
