/*
 * Checks when PresentPolicy asks for a frame to be shown again. Each case starts from one shown
 * frame and an unchanged second one, then alters at most one thing and asks once more. The policy
 * remembers the window and the time given to Presented, so the order of calls matters.
 */
using Korvane.Desktop;

namespace Korvane.Desktop.Tests;

public class PresentPolicyTests
{
    private static readonly PresentPolicy.Window Still = new(0, 0, 540, 960, resized: false, focused: true);

    [Theory]
    [InlineData("same picture, soon after", false)]
    [InlineData("new picture", true)]
    [InlineData("window resized", true)]
    [InlineData("game area moved", true)]
    [InlineData("focus regained", true)]
    [InlineData("same picture, refresh due", true)]
    public void An_unchanged_picture_is_shown_again_only_when_the_window_needs_it(string frame, bool shown)
    {
        var policy = new PresentPolicy();
        Assert.True(policy.ShouldPresent(true, Still, 0)); // the first frame is always shown
        policy.Presented(0);
        Assert.False(policy.ShouldPresent(false, Still, 0.016));

        double at = 0.1;
        var window = Still;
        bool redrawn = false;
        switch (frame)
        {
            case "new picture": redrawn = true; break;
            case "window resized": window = Still with { resized = true }; break;
            case "game area moved": window = Still with { x = 20, width = 500 }; break;
            case "focus regained":
                // The answer is ignored; the call is there so that the policy has seen the window
                // without focus.
                policy.ShouldPresent(false, Still with { focused = false }, 0.05);
                break;
            case "same picture, refresh due": at = PresentPolicy.RefreshSeconds + 0.01; break;
        }
        Assert.Equal(shown, policy.ShouldPresent(redrawn, window, at));
    }
}
