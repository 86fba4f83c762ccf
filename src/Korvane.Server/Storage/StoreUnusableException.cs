namespace Korvane.Server.Storage;

/// <summary>The store file is damaged and no usable backup was there to restore; the damaged file was kept aside.</summary>
public sealed class StoreUnusableException(string storePath, string? damagedCopy, Exception? cause)
    : Exception("The server's store " + storePath + " is damaged and no usable backup was found.", cause)
{
    public string StorePath { get; } = storePath;

    /// <summary>Where the damaged file was moved, or null when it could not be moved.</summary>
    public string? DamagedCopy { get; } = damagedCopy;
}
