namespace Korvane.Wire.Requests;

/// <summary>Signs in as the guest player of this device, creating it on first use.</summary>
public sealed class DeviceSignInRequest : BackendRequest
{
    public string DeviceId { get; init; } = "";

    public string DisplayName { get; init; } = "";

    public override bool IsSignIn => true;
}
