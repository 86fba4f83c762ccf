using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Korvane.Server.Storage;

/// <summary>
/// Opens the store file, checking it first; a damaged file is moved aside (named with the time) and the last
/// backup restored in its place. Backups are whole copies made with SQLite's online backup, next to the store.
/// </summary>
public static class StoreFile
{
    /// <summary>The backup kept beside a store file.</summary>
    public static string BackupPath(string storePath) => storePath + ".backup";

    /// <summary>Opens the store at the path (null: in memory). Throws <see cref="StoreUnusableException"/> when the
    /// file is damaged and no usable backup exists; <paramref name="recovery"/> says what was restored otherwise.
    /// Only damage (not a database, a failed check) counts: a full disk or a failing one throws
    /// <see cref="StoreUnavailableException"/> and leaves every file as it was. <paramref name="pageLimit"/> caps
    /// the store's size in pages (null: the disk's room).</summary>
    public static ServerStore Open(string? storePath, TimeProvider time, out StoreRecovery? recovery, long? pageLimit = null)
    {
        recovery = null;
        if (storePath == null)
            return new ServerStore(null, time, pageLimit);
        string backup = BackupPath(storePath);
        // An emptied file would open as a fresh store and every account would be gone: with a backup there, it is damage.
        bool emptied = File.Exists(storePath) && new FileInfo(storePath).Length == 0 && File.Exists(backup)
            && !(File.Exists(storePath + "-wal") && new FileInfo(storePath + "-wal").Length > 0);
        Exception? cause = null;
        if (!emptied && TryOpen(storePath, time, pageLimit, out var store, out cause))
            return store!;
        string? aside = MoveAside(storePath, time);
        if (File.Exists(backup))
        {
            try
            {
                File.Copy(backup, storePath, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // No room for the copy: the damaged file goes back where it was, for the next start to try again.
                DeleteWithSideFiles(storePath);
                if (aside != null)
                    File.Move(aside, storePath);
                throw new StoreUnavailableException(storePath, StoreUnavailableException.IsDiskFull(e), e);
            }
            PrivateFiles.Restrict(storePath);
            if (TryOpen(storePath, time, pageLimit, out store, out _))
            {
                recovery = new StoreRecovery(File.GetLastWriteTimeUtc(backup), aside ?? storePath);
                return store!;
            }
            DeleteWithSideFiles(storePath);
        }
        throw new StoreUnusableException(storePath, aside, cause);
    }

    /// <summary>Copies the open store into its backup file: written beside it, then renamed over the old backup. The
    /// file's time is the server's time of the backup, which a restore reports.</summary>
    public static void Backup(ServerStore store, string storePath, DateTime utcNow)
    {
        string backup = BackupPath(storePath);
        string temp = backup + ".tmp";
        DeleteWithSideFiles(temp);
        PrivateFiles.Ensure(temp);
        using (var destination = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = temp, Pooling = false }.ToString()))
        {
            destination.Open();
            store.BackupTo(destination);
        }
        File.SetLastWriteTimeUtc(temp, utcNow);
        File.Move(temp, backup, overwrite: true);
        PrivateFiles.Restrict(backup);
    }

    // False when the file is damaged; a disk that is full or fails throws StoreUnavailableException.
    private static bool TryOpen(string path, TimeProvider time, long? pageLimit, out ServerStore? store, out Exception? cause)
    {
        store = null;
        cause = null;
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder != null)
                Directory.CreateDirectory(folder);
            PrivateFiles.Ensure(path);
            store = new ServerStore(path, time, pageLimit);
            store.CheckIntegrity();
            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException or FormatException or InvalidCastException
            or IOException or UnauthorizedAccessException)
        {
            store?.Dispose();
            store = null;
            cause = e;
            SqliteConnection.ClearAllPools();
            if (!StoreUnavailableException.IsDamage(e))
                throw new StoreUnavailableException(path, StoreUnavailableException.IsDiskFull(e), e);
            return false;
        }
    }

    // The damaged file and its side files keep the time they were set aside in their name; nothing is deleted.
    private static string? MoveAside(string path, TimeProvider time)
    {
        if (!File.Exists(path))
            return null;
        string stamp = time.GetUtcNow().UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = path + ".damaged-" + stamp;
        for (int n = 2; File.Exists(aside); n++)
            aside = path + ".damaged-" + stamp + "-" + n;
        File.Move(path, aside);
        foreach (string side in new[] { "-wal", "-shm" })
        {
            if (File.Exists(path + side))
                File.Move(path + side, aside + side, overwrite: true);
        }
        return aside;
    }

    private static void DeleteWithSideFiles(string path)
    {
        foreach (string file in new[] { path, path + "-wal", path + "-shm", path + "-journal" })
        {
            if (File.Exists(file))
                File.Delete(file);
        }
    }
}
