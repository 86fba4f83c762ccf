using Korvane.Engine.Core;
using Korvane.Engine.UI;

namespace Korvane.Engine.Text;

/// <summary>Everything a layout depends on; equal settings (and measurer) mean the previous layout still holds.</summary>
public readonly record struct TextLayoutSettings
{
    public TextLayoutSettings(string? text, float fontSize, float width, float height)
    {
        Text = text;
        FontSize = fontSize;
        Width = width;
        Height = height;
    }

    public string? Text { get; init; }
    public float FontSize { get; init; }
    public float Width { get; init; }
    public float Height { get; init; }
    public TextAnchor Alignment { get; init; } = TextAnchor.UpperLeft;
    /// <summary>Stretches wrapped lines (all but the last of each paragraph) to the full width at their spaces.</summary>
    public bool Justified { get; init; }
    public HorizontalOverflow HorizontalOverflow { get; init; } = HorizontalOverflow.Wrap;
    public VerticalOverflow VerticalOverflow { get; init; } = VerticalOverflow.Truncate;
    public bool RichText { get; init; } = true;
    /// <summary>Multiplies the distance between baselines.</summary>
    public float LineSpacing { get; init; } = 1f;
    public Color Color { get; init; } = Color.white;
    public bool Bold { get; init; }
    public bool Italic { get; init; }
}
