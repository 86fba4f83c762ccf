namespace Korvane.Game.Platform;

/// <summary>One local notification as the game hands it to the device: shown <see cref="DelaySeconds"/> from the
/// moment it is sent (zero or negative: as soon as the device can). Sending another with the same id replaces it.</summary>
public sealed record LocalNotification
{
    public required int Id { get; init; }
    public required long DelaySeconds { get; init; }
    public required string Title { get; init; }
    public required string Text { get; init; }
    public bool Sound { get; init; } = true;
    public bool Vibrate { get; init; }
    public bool Light { get; init; } = true;
    public string SmallIcon { get; init; } = "";
    public string LargeIcon { get; init; } = "";
    public string Ticker { get; init; } = "";
}
