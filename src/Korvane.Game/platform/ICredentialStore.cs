namespace Korvane.Game.Platform;

/// <summary>The device's protected storage of secrets (sign-in codes), keyed by account. Implementations never keep
/// a secret in the clear and never log one.</summary>
public interface ICredentialStore
{
    /// <summary>Stores the secret under the account, replacing an earlier one.</summary>
    void Store(string account, string secret);

    /// <summary>The secret stored under the account, or null when there is none (or it can no longer be read).</summary>
    string? Read(string account);
}
