using Korvane.Engine.Scene;

namespace Korvane.Engine.Core;

/// <summary>The app as the game sees it: version, identity, device language, links and quitting.</summary>
public static class Application
{
    private static EngineRuntime R => EngineRuntime.Current;

    public static string version => R.options.appVersion;
    public static string identifier => R.options.bundleIdentifier;
    public static string systemLanguage => R.options.systemLanguage;

    /// <summary>The running platform's name ("Windows", "macOS" or "Linux" on the desktop).</summary>
    public static string platform => OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Linux";
    public static string persistentDataPath => R.dataFolder;

    /// <summary>Opens a web or mail link. Anything but http, https and mailto is refused, so no text from
    /// configuration or a player can start a program or open a local file. When the system cannot open it,
    /// <paramref name="notOpened"/> runs on the main thread (a refused link returns false and runs nothing).</summary>
    public static bool OpenURL(string url, Action? notOpened = null)
    {
        if (!TryCheckUrl(url, out var uri))
            return false;
        var runtime = R;
        runtime.Platform.OpenCheckedUrl(uri, () =>
        {
            if (notOpened != null)
                runtime.MainThread.Post(notOpened);
        });
        return true;
    }

    public static bool TryCheckUrl(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed))
            return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps && parsed.Scheme != Uri.UriSchemeMailto)
            return false;
        uri = parsed;
        return true;
    }

    public static void Quit() => R.RequestQuit();
}
