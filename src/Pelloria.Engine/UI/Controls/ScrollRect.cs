using System.Numerics;
using Pelloria.Engine.Listeners;
using Pelloria.Engine.Scene;
using Pelloria.Engine.Timing;
using Pelloria.Engine.UI.Events;

namespace Pelloria.Engine.UI;

/// <summary>
/// Moves a content rectangle behind a viewport by dragging and by the wheel, with inertia and, when
/// elastic, a spring back at the edges. Moving the content only changes its anchored position, so no
/// mesh below it is rebuilt. Bounds are worked out in the viewport's local space.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content;

    /// <summary>The visible area; this object's own rectangle when unset.</summary>
    public RectTransform? viewport;

    public bool horizontal = true;

    public bool vertical = true;

    public MovementType movementType = MovementType.Elastic;

    /// <summary>Seconds the spring takes, roughly, to bring the content back inside.</summary>
    public float elasticity = 0.1f;

    public bool inertia = true;

    /// <summary>Fraction of the speed kept after one second of gliding.</summary>
    public float decelerationRate = 0.135f;

    /// <summary>Local units the content moves per wheel step.</summary>
    public float scrollSensitivity = 40f;

    public UIEvent<Vector2> onValueChanged = new();

    [NotCopied]
    private Vector2 _velocity;

    [NotCopied]
    private bool _dragging;

    /// <summary>
    /// The pointer that owns the drag, -1 for none. Other pointers' drag and end events are
    /// ignored.
    /// </summary>
    [NotCopied]
    private int _dragPointerId = -1;

    /// <summary>
    /// Where the drag began, in the viewport's local space, paired with _contentStartMin; OnDrag
    /// places the content from these two.
    /// </summary>
    [NotCopied]
    private Vector2 _pointerStart;

    [NotCopied]
    private Vector2 _contentStartMin;

    /// <summary>
    /// The bounds at the last LateUpdate. NaN means nothing has been measured yet, which holds back
    /// both the drag velocity and the first change event.
    /// </summary>
    [NotCopied]
    private Vector2 _prevContentMin = new(float.NaN, float.NaN);

    [NotCopied]
    private Vector2 _prevContentSize;

    [NotCopied]
    private Vector2 _prevViewSize;

    /// <summary>Units per second the content moves on its own (gliding or springing back).</summary>
    public Vector2 velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public RectTransform viewRect => viewport ?? (RectTransform)transform;

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            // The second call measures again after the first has moved the content, so the two
            // axes do not disturb each other.
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    /// <summary>0 with the content's left edge at the viewport's left edge, 1 with their right edges together.</summary>
    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    /// <summary>0 with the content's bottom edge at the viewport's bottom edge, 1 with their top edges together.</summary>
    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>Moves the content the least it takes to show a rectangle inside it (a row reached from the keyboard).</summary>
    public void ScrollIntoView(RectTransform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (content is null || !target.IsChildOf(content))
        {
            return;
        }
        var view = viewRect.rect;
        var r = target.rect;
        var toView = target.localToWorldMatrix * viewRect.worldToLocalMatrix;
        var a = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0f), toView);
        var b = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0f), toView);
        var delta = new Vector2(ShiftToShow(Math.Min(a.X, b.X), Math.Max(a.X, b.X), view.xMin, view.xMax), ShiftToShow(Math.Min(a.Y, b.Y), Math.Max(a.Y, b.Y), view.yMin, view.yMax));
        delta = Restrict(delta);
        if (movementType == MovementType.Clamped)
        {
            delta += CalculateOffset(delta);
        }
        MoveContentBy(delta);
        _velocity = Vector2.Zero;
    }

    // A target larger than the view lines up its upper (or right) edge with the view's.
    private static float ShiftToShow(float min, float max, float viewMin, float viewMax) =>
        max - min > viewMax - viewMin ? viewMax - max : min < viewMin ? viewMin - min : max > viewMax ? viewMax - max : 0f;

    /// <summary>
    /// A press stops the glide even if no drag follows, so the content can be caught.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (content is null || _dragging || !isActiveAndEnabled)
        {
            return;
        }
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, out _pointerStart))
        {
            return;
        }
        // Measured without expand, as in OnDrag; mixing the two kinds of corner would make small
        // content jump when the drag starts.
        GetBounds(out _, out var contentMin, out _, expand: false);
        _contentStartMin = contentMin;
        _dragging = true;
        _dragPointerId = eventData.pointerId;
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!_dragging || eventData.pointerId != _dragPointerId || content is null)
        {
            return;
        }
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, out var local))
        {
            return;
        }
        GetBounds(out var view, out var contentMin, out _, expand: false);
        // The wanted corner is worked out from the drag's start, not from the last event, so
        // rounding and edge corrections do not add up. Subtracting the present corner leaves the
        // move still to make.
        var delta = _contentStartMin + (local - _pointerStart) - contentMin;
        delta = Restrict(delta);
        var offset = CalculateOffset(delta);
        // This puts the content exactly at the edge. In elastic mode the next step gives back part
        // of the overshoot, so it follows the pointer with growing resistance.
        delta += offset;
        if (movementType == MovementType.Elastic)
        {
            delta.X -= RubberDelta(offset.X, view.width);
            delta.Y -= RubberDelta(offset.Y, view.height);
        }
        MoveContentBy(delta);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.pointerId == _dragPointerId)
        {
            _dragging = false;
            _dragPointerId = -1;
        }
    }

    public void OnScroll(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (content is null || !isActiveAndEnabled)
        {
            return;
        }
        // Wheel up (positive y) brings the top into view, so the content moves down.
        var delta = eventData.scrollDelta;
        delta.Y = -delta.Y;
        if (vertical && !horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
            {
                delta.Y = delta.X;
            }
            delta.X = 0f;
        }
        if (horizontal && !vertical)
        {
            // A wheel turned down on a view that scrolls sideways goes on to the right, as a page goes on down.
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
            {
                delta.X = -delta.Y;
            }
            delta.Y = 0f;
        }
        delta = Restrict(delta * scrollSensitivity);
        if (movementType == MovementType.Clamped)
        {
            delta += CalculateOffset(delta);
        }
        MoveContentBy(delta);
        eventData.Use();
    }

    protected override void OnDisable()
    {
        _dragging = false;
        _dragPointerId = -1;
        _velocity = Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        if (content is null || content.IsDestroyed)
        {
            return;
        }
        var dt = Time.unscaledDeltaTime;
        // Measured before moving: an offset other than zero means the content is outside its edges
        // and may need the spring even with no speed left.
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && dt > 0f && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var delta = Vector2.Zero;
            for (var axis = 0; axis < 2; axis++)
            {
                var off = Axis(offset, axis);
                var speed = Axis(_velocity, axis);
                float move;
                if (movementType == MovementType.Elastic && off != 0f)
                {
                    // The spring runs from 0 to the offset, so its result is this frame's move
                    // itself. The floor on elasticity prevents a division by zero.
                    move = SmoothDamp(0f, off, ref speed, Math.Max(elasticity, 1e-4f), dt);
                    if (MathF.Abs(speed) < 1f)
                    {
                        speed = 0f;
                    }
                }
                else if (inertia)
                {
                    // Raising the rate to dt makes the slowdown independent of the frame rate: at
                    // 0.135, half a second leaves about 37% of the speed, in however many frames.
                    // The clamp keeps a rate above 1 from speeding the content up.
                    speed *= MathF.Pow(Math.Clamp(decelerationRate, 0f, 1f), dt);
                    // The decay alone would approach zero without reaching it, so the glide is
                    // ended below one unit per second.
                    if (MathF.Abs(speed) < 1f)
                    {
                        speed = 0f;
                    }
                    move = speed * dt;
                }
                else
                {
                    speed = 0f;
                    move = 0f;
                }
                SetAxis(ref _velocity, axis, speed);
                SetAxis(ref delta, axis, move);
            }
            delta = Restrict(delta);
            if (movementType == MovementType.Clamped)
            {
                delta += CalculateOffset(delta);
            }
            MoveContentBy(delta);
        }
        // Measured again after the move, which also catches changes made by dragging, layout or
        // other code since the last frame.
        GetBounds(out var view, out var contentMin, out var contentSize, expand: false);
        if (_dragging && inertia && dt > 0f && !float.IsNaN(_prevContentMin.X))
        {
            var newVelocity = (contentMin - _prevContentMin) / dt;
            // Blending evens out jerky pointer steps, so the glide after release does not hang on
            // the last frame alone. At dt 0.02 a fifth of the new speed is taken in; from 0.1 on,
            // all of it.
            _velocity = Vector2.Lerp(_velocity, newVelocity, Math.Min(1f, dt * 10f));
        }
        if (contentMin != _prevContentMin || contentSize != _prevContentSize || view.size != _prevViewSize)
        {
            var first = float.IsNaN(_prevContentMin.X);
            // Stored before the event is raised, so a listener that moves the content causes a new
            // event in the next LateUpdate rather than losing it.
            _prevContentMin = contentMin;
            _prevContentSize = contentSize;
            _prevViewSize = view.size;
            if (!first)
            {
                onValueChanged.Invoke(normalizedPosition);
            }
        }
    }

    private float GetNormalized(int axis)
    {
        if (content is null)
        {
            return 0f;
        }
        GetBounds(out var view, out var contentMin, out var contentSize, expand: true);
        var viewMin = Axis(view.min, axis);
        var cMin = Axis(contentMin, axis);
        var range = Axis(contentSize, axis) - Axis(view.size, axis);
        // Content that fits has no range to divide by; it reports 1 when the viewport's edge lies
        // beyond the content's, else 0.
        if (range <= 1e-4f)
        {
            return viewMin > cMin + 1e-4f ? 1f : 0f;
        }
        // With content 1000 and view 400 the range is 600; a corner 150 before the view's edge
        // gives 0.25. Content pulled past an edge gives values outside 0 to 1.
        return (viewMin - cMin) / range;
    }

    private void SetNormalized(int axis, float value)
    {
        if (content is null)
        {
            return;
        }
        GetBounds(out var view, out var contentMin, out var contentSize, expand: true);
        var range = Axis(contentSize, axis) - Axis(view.size, axis);
        // The inverse of GetNormalized: value 0.25 with a range of 600 puts the corner 150 before
        // the view's edge. The value is not clamped, and the horizontal and vertical switches are
        // not consulted.
        var target = Axis(view.min, axis) - (value * range);
        var delta = Vector2.Zero;
        SetAxis(ref delta, axis, target - Axis(contentMin, axis));
        if (MathF.Abs(Axis(delta, axis)) > 1e-4f)
        {
            MoveContentBy(delta);
            // A position set from code ends the glide, which would otherwise carry the content
            // away from it.
            _velocity = Vector2.Zero;
        }
    }

    /// <summary>How far the content must move, after a move by delta, to be back within the viewport's edges.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted || content is null)
        {
            return offset;
        }
        GetBounds(out var view, out var contentMin, out var contentSize, expand: true);
        var min = contentMin + delta;
        var max = min + contentSize;
        if (horizontal)
        {
            // A gap at the low edge gives a negative offset, one at the high edge a positive one:
            // a view starting at 0 and content starting at 30 give -30. Expanded content is at
            // least as large as the view, so both gaps cannot be open at once.
            offset.X = min.X > view.xMin ? view.xMin - min.X : max.X < view.xMax ? view.xMax - max.X : 0f;
        }
        if (vertical)
        {
            offset.Y = min.Y > view.yMin ? view.yMin - min.Y : max.Y < view.yMax ? view.yMax - max.Y : 0f;
        }
        return offset;
    }

    /// <summary>
    /// The viewport's rectangle and the content's corner and size in the viewport's local space. With
    /// <paramref name="expand"/>, content smaller than the viewport counts as viewport-sized, spread
    /// around its pivot, so it rests where its pivot puts it.
    /// </summary>
    private void GetBounds(out Mathematics.Rect view, out Vector2 contentMin, out Vector2 contentSize, bool expand)
    {
        var vr = viewRect;
        view = vr.rect;
        contentMin = Vector2.Zero;
        contentSize = Vector2.Zero;
        if (content is null)
        {
            return;
        }
        var r = content.rect;
        // Row-vector order: content space to world, then world to viewport space.
        var toView = content.localToWorldMatrix * vr.worldToLocalMatrix;
        var a = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0f), toView);
        var b = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0f), toView);
        // A negative scale can swap the corners, so the minimum and the absolute size are taken.
        // Two corners suffice while the axes of content and viewport stay parallel.
        var min = new Vector2(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y));
        var size = new Vector2(MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        if (expand)
        {
            var excess = view.size - size;
            var pivot = content.pivot;
            if (excess.X > 0f)
            {
                // In a view of 400, content 200 wide has an excess of 200: pivot 0 leaves the
                // corner, 0.5 moves it back by 100 and 1 by 200, so small content rests at the
                // left, centre or right.
                min.X -= excess.X * pivot.X;
                size.X = view.width;
            }
            if (excess.Y > 0f)
            {
                min.Y -= excess.Y * pivot.Y;
                size.Y = view.height;
            }
        }
        contentMin = min;
        contentSize = size;
    }

    private void MoveContentBy(Vector2 viewDelta)
    {
        if (content is null || viewDelta == Vector2.Zero)
        {
            return;
        }
        // A move in the viewport's space, turned into the content parent's space.
        var parentFromView = viewRect.localToWorldMatrix * (content.parent?.worldToLocalMatrix ?? Matrix4x4.Identity);
        // Transformed as a direction, so the matrices' translation does not enter the move; scale
        // and rotation do.
        var d = Vector3.TransformNormal(new Vector3(viewDelta, 0f), parentFromView);
        content.anchoredPosition += new Vector2(d.X, d.Y);
    }

    private Vector2 Restrict(Vector2 delta) => new(horizontal ? delta.X : 0f, vertical ? delta.Y : 0f);

    /// <summary>
    /// Turns an overshoot into the smaller distance shown, which stays below the view's size and
    /// keeps the sign. An overshoot of 100 in a view of 400 shows about 48.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - (1f / ((MathF.Abs(overStretching) * 0.55f / viewSize) + 1f))) * viewSize * MathF.Sign(overStretching);

    /// <summary>A critically damped spring towards a target (the usual game smoothing step).</summary>
    private static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - target;
        var temp = (speed + (omega * change)) * dt;
        speed = (speed - (omega * temp)) * exp;
        // With target 100, no speed, smoothTime 0.1 and dt 0.02, omega is 20, change -100 and temp
        // -40, so the result is about 6.2 and the speed about 536.
        var result = target + ((change + temp) * exp);
        // Never overshoot the target.
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            speed = (result - target) / dt;
        }
        return result;
    }

    private static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
        {
            v.X = value;
        }
        else
        {
            v.Y = value;
        }
    }
}
