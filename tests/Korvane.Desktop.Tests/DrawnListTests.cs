using Korvane.Desktop;
using Korvane.Engine.Core;
using Korvane.Engine.Hosting;
using Korvane.Engine.Rendering;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;

namespace Korvane.Desktop.Tests;

public class DrawnListTests
{
    private static readonly Rect Picture = new(0, 0, 1000, 1000);

    private static DrawCommand Command(Graphic g, Rect rect, Color color) =>
        new() { kind = DrawKind.Rect, rect = rect, clip = Picture, color = color, scale = 1, graphic = g };

    [Fact]
    public void The_repainted_part_covers_what_changed_commands_painted_before_and_paint_now()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Root");
        var a = new GameObject("A", root).AddComponent<Image>();
        var b = new GameObject("B", root).AddComponent<Image>();
        var c = new GameObject("C", root).AddComponent<Image>();
        var drawn = new DrawnList();
        DrawCommand[] list =
        [
            Command(a, new Rect(0, 0, 1000, 1000), Color.gray),
            Command(b, new Rect(100, 100, 50, 50), Color.white),
            Command(c, new Rect(700, 700, 40, 40), Color.white),
        ];
        int[] stamps = [0, 0, 0];
        Rect? Changed(DrawCommand[] l, int[] s)
        {
            var area = drawn.Changed(l, s, Picture, i => l[i].rect);
            drawn.Keep(l, s);
            return area;
        }

        Assert.Null(Changed(list, stamps)); // a new picture is painted whole
        Assert.Equal(new Rect(0, 0, 0, 0), Changed(list, stamps));

        // B moves: its old and new places; C's text-like content changes (stamp): its place.
        var moved = (DrawCommand[])list.Clone();
        moved[1].rect = new Rect(200, 100, 50, 50);
        Assert.Equal(new Rect(100, 100, 150, 50), Changed(moved, stamps));
        Assert.Equal(new Rect(700, 700, 40, 40), Changed(moved, [0, 0, 1]));

        // A command more at the end: where it paints.
        DrawCommand[] more = [.. moved, Command(b, new Rect(10, 900, 20.5f, 20), Color.white)];
        Assert.Equal(new Rect(10, 900, 21, 20), Changed(more, [0, 0, 1, 0]));

        // The background's colour: most of the picture, so all of it.
        more[0].color = Color.black;
        Assert.Null(Changed(more, [0, 0, 1, 0]));

        // Live particles repaint where they are every time.
        Assert.Equal(new Rect(700, 700, 40, 40), Changed(more, [0, 0, UiRenderer.Moving, 0]));
        Assert.Equal(new Rect(700, 700, 40, 40), Changed(more, [0, 0, UiRenderer.Moving, 0]));
    }
}
