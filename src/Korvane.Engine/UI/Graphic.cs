using Korvane.Engine.Core;
using Korvane.Engine.Scene;

namespace Korvane.Engine.UI;

/// <summary>Something drawn: a colour, and whether it catches the pointer.</summary>
public abstract class Graphic : Component
{
    private Color m_color = Color.white;

    public Color color
    {
        get => m_color;
        set => m_color = value;
    }

    /// <summary>When set, the pointer stops here and goes to this object's handlers (and its parents').</summary>
    public bool raycastTarget { get; set; } = true;

    protected internal override void CopySetUpFrom(Component source, CloneMap map)
    {
        var s = (Graphic)source;
        m_color = s.m_color;
        raycastTarget = s.raycastTarget;
        enabled = s.enabled;
    }
}
