/*
 * Checks several small, unrelated UI helpers: two pure calculations on screen size and density,
 * and three components driven through a headless host. The component tests build a bare canvas,
 * add the component, and advance time until the movement must have ended.
 */
using Korvane.Engine.Hosting;
using Korvane.Engine.UI;
using Korvane.Game.frame.widgets;

namespace Korvane.Game.Tests.frame.widgets;

public class SmallEffectsTests
{
    /// <summary>
    /// Width over height decides: 1080/1920 is 0.5625 and gives 0, 1536/2048 is 0.75 and gives 1,
    /// and the still narrower 1080/2340 gives 0 again.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f)]
    [InlineData(1536, 2048, 1f)]
    [InlineData(1080, 2340, 0f)]
    public void The_screen_shape_picks_the_scaling_side(double w, double h, float match) =>
        Assert.Equal(match, AdjustScreenMatchMode.MatchFor(w, h));

    /// <summary>
    /// Fractions round up: 401 * 0.1 is 40.1 and gives 41, while 420 * 0.1 must stay at 42 and not
    /// be pushed to 43.
    /// </summary>
    [Theory]
    [InlineData(420f, 42)]
    [InlineData(401f, 41)]
    public void The_drag_threshold_is_a_tenth_of_an_inch(float dpi, int pixels) =>
        Assert.Equal(pixels, DragThresholdFix.PixelsFor(dpi, 0.1f));

    [Fact]
    public void Moving_out_twice_moves_by_one_offset_and_back_in_returns_to_rest()
    {
        using var host = new HeadlessHost(new HeadlessOptions { frameStep = 0.02f });
        var canvas = Ui.Canvas("Canvas", 0);
        var node = Ui.Image(canvas.gameObject, "Back", Engine.Core.Color.white);
        node.rectTransform.PlaceTopLeft(10, 10, 50, 50);
        var move = node.gameObject.AddComponent<UIElementMovementTransition>();
        host.RunFrames(1);
        var rest = node.rectTransform.anchoredPosition;
        move.MoveOut();
        // The second call comes before the first move has run. If it added its offset again, the
        // node would end at rest + 200, not rest + 100.
        move.MoveOut();
        host.Advance(4);
        Assert.Equal(rest.X + 100, node.rectTransform.anchoredPosition.X, 1);
        move.MoveIn();
        host.Advance(4);
        Assert.Equal(rest.X, node.rectTransform.anchoredPosition.X, 1);
    }

    [Fact]
    public void A_carousel_of_three_pages_pages_every_two_seconds_and_wraps()
    {
        using var host = new HeadlessHost(new HeadlessOptions { frameStep = 0.05f });
        var canvas = Ui.Canvas("Canvas", 0);
        var go = new Engine.Scene.GameObject("Carousel", canvas.gameObject);
        go.rectTransform.PlaceTopLeft(0, 0, 600, 300);
        var scroll = go.AddComponent<ScrollRect>();
        var content = new Engine.Scene.GameObject("Content", go);
        // The content is three pages of 600 side by side, and the view is one page wide, so one
        // page fills it at a time.
        content.rectTransform.PlaceTopLeft(0, 0, 1800, 300);
        for (int i = 0; i < 3; i++)
            new Engine.Scene.GameObject("Page" + i, content).rectTransform.PlaceTopLeft(600 * i, 0, 600, 300);
        scroll.content = content.rectTransform;
        scroll.horizontal = true;
        scroll.vertical = false;
        var snap = go.AddComponent<HorizontalScrollSnap>();
        go.AddComponent<AutoScroll>();
        host.RunFrames(1);

        var seen = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            host.Advance(2);
            seen.Add(snap.CurrentPage);
        }
        // The third turn goes from page 2 back to 0, and the fourth shows that paging carries on
        // after the wrap.
        Assert.Equal([1, 2, 0, 1], seen);
    }

    [Fact]
    public void A_bar_set_while_hidden_jumps_and_later_glides_from_there()
    {
        using var host = new HeadlessHost(new HeadlessOptions { frameStep = 0.02f });
        var canvas = Ui.Canvas("Canvas", 0);
        var go = new Engine.Scene.GameObject("Bar", canvas.gameObject);
        var slider = go.AddComponent<Slider>();
        var bar = go.AddComponent<ProgressBarUpdate>();
        bar.SetDefaultSlider(0.1f);
        go.SetActive(false);
        bar.SetNewSliderPos(0.4f);
        Assert.Equal(0.4f, slider.value, 4);
        go.SetActive(true);
        bar.SetNewSliderPos(0.8f);
        // After one frame the bar still stands at 0.4, so the glide starts from the value set
        // while hidden and not from the default of 0.1.
        host.RunFrames(1);
        Assert.Equal(0.4f, slider.value, 4);
        host.Advance(0.3);
        Assert.Equal(0.8f, slider.value, 4);
    }
}
