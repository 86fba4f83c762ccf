using Korvane.Engine.Core;

namespace Korvane.Engine.Text;

/// <summary>
/// One drawn character. X/Y are relative to the rect's top-left, y downwards; the box spans the advance and the
/// font's ascent-to-descent height at <see cref="Size"/>, with the baseline at <see cref="Baseline"/>.
/// A zero-advance mark gets the box of the letter before it, so a renderer can centre it over that letter.
/// </summary>
public struct GlyphQuad
{
    public float X, Y, Width, Height;
    public float Baseline;
    public int Codepoint;
    /// <summary>Index of the character in the laid-out (original) string.</summary>
    public int CharIndex;
    public float Size;
    public Color Color;
    public GlyphStyle Style;
    public bool IsMark;
    public int Line;
    /// <summary>Index into <see cref="TextLayout.Links"/>, or -1.</summary>
    public int Link;

    public readonly Rect Rect => new(X, Y, Width, Height);
}
