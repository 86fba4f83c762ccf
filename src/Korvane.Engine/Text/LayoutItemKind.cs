namespace Korvane.Engine.Text;

internal enum LayoutItemKind : byte
{
    Glyph,
    /// <summary>A zero-advance mark drawn over the letter before it.</summary>
    Mark,
    Space,
    Newline,
    /// <summary>A format character: no width, nothing drawn.</summary>
    Invisible,
    Quad,
}
