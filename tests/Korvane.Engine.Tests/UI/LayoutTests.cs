/*
 * Checks where the layout pass puts objects: canvas scaling, anchors, vertical, horizontal and
 * grid groups, mirrored order, wrapped text and scrolling. Tests build a tree, run a frame to have
 * it laid out, then read the rects. rect is in the canvas's reference units and leaves out the
 * object's own scale, while worldRect includes it. The scrolling test compares the cheap path,
 * which only shifts rows, with a complete layout of the same state, using Drawn and AssertNear.
 */
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Hosting;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;

namespace Korvane.Engine.Tests.UI;

public class LayoutTests
{
    [Fact]
    public void Canvas_scales_the_reference_to_the_screen_and_children_follow_anchors()
    {
        // The screen is half the 1080 by 1920 reference on both sides, hence the scale factor of
        // 0.5; the rects below stay in reference units.
        using var host = new HeadlessHost(new HeadlessOptions { screenWidth = 540, screenHeight = 960 });
        var canvas = Ui.Canvas("Canvas", 0);
        var bar = new GameObject("Bar", canvas.gameObject);
        bar.rectTransform.TopStrip(0, 200, insetX: 40);
        var box = new GameObject("Box", bar);
        box.rectTransform.PlaceCenter(0, 0, 100, 50);
        box.rectTransform.localScale = new Vector2(2, 2);
        host.RunFrames(1);

        Assert.Equal(0.5f, canvas.scaleFactor);
        Assert.Equal(new Rect(40, 0, 1000, 200), bar.rectTransform.rect);
        // The bar's centre is at 540, 100, so a 100 by 50 box starts at 490, 75. Its scale of 2
        // does not show in rect.
        Assert.Equal(new Rect(490, 75, 100, 50), box.rectTransform.rect);
        // Scaling works about the box's centre: twice the size around 540, 100 gives 440, 50 and
        // 200 by 100.
        Assert.Equal(new Rect(440, 50, 200, 100), box.rectTransform.worldRect);
    }

    /// <summary>Flexible children share what the others leave of the group's length, by their weights: a list that
    /// fills a column under its header, the part of a row beside a picture; mirrored, the row runs from the right.</summary>
    [Fact]
    public void Flexible_children_share_the_free_room_of_their_group()
    {
        using var host = new HeadlessHost(new HeadlessOptions { screenWidth = 1080, screenHeight = 1920 });
        var canvas = Ui.Canvas("Canvas", 0);
        var column = new GameObject("Column", canvas.gameObject);
        column.rectTransform.PlaceTopLeft(0, 0, 1000, 1000);
        var v = column.AddComponent<VerticalLayoutGroup>();
        v.padding = new Padding(0, 20, 0, 20);
        v.spacing = 10;
        // Sets the preferred size and the weight on one axis only, width for children of a row and
        // height for those of a column, and leaves the other axis to the group.
        GameObject Child(GameObject parent, string name, float preferred, float flexible, bool width)
        {
            var go = new GameObject(name, parent);
            var le = go.AddComponent<LayoutElement>();
            if (width)
            {
                le.preferredWidth = preferred;
                le.flexibleWidth = flexible;
            }
            else
            {
                le.preferredHeight = preferred;
                le.flexibleHeight = flexible;
            }
            return go;
        }
        var header = Child(column, "Header", 100, 0, false);
        var list = Child(column, "List", 0, 3, false);
        var footer = Child(column, "Footer", 200, 1, false);
        var row = Child(canvas.gameObject, "Row", 0, 0, false);
        // The canvas has no layout group, so this placement decides the row's size, not the zero
        // height of its layout element.
        row.rectTransform.PlaceTopLeft(0, 0, 1000, 100);
        var h = row.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 20;
        var picture = Child(row, "Picture", 100, 0, true);
        var body = Child(row, "Body", 0, 1, true);
        host.RunFrames(1);

        // 1000 less the padding (40), the spacing (20) and the preferred heights (300): 640, three quarters to the list.
        Assert.Equal(new Rect(0, 20, 1000, 100), header.rectTransform.rect);
        // The list gets 0 + 640 x 3/4 = 480 and starts at 20 + 100 + 10 = 130.
        Assert.Equal(new Rect(0, 130, 1000, 480), list.rectTransform.rect);
        // The weight adds to the preferred height: 200 + 640 x 1/4 = 360. It ends at 980, where
        // the bottom padding begins.
        Assert.Equal(new Rect(0, 620, 1000, 360), footer.rectTransform.rect);
        Assert.Equal(new Rect(0, 0, 100, 100), picture.rectTransform.rect);
        // The body has the only weight in the row and takes the whole rest: 1000 - 100 - 20 = 880.
        Assert.Equal(new Rect(120, 0, 880, 100), body.rectTransform.rect);

        Ui.MirrorHorizontally(row);
        row.rectTransform.MarkLayoutDirty();
        host.RunFrames(1);
        // The picture, still first in the row, now ends at the right edge, 1000, and the body ends
        // 20 before it.
        Assert.Equal(new Rect(900, 0, 100, 100), picture.rectTransform.rect);
        Assert.Equal(new Rect(0, 0, 880, 100), body.rectTransform.rect);
    }

    /// <summary>A grid mirrored for a right-to-left language fills each row from the right.</summary>
    [Fact]
    public void A_mirrored_grid_fills_its_rows_from_the_right()
    {
        using var host = new HeadlessHost(new HeadlessOptions { screenWidth = 1080, screenHeight = 1920 });
        var canvas = Ui.Canvas("Canvas", 0);
        var panel = new GameObject("Panel", canvas.gameObject);
        panel.rectTransform.PlaceTopLeft(0, 0, 1000, 500);
        var gridGo = new GameObject("Grid", panel);
        gridGo.rectTransform.Stretch();
        var grid = gridGo.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(300, 100);
        grid.gridSpacing = new Vector2(50, 10);
        // Three cells and two gaps, 3 x 300 + 2 x 50, fill the 1000 of the panel exactly, so the
        // columns start at 0, 350 and 700.
        grid.fixedColumnCount = 3;
        var cells = Enumerable.Range(0, 4).Select(i => new GameObject("Cell" + i, gridGo)).ToList();
        // The call is made on the grid's parent and before the first layout, so it has to change
        // the grid's settings rather than finished rects.
        Ui.MirrorHorizontally(panel);
        host.RunFrames(1);

        Assert.Equal(new Rect(700, 0, 300, 100), cells[0].rectTransform.rect);
        Assert.Equal(new Rect(350, 0, 300, 100), cells[1].rectTransform.rect);
        Assert.Equal(new Rect(0, 0, 300, 100), cells[2].rectTransform.rect);
        // The fourth cell opens a second row at 100 + 10 = 110 and starts from the right again.
        Assert.Equal(new Rect(700, 110, 300, 100), cells[3].rectTransform.rect);
    }

    [Fact]
    public void Vertical_group_with_fitter_stacks_rows_and_sizes_the_content()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas("Canvas", 0);
        var scroll = Ui.VerticalScroll(canvas.gameObject, "List", spacing: 10);
        for (int i = 0; i < 3; i++)
        {
            var row = new GameObject("Row" + i, scroll.content!.gameObject);
            row.AddComponent<LayoutElement>().preferredHeight = 100 + i * 50;
        }
        // An inactive child must take neither height nor spacing: the total below counts two gaps
        // of 10 between three rows, not three.
        var hidden = new GameObject("Hidden", scroll.content!.gameObject);
        hidden.SetActive(false);
        host.RunFrames(1);

        var rows = Enumerable.Range(0, 3).Select(i => scroll.content.gameObject.Find("Row" + i)!.rectTransform.rect).ToArray();
        // Heights are 100, 150 and 200, so the rows start at 0, 100 + 10 = 110 and 110 + 150 + 10
        // = 270.
        Assert.Equal([0f, 110f, 270f], rows.Select(r => r.y));
        Assert.All(rows, r => Assert.Equal(1080, r.width));
        Assert.Equal(100 + 150 + 200 + 20, scroll.content.rect.height);
    }

    /// <summary>A wrapped text added to a list measures its lines at the width the list gives it, in the same pass: a
    /// row copied from a narrow template is neither as tall as the template's lines nor left for a second pass.</summary>
    [Fact]
    public void A_new_wrapped_row_is_measured_at_the_width_its_list_gives_it()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas("Canvas", 0);
        var scroll = Ui.VerticalScroll(canvas.gameObject, "List", spacing: 0);
        var template = new GameObject("Template", canvas.gameObject);
        template.rectTransform.PlaceTopLeft(0, 0, 100, 40);
        var text = template.AddComponent<Korvane.Engine.UI.Text>();
        text.text = string.Join(' ', Enumerable.Repeat("word", 60));
        text.wrap = true;
        host.RunFrames(1);
        float narrow = text.preferredHeight;

        // The copy starts out with the template's width of 100. Just one frame follows, so the
        // list's width must reach the text before its height is taken.
        var row = GameObject.Instantiate(template, scroll.content!.gameObject);
        host.RunFrames(1);

        var shown = row.GetComponent<Korvane.Engine.UI.Text>()!;
        Assert.Equal(1080, row.rectTransform.rect.width);
        Assert.True(shown.preferredHeight < narrow, "the row is measured at the list's width, not the template's");
        Assert.Equal(shown.preferredHeight, row.rectTransform.rect.height, 0.01f);
        Assert.Equal(shown.preferredHeight, scroll.content.rect.height, 0.01f);
    }

    [Fact]
    public void Scrolling_shifts_the_laid_out_rows_to_where_a_whole_layout_puts_them()
    {
        using var host = new HeadlessHost(new HeadlessOptions { screenWidth = 540, screenHeight = 960 });
        var canvas = Ui.Canvas("Canvas", 0);
        var frame = new GameObject("Frame", canvas.gameObject);
        frame.rectTransform.Stretch(20, 100, 20, 100);
        // Uneven scales on the frame, and another on the badges, make the shift pass through
        // several transforms; a shift that ignored them would put worldRect in the wrong place.
        frame.rectTransform.localScale = new Vector2(0.8f, 0.9f);
        var scroll = Ui.VerticalScroll(frame, "List");
        for (int i = 0; i < 40; i++)
        {
            var row = new GameObject("Row" + i, scroll.content!.gameObject);
            row.AddComponent<LayoutElement>().preferredHeight = 120;
            var badge = new GameObject("Badge", row);
            badge.rectTransform.PlaceTopLeft(10, 10, 80, 80);
            badge.rectTransform.localScale = new Vector2(1.5f, 1.5f);
            Ui.Text(badge, "Label", "Row " + i, 30, TextAnchor.UpperLeft).rectTransform.PlaceTopLeft(5, 5, 70, 40);
        }
        host.RunFrames(2);
        var all = scroll.content!.gameObject.GetComponentsInChildren<RectTransform>().ToList();
        var label = scroll.content.gameObject.Find("Row5")!.Find("Badge")!.Find("Label")!.GetComponent<Korvane.Engine.UI.Text>()!;

        // The offsets go forwards and back and include a fraction. Each turn ends with a complete
        // layout, so the next one starts from exact places.
        foreach (float offset in new[] { 35.5f, 900f, 12f, 2000f })
        {
            scroll.offset = new Vector2(0, offset);
            host.RunFrames(1);
            // The list's content alone moved; its rows follow when drawn or read.
            Assert.Equal(1, Layout.lastShiftedCount);
            // A change inside a shifted row lays out its part from the shifted rows' transforms.
            label.text = "Row 5 at " + offset;
            host.RunFrames(1);
            var drawn = Drawn(host);
            // ToList copies the values now. A lazy query would read the rects only after the
            // complete layout below and compare that layout with itself.
            var shifted = all.Select(rt => (rt.rect, rt.worldRect)).ToList();
            Layout.MarkDirty(host.Runtime);
            host.RunFrames(1);
            // The same rows drawn, in the same places, as once everything is laid out again.
            Assert.Equal(Drawn(host), drawn);
            for (int i = 0; i < all.Count; i++)
            {
                AssertNear(all[i].rect, shifted[i].rect);
                AssertNear(all[i].worldRect, shifted[i].worldRect);
            }
        }

        // A row that its list's group arranges goes back to the group's place when moved.
        var first = scroll.content.gameObject.Find("Row0")!.rectTransform;
        var placed = first.rect;
        // The group owns the positions of its children, so a move made from code lasts only until
        // the next layout.
        first.anchoredPosition += new Vector2(300, 40);
        host.RunFrames(1);
        Assert.Equal(placed, first.rect);
    }

    /// <summary>
    /// Turns the draw list into text in drawing order, so two frames can be compared as plain
    /// lists. Rounding to one decimal keeps tiny float differences from mattering in most cases.
    /// </summary>
    private static List<string> Drawn(HeadlessHost host)
    {
        var drawn = new List<string>();
        foreach (var c in host.Runtime.Renderer.commands)
            drawn.Add($"{c.kind} {c.rect.x:F1} {c.rect.y:F1} {c.rect.width:F1}");
        return drawn;
    }

    /// <summary>
    /// Compares with a tolerance, since shifting a rect and computing it afresh can round floats
    /// differently.
    /// </summary>
    private static void AssertNear(Rect expected, Rect actual)
    {
        Assert.Equal(expected.x, actual.x, 0.01f);
        Assert.Equal(expected.y, actual.y, 0.01f);
        Assert.Equal(expected.width, actual.width, 0.01f);
        Assert.Equal(expected.height, actual.height, 0.01f);
    }
}
