/*
 * Checks the font reader and its measurer against the known numbers of one real font. The tests
 * take the parsed font from ShippedFont.Font and wrap it in a TtfMeasurer where a text size
 * matters: the font answers in its own units, and the measurer scales them by size / 2048. The
 * last test parses cut-off bytes itself, to see how loading fails.
 */
using Korvane.Engine.Text;

namespace Korvane.Engine.Tests.Text;

public class TtfFontTests
{
    [Fact]
    public void ReadsVerticalMetricsOfTheShippedFont()
    {
        var font = ShippedFont.Font;
        Assert.Equal(2048, font.UnitsPerEm);
        Assert.Equal(1901, font.Ascender);
        Assert.Equal(-483, font.Descender);
        Assert.Equal(0, font.LineGap);

        var m = new TtfMeasurer(font);
        Assert.Equal(1901f / 2048 * 40, m.GetAscent(40), 3);
        Assert.Equal(483f / 2048 * 40, m.GetDescent(40), 3);
        // The font stores its descender as a negative number while GetDescent gives a positive
        // one, so a line is 1901 + 483 + a gap of 0 = 2384 units, or 46.56 at size 40.
        Assert.Equal(2384f / 2048 * 40, m.GetLineHeight(40), 3);
    }

    // Advances as stored in the font's hmtx table.
    [Theory]
    [InlineData('i', 569)]
    [InlineData('W', 2025)]
    [InlineData(' ', 651)]
    [InlineData('A', 1401)]
    [InlineData('0', 1303)]
    [InlineData('\u0627', 569)] // alef
    [InlineData('\uFE8E', 624)] // alef, final form
    [InlineData('\uFB56', 1928)] // peh, isolated form (Forms-A)
    [InlineData('\uFEFB', 1168)] // lam-alef ligature
    [InlineData('\u064E', 0)] // fatha
    [InlineData('\u0651', 0)] // shadda
    public void ReadsAdvanceWidths(char c, int units)
    {
        Assert.Equal(units, ShippedFont.Font.GetCodepointAdvanceUnits(c));
        Assert.Equal(units / 2048f * 20, new TtfMeasurer(ShippedFont.Font).GetAdvance(c, 20, bold: false), 3);
    }

    [Fact]
    public void ReportsCoverage()
    {
        var font = ShippedFont.Font;
        Assert.True(font.HasGlyph('W'));
        Assert.False(font.HasGlyph(0xFB50)); // alef wasla has no presentation forms in this font
        Assert.False(font.HasGlyph(0x10FFFF));

        var forms = new List<int>();
        font.GetCodepoints(0xFE70, 0xFEFF, forms);
        // The range spans 144 code points, so three without a glyph have to be left out of the
        // list.
        Assert.Equal(141, forms.Count);
        Assert.Contains(0xFEFB, forms);
        Assert.Equal(forms.Order(), forms);
        Assert.All(forms, cp => Assert.True(font.HasGlyph(cp)));
    }

    [Fact]
    public void InvisibleFormatCharactersMeasureZero()
    {
        var m = new TtfMeasurer(ShippedFont.Font);
        Assert.Equal(0f, m.GetAdvance(0x200C, 40, false));
        Assert.Equal(0f, m.GetAdvance(0xFEFF, 40, false));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(12)]
    [InlineData(400)]
    public void TruncatedFontIsRejectedAsBadData(int length)
    {
        // The slice throws a different exception, outside the assertion, if a length exceeds the
        // file's size.
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "DejaVuSans.ttf"))[..length];
        Assert.Throws<InvalidDataException>(() => TtfFont.FromBytes(bytes));
    }
}
