namespace Korvane.Server.Accounts;

/// <summary>Asks the social network who an access token belongs to. A token is never trusted on its face.</summary>
public interface ISocialTokenVerifier
{
    /// <summary>The identity behind the token, or null when the social network does not confirm it.</summary>
    SocialIdentity? Verify(string accessToken);
}
