using System.Numerics;
using Pelloria.Engine.Input;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Scene;

namespace Pelloria.Engine.UI.Events;

/// <summary>
/// Every control from the keyboard: Tab and Shift+Tab walk the usable controls in reading order, the
/// arrows go to the nearest one that way, Enter or Space presses the focused one and Escape presses
/// the open card's cancel button, else the scene's. The ring shows only after a key moved focus, and
/// only then do Enter and Space press: a tap hides it, so Space never presses a button a finger
/// touched. Letters are never taken, and a text field being typed in keeps every key but Tab and Escape.
/// </summary>
public sealed class KeyboardFocus
{
    private readonly EventSystem _events;
    private readonly List<FocusScope> _scopes = new(8);
    private readonly List<Candidate> _candidates = new(64);
    private FocusScope? _entering;
    private Selectable? _spaceDownOn;
    private int _enteringFrames;

    private const int EnterFrames = 60;

    internal KeyboardFocus(EventSystem events) => _events = events;

    /// <summary>The keyboard focus of the game running on this thread.</summary>
    public static KeyboardFocus? current => World.Current?.GetSystem<UISystem>()?.Focus;

    /// <summary>True while the focus ring is shown: a key moved focus and no pointer has pressed since.</summary>
    public bool ringVisible { get; private set; }

    /// <summary>The control the ring is drawn round this frame, or null.</summary>
    public Selectable? ringTarget =>
        ringVisible && _events.currentSelectedGameObject is { IsDestroyed: false, activeInHierarchy: true } obj && obj.GetComponent<Selectable>() is { } s && s.IsInteractable() ? s : null;

    /// <summary>Gives a control focus as Tab would, with the ring shown.</summary>
    public void Focus(Selectable target)
    {
        ArgumentNullException.ThrowIfNull(target);
        ringVisible = true;
        _events.SetSelectedGameObject(target.sceneObject);
        target.sceneObject.GetComponentInParent<ScrollRect>()?.ScrollIntoView((RectTransform)target.transform);
    }

    internal void Push(FocusScope scope)
    {
        _scopes.Remove(scope);
        scope.returnFocus = _events.currentSelectedGameObject;
        _scopes.Add(scope);
        if (scope.modal)
        {
            // Its controls are laid out and usable only from the next frame's events on.
            _entering = scope;
            _enteringFrames = 0;
        }
    }

    internal void Remove(FocusScope scope)
    {
        if (!_scopes.Remove(scope))
        {
            return;
        }
        if (ReferenceEquals(_entering, scope))
        {
            // Shown and hidden in one go (a tour's steps, all shown, then all but the first hidden): the one left on top is entered.
            _entering = TopModal();
        }
        var current = _events.currentSelectedGameObject;
        if (scope.modal && (current is null || current.IsDestroyed || current.transform.IsChildOf(scope.transform)))
        {
            _events.SetSelectedGameObject(scope.returnFocus is { IsDestroyed: false } back ? back : null);
        }
    }

    /// <summary>True while a text field takes the keys.</summary>
    internal bool IsTyping() =>
        _events.currentSelectedGameObject is { IsDestroyed: false, activeInHierarchy: true } obj && obj.GetComponent<InputField>() is { isFocused: true };

    /// <param name="typedIn">A text field had the keys when the frame began: its Enter, Space and arrows were its own,
    /// even if that Enter closed it (a saved title) and gave focus back to a button.</param>
    internal void Process(InputState input, IReadOnlyList<Canvas> roots, bool typedIn)
    {
        var events = input.FrameEvents;
        var leftShift = HeldBefore(events, Key.LeftShift, input.GetKey(Key.LeftShift));
        var rightShift = HeldBefore(events, Key.RightShift, input.GetKey(Key.RightShift));
        if (_entering is { } entering)
        {
            // A card that fades in has nothing usable until it shows; it is tried for a second's frames.
            if (!ringVisible || !entering.isActiveAndEnabled || EnterScope(entering, roots) || ++_enteringFrames > EnterFrames)
            {
                _entering = null;
            }
        }
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Kind == InputEventKind.PointerDown)
            {
                ringVisible = false;
                _spaceDownOn = null;
                continue;
            }
            if (e.Kind is not (InputEventKind.KeyDown or InputEventKind.KeyUp))
            {
                continue;
            }
            var down = e.Kind == InputEventKind.KeyDown;
            switch (e.Key)
            {
                case Key.LeftShift:
                    leftShift = down;
                    continue;
                case Key.RightShift:
                    rightShift = down;
                    continue;
            }
            if (down)
            {
                OnKey(e.Key, leftShift || rightShift, typedIn, roots);
            }
            else if (e.Key == Key.Space)
            {
                SpaceUp();
            }
        }
    }

    private void OnKey(Key key, bool shift, bool typedIn, IReadOnlyList<Canvas> roots)
    {
        var focused = _events.currentSelectedGameObject is { IsDestroyed: false, activeInHierarchy: true } obj ? obj.GetComponent<Selectable>() : null;
        var typing = typedIn || focused is InputField { isFocused: true };
        switch (key)
        {
            case Key.Tab:
                Step(focused, shift ? -1 : 1, roots);
                break;
            case Key.Escape:
                Cancel();
                break;
            case Key.Up or Key.Down or Key.Left or Key.Right when !typing && !(ringVisible && focused is Slider):
                Toward(focused, Direction(key), roots);
                break;
            case Key.Enter when !typing && ringVisible && focused is not null && focused.IsInteractable():
                Press(focused, enter: true);
                break;
            case Key.Space:
                _spaceDownOn = !typing && ringVisible ? focused : null;
                break;
        }
    }

    // Space presses when it is let go, as a click does: the space it types is already sent by then, so a
    // button that opens a text field (stop, then the save panel) never finds that space in the field.
    private void SpaceUp()
    {
        var pressed = _spaceDownOn;
        _spaceDownOn = null;
        if (pressed is { IsDestroyed: false, isActiveAndEnabled: true } && ringVisible && ReferenceEquals(ringTarget, pressed) && pressed.IsInteractable())
        {
            Press(pressed, enter: false);
        }
    }

    private static void Press(Selectable target, bool enter)
    {
        switch (target)
        {
            case Button button:
                button.Press(enter);
                break;
            case Toggle toggle:
                toggle.isOn = !toggle.isOn;
                break;
            case InputField field:
                field.Select();
                break;
        }
    }

    private void Cancel()
    {
        var scope = TopScope();
        if (scope?.cancelButton is { isActiveAndEnabled: true } cancel && cancel.IsInteractable() && cancel.sceneObject.activeInHierarchy)
        {
            // A hand on the keys: a question that Escape brings up takes the ring on its keep button.
            ringVisible = true;
            cancel.Press(enter: false);
        }
    }

    /// <summary>Rings the card's first control; false while it has none usable yet.</summary>
    private bool EnterScope(FocusScope scope, IReadOnlyList<Canvas> roots)
    {
        Collect(roots, scope);
        if (_candidates.Count == 0)
        {
            return false;
        }
        if (scope.firstFocus is { isActiveAndEnabled: true } first && IndexOf(first) >= 0)
        {
            Focus(first);
            return true;
        }
        SortInReadingOrder();
        // The card's first control that does something; its close button only when it has nothing else.
        for (var i = 0; i < _candidates.Count; i++)
        {
            if (!ReferenceEquals(_candidates[i].Control, scope.cancelButton))
            {
                Focus(_candidates[i].Control);
                return true;
            }
        }
        Focus(_candidates[0].Control);
        return true;
    }

    private void Step(Selectable? focused, int step, IReadOnlyList<Canvas> roots)
    {
        Collect(roots, TopModal());
        if (_candidates.Count == 0)
        {
            return;
        }
        SortInReadingOrder();
        var at = IndexOf(focused);
        if (at < 0 && step > 0 && TopScope() is { firstFocus: { } first } && IndexOf(first) >= 0)
        {
            Focus(first);
            return;
        }
        var next = at < 0 ? (step > 0 ? 0 : _candidates.Count - 1) : (at + step + _candidates.Count) % _candidates.Count;
        Focus(_candidates[next].Control);
    }

    private void Toward(Selectable? focused, Vector2 direction, IReadOnlyList<Canvas> roots)
    {
        Collect(roots, TopModal());
        var at = IndexOf(focused);
        if (at < 0)
        {
            if (_candidates.Count > 0)
            {
                SortInReadingOrder();
                Focus(_candidates[0].Control);
            }
            return;
        }
        var from = _candidates[at].Box.center;
        var best = -1;
        var bestScore = float.MaxValue;
        for (var i = 0; i < _candidates.Count; i++)
        {
            if (i == at)
            {
                continue;
            }
            var d = _candidates[i].Box.center - from;
            var along = Vector2.Dot(d, direction);
            if (along <= 1f)
            {
                continue;
            }
            // Straight ahead beats nearer but to the side: a row below before the button beside it.
            var across = MathF.Abs((d.X * direction.Y) - (d.Y * direction.X));
            var score = along + (2f * across);
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        if (best >= 0)
        {
            Focus(_candidates[best].Control);
        }
    }

    /// <summary>The open card on top, else the scene's own scope.</summary>
    private FocusScope? TopScope()
    {
        var scope = TopModal();
        for (var i = _scopes.Count - 1; i >= 0 && scope is null; i--)
        {
            if (_scopes[i] is { isActiveAndEnabled: true, modal: false } s)
            {
                scope = s;
            }
        }
        return scope;
    }

    private FocusScope? TopModal()
    {
        for (var i = _scopes.Count - 1; i >= 0; i--)
        {
            if (_scopes[i] is { isActiveAndEnabled: true, modal: true } s)
            {
                return s;
            }
        }
        return null;
    }

    private int IndexOf(Selectable? control)
    {
        for (var i = 0; i < _candidates.Count; i++)
        {
            if (ReferenceEquals(_candidates[i].Control, control))
            {
                return i;
            }
        }
        return -1;
    }

    private void Collect(IReadOnlyList<Canvas> roots, FocusScope? within)
    {
        _candidates.Clear();
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i] is { IsDestroyed: false, isActiveAndEnabled: true } canvas)
            {
                Collect(canvas.transform, within, null);
            }
        }
    }

    private void Collect(Transform t, FocusScope? within, RectTransform? scrollView)
    {
        var obj = t.sceneObject;
        if (!obj.activeInHierarchy)
        {
            return;
        }
        var components = obj.Components;
        Selectable? control = null;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { enabled: true } group when !group.blocksRaycasts || group.alpha <= 0f:
                    return;
                case ScrollRect { enabled: true } scroll:
                    scrollView = scroll.viewRect;
                    break;
                case Selectable { isActiveAndEnabled: true } s when control is null:
                    control = s;
                    break;
            }
        }
        if (control is not null && control.IsInteractable() && t is RectTransform rt && (within is null || t.IsChildOf(within.transform)))
        {
            var box = WorldBox(rt);
            if (box.width > 0f && box.height > 0f)
            {
                _candidates.Add(new Candidate(control, box, scrollView is null ? box : WorldBox(scrollView), scrollView));
            }
        }
        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i], within, scrollView);
        }
    }

    /// <summary>A stable insertion sort: rows from the top, left to right in a row, a scrolling list as one block.</summary>
    private void SortInReadingOrder()
    {
        for (var i = 1; i < _candidates.Count; i++)
        {
            var item = _candidates[i];
            var j = i - 1;
            while (j >= 0 && Before(item, _candidates[j]))
            {
                _candidates[j + 1] = _candidates[j];
                j--;
            }
            _candidates[j + 1] = item;
        }
    }

    private static bool Before(in Candidate a, in Candidate b) =>
        a.ScrollView is not null && ReferenceEquals(a.ScrollView, b.ScrollView) ? Before(a.Box, b.Box) : Before(a.Block, b.Block);

    private static bool Before(Rect a, Rect b)
    {
        var ca = a.center;
        var cb = b.center;
        // One row when their middles are closer than half the smaller height; y grows upwards.
        if (MathF.Abs(ca.Y - cb.Y) < Math.Min(a.height, b.height) * 0.5f)
        {
            return ca.X < cb.X;
        }
        return ca.Y > cb.Y;
    }

    /// <summary>The rectangle in window pixels, y up.</summary>
    private static Rect WorldBox(RectTransform rt)
    {
        var r = rt.rect;
        var m = rt.localToWorldMatrix;
        var a = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0f), m);
        var b = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0f), m);
        return Rect.MinMax(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Max(a.X, b.X), Math.Max(a.Y, b.Y));
    }

    private static Vector2 Direction(Key key) => key switch
    {
        Key.Up => Vector2.UnitY,
        Key.Down => -Vector2.UnitY,
        Key.Left => -Vector2.UnitX,
        _ => Vector2.UnitX,
    };

    /// <summary>Whether a key was held when the frame began: its first event this frame says, else it is as now.</summary>
    private static bool HeldBefore(IReadOnlyList<InputEvent> events, Key key, bool heldNow)
    {
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Key == key && e.Kind is InputEventKind.KeyDown or InputEventKind.KeyUp)
            {
                return e.Kind == InputEventKind.KeyUp;
            }
        }
        return heldNow;
    }

    private readonly record struct Candidate(Selectable Control, Rect Box, Rect Block, RectTransform? ScrollView);
}
