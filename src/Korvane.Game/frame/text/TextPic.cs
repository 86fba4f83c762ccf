using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.Text;
using Korvane.Engine.UI;

namespace Korvane.Game.frame.text;

/// <summary>
/// Drives the text component on its object: icon markers ("#GOLD {0}") become font-size gaps with a picture on
/// each, links are coloured and tappable, and texts with Arabic letters are wrapped, shaped and reversed line
/// by line, drawn in the right-to-left font with left alignments mirrored.
/// Write through <see cref="text"/> (or <see cref="SetText"/> / <see cref="SetUntrusted"/> for anything that
/// holds another player's words); the engine text then holds the output text with the gap tags.
/// </summary>
public sealed class TextPic : Component, IPointerClickHandler
{
    public const string ArabicFontName = "font/IranianSans";

    /// <summary>The game's markers in their usual order; a marker that starts another (#SKILL, #SKILLPOINT)
    /// is still matched whole because replacement takes the longest marker at each position.</summary>
    public static IconName[] DefaultIcons() =>
    [
        new("#GOLD", "images/icons/gold"),
        new("#CASH", "images/icons/cash"),
        new("#XP", "images/icons/xp"),
        new("#X#P", "images/icons/xp"),
        new("#POWER", "images/icons/power"),
        new("#TROPHY", "images/icons/trophy"),
        new("#POPULATION", "images/icons/population"),
        new("#AMMO", "images/icons/ammo"),
        new("#SUPPLY", "images/icons/supply"),
        new("#SKILL", "images/icons/skill"),
        new("#SKILLPOINT", "images/icons/skillpoint"),
        new("#MEMBER", "images/icons/member"),
    ];

    // Set-up.
    public IconName[] inspectorIconList = DefaultIcons();
    public float ImageScalingFactor = 1f;
    public string hyperlinkColor = "blue";
    public Vector2 imageOffset = Vector2.Zero;
    /// <summary>When set, the icons follow its disabled tint.</summary>
    [OptionalSetUp] // only a text with links has one
    public Button? button;
    public char LineEnding = '\n';

    private Engine.UI.Text? m_textComp;
    private readonly List<Image> m_ImagesPool = [];
    private readonly List<GameObject> culled_ImagesPool = [];
    private bool clearImages;
    private readonly object thisLock = new();
    private readonly List<HrefInfo> m_HrefInfos = [];
    private readonly StringBuilder m_builder = new();
    private Routine? m_placer;

    private string? m_text;
    private string m_logicalText = "";
    private string fixedString = "";
    private string m_OutputText = "";
    private bool m_isRightToLeft;
    private float m_wrapWidth = -1;
    private float m_unbrokenWidth = -1;
    private readonly List<(int At, int TagLength, int MarkerLength)> m_markerStarts = [];
    private readonly List<int> m_lineStarts = [];
    private int m_builtFontSize;
    private int m_hrefVersion = -1;

    private string? defaultFont;
    private TextAnchor defaultAlignment;
    private string arabicFont = ArabicFontName;

    /// <summary>Raised with a link's href when the player taps its text.</summary>
    public UIEvent<string> onHrefClick { get; private set; } = new();

    /// <summary>The stored text (after the right-to-left rebuilding when it applied).</summary>
    public string text
    {
        get => m_text ?? textComp.text;
        set => Apply(value ?? "");
    }

    public string BaseText => text;

    /// <summary>The text handed to the renderer: markers as gap tags, links coloured.</summary>
    public string GetOutputText() => m_OutputText;

    public bool isRightToLeft => m_isRightToLeft;

    /// <summary>The links of the output text with their boxes (as of the last layout).</summary>
    public IReadOnlyList<HrefInfo> hrefInfos
    {
        get
        {
            RefreshHrefs();
            return m_HrefInfos;
        }
    }

    /// <summary>The icons in use, one per gap, in gap order.</summary>
    public IReadOnlyList<Image> icons => m_ImagesPool;

    public Engine.UI.Text textComp => m_textComp ??= GetComponent<Engine.UI.Text>() ?? gameObject.AddComponent<Engine.UI.Text>();

    /// <summary>
    /// Sets a trusted format (ours, from the language table) with values that may come from other players:
    /// every value is escaped, so markers and tags inside a name or message show as written.
    /// </summary>
    public void SetText(string format, params object?[] args) => text = Format(format, args);

    /// <summary>Sets text that came from another player; nothing in it is read as markup.</summary>
    public void SetUntrusted(string? untrusted) => text = RichText.Escape(untrusted);

    /// <summary>The game's one text writer: <see cref="Assign"/> on a text object that may be missing.</summary>
    public static void Write(Engine.UI.Text? target, string value)
    {
        if (target != null)
            Assign(target, value);
    }

    /// <summary>The names (of players, alliances, outposts) the writer put inside the text, which keep their own
    /// letters in every language.</summary>
    public IReadOnlyList<string> names { get; private set; } = [];

    /// <summary><see cref="Assign"/> for a sentence holding names (escaped as they are in the text), which it records.</summary>
    public static void AssignNaming(Engine.UI.Text target, string value, params string[] names)
    {
        Assign(target, value);
        if (target.GetComponent<TextPic>() is { } pic)
            pic.names = names;
    }

    /// <summary>Puts a text on a text object through its TextPic, so that right-to-left texts are shaped like
    /// every other; a plain text object gets one when the text holds Arabic, otherwise takes the text as it is.</summary>
    public static void Assign(Engine.UI.Text target, string value)
    {
        ArgumentNullException.ThrowIfNull(target);
        var pic = target.GetComponent<TextPic>();
        if (pic == null && ArabicShaper.ContainsArabic(value))
            pic = target.gameObject.AddComponent<TextPic>();
        if (pic != null)
        {
            pic.names = [];
            pic.text = value;
        }
        else
            target.text = value;
    }

    /// <summary>string.Format with every inserted value escaped (see <see cref="SetText"/>).</summary>
    public static string Format(string format, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(format);
        var escaped = new object?[args.Length];
        for (int i = 0; i < args.Length; i++)
            escaped[i] = RichText.Escape(Convert.ToString(args[i], CultureInfo.InvariantCulture));
        return string.Format(CultureInfo.InvariantCulture, format, escaped);
    }

    private void OnCreate()
    {
        EnsureDefaults();
        if (m_text == null && textComp.text.Length > 0)
            Apply(textComp.text);
    }

    private void OnShow() => m_placer = StartRoutine(PlaceAtEndOfFrames());

    private void OnHide()
    {
        StopRoutine(m_placer);
        m_placer = null;
    }

    private void OnFrame()
    {
        if (clearImages)
        {
            lock (thisLock)
            {
                foreach (var go in culled_ImagesPool)
                    GameObject.Destroy(go);
                culled_ImagesPool.Clear();
                clearImages = false;
            }
        }
        if (m_text == null)
            return;
        // A right-to-left text was broken at the width it had; wrap it again when the width changes.
        if (m_isRightToLeft && rectTransform.rect.width != m_wrapWidth && rectTransform.rect.width > 0)
            Apply(m_logicalText);
        else if (textComp.fontSize != m_builtFontSize)
            RebuildOutput();
    }

    private void EnsureDefaults()
    {
        if (defaultFont != null)
            return;
        defaultFont = textComp.font;
        defaultAlignment = textComp.alignment;
        arabicFont = ArabicFontName;
    }

    private void Apply(string value)
    {
        EnsureDefaults();
        var t = textComp;
        m_logicalText = value;
        bool rtl = ArabicShaper.ContainsArabic(value);
        if (rtl)
        {
            // Break where the renderer would, in the font that will draw it, then shape each line on its own.
            t.font = arabicFont;
            t.alignment = MirrorsAlignment(value) ? Mirror(defaultAlignment) : defaultAlignment;
            if (rectTransform.rect.width <= 0 && gameObject.activeInHierarchy)
                Layout.ForceNow(engine);
            m_wrapWidth = rectTransform.rect.width;
            if (t.wrap && m_wrapWidth > 0)
            {
                // Measured in the forms the letters will take and with each marker as the picture that will stand
                // in its place, so a line breaks where its shaped text really ends.
                t.text = ReplaceMarkers(ArabicShaper.FormsInLogicalOrder(value), t.fontSize, m_markerStarts);
                float unbroken = t.layout.PreferredWidth;
                var starts = t.lineStarts;
                m_lineStarts.Clear();
                foreach (int start in starts)
                    m_lineStarts.Add(LogicalIndex(start));
                value = ArabicShaper.ShapeLines(value, CollectionsMarshal.AsSpan(m_lineStarts), LineEnding);
                m_unbrokenWidth = unbroken;
            }
            else
            {
                // Without a width yet (a box a layout group has not sized) nothing is broken: the text is laid out
                // whole and broken again once its box has a width (see OnFrame).
                value = ArabicShaper.Shape(value);
                m_unbrokenWidth = -1;
            }
        }
        else
            m_unbrokenWidth = -1;
        m_text = value;
        m_isRightToLeft = ArabicShaper.ContainsArabic(value);
        t.font = m_isRightToLeft ? arabicFont : defaultFont!;
        t.alignment = m_isRightToLeft && MirrorsAlignment(m_logicalText) ? Mirror(defaultAlignment) : defaultAlignment;
        RebuildOutput();
    }

    /// <summary>After its panel was mirrored for a right-to-left language (<see cref="Ui.MirrorHorizontally"/>): the
    /// set-up alignment is mirrored too, and a text already set is laid out again from it.</summary>
    public void MirrorSetUpAlignment()
    {
        if (defaultFont == null)
            return;
        defaultAlignment = Ui.MirrorAlignment(defaultAlignment);
        if (m_text != null)
            Apply(m_logicalText);
    }

    /// <summary>Arabic- and Persian-language texts always right-align; in another language a text holding Arabic
    /// right-aligns only when its first letter is right-to-left (an Arabic name inside an English sentence does not).</summary>
    private static bool MirrorsAlignment(string logical) =>
        IsRightToLeftLanguage(LangaugesTextManager.Instance.SelectedLanguage) || ArabicShaper.FirstStrongIsRightToLeft(logical) != false;

    /// <summary>The languages written right to left: Arabic and Persian.</summary>
    public static bool IsRightToLeftLanguage(string? language) => language is "Arabic" or "Persian";

    private static TextAnchor Mirror(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => TextAnchor.UpperRight,
        TextAnchor.MiddleLeft => TextAnchor.MiddleRight,
        TextAnchor.LowerLeft => TextAnchor.LowerRight,
        _ => a,
    };

    private void RebuildOutput()
    {
        var t = textComp;
        m_builtFontSize = t.fontSize;
        fixedString = ReplaceMarkers(m_text ?? "", t.fontSize);
        m_OutputText = ReplaceLinks(fixedString);
        t.text = m_OutputText;
        // A layout group sizes a text it broke itself by its whole width, as it would an unbroken one.
        t.unbrokenWidth = m_unbrokenWidth;
        t.raycastTarget = t.raycastTarget || m_OutputText.Contains("<a href=", StringComparison.Ordinal);
        m_hrefVersion = -1;
        UpdateQuadImage();
    }

    /// <summary>The index in the logical text of a character of the measured text (markers replaced by their gap
    /// tags, each tag's characters standing for its marker's first).</summary>
    private int LogicalIndex(int measured)
    {
        int shift = 0;
        foreach (var (at, tagLength, markerLength) in m_markerStarts)
        {
            if (measured < at)
                break;
            if (measured < at + tagLength)
                return at - shift;
            shift += tagLength - markerLength;
        }
        return measured - shift;
    }

    /// <summary>One pass; at each '#' the longest marker of the list that matches there wins (ordinal match,
    /// so escaped player text, with a zero-width joiner after each '#', never matches). With
    /// <paramref name="replaced"/> each replacement is recorded: where its tag starts in the result, the tag's
    /// length and the marker's.</summary>
    private string ReplaceMarkers(string s, int fontSize, List<(int At, int TagLength, int MarkerLength)>? replaced = null)
    {
        replaced?.Clear();
        if (s.IndexOf('#') < 0)
            return s;
        var sb = m_builder.Clear();
        int i = 0;
        while (i < s.Length)
        {
            IconName? best = null;
            if (s[i] == '#')
            {
                foreach (var icon in inspectorIconList)
                {
                    if (icon.name.Length > 0 && (best == null || icon.name.Length > best.name.Length) &&
                        string.CompareOrdinal(s, i, icon.name, 0, icon.name.Length) == 0)
                        best = icon;
                }
            }
            if (best == null)
            {
                sb.Append(s[i++]);
                continue;
            }
            int at = sb.Length;
            sb.Append("<quad name=").Append(best.name).Append(" size=").Append(fontSize.ToString(CultureInfo.InvariantCulture)).Append(" width=1 />");
            replaced?.Add((at, sb.Length - at, best.name.Length));
            i += best.name.Length;
        }
        return sb.ToString();
    }

    /// <summary>Colours each &lt;a href=N&gt;L&lt;/a&gt;; the engine keeps the link itself and lays out its boxes.</summary>
    private string ReplaceLinks(string s)
    {
        const string open = "<a href=";
        int at = s.IndexOf(open, StringComparison.Ordinal);
        if (at < 0)
            return s;
        var sb = m_builder.Clear();
        int from = 0;
        while (at >= 0)
        {
            int tagEnd = s.IndexOf('>', at + open.Length);
            int close = tagEnd < 0 ? -1 : s.IndexOf("</a>", tagEnd, StringComparison.Ordinal);
            var href = tagEnd < 0 ? default : s.AsSpan(at + open.Length, tagEnd - at - open.Length);
            if (close < 0 || href.IsEmpty || href.ContainsAny(" \n\t"))
                break;
            sb.Append(s, from, at - from).Append("<color=").Append(hyperlinkColor).Append('>');
            sb.Append(s, at, close + 4 - at).Append("</color>");
            from = close + 4;
            at = s.IndexOf(open, from, StringComparison.Ordinal);
        }
        sb.Append(s, from, s.Length - from);
        return sb.ToString();
    }

    private void RefreshHrefs()
    {
        var t = textComp;
        if (m_hrefVersion == t.version)
            return;
        m_hrefVersion = t.version;
        m_HrefInfos.Clear();
        var layout = t.layout;
        var links = layout.Links;
        for (int i = 0; i < links.Length; i++)
        {
            var info = new HrefInfo { name = layout.GetHref(i), startIndex = links[i].CharStart, endIndex = links[i].CharEnd };
            info.boxes.AddRange(layout.GetLinkBoxes(i));
            m_HrefInfos.Add(info);
        }
    }

    public void OnPointerClick(PointerEvent e)
    {
        var layout = textComp.layout;
        if (layout.Links.Length == 0)
            return;
        var r = rectTransform.worldRect;
        var s = rectTransform.worldScale;
        float x = (e.position.X - r.x) / (s.X == 0 ? 1 : s.X), y = (e.position.Y - r.y) / (s.Y == 0 ? 1 : s.Y);
        int link = layout.HitTestLink(x, y);
        if (link >= 0)
            onHrefClick.Invoke(layout.GetHref(link));
    }

    /// <summary>Keeps one image per gap: reuses the pool, creates what is missing, culls the surplus.</summary>
    public void UpdateQuadImage()
    {
        if (m_textComp == null)
            return;
        var layout = textComp.layout;
        var quads = layout.Quads;
        for (int i = m_ImagesPool.Count - 1; i >= 0; i--)
        {
            if (m_ImagesPool[i].isDestroyed)
                m_ImagesPool.RemoveAt(i);
        }
        for (int q = 0; q < quads.Length; q++)
        {
            if (m_ImagesPool.Count <= q)
            {
                var go = new GameObject("Icon", gameObject);
                var created = go.AddComponent<Image>();
                created.raycastTarget = false;
                created.preserveAspect = true;
                m_ImagesPool.Add(created);
            }
            var img = m_ImagesPool[q];
            var name = layout.Text.AsSpan(quads[q].NameStart, quads[q].NameLength);
            foreach (var icon in inspectorIconList)
            {
                if (name.SequenceEqual(icon.name))
                {
                    if (!ReferenceEquals(img.sprite, icon.sprite))
                        img.sprite = icon.sprite;
                    break;
                }
            }
            if (!img.gameObject.activeSelf)
                img.gameObject.SetActive(true);
            Place(img, quads[q]);
        }
        while (m_ImagesPool.Count > quads.Length)
        {
            var surplus = m_ImagesPool[^1];
            m_ImagesPool.RemoveAt(m_ImagesPool.Count - 1);
            surplus.gameObject.SetActive(false);
            culled_ImagesPool.Add(surplus.gameObject);
        }
        if (culled_ImagesPool.Count > 1)
            clearImages = true;
    }

    private void Place(Image img, in QuadGap gap)
    {
        float size = ImageScalingFactor * textComp.fontSize;
        var c = gap.Rect.center + imageOffset;
        img.rectTransform.PlaceTopLeft(c.X - size / 2, c.Y - size / 2, size, size);
        var tint = button != null && button.isActiveAndEnabled && !button.IsInteractable() ? button.disabledColor : Color.white;
        if (img.color != tint)
            img.color = tint;
    }

    /// <summary>After the layout pass of each frame, moves the icons onto the gaps where they now are.</summary>
    private IEnumerator PlaceAtEndOfFrames()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            if (m_textComp == null)
                continue;
            var quads = textComp.layout.Quads;
            if (quads.Length != m_ImagesPool.Count)
            {
                UpdateQuadImage();
                continue;
            }
            for (int q = 0; q < quads.Length; q++)
                Place(m_ImagesPool[q], quads[q]);
        }
    }
}
