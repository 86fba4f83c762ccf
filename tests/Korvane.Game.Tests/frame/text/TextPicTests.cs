/*
 * Checks how TextPic turns marked-up strings into laid-out text with icons, keeps markup in
 * inserted names literal, shapes, wraps and aligns Arabic, and raises link taps. Each test creates
 * a headless host before any UI object, builds a canvas with a label, usually through NewPic, and
 * assigns the text. Frames then run so that layout and icons catch up before they are read. The
 * asserts go by the layout's glyphs, quads, links and lines and by the icon list, because the
 * stored text can differ from the text that was assigned.
 */
using System.Text;
using Korvane.Engine.Hosting;
using Korvane.Engine.Scene;
using Korvane.Engine.Text;
using Korvane.Engine.UI;
using Korvane.Game;
using Korvane.Game.frame.text;

namespace Korvane.Game.Tests.frame.text;

public class TextPicTests
{
    private static HeadlessHost NewHost() => new(new HeadlessOptions { contentFolders = [GameApp.ContentFolder], frameStep = 0.1f });

    /// <summary>
    /// The label starts empty, so content enters only through the TextPic members that a test
    /// calls. The width is the limit Arabic text is wrapped at; the height of 400 leaves room for
    /// several lines.
    /// </summary>
    private static TextPic NewPic(float width = 900, int fontSize = 40, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        var canvas = Ui.Canvas("Canvas", 0);
        var t = Ui.Text(canvas.gameObject, "Label", "", fontSize, alignment);
        t.rectTransform.PlaceTopLeft(0, 0, width, 400);
        return t.gameObject.AddComponent<TextPic>();
    }

    /// <summary>The characters the layout draws, in order (zero-width joiners are not drawn).</summary>
    private static string Drawn(TextPic pic)
    {
        var layout = pic.textComp.layout;
        var sb = new StringBuilder();
        // Glyphs hold whole code points, so a character above U+FFFF has to be turned back into
        // its surrogate pair here.
        foreach (var g in layout.Glyphs)
            sb.Append(char.ConvertFromUtf32(g.Codepoint));
        // The comparison must be ordinal: a culture-aware one ignores zero-width characters such
        // as U+200C and could not find them reliably.
        return sb.ToString().Replace("\u200C", "", StringComparison.Ordinal);
    }

    /// <summary>
    /// #SKILL is a prefix of #SKILLPOINT, and #X#P holds a second hash, so the cases prove that the
    /// whole marker is matched and that it yields one icon, not a shorter match or two.
    /// </summary>
    [Theory]
    [InlineData("#GOLD 1250", "#GOLD", "1250")]
    [InlineData("#SKILLPOINT 3", "#SKILLPOINT", "3")]
    [InlineData("#SKILL 7", "#SKILL", "7")]
    [InlineData("#X#P 10/20", "#X#P", "10/20")]
    [InlineData("#XP 10", "#XP", "10")]
    public void A_marker_becomes_one_icon_of_the_font_size_in_its_gap(string content, string marker, string rest)
    {
        using var host = NewHost();
        var pic = NewPic(fontSize: 40);
        pic.text = content;
        host.RunFrames(2);

        var quads = pic.textComp.layout.Quads;
        Assert.Equal(1, quads.Length);
        // The quad refers to its marker by a range within the layout's text: for "#GOLD 1250" the
        // range gives back "#GOLD", while the glyphs hold only the amount.
        Assert.Equal(marker, pic.textComp.layout.Text.Substring(quads[0].NameStart, quads[0].NameLength));
        // Spaces are removed on both sides, so the check does not depend on which spaces become
        // glyphs.
        Assert.Equal(rest.Replace(" ", ""), Drawn(pic).Replace(" ", ""));
        var icon = Assert.Single(pic.icons);
        Assert.True(icon.gameObject.activeSelf);
        // The sprite is looked up by the exact marker name, so an icon taken from a similar marker
        // fails here.
        var expected = TextPic.DefaultIcons().First(i => i.name == marker).sprite;
        Assert.Equal(expected, icon.sprite);
        Assert.Equal(40, icon.rectTransform.rect.width, 2);
        Assert.Equal(40, icon.rectTransform.rect.height, 2);
        Assert.Equal(quads[0].Rect.center.X, icon.rectTransform.rect.center.X, 1);
        Assert.Equal(quads[0].Rect.center.Y, icon.rectTransform.rect.center.Y, 1);
        // The gap comes before the amount.
        Assert.True(quads[0].Rect.xMax <= pic.textComp.layout.Glyphs[0].X + 0.01f);
    }

    [Fact]
    public void Fewer_markers_reuse_the_pool_and_cull_the_surplus()
    {
        using var host = NewHost();
        var pic = NewPic();
        pic.text = "#GOLD 1 #CASH 2 #AMMO 3";
        host.RunFrames(2);
        // Keeping the first icon object lets the later Same check tell a reused icon from a newly
        // created one.
        var first = pic.icons[0];
        Assert.Equal(3, pic.icons.Count);

        pic.text = "#CASH 5";
        host.RunFrames(3);
        // Going from three markers to one must leave the same first object, now with the cash
        // sprite instead of the gold one, and drop the other two from the list.
        Assert.Same(first, Assert.Single(pic.icons));
        Assert.Equal("images/icons/cash", first.sprite);
        // Destroyed children are filtered out because the child list may still hold them; only one
        // live icon object may remain.
        Assert.Single(pic.gameObject.children, c => !c.isDestroyed);
    }

    /// <summary>
    /// Each name carries a different piece of syntax that TextPic would otherwise act on: an icon
    /// marker, a colour, a size, a link and a quad.
    /// </summary>
    [Theory]
    [InlineData("#GOLD")]
    [InlineData("<color=red>")]
    [InlineData("<size=200>big</size>")]
    [InlineData("<a href=http://x>tap</a>")]
    [InlineData("<quad size=40 width=1/>")]
    public void Another_players_name_shows_as_written(string name)
    {
        using var host = NewHost();
        var pic = NewPic();
        // The template's own colour tag must still work while the argument stays literal. With the
        // name "<color=red>" the drawn text is "<color=red> attacked you", without the lightblue
        // tag.
        pic.SetText("<color=lightblue>{0}</color> attacked you", name);
        host.RunFrames(2);
        Assert.Equal(0, pic.textComp.layout.Quads.Length);
        Assert.Equal(0, pic.textComp.layout.Links.Length);
        Assert.Equal((name + " attacked you").Replace(" ", ""), Drawn(pic).Replace(" ", ""));
        // A size tag inside the name must not take effect: with "<size=200>big</size>" each glyph
        // keeps the label's size of 40.
        Assert.All(pic.textComp.layout.Glyphs.ToArray(), g => Assert.Equal(40, g.Size));

        // Here the whole content is the foreign string, with no template around it, and the same
        // rule holds: "#GOLD" is drawn as letters and gives no icon.
        pic.SetUntrusted(name);
        host.RunFrames(1);
        Assert.Equal(name.Replace(" ", ""), Drawn(pic).Replace(" ", ""));
        Assert.Empty(pic.icons);
    }

    [Fact]
    public void An_arabic_paragraph_wraps_at_the_width_and_is_right_aligned()
    {
        using var host = NewHost();
        // The label asks for the left side on purpose, so the right alignment found below can only
        // come from the Arabic content.
        var pic = NewPic(width: 500, alignment: TextAnchor.UpperLeft);
        pic.text = "أيها القائد، وصلت الإمدادات إلى القاعدة الشمالية وأنهى المهندسون بناء الثكنة الجديدة قبل الفجر";
        host.RunFrames(2);

        var t = pic.textComp;
        Assert.True(pic.isRightToLeft);
        Assert.Equal(TextPic.ArabicFontName, t.font);
        Assert.Equal(TextAnchor.UpperRight, t.alignment);
        // At least three lines make the wrapping real. Were the layout to wrap on its own, its
        // line count would rise without a line end in the text, and the next check, which expects
        // two line ends for three lines, would fail.
        Assert.True(t.layout.LineCount >= 3);
        // Each break was made by the wrapper (an explicit line end), shaped line by line.
        Assert.Equal(t.layout.LineCount - 1, pic.text.Count(c => c == '\n'));
        // Right alignment is proved by geometry: the start of each line plus its width must reach
        // the right edge at 500, while the width itself stays within the limit apart from
        // rounding.
        foreach (var line in t.layout.Lines)
        {
            Assert.True(line.Width <= 500.01f);
            Assert.Equal(500, line.X + line.Width, 1);
        }
        // Presentation forms, not the logical letters.
        Assert.Contains(pic.text, c => c is >= '\uFE70' and <= '\uFEFF');

        // Assigning Latin text puts back the default font and the label's first alignment at once,
        // with no frame in between. A label reused for another language must not keep its Arabic
        // settings.
        pic.text = "Latin again";
        Assert.Equal(Engine.UI.Text.DefaultFont, t.font);
        Assert.Equal(TextAnchor.UpperLeft, t.alignment);
    }

    [Theory]
    [InlineData("English", "joined أحمد Player", TextAnchor.UpperLeft)] // a Latin sentence with an Arabic name stays left
    [InlineData("English", "أحمد joined", TextAnchor.UpperRight)]
    [InlineData("Arabic", "joined أحمد Player", TextAnchor.UpperRight)] // Arabic-language texts always right-align
    public void Alignment_follows_the_first_strong_letter_outside_arabic_and_persian(string language, string content, TextAnchor expected)
    {
        using var host = NewHost();
        // The language is selected before the text is assigned. The same mixed sentence goes left
        // under English and right under Arabic, so the selected language takes precedence over the
        // first letter.
        LangaugesTextManager.Instance.SelectedLanguage = language;
        var pic = NewPic();
        pic.text = content;
        host.RunFrames(1);
        Assert.Equal(expected, pic.textComp.alignment);
        // For the sentence that begins with "joined", the Latin word must still lead the stored
        // text, also when Arabic is the selected language.
        Assert.StartsWith(content.StartsWith('j') ? "joined " : "", pic.text, StringComparison.Ordinal);
    }

    /// <summary>Arabic figures with their pictures in a row that sizes each to its text (as the opponent rows'
    /// rewards): set while the row was hidden, so without a width, and set again longer once shown, each stays on
    /// one line, as an English one would.</summary>
    [Fact]
    public void An_arabic_text_with_a_picture_sized_by_its_row_keeps_to_one_line()
    {
        using var host = NewHost();
        var canvas = Ui.Canvas("Canvas", 0);
        var row = Ui.Node(canvas.gameObject, "Row");
        row.rectTransform.PlaceTopLeft(0, 0, 1000, 60);
        var group = row.AddComponent<HorizontalLayoutGroup>();
        // Without forced expansion the row gives its children no spare width, so the width of each
        // follows from its text.
        group.childForceExpandWidth = false;
        group.spacing = 18;
        var pics = new[] { "Cash", "Gold" }.Select(name =>
        {
            var t = Ui.Text(row, name, "", 40, TextAnchor.MiddleLeft);
            return t.gameObject.AddComponent<TextPic>();
        }).ToArray();
        // The row is hidden before the texts are set, so they are assigned while no layout has
        // given the labels a width. Wrapping at such a width would break the line.
        row.SetActive(false);
        pics[0].text = "عند الفوز: #CASH 1.81K";
        pics[1].text = "#GOLD 2 ذهب";
        host.RunFrames(2);
        row.SetActive(true);
        host.RunFrames(3);
        foreach (var pic in pics)
        {
            Assert.Equal(1, pic.textComp.lineCount);
            // A line end in the stored text would remain after the row gets its real width, so its
            // absence is checked besides the line count.
            Assert.DoesNotContain('\n', pic.text);
        }

        // The longer text is assigned while the label still has the width of the shorter one. It
        // must not be wrapped at that old width; the row then widens the label to the new line.
        pics[1].text = "#GOLD 2,500 ذهب مكافأة";
        host.RunFrames(3);
        Assert.Equal(1, pics[1].textComp.lineCount);
        Assert.Equal(pics[1].textComp.layout.Lines[0].Width, pics[1].rectTransform.rect.width, 1);
    }

    /// <summary>A picture takes the room of one letter of the font's size, not of its marker's letters: a line that
    /// fits with its pictures is not broken.</summary>
    [Fact]
    public void An_arabic_line_breaks_where_its_pictures_really_end()
    {
        using var host = NewHost();
        // The probe is wide enough to hold the content on one line, so its line width is the true
        // drawn width with the four pictures.
        var probe = NewPic(width: 2000, fontSize: 40);
        const string content = "القوة #POWER #POWER #POWER #POWER 8";
        probe.text = content;
        host.RunFrames(2);
        float drawn = probe.textComp.layout.Lines[0].Width;

        // Only 4 units are left over. Measuring each marker as its six characters "#POWER" instead
        // of one picture would exceed this width and break the line.
        var pic = NewPic(width: drawn + 4, fontSize: 40);
        pic.text = content;
        host.RunFrames(2);
        Assert.Equal(1, pic.textComp.lineCount);
        Assert.Equal(4, pic.icons.Count(i => i.gameObject.activeSelf));
    }

    [Fact]
    public void A_plain_label_given_arabic_is_shaped_like_every_other_text()
    {
        using var host = NewHost();
        var canvas = Ui.Canvas("Canvas", 0);
        var status = Ui.Text(canvas.gameObject, "Status", "", 40, TextAnchor.MiddleCenter);
        status.rectTransform.PlaceTopLeft(0, 0, 900, 100);
        // The label has no TextPic component, so Assign has to do the shaping on the bare text
        // component.
        TextPic.Assign(status, "جارٍ تحميل ملفك الشخصي...");
        host.RunFrames(1);
        // Joined presentation forms in visual order: the dots of the logical end now lead.
        Assert.Contains(status.text, c => c is >= '\uFE70' and <= '\uFEFF');
        Assert.StartsWith("...", status.text, StringComparison.Ordinal);
    }

    /// <summary>
    /// None of these contents holds a right-to-left letter, so the text must come back unchanged,
    /// marker included, with the label's own alignment and the default font.
    /// </summary>
    [Theory]
    [InlineData("1234567890")]
    [InlineData("Level 12 - 3,400/5,000")]
    [InlineData("#GOLD 250")]
    public void Digits_and_latin_are_never_right_to_left(string content)
    {
        using var host = NewHost();
        var pic = NewPic(alignment: TextAnchor.MiddleLeft);
        pic.text = content;
        host.RunFrames(1);
        Assert.False(pic.isRightToLeft);
        Assert.Equal(content, pic.text);
        Assert.Equal(TextAnchor.MiddleLeft, pic.textComp.alignment);
        Assert.Equal(Engine.UI.Text.DefaultFont, pic.textComp.font);
    }

    [Fact]
    public void A_tap_on_a_link_raises_its_name()
    {
        using var host = NewHost();
        var pic = NewPic();
        pic.text = "Read the <a href=rules>battle rules</a> first";
        string? tapped = null;
        pic.onHrefClick.AddListener(h => tapped = h);
        host.RunFrames(2);

        var info = Assert.Single(pic.hrefInfos);
        Assert.Equal("rules", info.name);
        var box = Assert.Single(info.boxes);
        var r = pic.rectTransform.worldRect;
        var scale = host.Runtime.Scenes.AllRoots().First().GetComponent<Canvas>()!.scaleFactor;
        // The link's box is relative to the label, so the label's world origin is added first, and
        // the canvas scale then turns the sum into screen pixels. At a scale of 2, a point at 100
        // is clicked at 200.
        host.ClickAt(new System.Numerics.Vector2(r.x + box.center.X, r.y + box.center.Y) * scale);
        Assert.Equal("rules", tapped);
        Assert.True(NamedColors.TryGet("blue", out var blue));
        // Link 0 is the index of the only link in the text; its glyphs must have the named colour
        // blue without a colour tag in the content.
        Assert.Contains(pic.textComp.layout.Glyphs.ToArray(), g => g.Link == 0 && g.Color == blue);
    }
}
