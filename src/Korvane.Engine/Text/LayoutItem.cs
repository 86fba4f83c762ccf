using Korvane.Engine.Core;

namespace Korvane.Engine.Text;

/// <summary>A character or quad with its resolved style, before line breaking.</summary>
internal struct LayoutItem
{
    public int CharIndex;
    public int CharLength;
    /// <summary>Where the tags in front of this item begin: a line starting here starts at this index.</summary>
    public int SegStart;
    public int Codepoint;
    public float Advance;
    public float Size;
    public float Ascent, Descent, Below;
    public Color Color;
    public GlyphStyle Style;
    public LayoutItemKind Kind;
    public int Link;
    public int TagLength, NameStart, NameLength;
}
