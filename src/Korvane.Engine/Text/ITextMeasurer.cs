namespace Korvane.Engine.Text;

/// <summary>
/// Font metrics for layout. Sizes are em sizes in canvas units: a size of 40 means the font's em square is 40
/// units tall. Ascent and descent are both positive distances from the baseline.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Pen advance of a codepoint; 0 for marks that sit on the previous letter.</summary>
    float GetAdvance(int codepoint, float size, bool bold);

    /// <summary>Distance from one baseline to the next at line spacing 1.</summary>
    float GetLineHeight(float size);

    float GetAscent(float size);

    float GetDescent(float size);

    bool HasGlyph(int codepoint);
}
