using Korvane.Engine.Core;

namespace Korvane.Engine.Text;

/// <summary>
/// One parsed markup tag. <see cref="ValueStart"/>/<see cref="ValueLength"/> locate, in the source text, a link's
/// href or a quad's name, so nothing is allocated while laying out.
/// </summary>
public struct RichTextTag
{
    public RichTextTagKind Kind;
    /// <summary>Characters the tag spans, from '&lt;' to '&gt;' inclusive.</summary>
    public int Length;
    public Color Color;
    /// <summary>Size of a size tag or quad; a fraction of the current size when <see cref="SizeIsRelative"/>.</summary>
    public float Size;
    public bool SizeIsRelative;
    /// <summary>Quad width as a multiple of the quad's size.</summary>
    public float Width;
    public int ValueStart;
    public int ValueLength;
}
