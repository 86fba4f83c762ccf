/*
 * Checks a text that counts from one number to another, coloured and enlarged while it runs.
 * SetNumber puts a value and its format in place at once, and SetNewNumber starts a count towards
 * a new target, which the host's frames of 0.02 s then carry out. When the count ends, the text
 * must be back in its first colour and scale.
 */
using Korvane.Engine.Core;
using Korvane.Engine.Hosting;
using Korvane.Engine.UI;
using Korvane.Game.frame.widgets;

namespace Korvane.Game.Tests.frame.widgets;

public class NumberChangeNotificationTests
{
    private static (Text, NumberChangeNotification) NewCounter()
    {
        var canvas = Ui.Canvas("Canvas", 0);
        var txt = Ui.Text(canvas.gameObject, "Cash", "", 40, TextAnchor.MiddleLeft, Color.white);
        return (txt, txt.gameObject.AddComponent<NumberChangeNotification>());
    }

    [Fact]
    public void A_count_from_1000_to_1500_ends_on_the_target_in_the_set_up_look()
    {
        using var host = new HeadlessHost(new HeadlessOptions { frameStep = 0.02f });
        var (txt, counter) = NewCounter();
        counter.SetNumber(1000, "#CASH {0}");
        Assert.Equal("#CASH 1.00K", txt.text);
        counter.SetNewNumber(1500);
        // Three frames are 0.06 s, well inside the count: a rising number is green and drawn at
        // 1.2 times its size. The further 0.3 s takes it past the end.
        host.RunFrames(3);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), txt.color);
        Assert.Equal(1.2f, txt.rectTransform.localScale.X, 3);
        host.Advance(0.3);
        Assert.Equal("#CASH 1.50K", txt.text);
        Assert.Equal(Color.white, txt.color);
        Assert.Equal(1f, txt.rectTransform.localScale.X, 3);
        Assert.False(counter.isCounting);
    }

    [Fact]
    public void A_new_target_mid_way_counts_from_the_previous_target()
    {
        using var host = new HeadlessHost(new HeadlessOptions { frameStep = 0.02f });
        var (txt, counter) = NewCounter();
        counter.SetNumber(1000);
        counter.SetNewNumber(1500);
        host.RunFrames(5);
        Assert.NotEqual("1.50K", txt.text);
        // This comes after 0.1 s, with the text still short of 1.50K as checked above.
        counter.SetNewNumber(1200);
        host.RunFrames(1);
        // The second count starts at 1,500 (what the first was heading for) and goes down in red.
        Assert.Equal("1.50K", txt.text);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), txt.color);
        host.Advance(0.3);
        Assert.Equal("1.20K", txt.text);
        Assert.Equal(1200, counter.targetNumber);
    }

    [Fact]
    public void A_hidden_counter_jumps_and_the_same_target_does_nothing()
    {
        using var host = new HeadlessHost(new HeadlessOptions { frameStep = 0.02f });
        var (txt, counter) = NewCounter();
        counter.SetNumber(1000);
        // The target equals the number already held, so no count may start.
        counter.SetNewNumber(1000);
        Assert.False(counter.isCounting);
        txt.gameObject.SetActive(false);
        counter.SetNewNumber(2500);
        // No frame has run since SetNewNumber, so an inactive counter must write the final text
        // within the call itself.
        Assert.Equal("2.50K", txt.text);
        Assert.Equal(Color.white, txt.color);
        Assert.False(counter.isCounting);
    }
}
