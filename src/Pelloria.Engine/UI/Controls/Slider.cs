/*
 * Keeps a number within a range and turns presses, drags and arrow keys into changes of it.
 * Changes of the value end in Set, which clamps, stores, redraws and then notifies; pointer input
 * gets there through SetFromPointer and normalizedValue, keys through StepSign and keyboardStep.
 * UpdateVisuals writes the fraction of the range into the anchors of the fill and the handle.
 * SetValueWithoutNotify, OnEnable and OnValidate clamp the same way but raise no event.
 */
using System.Numerics;
using Pelloria.Engine.Input;
using Pelloria.Engine.Listeners;
using Pelloria.Engine.UI.Events;

namespace Pelloria.Engine.UI;

/// <summary>
/// A value between a minimum and a maximum, set by pressing or dragging along the slider's rectangle or
/// with the arrow keys while selected. The fill stretches from the start to the value; the handle sits at it.
/// </summary>
public sealed class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler, IUpdateSelectedHandler
{
    private float _minValue;
    private float _maxValue = 1f;
    private bool _wholeNumbers;
    /// <summary>
    /// Written only by Set, so a new value has been clamped and, if asked, rounded before it is
    /// stored.
    /// </summary>
    private float _value;
    private SliderDirection _direction = SliderDirection.LeftToRight;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;

    public UIEvent<float> onValueChanged = new();

    public float minValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            // The old value is clamped to the new bounds, which can notify. On a fresh 0 to 1
            // slider, minValue = 5 and then maxValue = 10 takes the value from 0 to 1 to 5 and
            // notifies twice.
            Set(_value, notify: true);
            // Set returns early when the value stays the same, yet its fraction of the range has
            // changed, so the redraw is needed here as well.
            UpdateVisuals();
        }
    }

    public float maxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            Set(_value, notify: true);
            UpdateVisuals();
        }
    }

    public bool wholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
        }
    }

    public SliderDirection direction
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateVisuals();
        }
    }

    /// <summary>Stretched from the start of its parent to the value (its anchors along the slider's axis are set).</summary>
    public RectTransform? fillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>Placed at the value within its parent (its anchors along the axis are set).</summary>
    public RectTransform? handleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>The value, kept within the range (and whole when asked); setting it notifies on a change.</summary>
    public float value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float normalizedValue
    {
        // An empty range gives 0 rather than the NaN of 0/0.
        get => _maxValue == _minValue ? 0f : Math.Clamp((_value - _minValue) / (_maxValue - _minValue), 0f, 1f);
        // Goes through value, so the result is rounded for whole numbers and notifies. On a range
        // of 10 to 30, 0.25 gives 15.
        set => this.value = _minValue + ((_maxValue - _minValue) * Math.Clamp(value, 0f, 1f));
    }

    /// <summary>The change one arrow key makes: 1 for whole numbers, else a tenth of the range.</summary>
    public float keyboardStep => _wholeNumbers ? 1f : (_maxValue - _minValue) * 0.1f;

    public void SetValueWithoutNotify(float input) => Set(input, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable())
        {
            SetFromPointer(eventData.position);
        }
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.Use();

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (IsInteractable())
        {
            SetFromPointer(eventData.position);
        }
    }

    public void OnUpdateSelected()
    {
        if (!IsInteractable() || sceneObject.World is not { } world)
        {
            return;
        }
        var events = world.Input.FrameEvents;
        // Each key press in the frame counts, so two quick presses make two steps. Keys across the
        // slider's axis give a sign of 0 and are ignored.
        for (var i = 0; i < events.Count; i++)
        {
            if (events[i].Kind != InputEventKind.KeyDown)
            {
                continue;
            }
            var sign = StepSign(events[i].Key);
            if (sign != 0)
            {
                value = _value + (sign * keyboardStep);
            }
        }
    }

    protected override void Start() => UpdateVisuals();

    protected override void OnEnable()
    {
        base.OnEnable();
        // Silent, so enabling a slider with an out-of-range value corrects it without telling
        // listeners.
        Set(_value, notify: false);
        UpdateVisuals();
    }

    public override void OnValidate()
    {
        base.OnValidate();
        Set(_value, notify: false);
        UpdateVisuals();
    }

    /// <summary>
    /// The arrow moves the handle the way it points: Right raises a LeftToRight slider but lowers a
    /// RightToLeft one, and Up lowers a TopToBottom one.
    /// </summary>
    private int StepSign(Key key)
    {
        var horizontal = _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        var reversed = _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        var sign = (horizontal, key) switch
        {
            (true, Key.Right) => 1,
            (true, Key.Left) => -1,
            (false, Key.Up) => 1,
            (false, Key.Down) => -1,
            _ => 0,
        };
        return reversed ? -sign : sign;
    }

    private void SetFromPointer(Vector2 screen)
    {
        // Anchors are fractions of the parent's rectangle, so the pointer is measured against that
        // same parent; otherwise the handle would not land under it.
        var area = _handleRect?.parent as RectTransform ?? _fillRect?.parent as RectTransform ?? (RectTransform)transform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, screen, out var local))
        {
            return;
        }
        var r = area.rect;
        var horizontal = _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        // In an area 200 wide with xMin -100, a local X of -50 gives 0.25, which becomes 0.75 for
        // RightToLeft. Points beyond the ends are clamped by normalizedValue.
        var t = horizontal
            ? r.width > 0 ? (local.X - r.xMin) / r.width : 0f
            : r.height > 0 ? (local.Y - r.yMin) / r.height : 0f;
        if (_direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom)
        {
            t = 1f - t;
        }
        normalizedValue = t;
    }

    private void Set(float input, bool notify)
    {
        // Tolerates a minimum above the maximum, which Math.Clamp would reject with an exception.
        var lo = Math.Min(_minValue, _maxValue);
        var hi = Math.Max(_minValue, _maxValue);
        var v = float.IsNaN(input) ? lo : Math.Clamp(input, lo, hi);
        if (_wholeNumbers)
        {
            // Rounding can leave the range, so the result is clamped again to whole bounds: with
            // 0.5 to 3.5, an input of 3.5 rounds to 4 and comes back to 3.
            v = Math.Clamp(MathF.Round(v), MathF.Ceiling(lo), MathF.Floor(hi));
        }
        if (v == _value)
        {
            return;
        }
        _value = v;
        // Drawn before listeners run, so they find the value and the visuals in step.
        UpdateVisuals();
        if (notify)
        {
            onValueChanged.Invoke(v);
        }
    }

    private void UpdateVisuals()
    {
        var t = normalizedValue;
        var axis = _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
        var reversed = _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (_fillRect is { IsDestroyed: false } fill)
        {
            var min = fill.anchorMin;
            var max = fill.anchorMax;
            // At 0.25 the fill spans 0 to 0.25, or 0.75 to 1 when reversed. The anchors on the
            // other axis keep what they had.
            SetAxis(ref min, axis, reversed ? 1f - t : 0f);
            SetAxis(ref max, axis, reversed ? 1f : t);
            fill.anchorMin = min;
            fill.anchorMax = max;
        }
        if (_handleRect is { IsDestroyed: false } handle)
        {
            var min = handle.anchorMin;
            var max = handle.anchorMax;
            var at = reversed ? 1f - t : t;
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            handle.anchorMin = min;
            handle.anchorMax = max;
        }
    }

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
