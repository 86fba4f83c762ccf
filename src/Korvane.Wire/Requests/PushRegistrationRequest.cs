namespace Korvane.Wire.Requests;

/// <summary>Registers the device's push-messaging id for the signed-in player.</summary>
public sealed class PushRegistrationRequest : BackendRequest
{
    public string DeviceOs { get; init; } = "";

    public string PushId { get; init; } = "";
}
