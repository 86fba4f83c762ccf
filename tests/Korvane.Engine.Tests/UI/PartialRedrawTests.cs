/*
 * Checks the shortcuts that keep long lists cheap, by way of the counters and the draw list that
 * layout and renderer expose. Most tests start from List, which builds a scroll view of equal rows
 * and lets it settle, then change one thing, run a frame and look at what was drawn, hit or laid
 * out. Layout.lastSubtreeCount tells how many parts the last layout handled, with 0 after a
 * complete one. The renderer's version counts changes of the picture, so tests compare it with an
 * earlier value.
 */
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Hosting;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;

namespace Korvane.Engine.Tests.UI;

/// <summary>Long lists cost what their visible part costs: rows outside the view are not walked or tappable, a
/// change lays out only what it can move, and the draw list says when the picture is the same as before.</summary>
public class PartialRedrawTests
{
    /// <summary>
    /// Row i covers 200 x i to 200 x (i + 1), as there is no spacing; the numbers in the tests rest
    /// on that. The caller owns the host and must dispose of it, which the tests do with a using
    /// declaration.
    /// </summary>
    private static (HeadlessHost host, ScrollRect scroll) List(int rows = 100)
    {
        var host = new HeadlessHost();
        var canvas = Ui.Canvas("Canvas", 0);
        var scroll = Ui.VerticalScroll(canvas.gameObject, "List", spacing: 0);
        for (int i = 0; i < rows; i++)
        {
            var row = new GameObject("Row" + i, scroll.content!.gameObject);
            row.AddComponent<LayoutElement>().preferredHeight = 200;
            row.AddComponent<Button>();
            row.AddComponent<Image>().color = Color.gray;
            Ui.Text(row, "Title", "Row " + i, 40, TextAnchor.UpperLeft).rectTransform.PlaceTopLeft(10, 10, 600, 60);
        }
        host.RunFrames(2);
        return (host, scroll);
    }

    /// <summary>
    /// Looks for a draw command made by the object itself, not by its children. The rows can be
    /// asked for because each has an Image of its own.
    /// </summary>
    private static bool Drawn(HeadlessHost host, GameObject obj)
    {
        foreach (var c in host.Runtime.Renderer.commands)
        {
            if (c.graphic.gameObject == obj)
                return true;
        }
        return false;
    }

    [Fact]
    public void Rows_outside_the_view_are_not_drawn_until_scrolled_into_it()
    {
        var (host, scroll) = List();
        using var _ = host;
        var content = scroll.content!.gameObject;

        // 1920 units of view hold rows 0..9 (200 each); row 9 ends exactly at the edge.
        Assert.True(Drawn(host, content.GetChild(0)));
        Assert.True(Drawn(host, content.GetChild(9)));
        Assert.False(Drawn(host, content.GetChild(10)));
        Assert.False(Drawn(host, content.GetChild(99)));
        Assert.Equal(90, host.Runtime.Renderer.culledRows);

        // Half a row into view counts as in view.
        scroll.offset = new Vector2(0, 100);
        host.Frame();
        Assert.True(Drawn(host, content.GetChild(0)));
        Assert.True(Drawn(host, content.GetChild(10)));
        Assert.False(Drawn(host, content.GetChild(11)));

        // The view covers 18000 to 19920. Row 89 ends exactly at its upper edge, which counts as
        // outside.
        scroll.offset = new Vector2(0, 200 * 90);
        host.Frame();
        Assert.False(Drawn(host, content.GetChild(89)));
        Assert.True(Drawn(host, content.GetChild(90)));
        Assert.True(Drawn(host, content.GetChild(99)));
    }

    [Fact]
    public void A_row_scrolled_out_of_view_does_not_catch_a_tap_and_catches_it_once_back()
    {
        var (host, scroll) = List();
        using var _ = host;
        var content = scroll.content!.gameObject;
        int clicks5 = 0, clicks12 = 0;
        content.GetChild(5).GetComponent<Button>()!.onClick.AddListener(() => clicks5++);
        content.GetChild(12).GetComponent<Button>()!.onClick.AddListener(() => clicks12++);

        // Scrolled by 1200: row 5 (1000..1200 in the list) is above the view, row 6 at the top, row 12 at 1200..1400.
        scroll.offset = new Vector2(0, 1200);
        host.Frame();
        Assert.False(Drawn(host, content.GetChild(5)));
        // The point also lies in the title's box, 10 to 610 by 10 to 70, yet the row itself is the
        // hit.
        Assert.Same(content.GetChild(6), host.Runtime.Renderer.HitTest(new Vector2(540, 50))?.gameObject);
        host.ClickAt(new Vector2(540, 50));
        // 1300 on the screen is 2500 in the list, inside row 12, which covers 2400 to 2600.
        host.ClickAt(new Vector2(540, 1300));
        Assert.Equal(0, clicks5);
        Assert.Equal(1, clicks12);

        scroll.offset = Vector2.Zero;
        host.Frame();
        host.ClickAt(new Vector2(540, 5 * 200 + 100));
        Assert.Equal(1, clicks5);
    }

    [Fact]
    public void A_text_change_in_a_row_lays_out_that_text_alone()
    {
        var (host, scroll) = List();
        using var _ = host;
        var content = scroll.content!.gameObject;
        var before = Enumerable.Range(0, 100).Select(i => content.GetChild(i).rectTransform.worldRect).ToArray();

        content.GetChild(3).Find("Title")!.GetComponent<Korvane.Engine.UI.Text>()!.text = "Renamed";
        host.Frame();

        // The title's box has a fixed place and size, so new words cannot move anything else and
        // the list's group need not run.
        Assert.Equal(1, Layout.lastSubtreeCount);
        Assert.Equal(before, Enumerable.Range(0, 100).Select(i => content.GetChild(i).rectTransform.worldRect));
    }

    [Fact]
    public void A_rows_new_height_moves_the_rows_after_it_and_resizes_the_list()
    {
        var (host, scroll) = List(rows: 5);
        using var _ = host;
        var content = scroll.content!.gameObject;

        // A layout element added after the first layout, and a row shown later, both reach the group.
        var extra = new GameObject("Extra", content);
        extra.SetActive(false);
        host.Frame();
        // The old element is switched off so that the new one alone sets the row's height.
        content.GetChild(1).GetComponent<LayoutElement>()!.enabled = false;
        content.GetChild(1).AddComponent<LayoutElement>().preferredHeight = 500;
        extra.AddComponent<LayoutElement>().preferredHeight = 50;
        extra.SetActive(true);
        host.Frame();

        // Row 1 grows from 200 to 500, so the rows after it move down by 300, and the extra row
        // comes last at 1300 with 50 of height.
        Assert.Equal([0f, 200f, 700f, 900f, 1100f, 1300f], Enumerable.Range(0, 6).Select(i => content.GetChild(i).rectTransform.rect.y));
        Assert.Equal(1350, scroll.content.rect.height);
        // Several changes in one frame, all within the same list, are merged into a single layout
        // of that list.
        Assert.Equal(1, Layout.lastSubtreeCount);

        // A setting changed in a later frame is laid out too.
        host.Frame();
        content.GetChild(3).GetComponent<LayoutElement>()!.preferredHeight = 100;
        host.Frame();
        Assert.Equal(1250, scroll.content.rect.height);
    }

    [Fact]
    public void A_new_screen_size_lays_out_everything()
    {
        var (host, scroll) = List(rows: 3);
        using var _ = host;
        host.Runtime.SetScreenSize(540, 960);
        host.Frame();

        // Zero stands for a layout of everything, not for no layout: the scale below has changed
        // to 540 / 1080.
        Assert.Equal(0, Layout.lastSubtreeCount);
        Assert.Equal(0.5f, UiRendererCanvas(scroll).scaleFactor);
        // The width is in reference units, so it stays at 1080 on the smaller screen.
        Assert.Equal(1080, scroll.content!.rect.width);
    }

    [Fact]
    public void A_canvas_inside_another_is_laid_out_in_place_as_any_object()
    {
        using var host = new HeadlessHost();
        var outer = Ui.Canvas("Outer", 0);
        var inner = new GameObject("Inner", outer.gameObject);
        inner.rectTransform.PlaceTopLeft(100, 100, 300, 200);
        inner.AddComponent<Canvas>();
        host.RunFrames(1);

        // Adding the component after the first layout asks for a new one starting near the inner
        // canvas. It must keep its placed rect and not be fitted to the screen like an outermost
        // canvas.
        inner.AddComponent<LayoutElement>();
        host.Frame();
        Assert.Equal(new Rect(100, 100, 300, 200), inner.rectTransform.rect);
    }

    private static Canvas UiRendererCanvas(ScrollRect scroll) => Rendering.UiRenderer.CanvasOf(scroll.gameObject)!;

    /// <summary>
    /// Each name must match a case in the test's switch; one without a case would change nothing
    /// and fail the check that follows.
    /// </summary>
    public static TheoryData<string> Changes => ["text", "colour", "sprite", "fill", "scroll", "hide", "group alpha"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_draw_list_version_moves_only_when_the_picture_changes(string change)
    {
        var (host, scroll) = List(rows: 20);
        using var _ = host;
        var row = scroll.content!.gameObject.GetChild(2);
        var renderer = host.Runtime.Renderer;
        host.RunFrames(3);
        // The first frames let the list settle; the next three prove that idle frames leave the
        // version alone, so a later step comes from the change itself.
        int steady = renderer.version;
        host.RunFrames(3);
        Assert.Equal(steady, renderer.version);
        Assert.False(renderer.changed);

        switch (change)
        {
            case "text": row.Find("Title")!.GetComponent<Korvane.Engine.UI.Text>()!.text = "Other"; break;
            case "colour": row.GetComponent<Image>()!.color = Color.white; break;
            case "sprite": row.GetComponent<Image>()!.sprite = "images/units/listing/tank"; break;
            case "fill": row.GetComponent<Image>()!.fillAmount = 0.5f; break;
            case "scroll": scroll.offset = new Vector2(0, 10); break;
            case "hide": row.SetActive(false); break;
            case "group alpha": row.AddComponent<CanvasGroup>().alpha = 0.5f; break;
        }
        host.Frame();
        Assert.True(renderer.changed);
        // The version goes up by one for a changed frame, however many draw commands differ.
        Assert.Equal(steady + 1, renderer.version);

        // The same state again is the same picture: no further change.
        host.RunFrames(2);
        Assert.Equal(steady + 1, renderer.version);
    }

    [Fact]
    public void A_change_in_a_culled_row_changes_nothing_drawn()
    {
        var (host, scroll) = List();
        using var _ = host;
        int steady = host.Runtime.Renderer.version;
        // Row 50 starts at 10000, far below the 1920 units in view, so its text is not in the draw
        // list.
        scroll.content!.gameObject.GetChild(50).Find("Title")!.GetComponent<Korvane.Engine.UI.Text>()!.text = "Far away";
        host.Frame();
        Assert.Equal(steady, host.Runtime.Renderer.version);
    }

    [Fact]
    public void Playing_particles_change_the_picture_every_frame()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas("Canvas", 0);
        var fx = new GameObject("Sparkle", canvas.gameObject).AddComponent<ParticleEffect>();
        // Looping keeps the effect from running out during the frames counted below.
        fx.loop = true;
        host.RunFrames(2);
        int before = host.Runtime.Renderer.version;
        fx.Play();
        host.RunFrames(3);
        Assert.Equal(before + 3, host.Runtime.Renderer.version);
        fx.Stop();
        // Two frames pass after stopping before the version is noted, so that a last change from
        // clearing the effect is not counted.
        host.RunFrames(2);
        int stopped = host.Runtime.Renderer.version;
        host.RunFrames(2);
        Assert.Equal(stopped, host.Runtime.Renderer.version);
    }
}
