using System.Globalization;

namespace Korvane.Engine.Text;

/// <summary>
/// A font-free measurer for tests and the headless host: every character advances 0.5 × size (bold 0.6 × size),
/// combining marks and invisible format characters advance 0, a line is 1.2 × size (ascent 1.0, descent 0.2).
/// </summary>
public sealed class FixedMeasurer : ITextMeasurer
{
    public const float AdvanceRatio = 0.5f;
    public const float BoldAdvanceRatio = 0.6f;
    public const float AscentRatio = 1.0f;
    public const float DescentRatio = 0.2f;

    public static readonly FixedMeasurer Instance = new();

    public float GetAdvance(int codepoint, float size, bool bold)
    {
        if (IsZeroWidth(codepoint))
            return 0f;
        return size * (bold ? BoldAdvanceRatio : AdvanceRatio);
    }

    public float GetLineHeight(float size) => size * (AscentRatio + DescentRatio);

    public float GetAscent(float size) => size * AscentRatio;

    public float GetDescent(float size) => size * DescentRatio;

    public bool HasGlyph(int codepoint) => true;

    internal static bool IsZeroWidth(int codepoint)
    {
        if (TextChars.IsInvisibleFormat(codepoint))
            return true;
        var category = CharUnicodeInfo.GetUnicodeCategory(codepoint);
        return category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark;
    }
}
