using Korvane.Game.Platform;

namespace Korvane.Game.Tests.Platform;

/// <summary>Credential storage that lives only in memory, for tests.</summary>
public sealed class MemoryCredentialStore : ICredentialStore
{
    private readonly Dictionary<string, string> m_secrets = new(StringComparer.Ordinal);

    public void Store(string account, string secret) => m_secrets[account] = secret;

    public string? Read(string account) => m_secrets.GetValueOrDefault(account);
}
