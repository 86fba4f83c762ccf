using Korvane.Engine.Core;

namespace Korvane.Engine.Text;

/// <summary>
/// The result of laying a text out, reused from call to call: its buffers only grow, so once warm a new layout
/// allocates nothing, and an unchanged one is not redone at all (see <see cref="TextLayoutEngine.Layout"/>).
/// </summary>
public sealed class TextLayout
{
    internal TextLayoutSettings m_settings;
    internal ITextMeasurer? m_measurer;
    internal bool m_valid;

    internal LayoutItem[] m_items = new LayoutItem[16];
    internal int m_itemCount;
    internal Color[] m_colorStack = new Color[4];
    internal float[] m_sizeStack = new float[4];

    internal TextLine[] m_lines = new TextLine[4];
    internal int m_lineCount;
    internal int[] m_lineStarts = new int[4];
    internal GlyphQuad[] m_glyphs = new GlyphQuad[16];
    internal int m_glyphCount;
    internal QuadGap[] m_quads = new QuadGap[2];
    internal int m_quadCount;
    internal LinkSpan[] m_links = new LinkSpan[2];
    internal int m_linkCount;
    internal Rect[] m_boxes = new Rect[2];
    internal int m_boxCount;

    /// <summary>The settings of the current layout.</summary>
    public TextLayoutSettings Settings => m_settings;

    public string Text => m_settings.Text ?? string.Empty;

    /// <summary>Lines kept in the rect (all of them unless vertical truncation dropped some).</summary>
    public int LineCount => m_lineCount;

    public ReadOnlySpan<TextLine> Lines => m_lines.AsSpan(0, m_lineCount);

    /// <summary>For each kept line, the index of its first character in <see cref="Text"/>.</summary>
    public ReadOnlySpan<int> LineStarts => m_lineStarts.AsSpan(0, m_lineCount);

    public ReadOnlySpan<GlyphQuad> Glyphs => m_glyphs.AsSpan(0, m_glyphCount);

    public ReadOnlySpan<QuadGap> Quads => m_quads.AsSpan(0, m_quadCount);

    public ReadOnlySpan<LinkSpan> Links => m_links.AsSpan(0, m_linkCount);

    public ReadOnlySpan<Rect> LinkBoxes => m_boxes.AsSpan(0, m_boxCount);

    /// <summary>Width of the widest paragraph if nothing wrapped.</summary>
    public float PreferredWidth { get; internal set; }

    /// <summary>Height of all lines at the rect's width, before vertical truncation.</summary>
    public float PreferredHeight { get; internal set; }

    /// <summary>Number of lines before vertical truncation.</summary>
    public int TotalLineCount { get; internal set; }

    public bool Truncated => TotalLineCount > m_lineCount;

    /// <summary>Forces the next layout call to run (after a font or measurer change the settings cannot see).</summary>
    public void Invalidate() => m_valid = false;

    public ReadOnlySpan<char> GetHrefSpan(int link)
    {
        ref readonly var l = ref m_links[CheckLink(link)];
        return Text.AsSpan(l.HrefStart, l.HrefLength);
    }

    public string GetHref(int link) => new(GetHrefSpan(link));

    public ReadOnlySpan<Rect> GetLinkBoxes(int link)
    {
        ref readonly var l = ref m_links[CheckLink(link)];
        return m_boxes.AsSpan(l.FirstBox, l.BoxCount);
    }

    /// <summary>The link whose boxes contain the point (rect-relative, y downwards), or -1.</summary>
    public int HitTestLink(float x, float y)
    {
        for (int i = 0; i < m_linkCount; i++)
        {
            foreach (var box in GetLinkBoxes(i))
            {
                if (x >= box.x && x < box.xMax && y >= box.y && y < box.yMax)
                    return i;
            }
        }
        return -1;
    }

    /// <summary>
    /// Appends one box per line covering the glyphs and quads whose character index lies in [charStart, charEnd).
    /// Boxes span the line's height.
    /// </summary>
    public void GetRangeBoxes(int charStart, int charEnd, List<Rect> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        for (int li = 0; li < m_lineCount; li++)
        {
            ref readonly var line = ref m_lines[li];
            float x0 = float.MaxValue, x1 = float.MinValue;
            for (int g = line.FirstGlyph; g < line.FirstGlyph + line.GlyphCount; g++)
            {
                ref readonly var q = ref m_glyphs[g];
                if (q.CharIndex >= charStart && q.CharIndex < charEnd && !q.IsMark)
                {
                    x0 = MathF.Min(x0, q.X);
                    x1 = MathF.Max(x1, q.X + q.Width);
                }
            }
            for (int g = line.FirstQuad; g < line.FirstQuad + line.QuadCount; g++)
            {
                ref readonly var q = ref m_quads[g];
                if (q.CharIndex >= charStart && q.CharIndex < charEnd)
                {
                    x0 = MathF.Min(x0, q.Rect.x);
                    x1 = MathF.Max(x1, q.Rect.xMax);
                }
            }
            if (x1 >= x0)
                into.Add(new Rect(x0, line.Top, x1 - x0, line.Height));
        }
    }

    private int CheckLink(int link)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(link);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(link, m_linkCount);
        return link;
    }

    internal static void Ensure<T>(ref T[] array, int count)
    {
        if (count > array.Length)
            Array.Resize(ref array, Math.Max(count, array.Length * 2));
    }
}
