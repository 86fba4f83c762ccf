namespace Korvane.Engine.Text;

/// <summary>One laid-out line. Positions are relative to the rect's top-left, y downwards.</summary>
public struct TextLine
{
    /// <summary>Index in the laid-out string where the line begins (just after the break that ended the line before).</summary>
    public int CharStart;
    public int FirstGlyph, GlyphCount;
    public int FirstQuad, QuadCount;
    /// <summary>Left edge after alignment.</summary>
    public float X;
    public float Top;
    public float Width, Height;
    /// <summary>Y of the baseline.</summary>
    public float Baseline;

    internal int FirstItem, ItemEnd;
    internal float Ascent, Descent;
    internal bool SoftBreak;
}
