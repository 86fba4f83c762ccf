using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.Text;

namespace Korvane.Engine.UI;

/// <summary>A text label: content, font, size, colour, alignment and wrapping, optionally with rich-text tags.</summary>
public sealed class Text : Graphic
{
    public const string DefaultFont = "font/DejaVuSans";

    private string m_text = "";
    private int m_fontSize = 40;
    private TextAnchor m_alignment = TextAnchor.UpperLeft;
    private bool m_wrap = true;
    private bool m_richText = true;
    private string m_font = DefaultFont;
    private float m_lineSpacing = 1f;
    private bool m_truncate;

    public Text() => raycastTarget = false;

    /// <summary>Bumped whenever anything that changes the laid-out result changes.</summary>
    public int version { get; private set; }

    public string text
    {
        get => m_text;
        set
        {
            if (m_text != (value ?? ""))
                m_unbrokenWidth = -1;
            Set(ref m_text, value ?? "");
        }
    }

    /// <summary>For a text its writer broke into lines itself (a right-to-left text shaped line by line): the width
    /// it has before those breaks, which layouts take as its preferred width, as they take an unbroken text's
    /// (otherwise -1). Setting another text clears it.</summary>
    public float unbrokenWidth
    {
        get => m_unbrokenWidth;
        set
        {
            if (m_unbrokenWidth == value)
                return;
            m_unbrokenWidth = value;
            version++;
            rectTransformOrNull?.MarkLayoutDirty();
        }
    }
    private float m_unbrokenWidth = -1;
    public int fontSize { get => m_fontSize; set => Set(ref m_fontSize, Math.Max(1, value)); }
    public TextAnchor alignment { get => m_alignment; set => Set(ref m_alignment, value); }
    /// <summary>Wrap lines at the rectangle's width (otherwise lines overflow sideways).</summary>
    public bool wrap { get => m_wrap; set => Set(ref m_wrap, value); }
    public bool richText { get => m_richText; set => Set(ref m_richText, value); }
    /// <summary>Font resource name; "font/IranianSans" maps to the shipped font that has Arabic forms.</summary>
    public string font { get => m_font; set => Set(ref m_font, value ?? DefaultFont); }
    public float lineSpacing { get => m_lineSpacing; set => Set(ref m_lineSpacing, value); }
    /// <summary>Drop lines that do not fit the rectangle's height (otherwise they overflow downwards).</summary>
    public bool truncate { get => m_truncate; set => Set(ref m_truncate, value); }
    public bool bold { get; set; }
    /// <summary>When above zero and below <see cref="fontSize"/>: a text that would overflow its rectangle is laid
    /// out at the largest size down to this one at which it fits (shrink to fit).</summary>
    public int minFontSize { get => m_minFontSize; set => Set(ref m_minFontSize, Math.Max(0, value)); }
    private int m_minFontSize;

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        version++;
        rectTransformOrNull?.MarkLayoutDirty();
    }

    private RectTransform? rectTransformOrNull => gameObject?.rectTransform;

    private readonly TextLayout m_layout = new();

    /// <summary>The text laid out in the current rectangle (laid out again only when something changed).</summary>
    public TextLayout layout
    {
        get
        {
            var size = rectTransform.m_rect.size;
            var settings = new TextLayoutSettings(m_text, m_fontSize, size.X, size.Y)
            {
                Alignment = m_alignment,
                HorizontalOverflow = m_wrap ? HorizontalOverflow.Wrap : HorizontalOverflow.Overflow,
                VerticalOverflow = m_truncate ? VerticalOverflow.Truncate : VerticalOverflow.Overflow,
                RichText = m_richText,
                LineSpacing = m_lineSpacing,
                Color = color,
                Bold = bold,
            };
            var layoutEngine = engine.Text.EngineFor(m_font);
            if (m_minFontSize <= 0 || m_minFontSize >= m_fontSize)
            {
                layoutEngine.Layout(in settings, m_layout);
                return m_layout;
            }
            if (m_fitValid && m_fitRequested.Equals(settings))
            {
                layoutEngine.Layout(settings with { FontSize = m_fitSize }, m_layout);
                return m_layout;
            }
            // Step down from the set size until the text fits (or the smallest size is reached).
            float fit = m_fontSize;
            layoutEngine.Layout(in settings, m_layout);
            while (fit > m_minFontSize && Overflows(m_layout, size.X, size.Y, m_wrap))
            {
                fit = Math.Max(m_minFontSize, fit - Math.Max(1, MathF.Round(fit * 0.05f)));
                layoutEngine.Layout(settings with { FontSize = fit }, m_layout);
            }
            m_fitRequested = settings;
            m_fitSize = fit;
            m_fitValid = true;
            return m_layout;
        }
    }

    private TextLayoutSettings m_fitRequested;
    private float m_fitSize;
    private bool m_fitValid;

    /// <summary>The size the text is laid out at: <see cref="fontSize"/>, or less when shrunk to fit.</summary>
    public float effectiveFontSize => layout.Settings.FontSize;

    /// <summary>Whether a laid-out text leaves a box of this size: wider than it unwrapped, taller than it, or with
    /// lines dropped by truncation. Half a unit of slack absorbs rounding.</summary>
    public static bool Overflows(TextLayout layout, float width, float height, bool wrapped)
    {
        const float slack = 0.5f;
        if (layout.TotalLineCount > layout.LineCount)
            return true;
        if (!wrapped && layout.PreferredWidth > width + slack)
            return true;
        return layout.PreferredHeight > height + slack;
    }

    /// <summary>Whether this text leaves its rectangle (see <see cref="Overflows(TextLayout, float, float, bool)"/>).</summary>
    public bool overflows
    {
        get
        {
            var l = layout;
            var size = rectTransform.m_rect.size;
            return m_text.Length > 0 && Overflows(l, size.X, size.Y, m_wrap);
        }
    }

    public int lineCount => layout.LineCount;
    /// <summary>Index in <see cref="text"/> of each laid-out line's first character.</summary>
    public ReadOnlySpan<int> lineStarts => layout.LineStarts;
    public float preferredWidth => m_unbrokenWidth >= 0 ? m_unbrokenWidth : layout.PreferredWidth;
    public float preferredHeight => layout.PreferredHeight;

    protected internal override void CopySetUpFrom(Component source, CloneMap map)
    {
        base.CopySetUpFrom(source, map);
        var s = (Text)source;
        m_text = s.m_text;
        m_fontSize = s.m_fontSize;
        m_alignment = s.m_alignment;
        m_wrap = s.m_wrap;
        m_richText = s.m_richText;
        m_font = s.m_font;
        m_lineSpacing = s.m_lineSpacing;
        m_truncate = s.m_truncate;
        m_minFontSize = s.m_minFontSize;
        m_unbrokenWidth = s.m_unbrokenWidth;
        bold = s.bold;
        version++;
    }


    public override string ToString() => $"Text '{m_text}' on {gameObject?.path}";
}
