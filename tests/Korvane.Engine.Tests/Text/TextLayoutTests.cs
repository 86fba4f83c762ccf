/*
 * Checks the text layout engine: line breaking, rich-text tags, alignment, overflow, links, gaps
 * for quads and the reuse of earlier results. Lay builds the settings, lets the test alter them,
 * runs the shared engine on a new TextLayout and returns it for inspection, and Drawn turns its
 * glyphs back into text. Expected positions follow from the fixed measurer's numbers, except in
 * the shipped font test. The caching and allocation tests call the engine directly, because they
 * need one TextLayout kept across calls.
 */
using Korvane.Engine.Core;
using Korvane.Engine.UI;
using Korvane.Engine.Text;

namespace Korvane.Engine.Tests.Text;

// FixedMeasurer at size 10: every character 5 wide, lines 12 high (ascent 10).
public class TextLayoutTests
{
    private readonly TextLayoutEngine m_engine = new(FixedMeasurer.Instance);

    /// <summary>
    /// The default rect of 1000 by 1000 keeps short texts from wrapping or being truncated unless a
    /// test narrows it. The callback runs last, so it can replace any setting. A new TextLayout has
    /// no earlier inputs to match, which is why Layout must return true.
    /// </summary>
    private TextLayout Lay(string text, float width = 1000, float height = 1000, float size = 10, Func<TextLayoutSettings, TextLayoutSettings>? with = null)
    {
        var settings = new TextLayoutSettings(text, size, width, height);
        if (with is not null)
            settings = with(settings);
        var layout = new TextLayout();
        Assert.True(m_engine.Layout(settings, layout));
        return layout;
    }

    /// <summary>
    /// Spaces, line breaks and quads yield no glyph, so the result lacks them, and expected strings
    /// have to be written without spaces.
    /// </summary>
    private static string Drawn(TextLayout layout) =>
        string.Concat(layout.Glyphs.ToArray().Select(g => char.ConvertFromUtf32(g.Codepoint)));

    [Theory]
    [InlineData("the quick brown fox jumps", 50, new[] { 0, 10, 20 })] // wraps at spaces, spaces hang
    [InlineData("the quick brown fox jumps", 45, new[] { 0, 10, 20 })] // exactly fitting line stays whole
    [InlineData("abcdefghijkl", 25, new[] { 0, 5, 10 })] // a word wider than the rect breaks by character
    [InlineData("ab abcdefghijkl", 25, new[] { 0, 3, 8, 13 })] // the long word starts on a new line first
    [InlineData("ab\n\ncd\n", 1000, new[] { 0, 3, 4, 7 })] // explicit breaks, trailing one opens an empty line
    [InlineData("ab\r\ncd", 1000, new[] { 0, 4 })] // CRLF is one break
    [InlineData("<b>ab</b> <color=red>cd</color>", 12, new[] { 0, 10 })] // a line starts where its tags start
    public void ReportsLineStarts(string text, float width, int[] starts)
    {
        var layout = Lay(text, width);
        // Starts are indices into the source text, tags included. In the last case the second line
        // starts at 10, where the color tag opens, although only "ab" and a space come before it
        // on screen.
        Assert.Equal(starts, layout.LineStarts.ToArray());
        Assert.Equal(starts.Length, layout.LineCount);
    }

    [Fact]
    public void WrappedLinesMeasureWithoutHangingSpaces()
    {
        var layout = Lay("the quick brown fox jumps", 50);
        // A line's width leaves out its hanging space: "the quick" is 9 characters of 5, so 45.
        // PreferredWidth below is that of the unwrapped text, spaces included: 25 characters of 5
        // make 125.
        Assert.Equal([45f, 45f, 25f], layout.Lines.ToArray().Select(l => l.Width));
        Assert.Equal([0f, 12f, 24f], layout.Lines.ToArray().Select(l => l.Top));
        Assert.Equal(36f, layout.PreferredHeight);
        Assert.Equal(125f, layout.PreferredWidth);
        Assert.Equal("thequickbrownfoxjumps", Drawn(layout));
    }

    [Fact]
    public void TagsTakeNoWidthAndStyleTheirCharacters()
    {
        var plain = Lay("abcd");
        var rich = Lay("<color=red>a</color><color=#00FF0080>b</color><b></b><i>c</i><color=\"lightblue\">d</color>");
        Assert.Equal("abcd", Drawn(rich));
        Assert.Equal(plain.Glyphs.ToArray().Select(g => g.X), rich.Glyphs.ToArray().Select(g => g.X));
        Assert.Equal(plain.PreferredWidth, rich.PreferredWidth);

        var g = rich.Glyphs;
        Assert.Equal(Color.FromBytes(255, 0, 0), g[0].Color);
        // The fourth hex pair is alpha: 80 is 128 of 255.
        Assert.Equal(Color.FromBytes(0, 255, 0, 128), g[1].Color);
        Assert.Equal(GlyphStyle.Italic, g[2].Style);
        Assert.Equal(Color.FromBytes(0xAD, 0xD8, 0xE6), g[3].Color);
        Assert.Equal(Color.white, plain.Glyphs[0].Color);
    }

    [Fact]
    public void SizeAndBoldChangeAdvancesAndLineHeight()
    {
        var layout = Lay("<size=20>a</size><b>b</b><size=50%>c</size>d");
        var g = layout.Glyphs;
        // Advances scale with size, and bold adds 1 at size 10. So "a" at size 20 takes 10, bold
        // "b" takes 6 and ends at 16, and "c" at half of 10 takes 2.5, which puts "d" at 18.5. The
        // largest size sets the line: height 2 × 12 = 24, baseline 2 × 10 = 20.
        Assert.Equal([0f, 10f, 16f, 18.5f], g.ToArray().Select(q => q.X));
        Assert.Equal([20f, 10f, 5f, 10f], g.ToArray().Select(q => q.Size));
        Assert.Equal(24f, layout.Lines[0].Height);
        Assert.Equal(20f, layout.Lines[0].Baseline);
        Assert.Equal(10f, g[1].Y); // a size-10 glyph sits on the shared baseline
    }

    [Theory]
    [InlineData("x<quad name=#GOLD size=40 width=1 />y", 40f, 40f)]
    [InlineData("x<quad size=40 width=1/>y", 40f, 40f)]
    [InlineData("x<quad name=\"#GOLD\" size=30 width=2 />y", 60f, 30f)]
    [InlineData("x<quad width=1.5/>y", 15f, 10f)] // no size: the current text size
    public void QuadLeavesAGapOfItsStatedSize(string text, float gapWidth, float gapHeight)
    {
        var layout = Lay(text);
        var gap = Assert.Single(layout.Quads.ToArray());
        Assert.Equal(1, gap.CharIndex);
        // A quad's width is a factor of its size, so size 30 with width 2 gives 60 by 30. The
        // expected rect borrows the actual y, so only x and the extents are checked here; the
        // range checks below cover y.
        Assert.Equal(new Rect(5, gap.Rect.y, gapWidth, gapHeight), gap.Rect);
        Assert.Equal("xy", Drawn(layout));
        Assert.Equal(5 + gapWidth, layout.Glyphs[1].X);
        // The gap fits inside its line, centred on the text's middle.
        var line = layout.Lines[0];
        Assert.InRange(gap.Rect.y, line.Top, line.Top + line.Height);
        Assert.InRange(gap.Rect.yMax, line.Top, line.Top + line.Height + 0.001f);
        if (text.Contains("#GOLD"))
            Assert.Equal("#GOLD", layout.Text.Substring(gap.NameStart, gap.NameLength));
    }

    [Theory]
    [InlineData("<foo>x")]
    [InlineData("<color=nosuch>x")]
    [InlineData("<color=#12345>x")]
    [InlineData("<size=abc>x")]
    [InlineData("<size=0>x")]
    [InlineData("<size=-4>x")]
    [InlineData("<b")]
    [InlineData("a<b<x>")]
    [InlineData("</color>x")]
    [InlineData("</b>x")]
    [InlineData("<a>x</a>")]
    [InlineData("<quad size=big/>")]
    [InlineData("<color=red x>")]
    [InlineData("1 < 2 > 0")]
    public void UnknownOrBrokenTagsShowAsText(string text)
    {
        var layout = Lay(text);
        Assert.Equal(text.Replace(" ", ""), Drawn(layout));
        // Spaces count towards the width even though they are not drawn: "1 < 2 > 0" is 9
        // characters, so 45.
        Assert.Equal(text.Length * 5f, layout.PreferredWidth);
    }

    [Fact]
    public void RichTextOffShowsTagsLiterally()
    {
        var layout = Lay("<b>x</b>", with: s => s with { RichText = false });
        Assert.Equal("<b>x</b>", Drawn(layout));
    }

    [Theory]
    [InlineData("<color=red>x</color>")]
    [InlineData("<quad size=40 width=1/>")]
    [InlineData("#GOLD")]
    [InlineData("Bob<b>")]
    public void EscapedTextDisplaysLiterally(string untrusted)
    {
        string escaped = RichText.Escape(untrusted);
        Assert.False(escaped.Contains("#GOLD", StringComparison.Ordinal)); // icon markers no longer match
        // The surrounding color tag exposes a failed escape: a tag still active inside would
        // vanish from the drawn text, add a quad or change a glyph's color.
        var layout = Lay($"<color=yellow>{escaped}</color>");
        Assert.Equal(untrusted.Replace(" ", ""), Drawn(layout));
        Assert.Empty(layout.Quads.ToArray());
        Assert.All(layout.Glyphs.ToArray(), g => Assert.Equal(Color.FromBytes(255, 255, 0), g.Color));
        Assert.Equal(untrusted.Length * 5f, layout.PreferredWidth); // the inserted joiners take no room
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.UpperCenter, 40, 0)]
    [InlineData(TextAnchor.UpperRight, 80, 0)]
    [InlineData(TextAnchor.MiddleLeft, 0, 24)]
    [InlineData(TextAnchor.MiddleCenter, 40, 24)]
    [InlineData(TextAnchor.MiddleRight, 80, 24)]
    [InlineData(TextAnchor.LowerLeft, 0, 48)]
    [InlineData(TextAnchor.LowerCenter, 40, 48)]
    [InlineData(TextAnchor.LowerRight, 80, 48)]
    public void AlignsInTheRect(TextAnchor anchor, float x, float y)
    {
        var layout = Lay("abcd", 100, 60, with: s => s with { Alignment = anchor });
        // The text is 20 by 12 in a rect of 100 by 60, which leaves 80 across and 48 down. Centre
        // and middle take half of that, 40 and 24; right and lower take it all.
        Assert.Equal(x, layout.Glyphs[0].X);
        Assert.Equal(y, layout.Glyphs[0].Y);
    }

    [Fact]
    public void JustifiedStretchesWrappedLinesButNotTheLast()
    {
        var layout = Lay("aa bb cc dd", 42, with: s => s with { Justified = true });
        Assert.Equal([0, 9], layout.LineStarts.ToArray());
        var x = layout.Glyphs.ToArray().Select(g => g.X).ToArray();
        // "aa bb cc" is 40 wide in 42, so the spare 2 is shared by its two gaps and each space
        // becomes 6 wide: "bb" starts at 10 + 6 = 16 and "cc" at 26 + 6 = 32. The last line keeps
        // its natural spacing.
        Assert.Equal([0f, 5f, 16f, 21f, 32f, 37f, 0f, 5f], x);
    }

    [Fact]
    public void VerticalTruncationDropsLinesThatDoNotFit()
    {
        var truncated = Lay("a\nb\nc", 100, 30);
        Assert.Equal(2, truncated.LineCount);
        Assert.True(truncated.Truncated);
        Assert.Equal("ab", Drawn(truncated));
        // Two lines of 12 fit in 30 and a third would need 36. The preferred height still counts
        // the dropped line, so a caller can learn how much room the whole text needs.
        Assert.Equal(36f, truncated.PreferredHeight);

        var overflow = Lay("a\nb\nc", 100, 30, with: s => s with { VerticalOverflow = VerticalOverflow.Overflow });
        Assert.Equal(3, overflow.LineCount);
        Assert.Equal("abc", Drawn(overflow));
    }

    [Fact]
    public void HorizontalOverflowBreaksOnlyAtNewlines()
    {
        var layout = Lay("aaaa bbbb\ncc", 20, with: s => s with { HorizontalOverflow = HorizontalOverflow.Overflow });
        Assert.Equal([0, 10], layout.LineStarts.ToArray());
        // All 9 characters stay on one line of 45 although the rect is only 20 wide.
        Assert.Equal(45f, layout.Lines[0].Width);
    }

    [Fact]
    public void LinksReportTheirHrefAndOneHitBoxPerLine()
    {
        var layout = Lay("go <a href=shop>to the shop</a> now");
        var link = Assert.Single(layout.Links.ToArray());
        Assert.Equal("shop", layout.GetHref(0));
        Assert.Equal(3, link.CharStart);
        // The range runs from the opening tag to just past the closing one: 3 + 13 for the opening
        // tag, 11 for the text and 4 for the closing tag give 31. The box below covers only the
        // visible text, 11 × 5 = 55 wide.
        Assert.Equal(31, link.CharEnd);
        Assert.Equal([new Rect(15, 0, 55, 12)], layout.GetLinkBoxes(0).ToArray());
        Assert.Equal(0, layout.HitTestLink(20, 5));
        // A point outside the link's boxes gives -1, since 0 is a valid link index.
        Assert.Equal(-1, layout.HitTestLink(5, 5));

        var wrapped = Lay("go <a href='shop'>to the shop</a> now", 40);
        Assert.Equal("shop", wrapped.GetHref(0));
        Assert.Equal([0, 21, 34], wrapped.LineStarts.ToArray()); // "go to " | "the shop " | "now", indices into the tagged text
        // "go to the" would need 45 of the 40 available, so the link splits after "to". The first
        // box is 10 wide because the hanging space is left out; "the shop" fills the second line
        // exactly.
        Assert.Equal([new Rect(15, 0, 10, 12), new Rect(0, 12, 40, 12)], wrapped.GetLinkBoxes(0).ToArray());
    }

    [Fact]
    public void RangeBoxesCoverCharactersPerLine()
    {
        var layout = Lay("abc def", 20);
        var boxes = new List<Rect>();
        layout.GetRangeBoxes(1, 6, boxes);
        // The end index is exclusive, so 1 to 6 covers "bc", the space and "de". The text wraps at
        // index 4, and the space hanging at the end of the first line adds nothing to its box.
        Assert.Equal([new Rect(5, 0, 10, 12), new Rect(0, 12, 10, 12)], boxes);
    }

    [Fact]
    public void ZeroAdvanceMarkSitsOnItsLetter()
    {
        var layout = Lay("xe\u0301");
        var g = layout.Glyphs;
        Assert.Equal(3, g.Length);
        Assert.True(g[2].IsMark);
        // The combining accent keeps a glyph of its own but takes the position and width of the
        // "e" before it, so the text is as wide as two letters, 10.
        Assert.Equal(g[1].X, g[2].X);
        Assert.Equal(g[1].Width, g[2].Width);
        Assert.Equal(10f, layout.PreferredWidth);
    }

    [Fact]
    public void LaysOutWithTheShippedFontMetrics()
    {
        var engine = new TextLayoutEngine(new TtfMeasurer(ShippedFont.Font));
        var layout = new TextLayout();
        engine.Layout(new TextLayoutSettings("iW", 2048, 10000, 10000), layout);
        // "W" starts where "i" ends, so its X is the advance of "i", 569; adding the 2025 of "W"
        // gives the preferred width.
        Assert.Equal([0f, 569f], layout.Glyphs.ToArray().Select(g => g.X));
        Assert.Equal(569f + 2025f, layout.PreferredWidth);
        Assert.Equal(2384f, layout.Lines[0].Height);
    }

    [Fact]
    public void EmptyTextHasNoLines()
    {
        var layout = Lay("");
        Assert.Equal(0, layout.LineCount);
        Assert.Equal(0f, layout.PreferredHeight);
    }

    [Fact]
    public void UnchangedInputsAreNotLaidOutAgain()
    {
        var layout = new TextLayout();
        var settings = new TextLayoutSettings("hello world", 10, 30, 100);
        Assert.True(m_engine.Layout(settings, layout));
        // The text is a new string object with equal content, so false here shows that inputs are
        // compared by value, not by reference.
        Assert.False(m_engine.Layout(settings with { Text = new string("hello world".AsSpan()) }, layout));
        Assert.True(m_engine.Layout(settings with { Width = 100 }, layout));
        Assert.Equal(1, layout.LineCount);
        layout.Invalidate();
        // These settings equal those of the previous layout, so only the Invalidate call can make
        // the engine work again.
        Assert.True(m_engine.Layout(settings with { Width = 100 }, layout));
    }

    [Fact]
    public void WarmLayoutsAllocateNothing()
    {
        var layout = new TextLayout();
        var a = new TextLayoutSettings("The <color=red>quick</color> brown <a href=fox>fox</a> jumps <quad size=20 width=1/> over the lazy dog.", 10, 60, 200);
        var b = a with { Text = "Another <b>text</b> of a similar length that wraps over several lines." };
        // Warm-up lets the reused buffers grow to fit both texts before counting starts. It ends
        // on b, which makes the first counted loop a run of unchanged inputs.
        for (int i = 0; i < 3; i++)
        {
            m_engine.Layout(a, layout);
            m_engine.Layout(b, layout);
        }

        // The counter covers this thread only, so tests running on other threads do not disturb
        // it. Both strings and the layout must exist before this point, or they would be counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
            m_engine.Layout(b, layout); // unchanged: cached
        for (int i = 0; i < 100; i++)
        {
            m_engine.Layout(a, layout); // changed each time: buffers reused
            m_engine.Layout(b, layout);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
