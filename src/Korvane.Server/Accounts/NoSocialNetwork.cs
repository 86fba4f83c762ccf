namespace Korvane.Server.Accounts;

/// <summary>The embedded server has no social network to ask, so it confirms no token.</summary>
public sealed class NoSocialNetwork : ISocialTokenVerifier
{
    public SocialIdentity? Verify(string accessToken) => null;
}
