/*
 * Clicks and code change the state through Set, which asks the group whether switching off is
 * allowed, shows or hides the graphic, has the group switch the others off and only then raises
 * onValueChanged. Joining a group while on also switches its other toggles off.
 */
using Korvane.Engine.Scene;

namespace Korvane.Engine.UI;

/// <summary>An on/off switch; in a <see cref="ToggleGroup"/> at most one is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool m_isOn;
    private ToggleGroup? m_group;

    /// <summary>Shown while the toggle is on (a tick, a highlighted tab).</summary>
    public Graphic? graphic;

    public UIEvent<bool> onValueChanged { get; private set; } = new();

    public ToggleGroup? group
    {
        get => m_group;
        set
        {
            m_group?.Unregister(this);
            m_group = value;
            m_group?.Register(this);
            if (m_isOn)
                m_group?.NotifyOn(this);
        }
    }

    public bool isOn
    {
        get => m_isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (m_isOn == value)
            return;
        // Without allowSwitchOff, the group's last lit toggle refuses to go off, so clicking it
        // again does nothing.
        if (!value && m_group != null && !m_group.allowSwitchOff && m_group.IsOnlyOn(this))
            return;
        m_isOn = value;
        if (graphic != null)
            graphic.enabled = value;
        // The others go off here, so their listeners hear false before this toggle's listeners
        // hear true.
        if (value)
            m_group?.NotifyOn(this);
        if (notify)
            onValueChanged.Invoke(value);
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (IsInteractable())
            isOn = !isOn;
    }

    private void OnCreate()
    {
        if (graphic != null)
            graphic.enabled = m_isOn;
    }

    protected internal override void CopySetUpFrom(Component source, CloneMap map)
    {
        base.CopySetUpFrom(source, map);
        var s = (Toggle)source;
        graphic = map.Remap(s.graphic);
        m_isOn = s.m_isOn;
        // Assigning the property, not the field, registers the copy with the group; m_isOn must
        // already be set so that the group is told of a lit copy.
        var g = map.Remap(s.m_group);
        if (g != null)
            group = g;
    }
}
