using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI.Events;

namespace Pelloria.Engine.UI;

/// <summary>
/// Base of the controls: whether it can be used, and the tint of its target graphic for the pointer
/// over it, pressing it (by any number of pointers at once), selection and being unusable. A control
/// under a <see cref="CanvasGroup"/> that is not interactable cannot be used either.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    private bool _interactable = true;

    /// <summary>The graphic tinted by state; defaults to the graphic on the same object.</summary>
    public Graphic? targetGraphic;

    public ColorBlock colors = ColorBlock.defaultColorBlock;

    [NotCopied]
    private int _pressCount;

    [NotCopied]
    private bool _hovered;

    [NotCopied]
    private bool _selected;

    [NotCopied]
    private SelectionState _appliedState = (SelectionState)(-1);

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (Fields.Set(ref _interactable, value))
            {
                RefreshState();
            }
        }
    }

    /// <summary>True while at least one pointer holds the control down.</summary>
    public bool isPointerDown => _pressCount > 0;

    public bool isPointerInside => _hovered;

    public SelectionState currentSelectionState => ComputeState();

    /// <summary>Usable: interactable itself and in no group that makes it uninteractable.</summary>
    public bool IsInteractable()
    {
        if (!_interactable)
        {
            return false;
        }
        for (var t = IsAttached ? transform : null; t is not null; t = t.parent)
        {
            var components = t.sceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { enabled: true } group)
                {
                    if (!group.interactable)
                    {
                        return false;
                    }
                    if (group.ignoreParentGroups)
                    {
                        return true;
                    }
                }
            }
        }
        return true;
    }

    /// <summary>Gives this control keyboard focus.</summary>
    public void Select() => EventSystem.current?.SetSelectedGameObject(sceneObject);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        _pressCount++;
        RefreshState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        _pressCount = Math.Max(0, _pressCount - 1);
        RefreshState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _hovered = true;
        RefreshState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _hovered = false;
        RefreshState();
    }

    public virtual void OnSelect()
    {
        _selected = true;
        RefreshState();
    }

    public virtual void OnDeselect()
    {
        _selected = false;
        RefreshState();
    }

    protected override void Awake() => targetGraphic ??= GetComponent<Graphic>();

    protected override void OnEnable() => RefreshState();

    protected override void OnDisable()
    {
        _pressCount = 0;
        _hovered = false;
        if (targetGraphic is { IsDestroyed: false } g)
        {
            g.CrossFadeColor(Color.White);
        }
        _appliedState = (SelectionState)(-1);
    }

    public override void OnValidate() => RefreshState(force: true);

    // A group above can change without telling its controls, so the state is checked every frame.
    protected override void LateUpdate() => RefreshState();

    protected void RefreshState(bool force = false)
    {
        var state = ComputeState();
        if (state == _appliedState && !force)
        {
            return;
        }
        _appliedState = state;
        if (targetGraphic is null || targetGraphic.IsDestroyed)
        {
            return;
        }
        var tint = state switch
        {
            SelectionState.Highlighted => colors.highlightedColor,
            SelectionState.Pressed => colors.pressedColor,
            SelectionState.Selected => colors.selectedColor,
            SelectionState.Disabled => colors.disabledColor,
            _ => colors.normalColor,
        };
        var m = colors.colorMultiplier;
        targetGraphic.CrossFadeColor(new Color(Math.Min(1f, tint.r * m), Math.Min(1f, tint.g * m), Math.Min(1f, tint.b * m), Math.Min(1f, tint.a * m)));
    }

    private SelectionState ComputeState()
    {
        if (!IsInteractable())
        {
            return SelectionState.Disabled;
        }
        if (_pressCount > 0)
        {
            return SelectionState.Pressed;
        }
        if (_hovered)
        {
            return SelectionState.Highlighted;
        }
        return _selected ? SelectionState.Selected : SelectionState.Normal;
    }
}
