using Pelloria.Engine.Rendering;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI.Events;

namespace Pelloria.Engine.UI;

/// <summary>The user-interface toolkit's part of every frame: events in, layout, drawing out.</summary>
public sealed class UISystem : IFrameSystem
{
    private readonly List<Canvas> _canvases = new(8);
    private readonly List<Canvas> _roots = new(8);
    private readonly UILayout _layout = new();

    public UISystem()
    {
        Renderer = new UIRenderer();
        Events = new EventSystem(Renderer);
    }

    public UIRenderer Renderer { get; }

    public EventSystem Events { get; }

    public void EarlyUpdate(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        Events.ScreenHeight = world.Screen.Height;
        Events.Process(world.Input, world.Screen.Height);
    }

    public void LateUpdate(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        CollectCanvases(world);
        _layout.Run(world, _roots);
    }

    public void Render(World world, DrawList drawList)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(drawList);
        CollectCanvases(world);
        _layout.Run(world, _roots);
        Renderer.Render(drawList, _canvases, world.Screen.Width, world.Screen.Height);
    }

    /// <summary>Lays out at once (a forced layout update), e.g. before reading rectangles after a change.</summary>
    public void ForceLayout(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        CollectCanvases(world);
        _layout.Run(world, _roots);
    }

    private void CollectCanvases(World world)
    {
        _canvases.Clear();
        _roots.Clear();
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            Collect(roots[i].transform, insideCanvas: false);
        }
    }

    private void Collect(Transform t, bool insideCanvas)
    {
        var obj = t.sceneObject;
        if (!obj.activeInHierarchy)
        {
            return;
        }
        var canvas = obj.GetComponent<Canvas>();
        if (canvas is { enabled: true } && t is RectTransform)
        {
            if (!insideCanvas)
            {
                _roots.Add(canvas);
                _canvases.Add(canvas);
            }
            else if (canvas.overrideSorting)
            {
                _canvases.Add(canvas);
            }
            insideCanvas = true;
            if (!canvas.overrideSorting && _canvases.Count > 0 && !ReferenceEquals(_canvases[^1], canvas) && insideCanvas)
            {
                // Nested canvases without their own order are drawn with their parent.
            }
        }
        // Canvases are found among the first levels; deeper searching only for nested sorting canvases.
        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (insideCanvas && !HasNestedSortingCanvasBelow(child))
            {
                continue;
            }
            Collect(child, insideCanvas);
        }
    }

    private static bool HasNestedSortingCanvasBelow(Transform t) => t.sceneObject.GetComponentInChildren<Canvas>() is { overrideSorting: true };
}
