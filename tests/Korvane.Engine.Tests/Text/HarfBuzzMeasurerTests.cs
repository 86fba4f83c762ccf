/*
 * Compares the HarfBuzz measurer with the table-based TtfMeasurer on the same shipped font, taking
 * the latter's numbers as the reference for advances, glyph coverage, ascent and line height.
 */
using Korvane.Engine.Text;

namespace Korvane.Engine.Tests.Text;

public class HarfBuzzMeasurerTests
{
    [Fact]
    public void Reads_the_shipped_fonts_advances_as_its_own_tables_give_them()
    {
        using var hb = HarfBuzzMeasurer.TryCreate(ShippedFont.Font);
        Assert.NotNull(hb);
        var table = new TtfMeasurer(ShippedFont.Font);
        // Latin, digits, punctuation, Arabic letters and their presentation forms, a codepoint the font lacks.
        int[] codepoints = [.. Enumerable.Range(0x20, 0x5F), .. Enumerable.Range(0x621, 0x2A), .. Enumerable.Range(0xFE80, 0x7C), 0x4E00];
        // Range takes a count, not an end, so the spans are U+0020 to U+007E, U+0621 to U+064A and
        // U+FE80 to U+FEFB.
        foreach (int cp in codepoints)
        {
            Assert.True(MathF.Abs(table.GetAdvance(cp, 40, false) - hb!.GetAdvance(cp, 40, false)) < 0.001f, $"U+{cp:X4}: {table.GetAdvance(cp, 40, false)} against {hb.GetAdvance(cp, 40, false)}");
            Assert.Equal(table.HasGlyph(cp), hb.HasGlyph(cp));
        }
        Assert.Equal(table.GetAscent(40), hb!.GetAscent(40), 3);
        Assert.Equal(table.GetLineHeight(40), hb.GetLineHeight(40), 3);
        // The zero-width joiner must take no room.
        Assert.Equal(0, hb.GetAdvance(0x200D, 40, false));
    }
}
