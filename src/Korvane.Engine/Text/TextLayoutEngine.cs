/*
 * Turns a string with optional markup into positioned glyphs, inline quads, lines and link boxes
 * held in a caller-supplied TextLayout. Layout is the entry point: it returns early when the
 * layout already matches, otherwise it runs three passes that must keep their order. BuildItems
 * flattens text and tags into measured items, BreakLines groups those items into lines and decides
 * how many fit, and Place turns the kept lines into coordinates. The passes share state only
 * through the TextLayout, whose arrays are refilled from a zero count on each run, so earlier
 * contents are overwritten.
 */
using System.Globalization;
using Korvane.Engine.Core;
using Korvane.Engine.UI;

namespace Korvane.Engine.Text;

/// <summary>
/// Lays text out into a <see cref="TextLayout"/>: markup, line breaking, alignment and per-character boxes.
/// Stateless apart from its measurer, so one engine serves every text component.
/// </summary>
public sealed class TextLayoutEngine
{
    // Rounding in advance sums must not push a line that exactly fits onto the next one.
    private const float Epsilon = 0.01f;

    private readonly ITextMeasurer m_measurer;

    public TextLayoutEngine(ITextMeasurer measurer)
    {
        ArgumentNullException.ThrowIfNull(measurer);
        m_measurer = measurer;
    }

    public ITextMeasurer Measurer => m_measurer;

    /// <summary>
    /// Lays the text out into <paramref name="layout"/> unless it already holds this exact layout.
    /// Returns whether anything changed.
    /// </summary>
    public bool Layout(in TextLayoutSettings settings, TextLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        // The settings compare by value, so an equal string in a different instance still counts
        // as unchanged. The measurer compares by reference, because another instance may return
        // other advances for the same settings.
        if (layout.m_valid && ReferenceEquals(layout.m_measurer, m_measurer) && layout.m_settings.Equals(settings))
            return false;
        layout.m_settings = settings;
        layout.m_measurer = m_measurer;
        layout.m_valid = true;

        BuildItems(settings, layout, out float endAscent, out float endBelow);
        BreakLines(settings, layout, endAscent, endBelow);
        Place(settings, layout);
        return true;
    }

    /// <summary>
    /// Scans the text once, keeping the current colour, size, weight and link, and stamps them on
    /// each item so that later passes never look at tags. The two out values are the metrics of the
    /// size in force at the end of the text; BreakLines needs them for an empty last line, which
    /// has no items to measure.
    /// </summary>
    private void BuildItems(in TextLayoutSettings s, TextLayout l, out float endAscent, out float endBelow)
    {
        // Null text is treated as empty: it yields no items, no lines and a preferred size of
        // zero.
        string text = s.Text ?? string.Empty;
        var m = m_measurer;
        l.m_itemCount = 0;
        l.m_linkCount = 0;
        int colorDepth = 0, sizeDepth = 0, boldDepth = 0, italicDepth = 0, openLink = -1;
        var color = s.Color;
        float size = s.FontSize;
        bool baseBold = s.Bold, baseItalic = s.Italic;
        float ascent = 0, descent = 0, below = 0;
        UpdateMetrics();
        // End of the last item in the string. Style tags do not move it, so the next item's
        // SegStart reaches back over them. In "a<b>c" with the tag applied, c sits at index 4 but
        // its SegStart is 1, and a line starting at c also owns the tag's characters.
        int prevEnd = 0;
        // paraPen counts trailing spaces and paraContent stops after the last item that is not a
        // space. The preferred width is the widest paraContent of any paragraph, as if nothing
        // wrapped.
        float paraPen = 0, paraContent = 0, preferredWidth = 0;

        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '<' && s.RichText && RichTextParser.TryParseTag(text, i, out var tag))
            {
                bool applied = true;
                switch (tag.Kind)
                {
                    case RichTextTagKind.Color:
                        TextLayout.Ensure(ref l.m_colorStack, colorDepth + 1);
                        // The stack holds the outer value, not the new one, so the end tag
                        // restores whatever was in force before. Sizes work the same way.
                        l.m_colorStack[colorDepth++] = color;
                        color = tag.Color;
                        break;
                    case RichTextTagKind.ColorEnd:
                        // An end tag with nothing to close leaves applied false. It is then not
                        // consumed, and its characters go through the ordinary path below as plain
                        // text.
                        if ((applied = colorDepth > 0))
                            color = l.m_colorStack[--colorDepth];
                        break;
                    case RichTextTagKind.Size:
                        TextLayout.Ensure(ref l.m_sizeStack, sizeDepth + 1);
                        l.m_sizeStack[sizeDepth++] = size;
                        // A relative size scales the current size, so nesting multiplies: 1.5
                        // inside size 20 gives 30, and another 1.5 inside that gives 45.
                        size = tag.SizeIsRelative ? size * tag.Size : tag.Size;
                        UpdateMetrics();
                        break;
                    case RichTextTagKind.SizeEnd:
                        if ((applied = sizeDepth > 0))
                        {
                            size = l.m_sizeStack[--sizeDepth];
                            UpdateMetrics();
                        }
                        break;
                    case RichTextTagKind.Bold:
                        boldDepth++;
                        break;
                    case RichTextTagKind.BoldEnd:
                        if ((applied = boldDepth > 0))
                            boldDepth--;
                        break;
                    case RichTextTagKind.Italic:
                        italicDepth++;
                        break;
                    case RichTextTagKind.ItalicEnd:
                        if ((applied = italicDepth > 0))
                            italicDepth--;
                        break;
                    case RichTextTagKind.Link:
                        // Links do not nest: while one is open, a second start tag is not applied
                        // and is laid out as text. This keeps a single link index per item enough.
                        if ((applied = openLink < 0))
                        {
                            TextLayout.Ensure(ref l.m_links, l.m_linkCount + 1);
                            openLink = l.m_linkCount++;
                            // CharEnd starts at the end of the text, so a link that is never
                            // closed runs to the end; the end tag shortens it.
                            l.m_links[openLink] = new LinkSpan
                            {
                                CharStart = i, CharEnd = text.Length, HrefStart = tag.ValueStart, HrefLength = tag.ValueLength,
                            };
                        }
                        break;
                    case RichTextTagKind.LinkEnd:
                        if ((applied = openLink >= 0))
                        {
                            l.m_links[openLink].CharEnd = i + tag.Length;
                            openLink = -1;
                        }
                        break;
                    case RichTextTagKind.Quad:
                    {
                        // The ascent and descent set below add up to qs. With a font ascent of 18
                        // and descent of 6 at size 20, mid is 6, so the box reaches 16 above the
                        // baseline and 4 below it.
                        float qs = tag.SizeIsRelative ? size * tag.Size : tag.Size;
                        // Centre the box on the middle of the font's ascent-descent box at the quad's size.
                        float mid = (m.GetAscent(qs) - m.GetDescent(qs)) * 0.5f;
                        // Add fills in the current text metrics, which the quad then replaces
                        // through the returned ref. Finish with that ref before the next Add,
                        // which may swap the item array.
                        ref var q = ref Add(l, i, tag.Length, prevEnd, LayoutItemKind.Quad, 0, tag.Width * qs);
                        q.Size = qs;
                        q.Ascent = mid + qs * 0.5f;
                        q.Descent = q.Below = qs * 0.5f - mid;
                        q.TagLength = tag.Length;
                        q.NameStart = tag.ValueStart;
                        q.NameLength = tag.ValueLength;
                        paraPen += q.Advance;
                        paraContent = paraPen;
                        break;
                    }
                }
                if (applied)
                {
                    i += tag.Length;
                    // A quad is an item of its own, so prevEnd moves past it; for other tags it
                    // stays behind so that the next item covers them.
                    if (tag.Kind == RichTextTagKind.Quad)
                        prevEnd = i;
                    continue;
                }
            }

            LayoutItemKind kind;
            int length = 1;
            int cp = c;
            float advance;
            bool bold = baseBold || boldDepth > 0;
            if (c == '\n' || c == '\r')
            {
                // A carriage return followed by a line feed is one break of length 2. Counted
                // separately, the pair would produce an extra empty line.
                if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n')
                    length = 2;
                kind = LayoutItemKind.Newline;
                advance = 0;
                preferredWidth = MathF.Max(preferredWidth, paraContent);
                paraPen = paraContent = 0;
            }
            else
            {
                // A valid surrogate pair becomes one item of length 2. An unpaired surrogate stays
                // a single item with its own code unit as the codepoint.
                if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                {
                    cp = char.ConvertToUtf32(c, text[i + 1]);
                    length = 2;
                }
                // Measured before the kind is chosen, because a combining mark counts as a Mark
                // only if its advance is zero. One with a width of its own is laid out as an
                // ordinary glyph.
                advance = m.GetAdvance(cp, size, bold);
                if (TextChars.IsSpace(c))
                    kind = LayoutItemKind.Space;
                else if (TextChars.IsInvisibleFormat(cp))
                    kind = LayoutItemKind.Invisible;
                else if (advance == 0 && IsMark(cp))
                    kind = LayoutItemKind.Mark;
                else
                    kind = LayoutItemKind.Glyph;
                paraPen += advance;
                if (kind != LayoutItemKind.Space)
                    paraContent = paraPen;
            }
            Add(l, i, length, prevEnd, kind, cp, advance);
            i += length;
            prevEnd = i;
        }
        preferredWidth = MathF.Max(preferredWidth, paraContent);
        l.PreferredWidth = preferredWidth;
        endAscent = ascent;
        endBelow = below;

        // Caches the measurer's values for the current size, so it must run after every change to
        // size. Any line height beyond the ascent goes below the baseline: ascent 16, descent 4
        // and line height 24 give a below of 8.
        void UpdateMetrics()
        {
            ascent = m.GetAscent(size);
            descent = m.GetDescent(size);
            below = MathF.Max(descent, m.GetLineHeight(size) - ascent);
        }

        ref LayoutItem Add(TextLayout layout, int charIndex, int charLength, int segStart, LayoutItemKind kind, int cp, float advance)
        {
            TextLayout.Ensure(ref layout.m_items, layout.m_itemCount + 1);
            ref var it = ref layout.m_items[layout.m_itemCount++];
            it = new LayoutItem
            {
                CharIndex = charIndex, CharLength = charLength, SegStart = segStart, Codepoint = cp, Advance = advance,
                Size = size, Ascent = ascent, Descent = descent, Below = below, Color = color, Kind = kind, Link = openLink,
                Style = (baseBold || boldDepth > 0 ? GlyphStyle.Bold : 0) | (baseItalic || italicDepth > 0 ? GlyphStyle.Italic : 0),
            };
            return ref it;
        }
    }

    private static bool IsMark(int cp)
    {
        var cat = CharUnicodeInfo.GetUnicodeCategory(cp);
        return cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark;
    }

    /// <summary>
    /// Fills lines greedily. pen is the width including spaces, content the width up to the last
    /// non-space item, and breakItem the first item after the latest run of spaces, with breakPen
    /// and breakContent saved at that point.
    /// </summary>
    private static void BreakLines(in TextLayoutSettings s, TextLayout l, float endAscent, float endBelow)
    {
        var items = l.m_items;
        int n = l.m_itemCount;
        l.m_lineCount = 0;
        bool wrap = s.HorizontalOverflow == HorizontalOverflow.Wrap;
        float maxWidth = s.Width + Epsilon;
        int lineStart = 0, lineChar = 0;
        float pen = 0, content = 0;
        int breakItem = -1;
        float breakPen = 0, breakContent = 0;
        bool afterSpace = false;

        for (int k = 0; k < n; k++)
        {
            ref readonly var it = ref items[k];
            switch (it.Kind)
            {
                case LayoutItemKind.Newline:
                    // The newline item belongs to the line it ends, while the next line's
                    // CharStart lies just after it.
                    AddLine(l, lineStart, k + 1, lineChar, content, soft: false);
                    lineStart = k + 1;
                    lineChar = it.CharIndex + it.CharLength;
                    pen = content = 0;
                    breakItem = -1;
                    afterSpace = false;
                    continue;
                // Spaces never cause a wrap; they hang past the edge, and leaving content alone
                // keeps them out of the line's width.
                case LayoutItemKind.Space:
                    pen += it.Advance;
                    afterSpace = true;
                    continue;
                case LayoutItemKind.Invisible:
                    continue;
            }
            if (afterSpace)
            {
                breakItem = k;
                breakPen = pen;
                breakContent = content;
                afterSpace = false;
            }
            // k > lineStart guarantees each line at least one item, so a glyph wider than the rect
            // cannot loop or leave an empty line. The advance test keeps zero-width marks with the
            // glyph before them.
            if (wrap && k > lineStart && it.Advance > 0 && pen + it.Advance > maxWidth)
            {
                if (breakItem > lineStart)
                {
                    // With width 50 and ten units per character, "abc def" overflows at e, where
                    // pen is 50. The line closes before d with width 30, and pen becomes 50 - 40 =
                    // 10, the d already moved down.
                    AddLine(l, lineStart, breakItem, lineChar, breakContent, soft: true);
                    lineStart = breakItem;
                    lineChar = items[breakItem].SegStart;
                    pen -= breakPen;
                    // When the overflowing item is itself the break item, content is still the
                    // width before the spaces and so less than breakPen; the clamp makes it 0.
                    content = Math.Max(0, content - breakPen);
                    breakItem = -1;
                }
                // The word alone is still too wide: break it between characters.
                if (k > lineStart && pen + it.Advance > maxWidth)
                {
                    // With width 25 and ten units per character, "abc" overflows at c, giving a
                    // line "ab" of width 20 and c on the next.
                    AddLine(l, lineStart, k, lineChar, content, soft: true);
                    lineStart = k;
                    lineChar = it.SegStart;
                    pen = content = 0;
                }
            }
            pen += it.Advance;
            content = pen;
        }
        // Text ending in a newline gets one more line with no items, so "a\n" has two lines while
        // empty text has none.
        if (lineStart < n || (n > 0 && items[n - 1].Kind == LayoutItemKind.Newline))
            AddLine(l, lineStart, n, lineChar, content, soft: false);

        // Vertical metrics, then how many lines fit.
        float top = 0, preferredHeight = 0;
        int kept = 0;
        bool truncate = s.VerticalOverflow == VerticalOverflow.Truncate;
        for (int li = 0; li < l.m_lineCount; li++)
        {
            ref var line = ref l.m_lines[li];
            float asc = 0, below = 0;
            // Only the line after a trailing newline has no items; without these metrics it would
            // have no height.
            if (line.FirstItem == line.ItemEnd)
            {
                asc = endAscent;
                below = endBelow;
            }
            for (int k = line.FirstItem; k < line.ItemEnd; k++)
            {
                asc = MathF.Max(asc, items[k].Ascent);
                below = MathF.Max(below, items[k].Below);
            }
            line.Ascent = asc;
            line.Descent = below;
            line.Height = asc + below;
            line.Top = top;
            // The last line counts at its plain height, without line spacing after it: two lines
            // of 20 at spacing 1.5 give 30 + 20 = 50. Lines cut off by truncation are included.
            preferredHeight = top + line.Height;
            if (!truncate || preferredHeight <= s.Height + Epsilon)
            {
                // Keeps only an unbroken run from the first line, so once a line fails to fit, no
                // later one is kept even if it is shorter. The count can be zero.
                if (kept == li)
                    kept++;
            }
            top += line.Height * s.LineSpacing;
        }
        l.PreferredHeight = preferredHeight;
        // Must be read before the next statement lowers the count to the lines that fit.
        l.TotalLineCount = l.m_lineCount;
        l.m_lineCount = kept;
        TextLayout.Ensure(ref l.m_lineStarts, kept);
        for (int li = 0; li < kept; li++)
            l.m_lineStarts[li] = l.m_lines[li].CharStart;
    }

    private static void AddLine(TextLayout l, int firstItem, int itemEnd, int charStart, float width, bool soft)
    {
        TextLayout.Ensure(ref l.m_lines, l.m_lineCount + 1);
        l.m_lines[l.m_lineCount++] = new TextLine
        {
            FirstItem = firstItem, ItemEnd = itemEnd, CharStart = charStart, Width = width, SoftBreak = soft,
        };
    }

    /// <summary>
    /// Gives the kept lines their final coordinates and emits glyphs, quads and link boxes. It
    /// shifts each line's Top in place, so it must run exactly once after each BreakLines.
    /// </summary>
    private static void Place(in TextLayoutSettings s, TextLayout l)
    {
        var items = l.m_items;
        l.m_glyphCount = 0;
        l.m_quadCount = 0;
        l.m_boxCount = 0;
        for (int i = 0; i < l.m_linkCount; i++)
        {
            l.m_links[i].FirstBox = 0;
            l.m_links[i].BoxCount = 0;
        }
        if (l.m_lineCount == 0)
            return;

        ref readonly var last = ref l.m_lines[l.m_lineCount - 1];
        float contentHeight = last.Top + last.Height;
        int anchor = (int)s.Alignment;
        // Relies on the anchor values running row by row, three to a row: 5 gives column 2 and row
        // 1, right-aligned and vertically centred.
        int column = anchor % 3, row = anchor / 3;
        // The offset is negative when the kept lines are taller than the rect: height 40 with
        // content 60, centred, starts at -10.
        float offsetY = row switch
        {
            0 => 0,
            1 => (s.Height - contentHeight) * 0.5f,
            _ => s.Height - contentHeight,
        };
        bool justify = s.Justified && s.HorizontalOverflow == HorizontalOverflow.Wrap;

        for (int li = 0; li < l.m_lineCount; li++)
        {
            ref var line = ref l.m_lines[li];
            line.Top += offsetY;
            line.Baseline = line.Top + line.Ascent;
            float slack = s.Width - line.Width;
            float extraPerSpace = 0;
            int lastContent = line.ItemEnd - 1;
            // Steps back over hanging spaces and the newline. On a line holding nothing else,
            // lastContent ends up just before FirstItem.
            while (lastContent >= line.FirstItem && items[lastContent].Kind is LayoutItemKind.Space or LayoutItemKind.Newline)
                lastContent--;
            if (justify && line.SoftBreak && slack > 0)
            {
                int spaces = 0;
                // Only spaces before the last content item share the slack: 20 spare units over
                // two spaces add 10 to each. The placement loop uses the same k < lastContent
                // test, and the two must agree for the line to end at the right edge.
                for (int k = line.FirstItem; k < lastContent; k++)
                {
                    if (items[k].Kind == LayoutItemKind.Space)
                        spaces++;
                }
                if (spaces > 0)
                    extraPerSpace = slack / spaces;
            }
            line.X = extraPerSpace > 0 ? 0 : column switch
            {
                0 => 0,
                1 => slack * 0.5f,
                _ => slack,
            };
            line.FirstGlyph = l.m_glyphCount;
            line.FirstQuad = l.m_quadCount;

            float pen = line.X;
            // Box of the latest non-mark glyph on this line, which marks reuse so they share their
            // base's position and width. A mark with no glyph before it gets zero width at the
            // line's start.
            float prevX = pen, prevW = 0;
            int boxLink = -1;
            float boxX0 = 0, boxX1 = 0;
            for (int k = line.FirstItem; k < line.ItemEnd; k++)
            {
                ref readonly var it = ref items[k];
                float start = pen;
                switch (it.Kind)
                {
                    case LayoutItemKind.Glyph:
                    case LayoutItemKind.Mark:
                    {
                        TextLayout.Ensure(ref l.m_glyphs, l.m_glyphCount + 1);
                        bool mark = it.Kind == LayoutItemKind.Mark;
                        float x = mark ? prevX : pen, w = mark ? prevW : it.Advance;
                        l.m_glyphs[l.m_glyphCount++] = new GlyphQuad
                        {
                            X = x, Y = line.Baseline - it.Ascent, Width = w, Height = it.Ascent + it.Descent,
                            Baseline = line.Baseline, Codepoint = it.Codepoint, CharIndex = it.CharIndex, Size = it.Size,
                            Color = it.Color, Style = it.Style, IsMark = mark, Line = li, Link = it.Link,
                        };
                        if (!mark)
                        {
                            prevX = pen;
                            prevW = it.Advance;
                        }
                        pen += it.Advance;
                        break;
                    }
                    case LayoutItemKind.Space:
                        pen += it.Advance;
                        if (k < lastContent)
                            pen += extraPerSpace;
                        break;
                    case LayoutItemKind.Quad:
                        TextLayout.Ensure(ref l.m_quads, l.m_quadCount + 1);
                        l.m_quads[l.m_quadCount++] = new QuadGap
                        {
                            Rect = new Rect(pen, line.Baseline - it.Ascent, it.Advance, it.Size), CharIndex = it.CharIndex,
                            TagLength = it.TagLength, Size = it.Size, NameStart = it.NameStart, NameLength = it.NameLength, Line = li,
                        };
                        pen += it.Advance;
                        break;
                }
                // Link boxes cover the link's characters on this line, hanging spaces excluded.
                int link = k <= lastContent && it.Kind != LayoutItemKind.Newline ? it.Link : -1;
                // A change of link closes the running box. boxX1 still holds the end of the
                // previous item here, because it is updated only after this check.
                if (link != boxLink)
                {
                    FlushBox(l, boxLink, boxX0, boxX1, line);
                    boxLink = link;
                    boxX0 = start;
                }
                boxX1 = pen;
            }
            FlushBox(l, boxLink, boxX0, boxX1, line);
            line.GlyphCount = l.m_glyphCount - line.FirstGlyph;
            line.QuadCount = l.m_quadCount - line.FirstQuad;
        }
    }

    /// <summary>
    /// Adds one box per stretch of a link on a line; a link wrapped over three lines gets three.
    /// Links do not nest and items are visited in order, so a link's boxes are contiguous and
    /// FirstBox with BoxCount describes them. A negative link means there is nothing to close.
    /// </summary>
    private static void FlushBox(TextLayout l, int link, float x0, float x1, in TextLine line)
    {
        if (link < 0)
            return;
        TextLayout.Ensure(ref l.m_boxes, l.m_boxCount + 1);
        ref var span = ref l.m_links[link];
        if (span.BoxCount == 0)
            span.FirstBox = l.m_boxCount;
        l.m_boxes[l.m_boxCount++] = new Rect(x0, line.Top, x1 - x0, line.Height);
        span.BoxCount++;
    }
}
