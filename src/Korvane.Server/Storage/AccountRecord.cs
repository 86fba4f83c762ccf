namespace Korvane.Server.Storage;

/// <summary>A player's account row as scripts and request handlers read it; secrets stay in the store.</summary>
public sealed record AccountRecord(
    string PlayerId,
    string? DeviceId,
    string DisplayName,
    string? Email,
    string? SocialId,
    long Cash,
    long Gold);
