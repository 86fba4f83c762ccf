using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text.Json.Nodes;

namespace Korvane.Server.Accounts;

/// <summary>
/// The social network's stand-in for local play: it hands out an access token for a named local test identity and
/// confirms only tokens it handed out itself, so the server still never trusts a token on its face. The identity's
/// id is derived from its name, so the same name signs in as the same social account across runs.
/// </summary>
public sealed class LocalIdentityProvider : ISocialTokenVerifier
{
    public const int MaxNameLength = 40;
    private readonly ConcurrentDictionary<string, SocialIdentity> m_tokens = new(StringComparer.Ordinal);

    /// <summary>A new token for the test identity of that name; null for an empty or over-long name.</summary>
    public string? Issue(string name)
    {
        name = name.Trim();
        if (name.Length == 0 || name.Length > MaxNameLength)
            return null;
        string id = "local-" + Convert.ToHexString(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(name.ToLowerInvariant())), 0, 12).ToLowerInvariant();
        string token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(24));
        m_tokens[token] = new SocialIdentity(id, name);
        return token;
    }

    public SocialIdentity? Verify(string accessToken) => m_tokens.GetValueOrDefault(accessToken);

    /// <summary>The "/me?fields=email" answer for a token: the identity's id, and its name as "email" when the name
    /// is an e-mail address (a test identity named after an address has that address); "error" for an unknown token.</summary>
    public JsonObject Me(string accessToken)
    {
        if (Verify(accessToken) is not { } identity)
            return new JsonObject { ["error"] = "invalid access token" };
        var me = new JsonObject { ["id"] = identity.SocialId };
        if (System.Net.Mail.MailAddress.TryCreate(identity.Name, out var address) && address.Address == identity.Name)
            me["email"] = identity.Name;
        return me;
    }
}
