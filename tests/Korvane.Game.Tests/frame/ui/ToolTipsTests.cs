/*
 * Builds a tooltip bubble by hand on a headless host and checks how the static calls of
 * TopTipsManager place, show and hide it. Show does not display the bubble at once: it counts as
 * visible but stays transparent for a moment, and then gets its pivot, size, arrow and opaque
 * colours. The tests therefore use a frame step of 0.02 seconds, look after one frame for the
 * transparent state and after 0.06 seconds or more for the placed one.
 */
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Hosting;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.ui;

namespace Korvane.Game.Tests.frame.ui;

public class ToolTipsTests
{
    private sealed class Bubble
    {
        public required ToolTips tips;
        public required GameObject[] arrows; // TopLeft, TopRight, BottomLeft, BottomRight
    }

    /// <summary>
    /// Wires the whole bubble inside one construction scope, which closes on return. The callers
    /// run a frame before the first Show.
    /// </summary>
    private static Bubble Build(HeadlessHost host)
    {
        using var _ = host.Runtime.BeginConstruction();
        var canvas = Ui.Canvas("TipsCanvas", 20);
        var go = new GameObject("ToolTip", canvas.gameObject);
        go.rectTransform.PlaceTopLeft(0, 0, 400, 100);
        var bg = go.AddComponent<Image>();
        // An alpha other than 1 lets a test see that a placed bubble keeps the red, green and blue
        // set here but becomes fully opaque.
        bg.color = new Color(0.2f, 0.2f, 0.2f, 0.9f);
        var msg = Ui.Text(go, "msgTxt", "", 30, TextAnchor.MiddleCenter, Color.white);
        var arrows = new[] { "TL", "TR", "BL", "BR" }.Select(n => new GameObject(n, go)).ToArray();
        var tips = go.AddComponent<ToolTips>();
        tips.bgImg = bg;
        tips.msgTxt = msg;
        (tips.topLeftArrow, tips.topRightArrow, tips.bottomLeftArrow, tips.bottomRightArrow) = (arrows[0], arrows[1], arrows[2], arrows[3]);
        go.AddComponent<TopTipsManager>();
        return new Bubble { tips = tips, arrows = arrows };
    }

    [Fact]
    public void Without_a_bubble_the_forwards_do_nothing()
    {
        using var host = new HeadlessHost();
        // No bubble exists in this host, so the static calls have nothing to forward to and must
        // return without throwing.
        Assert.False(TopTipsManager.IsVisible);
        TopTipsManager.Show(eToolTipsAlignment.TopLeft, Vector3.Zero, "x");
        TopTipsManager.Hide();
    }

    /// <summary>
    /// The spot is at 400, 500. With a pivot of 0.17 the left edge of the 400 wide bubble lies 68
    /// before the spot, at 332; with 0.83 it lies 332 before it, at 68. Vertically the pivot is 10
    /// away from the spot, at 510 or 490.
    /// </summary>
    [Theory]
    [InlineData(eToolTipsAlignment.TopLeft, 0, 0.17f, 0f, 510f)]
    [InlineData(eToolTipsAlignment.BottomRight, 3, 0.83f, 1f, 490f)]
    public void The_bubble_stays_transparent_until_placed_by_its_arrow_corner(eToolTipsAlignment alignment, int arrow, float pivotX, float pivotY, float y)
    {
        using var host = new HeadlessHost(new HeadlessOptions { frameStep = 0.02f });
        var b = Build(host);
        host.RunFrames(1);
        Assert.False(TopTipsManager.IsVisible);

        TopTipsManager.Show(alignment, new Vector3(400, 500, 0), "Power of your army");
        host.RunFrames(1);
        Assert.True(TopTipsManager.IsVisible);
        Assert.Equal(0f, b.tips.bgImg!.color.a);
        Assert.Equal(0f, b.tips.msgTxt!.color.a);
        Assert.All(b.arrows, a => Assert.False(a.activeSelf));

        host.Advance(0.06);
        Assert.Equal(new Color(0.2f, 0.2f, 0.2f, 1f), b.tips.bgImg.color); // the set-up colour, fully opaque
        Assert.Equal(1f, b.tips.msgTxt.color.a);
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i == arrow), b.arrows.Select(a => a.activeSelf));
        var rt = b.tips.rectTransform;
        Assert.Equal(new Vector2(pivotX, pivotY), rt.pivot);
        Assert.Equal(new Vector2(400, y), rt.anchoredPosition);
        // The height follows the wrapped text: one line gives 45 + 44 = 89, two lines give 134.
        // The width stays as built.
        Assert.Equal(b.tips.msgTxt.lineCount * 45 + 44, rt.sizeDelta.Y);
        Assert.Equal(400, rt.sizeDelta.X);
    }

    [Theory]
    [InlineData(1060f, 1080f - 16f - 400f)]   // near the right edge: the bubble ends a margin before the edge
    [InlineData(20f, 16f)]                    // near the left edge: it starts a margin after the edge
    public void A_bubble_near_an_edge_stays_inside_the_screen_and_its_arrow_keeps_pointing_at_the_spot(float x, float left)
    {
        using var host = new HeadlessHost(new HeadlessOptions { frameStep = 0.02f });
        var b = Build(host);
        host.RunFrames(1);
        // 540 is the middle of the 1080 wide screen, so the arrow sits on the side of the bubble
        // nearer to the edge.
        var alignment = x > 540 ? eToolTipsAlignment.TopRight : eToolTipsAlignment.TopLeft;
        TopTipsManager.Show(alignment, new Vector3(x, 300, 0), "Trophies won in battles");
        host.Advance(0.06);
        var rt = b.tips.rectTransform;
        // Works back from the pivot to the left edge. For the spot at 20 the usual place would be
        // 20 - 68 = -48, so the bubble has to move right by 64 to start at 16.
        Assert.Equal(left, rt.anchoredPosition.X - rt.pivot.X * 400, 1);
        var arrow = b.arrows[x > 540 ? 1 : 0].rectTransform;
        // The arrow must make up for that move, so the bubble's position plus the arrow's offset
        // within it still gives the spot.
        Assert.Equal(x, rt.anchoredPosition.X + arrow.anchoredPosition.X, 1);
    }

    [Fact]
    public void A_second_tip_replaces_the_first_and_hiding_makes_it_transparent()
    {
        using var host = new HeadlessHost(new HeadlessOptions { frameStep = 0.02f });
        var b = Build(host);
        host.RunFrames(1);
        TopTipsManager.Show(eToolTipsAlignment.TopLeft, new Vector3(100, 100, 0), "first");
        host.Advance(0.1);
        TopTipsManager.Show(eToolTipsAlignment.TopRight, new Vector3(200, 200, 0), "second");
        host.RunFrames(1);
        Assert.Equal(0f, b.tips.bgImg!.color.a); // hidden first, then shown again: transparent until placed
        host.Advance(0.1);
        Assert.Equal("second", b.tips.msgTxt!.text);
        // The arrow of the first tip has to go off again, as its corner differs from that of the
        // second.
        Assert.Equal([false, true, false, false], b.arrows.Select(a => a.activeSelf));

        // Hiding takes effect within the call, with no frame run before the checks.
        TopTipsManager.Hide();
        Assert.False(TopTipsManager.IsVisible);
        Assert.Equal(0f, b.tips.msgTxt.color.a);
    }
}
