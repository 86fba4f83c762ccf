using System.Globalization;
using System.Text.RegularExpressions;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;

namespace Korvane.Game.frame.util;

/// <summary>
/// Shared helpers: the short texts of amounts and remaining times, the e-mail
/// check, the screen shape, and a few process-wide values.
/// </summary>
public static class Utility
{
    public static readonly Color POSITIVE_COLOR = new(0f, 1f, 0f, 1f);
    public static readonly Color NEGATIVE_COLOR = new(1f, 0f, 0f, 1f);
    public static readonly Color NATURAL_COLOR = new(0.87f, 0.84f, 0.78f, 1f);

    /// <summary>Seconds in the background after which the game reloads.</summary>
    public static int GameReloadTime = 30;
    public static int day = 86400;
    public static int hour = 3600;
    /// <summary>Which start-up screen to show ("default" or "login").</summary>
    public static string SplashUIType = "default";
    /// <summary>One-second steps before a wait gives up.</summary>
    public const int CONNECTION_TIMEOUT = 20;
    /// <summary>A store purchase is under way.</summary>
    public static bool PurchaseInitiated;
    public static eScreenScaleType ScreenScaleType = eScreenScaleType.HeightPerfect;

    static Utility() => StaticState.RegisterReset(Reset);

    private static void Reset()
    {
        GameReloadTime = 30;
        day = 86400;
        hour = 3600;
        SplashUIType = "default";
        PurchaseInitiated = false;
        ScreenScaleType = eScreenScaleType.HeightPerfect;
    }

    // ---------------------------------------------------------------- numbers

    private static bool TrySuffixFormat(int decimalPlace) => decimalPlace is 0 or 1 or 2;

    public static string FormatNumber(long number, int decimalPlace)
    {
        if (!TrySuffixFormat(decimalPlace))
            return number.ToString(CultureInfo.InvariantCulture);
        float x = number;
        // Single-precision test: integers just below 1e9 that round to 1e9 count as billions.
        if (x >= 1e9f)
            return FloatText.Fixed(x / 1e9f, decimalPlace) + "B";
        if (number >= 1_000_000)
            return FloatText.Fixed(x / 1e6f, decimalPlace) + "M";
        if (number < 1000)
            return number.ToString(CultureInfo.InvariantCulture);
        return FloatText.Fixed(x / 1e3f, decimalPlace) + "K";
    }

    public static string FormatNumber(int number, int decimalPlace) => FormatNumber((long)number, decimalPlace);

    public static string FormatNumber(float number, int decimalPlace)
    {
        if (!TrySuffixFormat(decimalPlace))
            return FloatText.General(number);
        if (number >= 1e9f)
            return FloatText.Fixed(number / 1e9f, decimalPlace) + "B";
        if (number >= 1e6f)
            return FloatText.Fixed(number / 1e6f, decimalPlace) + "M";
        if (number >= 1e3f)
            return FloatText.Fixed(number / 1e3f, decimalPlace) + "K";
        return FloatText.General(number);
    }

    /// <summary>"59s", "05m 09s", "02h 01m", "1d 01h"; negative values stay in seconds ("-05s"). The units are the
    /// selected language's.</summary>
    public static string FormatTime(long seconds)
    {
        var c = CultureInfo.InvariantCulture;
        long s = seconds;
        string sec = Unit("s");
        if (s < 60)
            return string.Format(c, "{0:00}{1}", s, sec);
        string min = Unit("m");
        if (s < hour)
            return string.Format(c, "{0:00}{1} {2:00}{3}", s / 60, min, s % 60, sec);
        string hr = Unit("h");
        if (s < day)
            return string.Format(c, "{0:00}{1} {2:00}{3}", s / hour, hr, s % hour / 60, min);
        return string.Format(c, "{0:0}{1} {2:00}{3}", s / day, Unit("d"), s % day / hour, hr);
    }

    /// <summary>An amount per hour, "1.5K/Hr.", in the selected language.</summary>
    public static string PerHour(string amount) => amount + Unit("/Hr.");

    private static readonly Dictionary<string, string> s_unitIds = new()
    {
        ["s"] = "unit_seconds_txt", ["m"] = "unit_minutes_txt", ["h"] = "unit_hours_txt", ["d"] = "unit_days_txt",
        ["/Hr."] = "unit_per_hour_txt",
    };

    /// <summary>A unit's text in the selected language (its English form while no text table is loaded).</summary>
    private static string Unit(string english)
    {
        if (!EngineRuntime.HasCurrent)
            return english;
        string text = frame.text.LangaugesTextManager.Instance.GetTextById(s_unitIds[english]);
        return text.Length > 0 ? text : english;
    }

    // ---------------------------------------------------------------- other checks

    // Linear-time matching: the pattern's nested repetition would backtrack exponentially on long near-misses. Its
    // automaton takes a while to build, so it is built on the first check (the holder class's first use), not at start.
    private static class EmailPattern
    {
        public static readonly Regex Instance = new(
            @"^([0-9a-zA-Z]([-\.\w]*[0-9a-zA-Z])*@([0-9a-zA-Z][-\w]*[0-9a-zA-Z]\.)+[a-zA-Z]{2,9})$",
            RegexOptions.NonBacktracking | RegexOptions.CultureInvariant);
    }

    /// <summary>Whether the whole text is an e-mail address of the accepted form.</summary>
    public static bool IsValidEmail(string? emailaddress)
    {
        if (string.IsNullOrEmpty(emailaddress))
            return false;
        var m = EmailPattern.Instance.Match(emailaddress);
        // "$" also matches before a final line break; the whole text must be the address.
        return m.Success && m.Index == 0 && m.Length == emailaddress.Length;
    }

    /// <summary>Screens taller than 16:9 match the canvases' width; otherwise the type keeps its value.</summary>
    public static void SetScreenScaleType()
    {
        var r = EngineRuntime.Current;
        SetScreenScaleType(r.screenWidth, r.screenHeight);
    }

    private static void SetScreenScaleType(float width, float height)
    {
        if (width > 0 && height / width > 1.7777778f)
            ScreenScaleType = eScreenScaleType.WidthPerfect;
    }
}
