/*
 * Runs the interface through each frame: input first, then layout, then drawing. Canvases register
 * themselves in one list, and every phase filters it afresh into the roots, which are laid out,
 * and the canvases drawn as units of their own. Drawing records which graphics take hits, so the
 * events handled in EarlyUpdate are matched against what the previous Render recorded.
 */
using Pelloria.Engine.Rendering;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI.Events;

namespace Pelloria.Engine.UI;

/// <summary>The user-interface toolkit's part of every frame: events in, layout, drawing out.</summary>
public sealed class UISystem : IFrameSystem
{
    private readonly List<Canvas> _enabled = new(8);
    private readonly List<Canvas> _canvases = new(8);
    private readonly List<Canvas> _roots = new(8);
    private readonly UILayout _layout = new();

    public UISystem()
    {
        Renderer = new UIRenderer();
        Events = new EventSystem(Renderer);
        Focus = new KeyboardFocus(Events);
    }

    public UIRenderer Renderer { get; }

    public EventSystem Events { get; }

    public KeyboardFocus Focus { get; }

    public void EarlyUpdate(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        Events.ScreenHeight = world.Screen.Height;
        // Read before the events run, so that Focus.Process gets the typing state from before
        // them, whatever they change.
        var typedIn = Focus.IsTyping();
        Events.Process(world.Input, world.Screen.Height);
        CollectCanvases();
        Focus.Process(world.Input, _roots, typedIn);
    }

    public void LateUpdate(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        CollectCanvases();
        _layout.Run(world, _roots);
    }

    public void Render(World world, DrawList drawList)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(drawList);
        CollectCanvases();
        // Catches sizes changed since LateUpdate; where nothing is dirty, the walk ends at the
        // root.
        _layout.Run(world, _roots);
        Renderer.Render(drawList, _canvases, world.Screen.Width, world.Screen.Height, Focus.ringTarget);
    }

    public void SceneLoaded(World world) => ForceLayout(world);

    /// <summary>Lays out at once (a forced layout update), e.g. before reading rectangles after a change.</summary>
    public void ForceLayout(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        CollectCanvases();
        _layout.Run(world, _roots);
    }

    internal void Register(Canvas canvas)
    {
        if (!_enabled.Contains(canvas))
        {
            // Order matters: the renderer's sort is stable, so among equal sortingOrder values the
            // canvas registered later is drawn on top.
            _enabled.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => _enabled.Remove(canvas);

    /// <summary>Root canvases, and nested ones that sort on their own, in hierarchy order of registration.</summary>
    private void CollectCanvases()
    {
        _canvases.Clear();
        _roots.Clear();
        for (var i = 0; i < _enabled.Count; i++)
        {
            var canvas = _enabled[i];
            if (canvas.IsDestroyed || !canvas.isActiveAndEnabled || canvas.transform is not RectTransform)
            {
                continue;
            }
            if (canvas.isRootCanvas)
            {
                _roots.Add(canvas);
                _canvases.Add(canvas);
            }
            else if (canvas.overrideSorting)
            {
                // Not a root, as its root's layout pass reaches it; listed for drawing because the
                // renderer's walk from the parent canvas stops at it. Other nested canvases are
                // drawn within that walk.
                _canvases.Add(canvas);
            }
        }
    }
}
