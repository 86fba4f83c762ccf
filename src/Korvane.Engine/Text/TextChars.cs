namespace Korvane.Engine.Text;

/// <summary>Character classes shared by the measurers, the layout and the shaper.</summary>
internal static class TextChars
{
    public const char ZeroWidthNonJoiner = '\u200C';
    public const char ZeroWidthJoiner = '\u200D';

    /// <summary>Characters that take no room and draw nothing (joiners, marks of direction, word joiner, BOM).</summary>
    public static bool IsInvisibleFormat(int c) =>
        c is (>= 0x200B and <= 0x200F) or (>= 0x202A and <= 0x202E) or (>= 0x2060 and <= 0x2064) or 0xFEFF or 0x00AD;

    public static bool IsSpace(char c) => c is ' ' or '\t' or '\u3000';
}
