using Korvane.Engine.Core;
using Korvane.Engine.Scene;

namespace Korvane.Engine.UI;

/// <summary>A control the player can press. A non-interactable control ignores the pointer and is tinted.</summary>
public abstract class Selectable : Component
{
    /// <summary>The graphic tinted by the control's state (usually the background image).</summary>
    public Graphic? targetGraphic;

    public Color normalColor = Color.white;
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor = new(0.6f, 0.6f, 0.6f, 0.6f);

    private bool m_interactable = true;
    private Color? m_baseColor;

    public bool interactable
    {
        get => m_interactable;
        set
        {
            m_interactable = value;
            ApplyTint(false);
        }
    }

    /// <summary>Interactable and not inside a group that turned interaction off.</summary>
    public bool IsInteractable()
    {
        if (!m_interactable)
            return false;
        for (var o = gameObject; o != null; o = o.parent)
        {
            var g = o.GetComponent<CanvasGroup>();
            if (g != null && !g.interactable)
                return false;
        }
        return true;
    }

    protected void ApplyTint(bool pressed)
    {
        if (targetGraphic == null)
            return;
        m_baseColor ??= targetGraphic.color;
        var tint = !m_interactable ? disabledColor : pressed ? pressedColor : normalColor;
        var b = m_baseColor.Value;
        targetGraphic.color = new Color(b.r * tint.r, b.g * tint.g, b.b * tint.b, b.a * tint.a);
    }

    /// <summary>Tells the control its graphic's own colour changed, so tinting starts from the new one.</summary>
    public void ResetBaseColor()
    {
        m_baseColor = null;
        ApplyTint(false);
    }

    protected internal override void CopySetUpFrom(Component source, CloneMap map)
    {
        var s = (Selectable)source;
        targetGraphic = map.Remap(s.targetGraphic);
        normalColor = s.normalColor;
        pressedColor = s.pressedColor;
        disabledColor = s.disabledColor;
        m_interactable = s.m_interactable;
        m_baseColor = s.m_baseColor;
        enabled = s.enabled;
    }
}
