namespace Korvane.Server.Storage;

/// <summary>What happened when the store file could not be read: the damaged file was kept under
/// <paramref name="DamagedCopy"/> and the backup taken at <paramref name="BackupUtc"/> was restored.</summary>
public sealed record StoreRecovery(DateTime BackupUtc, string DamagedCopy);
