/*
 * Turns a frame's input events into calls on the handler interfaces of scene objects. Process
 * flips each position to y up and sends it to Press, Move, Release or Scroll, then updates the
 * selected object. Press stores a PointerEventData per pointer id, which Move and Release share
 * until the gesture ends. Raycast finds the object hit, GetEventHandler climbs from it to the
 * nearest active handler, and Execute calls that object's handlers. ScreenHeight must match the
 * height given to Process, since Raycast uses it to undo the flip.
 */
using System.Numerics;
using Pelloria.Engine.Input;
using Pelloria.Engine.Scene;

namespace Pelloria.Engine.UI.Events;

/// <summary>
/// Delivers pointer events to the user interface: each press goes to the topmost hit-taking graphic
/// under the pointer and bubbles to its parents until a handler takes it; the release goes to the
/// object that took the press wherever the pointer is; a click needs press and release on the same
/// object. Every pointer (the mouse and each finger) is tracked on its own.
/// </summary>
public sealed class EventSystem
{
    /// <summary>Pixels a pointer must move before a press becomes a drag.</summary>
    public float dragThreshold = 10f;

    /// <summary>
    /// Holds an entry only while its pointer is down: Press adds it and Release removes it. The
    /// same data object goes to the handlers throughout the gesture.
    /// </summary>
    private readonly Dictionary<int, PointerEventData> _pointers = new(8);
    private readonly UIRenderer _renderer;
    // Wheel turns and hover changes carry no state from one event to the next, so one instance each serves them all.
    private readonly PointerEventData _wheel = new();
    private readonly PointerEventData _hover = new();
    /// <summary>
    /// The object last sent OnPointerEnter and still owed an OnPointerExit; it may have been
    /// destroyed since, so Hover checks.
    /// </summary>
    private SceneObject? _hovered;

    internal EventSystem(UIRenderer renderer) => _renderer = renderer;

    /// <summary>The event system of the game running on this thread.</summary>
    public static EventSystem? current => World.Current?.GetSystem<UISystem>()?.Events;

    /// <summary>The object with keyboard focus (a text field), or null.</summary>
    public SceneObject? currentSelectedGameObject { get; private set; }

    public bool IsPointerPressed(int pointerId) => _pointers.ContainsKey(pointerId);

    public void SetSelectedGameObject(SceneObject? selected)
    {
        if (ReferenceEquals(selected, currentSelectedGameObject))
        {
            return;
        }
        var old = currentSelectedGameObject;
        // Stored before the handlers run, so an OnDeselect that reads the selection already sees
        // the new object.
        currentSelectedGameObject = selected;
        if (old is not null && !old.IsDestroyed)
        {
            Execute<IDeselectHandler>(old, static h => h.OnDeselect());
        }
        if (selected is not null)
        {
            Execute<ISelectHandler>(selected, static h => h.OnSelect());
        }
    }

    internal void Process(InputState input, int screenHeight)
    {
        var events = input.FrameEvents;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            // Input counts y from the top and the interface from the bottom: with a height of
            // 1080, y 100 becomes 980.
            var pos = new Vector2(e.Position.X, screenHeight - e.Position.Y);
            switch (e.Kind)
            {
                case InputEventKind.PointerDown:
                    Press(e.PointerId, pos);
                    break;
                case InputEventKind.PointerMove:
                    Move(e.PointerId, pos);
                    break;
                case InputEventKind.PointerUp:
                    Release(e.PointerId, pos, cancelled: false);
                    break;
                case InputEventKind.PointerCancel:
                    Release(e.PointerId, pos, cancelled: true);
                    break;
                case InputEventKind.Wheel:
                    Scroll(pos, e.WheelDelta);
                    break;
            }
        }
        // Runs after the events, so an object selected by a press in this frame is updated in this
        // frame too. One that was destroyed or hidden loses the selection instead.
        if (currentSelectedGameObject is { } selected)
        {
            if (selected.IsDestroyed || !selected.activeInHierarchy)
            {
                SetSelectedGameObject(null);
            }
            else
            {
                Execute<IUpdateSelectedHandler>(selected, static h => h.OnUpdateSelected());
            }
        }
    }

    /// <summary>The topmost hit-taking object under a screen point (pixels, origin bottom-left).</summary>
    public SceneObject? Raycast(Vector2 position)
    {
        var hits = _renderer.Hits;
        // Hit bounds and clips are kept with y down, while the World matrices have y up, so both
        // forms of the point are needed.
        var screen = new Vector2(position.X, ScreenHeight - position.Y);
        // Walks backwards because later hits lie on top.
        for (var i = hits.Count - 1; i >= 0; i--)
        {
            var h = hits[i];
            if (h.Graphic.IsDestroyed || !h.Graphic.isActiveAndEnabled || !h.ScreenBounds.Contains(screen))
            {
                continue;
            }
            if (h.HasClip && !h.Clip.Contains(screen))
            {
                continue;
            }
            // A matrix that can't be inverted, such as one scaled to zero, has no local point to
            // test, so its graphic is passed over.
            if (!Matrix4x4.Invert(h.World, out var inverse))
            {
                continue;
            }
            var local = Vector3.Transform(new Vector3(position, 0f), inverse);
            // The graphic has the last word on its own shape; if it refuses the point, the search
            // goes on to the graphics beneath.
            if (h.Graphic.IsRaycastLocationValid(new Vector2(local.X, local.Y)))
            {
                return h.Graphic.sceneObject;
            }
        }
        return null;
    }

    internal float ScreenHeight { get; set; }

    private void Press(int id, Vector2 pos)
    {
        if (_pointers.ContainsKey(id))
        {
            // A second press without a release ends the first as cancelled, so its handlers get
            // their OnPointerUp and OnEndDrag before the entry is replaced.
            Release(id, pos, cancelled: true);
        }
        var data = new PointerEventData { pointerId = id, position = pos, pressPosition = pos, eligibleForClick = true };
        _pointers[id] = data;
        var hit = Raycast(pos);
        data.pointerCurrentRaycast = hit;
        data.rawPointerPress = hit;
        if (hit is null)
        {
            // Pressing empty space clears the selection. The pointer's entry stays, so
            // IsPointerPressed is true until the release.
            SetSelectedGameObject(null);
            return;
        }
        var selectable = GetEventHandler<ISelectHandler>(hit);
        // Selection moves before OnPointerDown is sent, and is cleared when nothing from the hit
        // upwards can be selected.
        SetSelectedGameObject(selectable);
        var pressed = ExecuteHierarchy<IPointerDownHandler>(hit, data, static (h, d) => h.OnPointerDown(d));
        // An object that handles clicks but not presses is still remembered, so that it can be
        // clicked on release.
        data.pointerPress = pressed ?? GetEventHandler<IPointerClickHandler>(hit);
        // Looked up apart from the press, so a button can take the press while a parent stands
        // ready to take the drag.
        data.pointerDrag = GetEventHandler<IDragHandler>(hit);
        if (data.pointerDrag is not null)
        {
            Execute<IInitializePotentialDragHandler>(data.pointerDrag, data, static (h, d) => h.OnInitializePotentialDrag(d));
        }
    }

    private void Move(int id, Vector2 pos)
    {
        if (id == 0)
        {
            // Comes before the lookup below because pointer 0 also hovers when it is not pressed.
            Hover(pos);
        }
        if (!_pointers.TryGetValue(id, out var data))
        {
            return;
        }
        // Must be taken before position is overwritten, or the delta would be zero.
        data.delta = pos - data.position;
        data.position = pos;
        data.pointerCurrentRaycast = Raycast(pos);
        if (data.pointerDrag is null)
        {
            return;
        }
        // Measured from where the press began, not from the last move: pressed at (100, 100), a
        // move to (106, 108) is 10 pixels away and starts the drag at the default threshold. The
        // same move then also sends OnDrag.
        if (!data.dragging && Vector2.Distance(pos, data.pressPosition) >= dragThreshold)
        {
            data.dragging = true;
            Execute<IBeginDragHandler>(data.pointerDrag, data, static (h, d) => h.OnBeginDrag(d));
            if (data.pointerPress is not null && !ReferenceEquals(data.pointerPress, data.pointerDrag))
            {
                // The drag takes the gesture over: the pressed control is released without a click.
                Execute<IPointerUpHandler>(data.pointerPress, data, static (h, d) => h.OnPointerUp(d));
                data.eligibleForClick = false;
                // Cleared so that Release does not send OnPointerUp a second time.
                data.pointerPress = null;
            }
            else
            {
                // One object has both the press and the drag: it keeps the press and gets
                // OnPointerUp at release, but no click.
                data.eligibleForClick = false;
            }
        }
        if (data.dragging && data.pointerDrag is not null)
        {
            Execute<IDragHandler>(data.pointerDrag, data, static (h, d) => h.OnDrag(d));
        }
    }

    private void Release(int id, Vector2 pos, bool cancelled)
    {
        // Removed before any handler runs, so IsPointerPressed is already false inside them. A
        // release without a known press is ignored.
        if (!_pointers.Remove(id, out var data))
        {
            return;
        }
        if (!cancelled)
        {
            data.delta = pos - data.position;
            data.position = pos;
        }
        // A cancel keeps the last known position and hits nothing, which rules out a click.
        var hit = cancelled ? null : Raycast(data.position);
        data.pointerCurrentRaycast = hit;
        if (data.pointerPress is { } pressed)
        {
            Execute<IPointerUpHandler>(pressed, data, static (h, d) => h.OnPointerUp(d));
            var clickTarget = hit is null ? null : GetEventHandler<IPointerClickHandler>(hit);
            // Compares click handlers rather than raw hits, so pressing a button's icon and
            // releasing on its label still clicks the button.
            if (!cancelled && data.eligibleForClick && ReferenceEquals(clickTarget, pressed))
            {
                Execute<IPointerClickHandler>(pressed, data, static (h, d) => h.OnPointerClick(d));
            }
        }
        // Sent after a cancel too, so a drag that began is also told of its end.
        if (data.dragging && data.pointerDrag is not null)
        {
            Execute<IEndDragHandler>(data.pointerDrag, data, static (h, d) => h.OnEndDrag(d));
        }
        data.dragging = false;
        data.pointerPress = null;
    }

    private void Scroll(Vector2 pos, Vector2 delta)
    {
        var hit = Raycast(pos);
        if (hit is null)
        {
            return;
        }
        _wheel.position = pos;
        _wheel.scrollDelta = delta;
        ExecuteHierarchy<IScrollHandler>(hit, _wheel, static (h, d) => h.OnScroll(d));
    }

    private void Hover(Vector2 pos)
    {
        var hit = Raycast(pos);
        // Objects are tracked by their enter handler, so moving between children of one such
        // object sends nothing, and OnPointerExit reaches only an object found this way.
        var target = hit is null ? null : GetEventHandler<IPointerEnterHandler>(hit);
        if (ReferenceEquals(target, _hovered))
        {
            return;
        }
        var data = _hover;
        data.position = pos;
        if (_hovered is not null && !_hovered.IsDestroyed)
        {
            Execute<IPointerExitHandler>(_hovered, data, static (h, d) => h.OnPointerExit(d));
        }
        _hovered = target;
        if (target is not null)
        {
            Execute<IPointerEnterHandler>(target, data, static (h, d) => h.OnPointerEnter(d));
        }
    }

    /// <summary>The nearest object from this one up to the root that handles events of a kind.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? start)
        where T : class, IEventSystemHandler
    {
        // Starts at the object itself. An object whose handlers are all inactive is passed over,
        // so the event climbs on to its parents.
        for (var t = start?.transform; t is not null; t = t.parent)
        {
            if (HasHandler<T>(t.sceneObject))
            {
                return t.sceneObject;
            }
        }
        return null;
    }

    private static bool HasHandler<T>(SceneObject obj)
        where T : class
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && components[i] is Behaviour { isActiveAndEnabled: true })
            {
                return true;
            }
        }
        return false;
    }

    private static SceneObject? ExecuteHierarchy<T>(SceneObject start, PointerEventData data, Action<T, PointerEventData> call)
        where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(start);
        if (target is not null)
        {
            Execute(target, data, call);
        }
        // Null when nothing handled the event; Press relies on this to fall back to a click
        // handler.
        return target;
    }

    private static void Execute<T>(SceneObject target, PointerEventData data, Action<T, PointerEventData> call)
        where T : class
    {
        // Done once per target, not between its handlers, so handlers on one object share whatever
        // an earlier one set.
        data.Reset();
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T handler && components[i] is Behaviour { isActiveAndEnabled: true } b)
            {
                // Caught here rather than through ObjectLifecycle.Guard: a lambda holding handler and data would be allocated per call.
                try
                {
                    call(handler, data);
                }
                catch (Exception e)
                {
                    // The fault is reported against the behaviour and the loop goes on, so one
                    // failing handler doesn't stop the others or the rest of the frame's events.
                    ObjectLifecycle.ReportFault(b, "event", e);
                }
            }
        }
    }

    private static void Execute<T>(SceneObject target, Action<T> call)
        where T : class
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T handler && components[i] is Behaviour { isActiveAndEnabled: true } b)
            {
                try
                {
                    call(handler);
                }
                catch (Exception e)
                {
                    ObjectLifecycle.ReportFault(b, "event", e);
                }
            }
        }
    }
}
