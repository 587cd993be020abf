/*
 * Holds the registered toggles and switches the others off when one comes on. Toggle registers
 * itself while enabled and calls NotifyToggleOn after storing its own state; Toggle.Set also reads
 * allowSwitchOff and AnyOtherToggleOn to refuse switching the last one off.
 */
using Pelloria.Engine.Scene;

namespace Pelloria.Engine.UI;

/// <summary>Keeps at most one of its toggles on; unless switching off is allowed, exactly one once one was on.</summary>
public sealed class ToggleGroup : Behaviour
{
    public bool allowSwitchOff;

    [NotCopied]
    private readonly List<Toggle> _toggles = new(8);

    public IReadOnlyList<Toggle> toggles => _toggles;

    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles)
        {
            if (t.isOn)
            {
                return true;
            }
        }
        return false;
    }

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        var keep = allowSwitchOff;
        // Toggle.Set would refuse to switch off the last toggle on, so the rule is lifted for the
        // loop.
        allowSwitchOff = true;
        foreach (var t in _toggles.ToArray())
        {
            if (sendCallback)
            {
                t.isOn = false;
            }
            else
            {
                t.SetIsOnWithoutNotify(false);
            }
        }
        allowSwitchOff = keep;
    }

    internal void RegisterToggle(Toggle toggle)
    {
        if (!_toggles.Contains(toggle))
        {
            _toggles.Add(toggle);
        }
    }

    internal void UnregisterToggle(Toggle toggle) => _toggles.Remove(toggle);

    internal bool AnyOtherToggleOn(Toggle toggle)
    {
        foreach (var t in _toggles)
        {
            if (!ReferenceEquals(t, toggle) && t.isOn)
            {
                return true;
            }
        }
        return false;
    }

    internal void NotifyToggleOn(Toggle toggle, bool notify)
    {
        // Works on a copy because a callback may disable a toggle, which removes it from the list.
        // The caller is already on, so Toggle.Set lets the others go off, and switching off
        // doesn't lead back here.
        foreach (var t in _toggles.ToArray())
        {
            if (ReferenceEquals(t, toggle) || !t.isOn)
            {
                continue;
            }
            if (notify)
            {
                t.isOn = false;
            }
            else
            {
                t.SetIsOnWithoutNotify(false);
            }
        }
    }
}
