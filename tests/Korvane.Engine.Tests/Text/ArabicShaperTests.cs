using Korvane.Engine.Text;

namespace Korvane.Engine.Tests.Text;

public class ArabicShaperTests
{
    // Logical input, then the expected output in visual (left-to-right drawing) order.
    [Theory]
    [InlineData("سلام", "\uFEE1\uFEFC\uFEB3")] // seen initial, lam-alef final, meem isolated after alef
    [InlineData("دار", "\uFEAD\uFE8D\uFEA9")] // three letters that never join forwards
    [InlineData("بيت", "\uFE96\uFEF4\uFE91")] // initial, medial, final
    [InlineData("ماء", "\uFE80\uFE8E\uFEE3")] // hamza stays isolated
    [InlineData("على", "\uFEF0\uFEE0\uFECB")] // alef maksura final
    [InlineData("لا", "\uFEFB")] // lam-alef isolated
    [InlineData("لأن", "\uFEE5\uFEF7")] // lam with hamza-alef ligature
    [InlineData("پدر", "\uFEAD\uFEAA\uFB58")] // Persian peh initial
    [InlineData("چای", "\uFBFC\uFE8E\uFB7C")] // tcheh initial, farsi yeh isolated
    [InlineData("گرگ", "\uFB92\uFEAE\uFB94")] // gaf initial and isolated
    [InlineData("کتاب", "\uFE8F\uFE8E\uFE98\uFB90")] // keheh initial
    [InlineData("ژاله", "\uFEEA\uFEDF\uFE8D\uFB8A")] // jeh isolated, lam initial, heh final
    [InlineData("می\u200Cروم", "\uFEE1\uFEED\uFEAD\u200C\uFBFD\uFEE3")] // ZWNJ breaks the join and is kept
    [InlineData("بَت", "\uFE96\uFE91\u064E")] // fatha kept after its letter, transparent to joining
    [InlineData("لَا", "\uFEFB\u064E")] // a mark between lam and alef follows the ligature
    [InlineData("بـب", "\uFE90\u0640\uFE91")] // tatweel joins both sides
    [InlineData("عدد 123", "123 \uFEA9\uFEAA\uFECB")] // Western digits read left to right
    [InlineData("رقم ١٢", "١٢ \uFEE2\uFED7\uFEAD")] // Arabic-Indic digits too
    [InlineData("الساعة 12:30", "12:30 \uFE94\uFECB\uFE8E\uFEB4\uFEDF\uFE8D")] // a separator between digits stays in the number
    [InlineData("من Korvane هنا", "\uFE8E\uFEE8\uFEEB Korvane \uFEE6\uFEE3")] // a Latin word keeps its order
    [InlineData("لديك #GOLD 50", "#GOLD 50 \uFEDA\uFEF3\uFEAA\uFEDF")] // an icon marker and its amount stay intact
    [InlineData("(نعم)", "(\uFEE2\uFECC\uFEE7)")] // brackets mirrored in right-to-left text
    [InlineData("بيت\nدار", "\uFE96\uFEF4\uFE91\n\uFEAD\uFE8D\uFEA9")] // each line on its own, line order kept
    [InlineData("Hello 123 (x)", "Hello 123 (x)")] // nothing Arabic: unchanged
    public void ShapesIntoVisualOrder(string logical, string visual)
    {
        Assert.Equal(Codes(visual), Codes(ArabicShaper.Shape(logical)));
    }

    [Fact]
    public void EveryFormTheShaperProducesIsInTheShippedFont()
    {
        var font = ShippedFont.Font;
        var letters = Enumerable.Range(0x0621, 0x064A - 0x0621 + 1).Select(c => (char)c)
            .Concat("پچژکگی").Where(c => c is not (>= '\u063B' and <= '\u0640'));
        foreach (char c in letters)
        {
            // Alone, after a joining letter, before one, and between two: all four forms.
            foreach (var word in new[] { $"{c}", $"ـ{c}", $"{c}ـ", $"ـ{c}ـ", $"ل{c}", $"بل{c}" })
            {
                foreach (char shaped in ArabicShaper.Shape(word))
                    Assert.True(font.HasGlyph(shaped), $"U+{(int)shaped:X4} from '{word}' is missing");
            }
        }
    }

    [Theory]
    [InlineData("بيت دار", new[] { 0, 4 }, "\uFE96\uFEF4\uFE91\n\uFEAD\uFE8D\uFEA9")] // soft break gets a line ending; the space at the wrap is dropped
    [InlineData("بيت\nدار", new[] { 0, 4 }, "\uFE96\uFEF4\uFE91\n\uFEAD\uFE8D\uFEA9")] // explicit break gets no second one
    [InlineData("بيت", new[] { 0 }, "\uFE96\uFEF4\uFE91")]
    public void ShapesLineByLineAtTheGivenLineStarts(string logical, int[] starts, string visual)
    {
        Assert.Equal(Codes(visual), Codes(ArabicShaper.ShapeLines(logical, starts)));
    }

    [Fact]
    public void ShapeLinesAtWrappedLayoutKeepsEachLineRightToLeft()
    {
        // Two words per line at this width; the first line's words must not end up on the second line.
        const string logical = "بيت دار بيت دار";
        var engine = new TextLayoutEngine(FixedMeasurer.Instance);
        var layout = new TextLayout();
        engine.Layout(new TextLayoutSettings(logical, 10, 40, 100), layout);
        Assert.Equal([0, 8], layout.LineStarts.ToArray());

        var lines = ArabicShaper.ShapeLines(logical, layout.LineStarts).Split('\n');
        Assert.Equal(2, lines.Length);
        Assert.All(lines, line => Assert.Equal(Codes("\uFEAD\uFE8D\uFEA9 \uFE96\uFEF4\uFE91"), Codes(line.Trim())));
    }

    [Theory]
    [InlineData("مرحبا", true)]
    [InlineData("\uFEFB", true)]
    [InlineData("Gold 123", false)]
    [InlineData("١٢٣", true)] // Arabic-Indic digits are in the Arabic block
    [InlineData("", false)]
    [InlineData(null, false)]
    public void DetectsArabicText(string? text, bool expected)
    {
        Assert.Equal(expected, ArabicShaper.ContainsArabic(text));
    }

    // "دار" shaped and in visual order is FEAD FE8D FEA9.
    [Theory]
    [InlineData("joined دار Player", "joined \uFEAD\uFE8D\uFEA9 Player")] // Latin first: a left-to-right paragraph
    [InlineData("دار Player", "Player \uFEAD\uFE8D\uFEA9")] // Arabic first: right to left
    [InlineData("12 دار", "\uFEAD\uFE8D\uFEA9 12")] // digits are no strong letter: the Arabic decides
    [InlineData("دار: 11%", "11% :\uFEAD\uFE8D\uFEA9")] // the percent sign stays after its number
    [InlineData("دار 11% دار", "\uFEAD\uFE8D\uFEA9 11% \uFEAD\uFE8D\uFEA9")]
    [InlineData("Level دار 25", "Level 25 \uFEAD\uFE8D\uFEA9")] // a number after Arabic in a Latin paragraph
    public void A_paragraph_takes_the_direction_of_its_first_strong_letter(string logical, string visual)
    {
        Assert.Equal(Codes(visual), Codes(ArabicShaper.Shape(logical)));
    }

    [Fact]
    public void A_wrapped_line_keeps_its_paragraphs_direction()
    {
        // Two lines of one Arabic paragraph; the second starts with a Latin word but stays right to left.
        var logical = "دار Player دار";
        int second = logical.IndexOf("Player", StringComparison.Ordinal);
        var lines = ArabicShaper.ShapeLines(logical, [0, second]).Split('\n');
        Assert.Equal(Codes("\uFEAD\uFE8D\uFEA9"), Codes(lines[0].Trim()));
        Assert.Equal(Codes("\uFEAD\uFE8D\uFEA9 Player"), Codes(lines[1]));
    }

    private static string Codes(string s) => string.Join(' ', s.Select(c => c == ' ' ? "sp" : c < 128 ? c.ToString() : $"{(int)c:X4}"));
}
