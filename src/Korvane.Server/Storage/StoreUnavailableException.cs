namespace Korvane.Server.Storage;

/// <summary>The store file could not be opened for a reason other than damage: a full disk, or the disk or its folder
/// failing or refusing. Nothing was moved or restored; the same file opens once the cause is gone.</summary>
public sealed class StoreUnavailableException(string storePath, bool diskFull, Exception cause)
    : Exception((diskFull ? "The disk of the server's store " : "The server's store ") + storePath
        + (diskFull ? " is full." : " could not be opened: " + cause.Message), cause)
{
    public string StorePath { get; } = storePath;

    /// <summary>Whether the disk is full (rather than failing or refusing).</summary>
    public bool DiskFull { get; } = diskFull;

    /// <summary>Whether a failure is a full disk: SQLite's own code, or the system's (ENOSPC; on Windows a full disk
    /// or handle).</summary>
    public static bool IsDiskFull(Exception e) => e switch
    {
        Microsoft.Data.Sqlite.SqliteException s => s.SqliteErrorCode == SqliteFull,
        IOException io => (io.HResult & 0xFFFF) is 28 or 0x70 or 0x27,
        _ => false,
    };

    /// <summary>Whether a failure says the file itself is damaged (not a database, or a page that does not read),
    /// as opposed to the disk under it.</summary>
    public static bool IsDamage(Exception e) => e switch
    {
        Microsoft.Data.Sqlite.SqliteException s => s.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase,
        InvalidDataException or FormatException or InvalidCastException => true,
        _ => false,
    };

    private const int SqliteCorrupt = 11, SqliteFull = 13, SqliteNotADatabase = 26;
}
