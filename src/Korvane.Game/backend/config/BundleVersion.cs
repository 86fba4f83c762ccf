namespace Korvane.Game.backend.config;

/// <summary>The configuration bundle's version and checksum as the platform's cached download takes them.</summary>
public static class BundleVersion
{
    private static readonly DateTime s_epoch = new(2019, 1, 1, 0, 0, 0);

    /// <summary>Whole seconds from 2019-01-01 00:00:00 to lastModified, halves to the even neighbour. The clock
    /// kinds are ignored on purpose: both times are taken as they stand. Throws when the result is no unsigned
    /// 32-bit number.</summary>
    public static uint FromLastModified(DateTime lastModified)
    {
        decimal seconds = (lastModified.Ticks - s_epoch.Ticks) / (decimal)TimeSpan.TicksPerSecond;
        decimal rounded = Math.Round(seconds, MidpointRounding.ToEven);
        if (rounded < 0 || rounded > uint.MaxValue)
            throw new ArgumentOutOfRangeException(nameof(lastModified), lastModified, "last-modified time gives no bundle version");
        return (uint)rounded;
    }

    /// <summary>The saved 64-bit checksum narrowed to 32 bits; a value outside 0..4294967295 is an error.</summary>
    public static uint ChecksumFromSaved(long saved)
    {
        if (saved < 0 || saved > uint.MaxValue)
            throw new ArgumentOutOfRangeException(nameof(saved), saved, "saved bundle checksum is no unsigned 32-bit number");
        return (uint)saved;
    }
}
