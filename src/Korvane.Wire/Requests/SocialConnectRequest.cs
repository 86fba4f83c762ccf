namespace Korvane.Wire.Requests;

/// <summary>Signs in with, or links the signed-in player to, a social-network account by its access token.</summary>
public sealed class SocialConnectRequest : BackendRequest
{
    public string AccessToken { get; init; } = "";

    /// <summary>Never attach the social account to the player signed in now.</summary>
    public bool DoNotLinkToCurrentPlayer { get; init; }

    /// <summary>Never create a new player for an unknown social account.</summary>
    public bool DoNotCreateNewPlayer { get; init; }

    /// <summary>Fail with "errorOnSwitch" when the social account belongs to another player.</summary>
    public bool ErrorOnSwitch { get; init; }

    /// <summary>Switch the sign-in to the player who owns the social account.</summary>
    public bool SwitchIfPossible { get; init; }

    /// <summary>Copy the social network's name into the display name.</summary>
    public bool SyncDisplayName { get; init; }

    public override bool IsSignIn => true;
}
