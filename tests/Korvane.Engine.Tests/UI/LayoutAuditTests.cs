/*
 * Checks the audit that reports layout faults, the shrinking of text to its box, and the mirroring
 * of a layout for right-to-left use. The audit tests build a canvas, run a frame so that rects and
 * text sizes exist, then call LayoutAudit.Check and compare the paths it reports. The mirror tests
 * call Ui.MirrorHorizontally on a subtree and compare its rects or its row settings with what a
 * reflection gives. Expected numbers rest on the fixed measurer's letter and line sizes.
 */
using Korvane.Engine.Core;
using Korvane.Engine.Hosting;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Engine.Tests.UI;

/// <summary>With the fixed measurer at size 40: a letter is 20 wide, a line 48 high.</summary>
public class LayoutAuditTests
{
    /// <summary>
    /// Four letters are 80 wide and 48 high. That fits 100 by 60, is too wide for 60 and too high
    /// for 40; wrapped into two lines the text needs 96 of height, which fits 100 but not 60.
    /// </summary>
    [Theory]
    [InlineData("abcd", false, 100, 60, false)]
    [InlineData("abcd", false, 60, 60, true)] // unwrapped, wider than its box
    [InlineData("abcd", false, 100, 40, true)] // one line taller than its box
    [InlineData("abcd abcd", true, 100, 100, false)] // two lines of 48
    [InlineData("abcd abcd", true, 100, 60, true)] // wrapped, taller than its box
    public void A_text_that_leaves_its_box_is_recorded(string content, bool wrap, float width, float height, bool overflows)
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas("Canvas", 0);
        var t = Ui.Text(canvas.gameObject, "Label", content, 40, TextAnchor.UpperLeft);
        t.wrap = wrap;
        t.rectTransform.PlaceTopLeft(100, 100, width, height);
        host.RunFrames(1);

        var found = LayoutAudit.Check(host.Runtime).overflows;

        Assert.Equal(overflows, found.Count == 1);
        if (overflows)
            Assert.Equal("Canvas/Label", found[0].path);
    }

    [Fact]
    public void Letters_past_the_windows_edge_are_recorded_and_hidden_texts_are_not()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas("Canvas", 0);
        var cut = Ui.Text(canvas.gameObject, "Cut", "abcd", 40, TextAnchor.UpperRight);
        // The 80 units of letters fit the 200 wide box, so the box itself is not overrun: they
        // span 1120 to 1200, and only the window's edge cuts them.
        cut.rectTransform.PlaceTopLeft(1000, 100, 200, 60); // right-aligned: its letters end past 1080
        var hidden = Ui.Text(canvas.gameObject, "Hidden", "far too long for this", 40, TextAnchor.UpperLeft);
        hidden.wrap = false;
        hidden.rectTransform.PlaceTopLeft(100, 300, 50, 60);
        // With 21 letters, 420 wide in a box of 50, this text would be reported if it were active.
        hidden.gameObject.SetActive(false);
        host.RunFrames(1);

        var found = LayoutAudit.Check(host.Runtime).overflows;

        Assert.Equal(["Canvas/Cut (cut by the window's edge)"], found.Select(f => f.path));
    }

    [Fact]
    public void A_shown_picture_without_its_file_is_recorded()
    {
        string folder = Directory.CreateTempSubdirectory("audit").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "images"));
            // The sprite name has no extension and is matched to the .png file. Four bytes are no
            // complete picture, yet the audit does not list it as missing.
            File.WriteAllBytes(Path.Combine(folder, "images", "here.png"), [0x89, 0x50, 0x4E, 0x47]);
            using var host = new HeadlessHost(new HeadlessOptions { contentFolders = [folder] });
            var canvas = Ui.Canvas("Canvas", 0);
            Ui.Image(canvas.gameObject, "Here", Color.white, "images/here").rectTransform.PlaceTopLeft(0, 0, 100, 100);
            Ui.Image(canvas.gameObject, "Gone", Color.white, "images/gone").rectTransform.PlaceTopLeft(0, 200, 100, 100);
            // An image without a sprite name has no file to miss, so it must not be reported.
            Ui.Image(canvas.gameObject, "Plain", Color.white).rectTransform.PlaceTopLeft(0, 400, 100, 100);
            host.RunFrames(1);

            var missing = LayoutAudit.Check(host.Runtime).missingPictures;

            Assert.Equal([("Canvas/Gone", "images/gone")], missing);
        }
        finally
        {
            // The host is declared inside the try block, so it is disposed before the folder is
            // deleted.
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// At size 40 six letters take 120 of the 100 available, and at 32 they take 96. Size 33 would
    /// give 99 and fit as well, so the result of 32 shows that the sizes tried lie more than one
    /// apart. Sixteen letters still need 192 at size 24.
    /// </summary>
    [Theory]
    [InlineData("abcd", 40)] // fits at its set size
    [InlineData("abcdef", 32)] // 6 letters: shrunk in steps until they fit (6 x 0.5 x 32 = 96 of 100)
    [InlineData("abcdefghijklmnop", 24)] // never fits: stops at the smallest size
    public void Shrink_to_fit_takes_the_largest_size_that_fits_down_to_the_smallest(string content, float expected)
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas("Canvas", 0);
        var t = Ui.Text(canvas.gameObject, "Label", content, 40, TextAnchor.MiddleLeft);
        t.wrap = false;
        t.minFontSize = 24;
        t.rectTransform.PlaceTopLeft(0, 0, 100, 60);
        host.RunFrames(1);

        Assert.Equal(expected, t.effectiveFontSize);
        // Only the sixteen-letter case is longer than 10, and it alone still overflows after
        // shrinking.
        Assert.Equal(content.Length > 10, t.overflows);
    }
}

public class MirrorTests
{
    [Fact]
    public void Mirroring_reflects_every_child_in_its_parent_and_swaps_left_and_right_alignments()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas("Canvas", 0);
        var row = new Korvane.Engine.Scene.GameObject("Row", canvas.gameObject);
        row.rectTransform.PlaceTopLeft(40, 100, 1000, 80);
        // The three children are placed in different ways, from a corner, from the centre and by
        // stretching, because a reflection has to change the anchors and offsets of each kind
        // differently.
        var caption = Ui.Text(row, "Caption", "Income", 40, TextAnchor.MiddleLeft);
        caption.rectTransform.PlaceTopLeft(0, 0, 400, 80);
        var value = Ui.Text(row, "Value", "12", 40, TextAnchor.MiddleRight);
        value.rectTransform.PlaceCenter(210, 0, 380, 80);
        var fill = new Korvane.Engine.Scene.GameObject("Fill", row);
        fill.rectTransform.Stretch(10, 0, 300, 0);
        host.RunFrames(1);
        var before = new[] { caption.rectTransform.rect, value.rectTransform.rect, fill.rectTransform.rect };

        Ui.MirrorHorizontally(row);
        host.RunFrames(1);

        var after = new[] { caption.rectTransform.rect, value.rectTransform.rect, fill.rectTransform.rect };
        // A child's new left edge is as far from the row's left as its old right edge was from the
        // row's right. The caption covers 40 to 440 before, so it must start at 1040 - 400 = 640
        // after.
        for (int i = 0; i < before.Length; i++)
        {
            // Rects are placed in the canvas: the row starts at 40.
            Assert.Equal(40 + 1000 - (before[i].x - 40 + before[i].width), after[i].x, 2);
            Assert.Equal(before[i].width, after[i].width, 2);
            Assert.Equal(before[i].y, after[i].y, 2);
        }
        Assert.Equal(TextAnchor.MiddleRight, caption.alignment);
        Assert.Equal(TextAnchor.MiddleLeft, value.alignment);
        Assert.Equal(new Rect(40, 100, 1000, 80), row.rectTransform.rect);
    }

    [Fact]
    public void Mirroring_turns_every_row_of_the_subtree_once_its_own_and_nested_ones()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas("Canvas", 0);
        var outer = new Korvane.Engine.Scene.GameObject("Outer", canvas.gameObject);
        var own = outer.AddComponent<HorizontalLayoutGroup>();
        // Panel has no layout group of its own, so Nested is reached only if the walk goes on
        // through objects without one.
        var panel = Ui.Node(outer, "Panel");
        var nested = Ui.Node(panel, "Nested").AddComponent<HorizontalLayoutGroup>();
        var child = Ui.Node(outer, "Child").AddComponent<HorizontalLayoutGroup>();

        Ui.MirrorHorizontally(outer);

        // Turning a row twice would restore its first order, so these flags also guard against a
        // row being visited both as a root and as a child.
        Assert.True(own.reverseArrangement);
        Assert.True(nested.reverseArrangement);
        Assert.True(child.reverseArrangement);
        // A short row gathers at the right.
        Assert.Equal(TextAnchor.UpperRight, own.childAlignment);
        Assert.Equal(TextAnchor.UpperRight, nested.childAlignment);
    }
}
