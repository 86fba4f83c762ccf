namespace Korvane.Server.Accounts;

/// <summary>Who a social-network access token belongs to, as the social network confirmed it.</summary>
public sealed record SocialIdentity(string SocialId, string Name);
