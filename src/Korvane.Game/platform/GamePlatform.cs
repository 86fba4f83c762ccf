using Korvane.Engine.Core;

namespace Korvane.Game.Platform;

/// <summary>
/// The outside services the game reaches, set by the host before the first scene loads (the desktop: the
/// embedded backend on its data folder; tests: an in-memory server). Game code reaches them only here.
/// </summary>
public static class GamePlatform
{
    static GamePlatform() => StaticState.RegisterReset(() =>
    {
        Backend = null;
        SocialTokens = null;
        SocialMe = null;
        Notifications = null;
        PushMessaging = null;
        RewardedAds = null;
        AdsAppKey = null;
        Credentials = null;
        Store = null;
        Share = null;
    });

    /// <summary>The game-backend client; null until the host provides one.</summary>
    public static IBackendClient? Backend { get; set; }

    /// <summary>The social network's sign-in: an access token for the named identity, or null when refused.
    /// The desktop hands out tokens of local test identities that its embedded server accepts.</summary>
    public static Func<string, string?>? SocialTokens { get; set; }

    /// <summary>The social network's "/me?fields=email" query for an access token: its answer (with "email" when
    /// the identity has one, "error" when refused), or null where there is no social network.</summary>
    public static Func<string, System.Text.Json.Nodes.JsonObject?>? SocialMe { get; set; }

    /// <summary>The device's local notifications; null where the host has none (nothing is scheduled then).</summary>
    public static ILocalNotificationService? Notifications { get; set; }

    /// <summary>The device's push-messaging service; null where the host has none.</summary>
    public static IPushMessagingService? PushMessaging { get; set; }

    /// <summary>The ad-mediation service's rewarded videos; null where the host has none (no video is ever ready).</summary>
    public static IRewardedAdService? RewardedAds { get; set; }

    /// <summary>The ad-mediation service's application key, a setting of the deployment (8 hexadecimal digits);
    /// null leaves the service uninitialised.</summary>
    public static string? AdsAppKey { get; set; }

    /// <summary>The device's protected credential storage; null where the host has none (nothing is kept then).</summary>
    public static ICredentialStore? Credentials { get; set; }

    /// <summary>The platform's in-app purchase package; null where the host has none (purchasing is unavailable then).</summary>
    public static IInAppStore? Store { get; set; }

    /// <summary>The platform's share sheet; null where the host has none (the text is then only shown).</summary>
    public static IShareSheet? Share { get; set; }
}
