namespace Korvane.Engine.Text;

/// <summary>
/// Measures with a font's own advances and hhea metrics. Without a bold face, bold text measures like
/// regular text (the renderer emboldens in place).
/// </summary>
public sealed class TtfMeasurer : ITextMeasurer
{
    private readonly TtfFont m_regular;
    private readonly TtfFont m_bold;
    private readonly float m_ascent, m_descent, m_lineHeight;

    public TtfMeasurer(TtfFont regular, TtfFont? bold = null)
    {
        ArgumentNullException.ThrowIfNull(regular);
        m_regular = regular;
        m_bold = bold ?? regular;
        float em = regular.UnitsPerEm;
        m_ascent = regular.Ascender / em;
        m_descent = -regular.Descender / em;
        m_lineHeight = (regular.Ascender - regular.Descender + regular.LineGap) / em;
    }

    public TtfFont Font => m_regular;

    public float GetAdvance(int codepoint, float size, bool bold)
    {
        if (TextChars.IsInvisibleFormat(codepoint))
            return 0f;
        var font = bold ? m_bold : m_regular;
        return font.GetCodepointAdvanceUnits(codepoint) * size / font.UnitsPerEm;
    }

    public float GetLineHeight(float size) => m_lineHeight * size;

    public float GetAscent(float size) => m_ascent * size;

    public float GetDescent(float size) => m_descent * size;

    public bool HasGlyph(int codepoint) => m_regular.HasGlyph(codepoint);
}
