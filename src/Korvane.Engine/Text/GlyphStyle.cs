/*
 * Combines character styles as bit flags: Bold | Italic is 3, None is neither.
 */
namespace Korvane.Engine.Text;

[Flags]
public enum GlyphStyle : byte
{
    None = 0,
    Bold = 1,
    Italic = 2,
}
