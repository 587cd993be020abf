using Pelloria.Engine.Listeners;
using Pelloria.Engine.UI.Events;

namespace Pelloria.Engine.UI;

/// <summary>An on/off control. Setting <see cref="isOn"/> notifies only when the value changes.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    /// <summary>The check mark: shown while the toggle is on.</summary>
    public Graphic? graphic;

    public UIEvent<bool> onValueChanged = new();

    public bool isOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>At most one toggle of a group is on; setting it joins the group.</summary>
    public ToggleGroup? group
    {
        get => _group;
        set
        {
            if (ReferenceEquals(_group, value))
            {
                return;
            }
            _group?.UnregisterToggle(this);
            _group = value;
            if (value is not null && IsAttached && isActiveAndEnabled)
            {
                value.RegisterToggle(this);
                if (_isOn)
                {
                    value.NotifyToggleOn(this, notify: true);
                }
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable())
        {
            return;
        }
        isOn = !isOn;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _group?.RegisterToggle(this);
        ShowGraphic();
    }

    protected override void OnDisable()
    {
        _group?.UnregisterToggle(this);
        base.OnDisable();
    }

    public override void OnValidate()
    {
        base.OnValidate();
        ShowGraphic();
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }
        // The last toggle on in a group that must keep one on stays on.
        if (!value && _group is { allowSwitchOff: false } g && g.isActiveAndEnabled && isActiveAndEnabled && !g.AnyOtherToggleOn(this))
        {
            return;
        }
        _isOn = value;
        ShowGraphic();
        if (value && _group is not null && isActiveAndEnabled)
        {
            _group.NotifyToggleOn(this, notify);
        }
        if (notify)
        {
            onValueChanged.Invoke(value);
        }
    }

    private void ShowGraphic()
    {
        if (graphic is { IsDestroyed: false })
        {
            graphic.enabled = _isOn;
        }
    }
}
