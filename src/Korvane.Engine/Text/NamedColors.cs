/*
 * Looks up a colour by name in a fixed table built once from packed RGB constants. TryParseTag
 * comes here for colour values that do not start with '#'.
 */
using Korvane.Engine.Core;

namespace Korvane.Engine.Text;

/// <summary>Colour names accepted by the colour tag (the usual web names).</summary>
public static class NamedColors
{
    private static readonly (string name, Color color)[] s_colors =
    [
        ("aqua", Hex(0x00FFFF)), ("black", Hex(0x000000)), ("blue", Hex(0x0000FF)), ("brown", Hex(0xA52A2A)),
        ("cyan", Hex(0x00FFFF)), ("darkblue", Hex(0x0000A0)), ("fuchsia", Hex(0xFF00FF)), ("green", Hex(0x008000)),
        ("grey", Hex(0x808080)), ("gray", Hex(0x808080)), ("lightblue", Hex(0xADD8E6)), ("lime", Hex(0x00FF00)),
        ("magenta", Hex(0xFF00FF)), ("maroon", Hex(0x800000)), ("navy", Hex(0x000080)), ("olive", Hex(0x808000)),
        ("orange", Hex(0xFFA500)), ("purple", Hex(0x800080)), ("red", Hex(0xFF0000)), ("silver", Hex(0xC0C0C0)),
        ("teal", Hex(0x008080)), ("white", Hex(0xFFFFFF)), ("yellow", Hex(0xFFFF00)),
    ];

    public static bool TryGet(ReadOnlySpan<char> name, out Color color)
    {
        foreach (var (n, c) in s_colors)
        {
            // Compares case-insensitively and without allocating, so "Red" and "RED" both match; a
            // name must match whole, with no trimming.
            if (name.Equals(n, StringComparison.OrdinalIgnoreCase))
            {
                color = c;
                return true;
            }
        }
        color = default;
        return false;
    }

    /// <summary>
    /// Each cast keeps the low eight bits left after the shift: 0xFFA500 gives 0xFF, 0xA5 and 0x00.
    /// </summary>
    private static Color Hex(int rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
}
