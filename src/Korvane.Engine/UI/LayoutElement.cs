using Korvane.Engine.Scene;

namespace Korvane.Engine.UI;

/// <summary>Overrides the size a layout group gives this object (negative = not set), or keeps it out.</summary>
public sealed class LayoutElement : Component
{
    public float preferredWidth = -1;
    public float preferredHeight = -1;
    public float minWidth = -1;
    public float minHeight = -1;
    public float flexibleWidth = -1;
    public float flexibleHeight = -1;
    public bool ignoreLayout;

    protected internal override void CopySetUpFrom(Component source, CloneMap map)
    {
        var s = (LayoutElement)source;
        preferredWidth = s.preferredWidth;
        preferredHeight = s.preferredHeight;
        minWidth = s.minWidth;
        minHeight = s.minHeight;
        flexibleWidth = s.flexibleWidth;
        flexibleHeight = s.flexibleHeight;
        ignoreLayout = s.ignoreLayout;
    }
}
