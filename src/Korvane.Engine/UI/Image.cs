using Korvane.Engine.Scene;

namespace Korvane.Engine.UI;

/// <summary>A picture by resource name ("images/units/listing/tank"), tinted by its colour. Without a sprite
/// it is a plain coloured rectangle; a sprite that cannot be found draws a clear placeholder.</summary>
public sealed class Image : Graphic
{
    private string? m_sprite;
    private ImageType m_type = ImageType.Simple;
    private FillMethod m_fillMethod = FillMethod.Horizontal;
    private float m_fillAmount = 1f;
    private float m_cornerRadius;
    private bool m_preserveAspect;
    private float m_sliceBorder = 16f;
    private float m_outlineWidth;
    private Core.Color m_outlineColor = Core.Color.black;
    private float m_depth;

    public string? sprite { get => m_sprite; set => Set(ref m_sprite, value); }
    public ImageType type { get => m_type; set => Set(ref m_type, value); }
    public FillMethod fillMethod { get => m_fillMethod; set => Set(ref m_fillMethod, value); }
    /// <summary>Fraction shown of a filled image, 0 to 1.</summary>
    public float fillAmount { get => m_fillAmount; set => Set(ref m_fillAmount, value); }
    /// <summary>Corner radius in canvas units for plain rectangles (0 = square corners).</summary>
    public float cornerRadius { get => m_cornerRadius; set => Set(ref m_cornerRadius, value); }
    public bool preserveAspect { get => m_preserveAspect; set => Set(ref m_preserveAspect, value); }
    /// <summary>Border width of a sliced sprite in canvas units.</summary>
    public float sliceBorder { get => m_sliceBorder; set => Set(ref m_sliceBorder, value); }
    /// <summary>An outline drawn inside the rectangle (0 = none).</summary>
    public float outlineWidth { get => m_outlineWidth; set => Set(ref m_outlineWidth, value); }
    public Core.Color outlineColor { get => m_outlineColor; set => Set(ref m_outlineColor, value); }
    /// <summary>How far a plain rectangle stands out, in canvas units: its lower edge of that height is drawn darker
    /// and a shadow of it falls below (0 = flat).</summary>
    public float depth { get => m_depth; set => Set(ref m_depth, value); }

    /// <summary>Moves whenever something of the picture beyond its colour and rectangle changes.</summary>
    public int visualVersion { get; private set; }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        visualVersion++;
    }

    protected internal override void CopySetUpFrom(Component source, CloneMap map)
    {
        base.CopySetUpFrom(source, map);
        var s = (Image)source;
        sprite = s.sprite;
        type = s.type;
        fillMethod = s.fillMethod;
        fillAmount = s.fillAmount;
        cornerRadius = s.cornerRadius;
        preserveAspect = s.preserveAspect;
        sliceBorder = s.sliceBorder;
        outlineWidth = s.outlineWidth;
        outlineColor = s.outlineColor;
        depth = s.depth;
    }
}
