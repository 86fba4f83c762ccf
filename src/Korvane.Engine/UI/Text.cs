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

    public string text { get => m_text; set => Set(ref m_text, value ?? ""); }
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
            var size = rectTransform.rect.size;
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
            engine.Text.EngineFor(m_font).Layout(in settings, m_layout);
            return m_layout;
        }
    }

    public int lineCount => layout.LineCount;
    /// <summary>Index in <see cref="text"/> of each laid-out line's first character.</summary>
    public ReadOnlySpan<int> lineStarts => layout.LineStarts;
    public float preferredWidth => layout.PreferredWidth;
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
        bold = s.bold;
        version++;
    }


    public override string ToString() => $"Text '{m_text}' on {gameObject?.path}";
}
