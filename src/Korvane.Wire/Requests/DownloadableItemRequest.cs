namespace Korvane.Wire.Requests;

/// <summary>Where a downloadable item lies and when it last changed.</summary>
public sealed class DownloadableItemRequest : BackendRequest
{
    public string ShortCode { get; init; } = "";
}
