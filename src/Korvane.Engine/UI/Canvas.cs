using Korvane.Engine.Scene;

namespace Korvane.Engine.UI;

/// <summary>A root drawing layer. Its rectangle is the screen in canvas units; higher sort orders draw on top.</summary>
public sealed class Canvas : Component
{
    private int m_sortingOrder;

    public CanvasScaler scaler { get; } = new();

    public int sortingOrder
    {
        get => m_sortingOrder;
        set
        {
            m_sortingOrder = value;
            rectTransform.MarkLayoutDirty();
        }
    }

    /// <summary>Pixels per canvas unit, as of the last layout.</summary>
    public float scaleFactor { get; internal set; } = 1f;

    protected internal override void CopySetUpFrom(Component source, CloneMap map)
    {
        var s = (Canvas)source;
        m_sortingOrder = s.m_sortingOrder;
        scaler.referenceWidth = s.scaler.referenceWidth;
        scaler.referenceHeight = s.scaler.referenceHeight;
        scaler.matchWidthOrHeight = s.scaler.matchWidthOrHeight;
    }
}
