using Korvane.Engine.Core;

namespace Korvane.Engine.Text;

/// <summary>
/// The empty box a &lt;quad&gt; tag leaves in the text: <see cref="Size"/> high and Width × Size wide, centred
/// vertically on the middle of the font's ascent-to-descent box at that size, so an icon drawn there sits on the
/// text. Nothing is drawn for it.
/// </summary>
public struct QuadGap
{
    public Rect Rect;
    /// <summary>Index of the tag's '&lt;' in the laid-out string.</summary>
    public int CharIndex;
    public int TagLength;
    public float Size;
    public int NameStart, NameLength;
    public int Line;
}
