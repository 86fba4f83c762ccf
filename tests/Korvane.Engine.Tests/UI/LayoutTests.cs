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
        Assert.Equal(new Rect(490, 75, 100, 50), box.rectTransform.rect);
        Assert.Equal(new Rect(440, 50, 200, 100), box.rectTransform.worldRect);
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
        var hidden = new GameObject("Hidden", scroll.content!.gameObject);
        hidden.SetActive(false);
        host.RunFrames(1);

        var rows = Enumerable.Range(0, 3).Select(i => scroll.content.gameObject.Find("Row" + i)!.rectTransform.rect).ToArray();
        Assert.Equal([0f, 110f, 270f], rows.Select(r => r.y));
        Assert.All(rows, r => Assert.Equal(1080, r.width));
        Assert.Equal(100 + 150 + 200 + 20, scroll.content.rect.height);
    }
}
