/*
 * Checks how the desktop program reads its command line and how it finds out that no display can
 * be used. Both tests call static methods directly and open no window.
 */
using Korvane.Desktop;

namespace Korvane.Desktop.Tests;

public class DesktopOptionsTests
{
    [Fact]
    public void Options_are_read_and_bad_ones_refused()
    {
        var o = DesktopOptions.Parse(["--data", "/tmp/k", "--smoke", "out", "--developer"]);
        Assert.Equal(("/tmp/k", "out", true), (o.dataFolder, o.smokeFolder, o.developer));
        Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(["--smoke"]));
        // An option's name is not accepted as the value of the option before it, so this fails
        // like the missing value above.
        Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(["--smoke", "--developer"]));
        Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(["--fullscreen"]));
        var play = DesktopOptions.Parse(["--play", "tests/plays/start.play", "--out", "out/start"]);
        // An option that was not given reads as null; the cast gives the tuple's null a type.
        Assert.Equal(("tests/plays/start.play", "out/start", (string?)null), (play.playScript, play.outFolder, play.dataFolder));
        // A play script and its output folder are needed together, and neither combines with a
        // smoke run.
        Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(["--play", "a.play"]));
        Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(["--out", "dir"]));
        Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(["--play", "a.play", "--out", "o", "--smoke", "s"]));
    }

    [Fact]
    public void No_display_is_detected_before_a_window_is_opened()
    {
        // The variable belongs to the whole process, so it is put back in the finally block even
        // when an assertion fails.
        var saved = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Assert.False(DisplayCheck.HasDisplay(out var why));
            Assert.Contains("DISPLAY", why);
            // Here the variable is set but is expected to lead to no running display, so testing
            // only for its presence would not pass.
            Environment.SetEnvironmentVariable("DISPLAY", ":987");
            Assert.False(DisplayCheck.HasDisplay(out why));
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", saved);
        }
    }
}
