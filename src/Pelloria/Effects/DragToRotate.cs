using System.Numerics;
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Input;
using Pelloria.Engine.Scene;
using Pelloria.Engine.Timing;
using Pelloria.Engine.UI;
using Pelloria.Engine.UI.Events;

/// <summary>
/// Turns a set of objects a few degrees about their vertical axis: by a sideways drag over the
/// interactive area, or by the device's tilt where there is an accelerometer. A vertical drag slides
/// the element within its extra height. After a drag the turn eases back towards zero.
/// </summary>
public sealed class DragToRotate : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>The objects turned together.</summary>
    public SceneObject[] targetObjects = [];

    /// <summary>Where a drag may start; its size scales the drag.</summary>
    public RawImage? interactiveArea;

    /// <summary>The turn stays within ±maxRotation degrees.</summary>
    public float maxRotation = 3.5f;

    /// <summary>How fast the turn eases back to zero after a drag, per second.</summary>
    public float returnSpeed = 2f;

    /// <summary>Scale of the tilt input.</summary>
    public float motionSensitivity = 2f;

    private readonly float verticalAdjustmentSpeed = 100f;
    private bool isDragging;
    private Vector2 lastMousePosition;
    private float currentRotation;
    private bool returningToCenter;

    [NotCopied]
    private RectTransform? rectTransform;

    private bool useMotionInput;

    /// <summary>The turn, in degrees, applied to every target.</summary>
    public float CurrentRotation => currentRotation;

    public void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!IsPointerOverUIObject(eventData))
        {
            return;
        }
        isDragging = true;
        returningToCenter = false;
        lastMousePosition = eventData.position;
    }

    /// <summary>The toolkit delivers the moves of a press as drag events.</summary>
    public void OnDrag(PointerEventData eventData) => OnPointerMove(eventData);

    public void OnPointerMove(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!isDragging || interactiveArea is null || rectTransform is null)
        {
            return;
        }
        var delta = eventData.position - lastMousePosition;
        lastMousePosition = eventData.position;
        var area = AreaSizeOnScreen(interactiveArea.rectTransform);
        if (area.X > 0f)
        {
            currentRotation = Math.Clamp(currentRotation + (delta.X / area.X * maxRotation * 2f), -maxRotation, maxRotation);
        }
        ApplyRotationToObjects();
        if (rectTransform.sizeDelta.Y != 0f && area.Y > 0f)
        {
            var offset = delta.Y / area.Y * verticalAdjustmentSpeed;
            Log.Info("{0}", area.Y);
            Log.Info("{0}", delta.Y);
            Log.Info("{0}", offset);
            var position = rectTransform.anchoredPosition;
            rectTransform.anchoredPosition = new Vector2(position.X, position.Y + offset);
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!isDragging)
        {
            return;
        }
        isDragging = false;
        returningToCenter = true;
    }

    /// <summary>Sets every target's local rotation to the current turn about y, and no other turn.</summary>
    public void ApplyRotationToObjects()
    {
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, currentRotation * (MathF.PI / 180f));
        foreach (var target in targetObjects)
        {
            if (target is { IsDestroyed: false })
            {
                target.transform.localRotation = rotation;
            }
        }
    }

    /// <summary>Whether the pointer lies inside the interactive area's rectangle on the screen.</summary>
    public bool IsPointerOverUIObject(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        return interactiveArea is { IsDestroyed: false } &&
            RectTransformUtility.RectangleContainsScreenPoint(interactiveArea.rectTransform, eventData.position);
    }

    protected override void Start()
    {
        rectTransform = transform as RectTransform;
        if (rectTransform is null)
        {
            Log.Warning("DragToRotate on {0} needs a layout rectangle; it stays idle.", name);
        }
        if (interactiveArea is null)
        {
            Log.Warning("DragToRotate on {0} has no interactive area; drags are ignored.", name);
        }
        useMotionInput = GameInput.accelerometerAvailable;
    }

    protected override void Update()
    {
        if (rectTransform is null)
        {
            return;
        }
        var h = rectTransform.sizeDelta.Y;
        if (h > 0f)
        {
            var position = rectTransform.anchoredPosition;
            rectTransform.anchoredPosition = new Vector2(position.X, Math.Clamp(position.Y, -h / 2f, h / 2f));
        }
        if (useMotionInput && !isDragging)
        {
            currentRotation = Math.Clamp(GameInput.acceleration.X * motionSensitivity * maxRotation, -maxRotation, maxRotation);
            ApplyRotationToObjects();
        }
        if (returningToCenter && MathF.Abs(currentRotation) > 0.01f)
        {
            currentRotation += (0f - currentRotation) * Math.Clamp(Time.deltaTime * returnSpeed, 0f, 1f);
            ApplyRotationToObjects();
        }
    }

    // Pointer positions are screen pixels, so the area is measured on the screen too: a drag across the
    // whole area then spans the full turn at any canvas scale.
    private static Vector2 AreaSizeOnScreen(RectTransform area)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        area.GetWorldCorners(corners);
        return new Vector2(Vector3.Distance(corners[0], corners[3]), Vector3.Distance(corners[0], corners[1]));
    }
}
