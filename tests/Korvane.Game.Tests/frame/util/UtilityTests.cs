/*
 * Pins down the text and value helpers of Utility: short forms of numbers, durations, the e-mail
 * check, the screen scale type and the shared settings. The tables sit mostly on the boundaries,
 * where a change of rounding or of a comparison shows first. The formatting and e-mail tests need
 * no host, while the scale type and the shared settings depend on one and are tested inside it.
 */
using Korvane.Engine.Hosting;
using Korvane.Game.frame.util;

namespace Korvane.Game.Tests.frame.util;

public class UtilityTests
{
    /// <summary>
    /// From 1000 up the value is divided by the largest of thousand, million or billion that it
    /// reaches, then rounded: 1250 with one decimal is 1.25 and gives 1.3K. Negative numbers stay
    /// below the first limit, so -5000 is written out in full.
    /// </summary>
    [Theory]
    [InlineData(0L, 2, "0")]
    [InlineData(999L, 2, "999")]
    [InlineData(-5000L, 2, "-5000")]
    [InlineData(1000L, 2, "1.00K")]
    [InlineData(1500L, 2, "1.50K")]
    [InlineData(2500L, 0, "3K")]          // half away from zero, not to even
    [InlineData(3500L, 0, "4K")]
    [InlineData(1250L, 1, "1.3K")]
    [InlineData(999_999L, 2, "1000.00K")] // below the million test, rounded up in the K form
    [InlineData(1_000_000L, 2, "1.00M")]
    [InlineData(1_234_567L, 1, "1.2M")]
    [InlineData(1_005_000L, 2, "1.01M")]  // 1.005 as float is 1.00499999; 7 digits give 1.005000, then up
    [InlineData(999_999_999L, 2, "1.00B")] // becomes 1e9 in single precision
    [InlineData(999_999_900L, 2, "1000.00M")]
    [InlineData(2_500_000_000L, 1, "2.5B")]
    [InlineData(9_223_372_036_854_775_807L, 0, "9223372000B")] // 7 significant digits first
    [InlineData(1_234_567L, 3, "1234567")] // any other decimal count: plain digits
    [InlineData(1_234_567L, -1, "1234567")]
    public void FormatNumber_of_integers(long n, int decimals, string expected)
    {
        Assert.Equal(expected, Utility.FormatNumber(n, decimals));
        // Values that fit are also sent through the int overload, which must give the same text.
        // The billions beyond the int range go through the long overload alone.
        if (n is >= int.MinValue and <= int.MaxValue)
            Assert.Equal(expected, Utility.FormatNumber((int)n, decimals));
    }

    /// <summary>
    /// The single precision overload shares the K, M and B forms, but falls back to the number's
    /// default text. That text has up to seven significant digits, so 12345678 with three decimals,
    /// a count without a short form, becomes 1.234568E+07.
    /// </summary>
    [Theory]
    [InlineData(999f, 2, "999")]
    [InlineData(0.1f, 2, "0.1")]
    [InlineData(12.5f, 0, "12.5")]        // below 1000 the default text, whatever the decimals
    [InlineData(123.4567f, 2, "123.4567")]
    [InlineData(0.00001f, 2, "1E-05")]
    [InlineData(0.0001f, 2, "0.0001")]
    [InlineData(-3f, 2, "-3")]
    [InlineData(1000f, 2, "1.00K")]
    [InlineData(2500f, 0, "3K")]
    [InlineData(999_999f, 2, "1000.00K")]
    [InlineData(1.5e6f, 1, "1.5M")]
    [InlineData(2.5e9f, 0, "3B")]
    [InlineData(1234.5f, 3, "1234.5")]
    [InlineData(12345678f, 3, "1.234568E+07")]
    public void FormatNumber_of_single_precision(float n, int decimals, string expected) =>
        Assert.Equal(expected, Utility.FormatNumber(n, decimals));

    /// <summary>
    /// Shows the two largest units and drops the rest without rounding, so 86,399 seconds stay 23h
    /// 59m. 309 is 5 times 60 plus 9, and 90,000 is a day of 86,400 plus one hour. Days are not
    /// padded to two digits, and a negative value comes out in the seconds form.
    /// </summary>
    [Theory]
    [InlineData(0L, "00s")]
    [InlineData(59L, "59s")]
    [InlineData(-5L, "-05s")]
    [InlineData(60L, "01m 00s")]
    [InlineData(309L, "05m 09s")]
    [InlineData(3599L, "59m 59s")]
    [InlineData(3600L, "01h 00m")]
    [InlineData(7260L, "02h 01m")]
    [InlineData(86_399L, "23h 59m")]
    [InlineData(90_000L, "1d 01h")]
    [InlineData(864_000L + 7200, "10d 02h")]
    public void FormatTime(long seconds, string expected) => Assert.Equal(expected, Utility.FormatTime(seconds));

    /// <summary>
    /// Dots, hyphens and underscores may stand inside the part before the at sign, and the domain
    /// may have several labels. Empty text is answered with false, not with an exception.
    /// </summary>
    [Theory]
    [InlineData("soldier@base.com", true)]
    [InlineData("a.b-c_d@mail.example.org", true)]
    [InlineData("x@yy.museum", true)]
    [InlineData("x@y.com", false)]      // domain labels have at least two characters
    [InlineData("", false)]
    [InlineData("no-at-sign.com", false)]
    [InlineData("a@b", false)]
    [InlineData(".a@b.com", false)]
    [InlineData("a@b.com\n", false)]    // the whole text must be the address
    [InlineData("a@b.c0m", false)]
    [InlineData("a@b.abcdefghij", false)]
    public void IsValidEmail(string address, bool valid) => Assert.Equal(valid, Utility.IsValidEmail(address));

    [Fact]
    public void IsValidEmail_answers_a_long_near_miss_quickly()
    {
        // Would take minutes with a backtracking matcher.
        var text = new string('a', 5000) + "!";
        Assert.False(Utility.IsValidEmail(text + "@b.com"));
    }

    /// <summary>
    /// The limit is 16 / 9, about 1.78. 2340 / 1080 is about 2.17 and switches to the width, while
    /// 2048 / 1536 is about 1.33 and keeps the height.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, eScreenScaleType.HeightPerfect)] // exactly 16:9 keeps the height
    [InlineData(1080, 2340, eScreenScaleType.WidthPerfect)]
    [InlineData(1536, 2048, eScreenScaleType.HeightPerfect)]
    public void Screen_scale_type_switches_to_width_only_for_screens_taller_than_16_by_9(int w, int h, eScreenScaleType expected)
    {
        // The host supplies the screen size, so it has to exist before the scale type is worked
        // out.
        using var host = new HeadlessHost(new HeadlessOptions { screenWidth = w, screenHeight = h });
        Utility.SetScreenScaleType();
        Assert.Equal(expected, Utility.ScreenScaleType);
    }

    [Fact]
    public void Shared_values_start_as_documented_and_return_to_them_for_the_next_host()
    {
        // The first host is there to have the shared values changed under it. It is disposed
        // before the second starts, which must find the starting values again and not 300, true
        // and login.
        using (new HeadlessHost())
        {
            Utility.GameReloadTime = 300;
            Utility.PurchaseInitiated = true;
            Utility.SplashUIType = "login";
        }
        using var host = new HeadlessHost();
        Assert.Equal(30, Utility.GameReloadTime);
        Assert.False(Utility.PurchaseInitiated);
        Assert.Equal("default", Utility.SplashUIType);
        Assert.Equal(20, Utility.CONNECTION_TIMEOUT);
        Assert.Equal(eScreenScaleType.HeightPerfect, Utility.ScreenScaleType);
    }
}
