/*
 * Estimates line breaks and height by treating each character as half the font size wide, and
 * caches the result on the text itself. Layout reuses that cached object, refilling it in place,
 * so a caller holding an earlier result sees it change.
 */
namespace Korvane.Engine.UI;

/// <summary>A deterministic stand-in layout (fixed advance per character) used until a font is installed.</summary>
public sealed class SimpleTextLayouter : TextLayouter
{
    private sealed class Result : TextLayoutResult
    {
        public readonly List<int> starts = [];
        public float height;
        public int version = -1;
        public float width = -1;
        public override int lineCount => starts.Count;
        public override IReadOnlyList<int> lineStarts => starts;
        public override float preferredHeight => height;
    }

    public override TextLayoutResult Layout(Text text)
    {
        var r = text.m_layoutCache as Result;
        if (r == null)
        {
            r = new Result();
            text.m_layoutCache = r;
        }
        float width = text.rectTransform.rect.width;
        // Version and width together are the cache key; both start at -1.
        if (r.version == text.version && r.width == width)
            return r;
        r.version = text.version;
        r.width = width;
        r.starts.Clear();
        float adv = text.fontSize * 0.5f;
        var s = text.text;
        r.starts.Add(0);
        float x = 0;
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] == '\n')
            {
                r.starts.Add(i + 1);
                x = 0;
                continue;
            }
            // At font size 40 each advance is 20, so "abcde" in width 50 starts lines at 0, 2 and
            // 4. Requiring x > 0 keeps at least one character on a line, however narrow the
            // rectangle.
            if (text.wrap && width > 0 && x + adv > width && x > 0)
            {
                r.starts.Add(i);
                x = 0;
            }
            x += adv;
        }
        // Three lines at size 40 and spacing 1 need 3 * 40 * 1.2 = 144.
        r.height = r.starts.Count * text.fontSize * 1.2f * text.lineSpacing;
        return r;
    }

    public override float PreferredWidth(Text text)
    {
        int longest = 0, current = 0;
        foreach (char c in text.text)
        {
            if (c == '\n')
            {
                current = 0;
                continue;
            }
            longest = Math.Max(longest, ++current);
        }
        return longest * text.fontSize * 0.5f;
    }
}
