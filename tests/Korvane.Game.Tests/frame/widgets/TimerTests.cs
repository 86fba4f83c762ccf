/*
 * Checks the countdown and count-up timers that write their remaining or elapsed time into a text.
 * SetTime starts a timer and writes the text at once, after which the host moves time on, through
 * frames or, for a paused app, through the clock alone. A countdown can also hold a callback,
 * which AddListner takes before SetTime is called.
 */
using Korvane.Engine.Hosting;
using Korvane.Engine.UI;
using Korvane.Game.frame.widgets;

namespace Korvane.Game.Tests.frame.widgets;

public class TimerTests
{
    private static Text NewText()
    {
        var canvas = Ui.Canvas("Canvas", 0);
        return Ui.Text(canvas.gameObject, "Timer", "", 40);
    }

    [Fact]
    public void A_countdown_from_3_shows_each_second_and_calls_back_once()
    {
        using var host = new HeadlessHost(new HeadlessOptions { frameStep = 0.05f });
        var txt = NewText();
        var timer = txt.gameObject.AddComponent<CountDownTimer>();
        int calls = 0;
        timer.AddListner(() => calls++, false);
        timer.SetTime(3);
        Assert.Equal("03s", txt.text);
        // The extra 0.01 s puts the readings just after a whole second, not right on the tick.
        host.Advance(1.01);
        Assert.Equal("02s", txt.text);
        host.Advance(1);
        Assert.Equal("01s", txt.text);
        host.Advance(1);
        Assert.Equal("", txt.text);
        // The text empties first and the callback follows within the next 0.25 s, so at this point
        // it must not have run.
        Assert.Equal(0, calls);
        host.Advance(0.25);
        Assert.Equal(1, calls);
        host.Advance(5);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_countdown_set_while_hidden_starts_from_the_clock_when_shown()
    {
        using var host = new HeadlessHost(new HeadlessOptions { frameStep = 0.05f });
        var txt = NewText();
        var timer = txt.gameObject.AddComponent<CountDownTimer>();
        txt.gameObject.SetActive(false);
        timer.SetTime(10);
        host.Advance(3);
        txt.gameObject.SetActive(true);
        // No frame runs between showing the object and this check, so becoming active must itself
        // refresh the text: 10 - 3 = 7.
        Assert.Equal("07s", txt.text);
        host.Advance(1.01);
        Assert.Equal("06s", txt.text);
    }

    /// <summary>
    /// Zero and negative times clear the old text without counting as a countdown that has
    /// finished.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void A_countdown_of_nothing_empties_the_text_and_never_calls_back(long secs)
    {
        using var host = new HeadlessHost(new HeadlessOptions { frameStep = 0.05f });
        var txt = NewText();
        txt.text = "old";
        var timer = txt.gameObject.AddComponent<CountDownTimer>();
        int calls = 0;
        timer.AddListner(() => calls++, false);
        timer.SetTime(secs);
        host.Advance(2);
        Assert.Equal("", txt.text);
        Assert.Equal(0, calls);
    }

    /// <summary>
    /// The frames add up to 1.1 s, which is one tick, and the pause lasts 600 s. With the
    /// correction 100 - 1 - 600 leaves -501, so timeInSeconds is not held at zero; without it 99
    /// remains.
    /// </summary>
    [Theory]
    [InlineData(true, 100 - 1 - 600)]
    [InlineData(false, 100 - 1)]
    public void Time_in_the_background_is_taken_off_only_with_the_correction(bool adjust, long expectedAfterStep)
    {
        using var host = new HeadlessHost(new HeadlessOptions { frameStep = 0.05f });
        var txt = NewText();
        var timer = txt.gameObject.AddComponent<CountDownTimer>();
        timer.AddListner(null, adjust);
        timer.SetTime(100);
        host.Advance(0.5);
        host.Pause();
        // Only the clock moves here and no frames run, as for an app in the background.
        host.Clock.Advance(TimeSpan.FromMinutes(10));
        host.Resume();
        host.Advance(0.6);
        Assert.Equal(expectedAfterStep, timer.timeInSeconds);
    }

    [Fact]
    public void A_count_up_stops_at_59m_59s()
    {
        using var host = new HeadlessHost(new HeadlessOptions { frameStep = 0.1f });
        var txt = NewText();
        var timer = txt.gameObject.AddComponent<CountUpTimer>();
        // 3590 s is 59 * 60 + 50, so nine more seconds reach the last text and the 30 s after that
        // must change nothing.
        timer.SetTime(3590, "{0} ago");
        Assert.Equal("59m 50s ago", txt.text);
        host.Advance(9.05);
        Assert.Equal("59m 59s ago", txt.text);
        host.Advance(30);
        Assert.Equal("59m 59s ago", txt.text);
        Assert.Equal(CountUpTimer.Limit, timer.timeInSeconds);
    }
}
