/*
 * Holds the registered toggles and enforces exclusivity by writing their isOn, while each toggle
 * calls back into IsOnlyOn before it goes off. Toggles enter and leave the list through their own
 * group property.
 */
using Korvane.Engine.Scene;

namespace Korvane.Engine.UI;

/// <summary>Keeps at most one of its toggles on: switching one on switches the others off.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> m_toggles = [];

    public bool allowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> toggles => m_toggles;

    internal void Register(Toggle t)
    {
        if (!m_toggles.Contains(t))
            m_toggles.Add(t);
    }

    internal void Unregister(Toggle t) => m_toggles.Remove(t);

    internal void NotifyOn(Toggle on)
    {
        // Loops over a snapshot, because switching a toggle off runs its listeners, and one that
        // changes the group's membership would break a live enumeration.
        foreach (var t in m_toggles.ToArray())
        {
            if (t != on && t.isOn)
                ForceOff(t);
        }
    }

    private void ForceOff(Toggle t)
    {
        // Lifts the rule for this one write so that the toggle's own check cannot refuse it, then
        // restores the setting.
        bool keep = allowSwitchOff;
        allowSwitchOff = true;
        t.isOn = false;
        allowSwitchOff = keep;
    }

    internal bool IsOnlyOn(Toggle t)
    {
        foreach (var o in m_toggles)
        {
            if (o != t && o.isOn)
                return false;
        }
        return true;
    }

    public Toggle? ActiveToggle()
    {
        foreach (var t in m_toggles)
        {
            if (t.isOn)
                return t;
        }
        return null;
    }

    public void SetAllTogglesOff()
    {
        // With the rule in force the last lit toggle would stay on. Listeners are still notified
        // for each toggle that goes off.
        bool keep = allowSwitchOff;
        allowSwitchOff = true;
        foreach (var t in m_toggles.ToArray())
            t.isOn = false;
        allowSwitchOff = keep;
    }

    protected internal override void CopySetUpFrom(Component source, CloneMap map) =>
        allowSwitchOff = ((ToggleGroup)source).allowSwitchOff;
}
