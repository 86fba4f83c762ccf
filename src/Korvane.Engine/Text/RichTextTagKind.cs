/*
 * Names what TryParseTag recognised; None is the default and means no match.
 */
namespace Korvane.Engine.Text;

public enum RichTextTagKind : byte
{
    None,
    Color,
    ColorEnd,
    Size,
    SizeEnd,
    Bold,
    BoldEnd,
    Italic,
    ItalicEnd,
    Quad,
    Link,
    LinkEnd,
}
