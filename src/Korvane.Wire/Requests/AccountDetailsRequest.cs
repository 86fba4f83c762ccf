namespace Korvane.Wire.Requests;

/// <summary>The signed-in player's id, display name, both balances and saved values.</summary>
public sealed class AccountDetailsRequest : BackendRequest
{
}
