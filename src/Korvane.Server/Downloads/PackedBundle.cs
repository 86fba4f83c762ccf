namespace Korvane.Server.Downloads;

/// <summary>A packed downloadable item: the zip's bytes, their CRC-32 and the newest document's write time (UTC).</summary>
public sealed record PackedBundle(byte[] Bytes, uint Checksum, DateTime LastModifiedUtc);
