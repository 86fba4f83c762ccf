/*
 * Checks that a settled UI allocates no managed memory on the frame thread, both at rest and while
 * a 200-row list scrolls. The test builds the screen in a headless host, runs warm-up frames, then
 * compares the thread's allocation counter before and after 60 frames. The warm-up has to come
 * first, or one-time work would count as a per-frame cost. The closing asserts make sure a busy
 * screen was really drawn, so that an empty one cannot pass.
 */
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Hosting;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;

namespace Korvane.Engine.Tests.UI;

public class SteadyFrameAllocationTests
{
    /// <summary>A screen like the game's longest lists: 200 rows, each a picture, two texts and a button.</summary>
    public static ScrollRect BuildBusyScreen(int rows = 200)
    {
        var canvas = Ui.Canvas("Canvas", 0);
        var scroll = Ui.VerticalScroll(canvas.gameObject, "List");
        for (int i = 0; i < rows; i++)
        {
            // The children fit the row's height of 160: the icon and the lower text both end at
            // 150.
            var row = new GameObject("Row" + i, scroll.content!.gameObject);
            row.AddComponent<LayoutElement>().preferredHeight = 160;
            row.AddComponent<Image>().color = Color.gray;
            var icon = Ui.Image(row, "Icon", Color.white, "images/units/listing/tank");
            icon.rectTransform.PlaceTopLeft(10, 10, 140, 140);
            var title = Ui.Text(row, "Title", "Unit " + i, 44, TextAnchor.UpperLeft);
            title.rectTransform.PlaceTopLeft(170, 10, 600, 60);
            var count = Ui.Text(row, "Count", "x" + (i * 3), 36, TextAnchor.LowerLeft);
            count.rectTransform.PlaceTopLeft(170, 90, 600, 60);
            var b = Ui.Button(row, "Buy", "Buy", Color.green);
            b.rectTransform.PlaceTopLeft(820, 30, 220, 100);
        }
        return scroll;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_steady_frame_of_a_busy_screen_allocates_nothing(bool withShippedFont)
    {
        // The random name keeps the two theory cases apart. The font is copied in both, and only
        // the host's contentFolders decides whether it is used.
        var content = Path.Combine(Path.GetTempPath(), "korvane-font-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(content, "font"));
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Fixtures", "DejaVuSans.ttf"), Path.Combine(content, "font", "DejaVuSans.ttf"));
        using var host = new HeadlessHost(new HeadlessOptions { contentFolders = withShippedFont ? [content] : [] });
        var scroll = BuildBusyScreen();
        var paragraph = Ui.Text(scroll.gameObject, "Paragraph",
            "A <color=#E8A32C>long</color> report that wraps over several lines, with an icon <quad size=40 width=1/> gap. " +
            "\u0645\u0631\u062d\u0628\u0627 \u0628\u0627\u0644\u0642\u0627\u0626\u062f", 36, TextAnchor.UpperLeft);
        paragraph.rectTransform.PlaceTopLeft(0, 0, 500, 400);
        host.RunFrames(30);

        // This counter only grows and covers the calling thread alone, so a collection in between
        // cannot hide an allocation.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);

        // Scrolling moves the laid-out rows, without allocating either.
        for (int i = 0; i < 30; i++)
        {
            // Offsets run from 0 to 760 in steps of 40 and jump back to 0 at i = 20. These 30
            // rounds visit all 20 positions, so the measured loop below meets none for the first
            // time.
            scroll.offset = new Vector2(0, 40 * (i % 20));
            host.RunFrames(1);
        }
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            scroll.offset = new Vector2(0, 40 * (i % 20));
            host.RunFrames(1);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        scroll.offset = Vector2.Zero;
        // One more frame applies the offset of zero before the renderer's numbers are read.
        host.RunFrames(1);

        // The visible rows are drawn; the rest of the list is skipped, not walked.
        Assert.True(host.Runtime.Renderer.count > 50);
        Assert.True(host.Runtime.Renderer.culledRows > 150);
        Assert.True(paragraph.lineCount > 2);
        Directory.Delete(content, true);
    }
}
