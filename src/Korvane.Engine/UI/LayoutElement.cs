/*
 * Holds the size hints the layout code reads for one object. In Layout.PreferredSize a preferred
 * value of zero or more replaces the measured size, then the minimum raises it: preferred 50 with
 * minimum 80 gives 80. LayoutGroup.Flexible reads the flexible values and counts a negative one as
 * 0.
 */
using Korvane.Engine.Scene;

namespace Korvane.Engine.UI;

/// <summary>Overrides the size a layout group gives this object (negative = not set), or keeps it out. A change
/// asks for a layout of what it can move.</summary>
public sealed class LayoutElement : Component
{
    private float m_preferredWidth = -1;
    private float m_preferredHeight = -1;
    private float m_minWidth = -1;
    private float m_minHeight = -1;
    private float m_flexibleWidth = -1;
    private float m_flexibleHeight = -1;
    private bool m_ignoreLayout;

    public float preferredWidth { get => m_preferredWidth; set => Set(ref m_preferredWidth, value); }
    public float preferredHeight { get => m_preferredHeight; set => Set(ref m_preferredHeight, value); }
    public float minWidth { get => m_minWidth; set => Set(ref m_minWidth, value); }
    public float minHeight { get => m_minHeight; set => Set(ref m_minHeight, value); }
    public float flexibleWidth { get => m_flexibleWidth; set => Set(ref m_flexibleWidth, value); }
    public float flexibleHeight { get => m_flexibleHeight; set => Set(ref m_flexibleHeight, value); }
    public bool ignoreLayout { get => m_ignoreLayout; set => Set(ref m_ignoreLayout, value); }

    private void Set<T>(ref T field, T value)
    {
        // An equal value stops here, so assigning the same number every frame queues no layout
        // pass.
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        // Without a game object the value is only stored, as there is no rectangle to mark.
        gameObject?.rectTransform.MarkLayoutDirty();
    }

    protected internal override void CopySetUpFrom(Component source, CloneMap map)
    {
        // Writes the fields directly, so copying marks no layout itself.
        var s = (LayoutElement)source;
        m_preferredWidth = s.m_preferredWidth;
        m_preferredHeight = s.m_preferredHeight;
        m_minWidth = s.m_minWidth;
        m_minHeight = s.m_minHeight;
        m_flexibleWidth = s.m_flexibleWidth;
        m_flexibleHeight = s.m_flexibleHeight;
        m_ignoreLayout = s.m_ignoreLayout;
    }
}
