using System.Numerics;
using Pelloria.Engine.Scene;

namespace Pelloria.Engine.UI;

/// <summary>
/// Keeps rectangle sizes current: walks only the parts of the tree whose sizes may have changed, runs
/// layout controllers, and tells behaviours whose rectangle changed size.
/// </summary>
internal sealed class UILayout
{
    private readonly List<Component> _scratch = new(8);

    public void Run(World world, List<Canvas> rootCanvases)
    {
        var screen = new Vector2(world.Screen.Width, world.Screen.Height);
        foreach (var canvas in rootCanvases)
        {
            var rt = canvas.rectTransform;
            SizeRoot(canvas, screen);
            // Two passes settle controllers that size their own parents' content.
            Visit(rt, parentChanged: false);
            if (rt.ChildSizeDirty || rt.SizeDirty)
            {
                Visit(rt, parentChanged: false);
            }
        }
    }

    /// <summary>
    /// Gives a root canvas the screen's size in its units. Done when the canvas is enabled as well as in
    /// every layout pass, so that a scene's wakes and start-ups read the same rectangles whether the
    /// scene was loaded before the first frame or in the middle of a run.
    /// </summary>
    public static void SizeRoot(Canvas canvas, Vector2 screen)
    {
        var rt = canvas.rectTransform;
        var scaler = canvas.GetComponent<CanvasScaler>();
        if (scaler is not null && scaler.enabled)
        {
            canvas.scaleFactor = CanvasScaler.ScaleFor(screen, scaler.referenceResolution, scaler.matchWidthOrHeight);
        }
        var scale = canvas.scaleFactor <= 0 ? 1f : canvas.scaleFactor;
        var size = screen / scale;
        if (rt.RootSize != size)
        {
            rt.RootSize = size;
            rt.SizeDirty = true;
        }
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = screen * 0.5f;
        rt.localScale = new Vector3(scale, scale, 1f);
        rt.localRotation = Quaternion.Identity;
    }

    private void Visit(Transform t, bool parentChanged)
    {
        if (t is not RectTransform rt)
        {
            for (var i = 0; i < t.childCount; i++)
            {
                Visit(t.GetChild(i), parentChanged);
            }
            return;
        }
        var changed = false;
        if (parentChanged || rt.SizeDirty)
        {
            rt.SizeDirty = false;
            var size = rt.Size;
            if (size != rt.LastSize)
            {
                var first = float.IsNaN(rt.LastSize.X);
                rt.LastSize = size;
                changed = true;
                NotifySizeChanged(rt, first);
            }
        }
        if (!changed && !rt.ChildSizeDirty)
        {
            return;
        }
        rt.ChildSizeDirty = false;
        RunControllers(rt);
        var children = rt.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i], changed);
        }
    }

    private static void RunControllers(RectTransform rt)
    {
        var components = rt.sceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutController controller && components[i] is Behaviour { isActiveAndEnabled: true })
            {
                controller.SetLayout();
            }
        }
    }

    private void NotifySizeChanged(RectTransform rt, bool first)
    {
        _scratch.Clear();
        _scratch.AddRange(rt.sceneObject.Components);
        foreach (var c in _scratch)
        {
            if (c is Graphic g)
            {
                g.SetVerticesDirty();
            }
            if (!first && c is Behaviour { isActiveAndEnabled: true } b)
            {
                ObjectLifecycle.Guard(b, "dimension-change", static x => x.CallOnRectTransformDimensionsChange());
            }
        }
        _scratch.Clear();
    }
}
