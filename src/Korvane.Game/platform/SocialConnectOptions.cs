namespace Korvane.Game.Platform;

/// <summary>The five options of a social-network sign-in, in the backend's order.</summary>
public readonly record struct SocialConnectOptions(
    bool DoNotLinkToCurrentPlayer,
    bool DoNotCreateNewPlayer,
    bool ErrorOnSwitch,
    bool SwitchIfPossible,
    bool SyncDisplayName);
