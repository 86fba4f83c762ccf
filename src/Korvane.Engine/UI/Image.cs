using Korvane.Engine.Scene;

namespace Korvane.Engine.UI;

/// <summary>A picture by resource name ("images/units/listing/tank"), tinted by its colour. Without a sprite
/// it is a plain coloured rectangle; a sprite that cannot be found draws a clear placeholder.</summary>
public sealed class Image : Graphic
{
    public string? sprite { get; set; }
    public ImageType type { get; set; } = ImageType.Simple;
    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>Fraction shown of a filled image, 0 to 1.</summary>
    public float fillAmount { get; set; } = 1f;
    /// <summary>Corner radius in canvas units for plain rectangles (0 = square corners).</summary>
    public float cornerRadius { get; set; }
    public bool preserveAspect { get; set; }
    /// <summary>Border width of a sliced sprite in canvas units.</summary>
    public float sliceBorder { get; set; } = 16f;
    /// <summary>An outline drawn inside the rectangle (0 = none).</summary>
    public float outlineWidth { get; set; }
    public Core.Color outlineColor { get; set; } = Core.Color.black;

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
    }
}
