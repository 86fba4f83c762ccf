/*
 * Checks how a server treats its database file when it opens and closes: recovery from a damaged
 * file, refusal when the disk fails, file permissions, and which folders it deletes. The tests
 * share one pattern: run a server on a file in a TestFolder, dispose it, change something on disk,
 * then open a second server on the same path and look at its Recovery, its data or the exception
 * it throws. The first server must be disposed before the files are touched. DamageFile does the
 * damage, and ManualTime makes backup times and file names predictable.
 */
using Korvane.Server.Storage;
using Korvane.Wire;
using static Korvane.Server.Tests.Requests;

namespace Korvane.Server.Tests;

public sealed class StoreFileTests
{
    /// <summary>
    /// Three ways a file can be unusable: its whole content replaced, its length cut to zero, or
    /// only its start wiped while the pages behind it remain.
    /// </summary>
    public enum Damage
    {
        Garbage,
        Emptied,
        HeaderOverwritten,
    }

    private static void DamageFile(string path, Damage damage)
    {
        // Pooled connections can keep the file open after the server is disposed, so they are
        // closed before the file is rewritten.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // The write-ahead log and its index go too, or SQLite could bring back pages from the log
        // and undo the damage. File.Delete does nothing when the file is absent.
        foreach (string side in new[] { "-wal", "-shm" })
            File.Delete(path + side);
        switch (damage)
        {
            case Damage.Garbage:
                // The cast keeps the low eight bits, so the values wrap round: i = 37 gives 259,
                // stored as 3. The result does not start with SQLite's file signature.
                File.WriteAllBytes(path, Enumerable.Range(0, 8192).Select(i => (byte)(i * 7)).ToArray());
                break;
            case Damage.Emptied:
                File.WriteAllBytes(path, []);
                break;
            case Damage.HeaderOverwritten:
                // FileMode.Open does not shorten the file, so only the first 100 bytes, the size
                // of SQLite's database header, become zero.
                using (var stream = new FileStream(path, FileMode.Open, FileAccess.Write))
                    stream.Write(new byte[100]);
                break;
        }
    }

    [Theory]
    [InlineData(Damage.Garbage)]
    [InlineData(Damage.Emptied)]
    [InlineData(Damage.HeaderOverwritten)]
    public void A_damaged_store_is_set_aside_and_its_last_backup_restored_with_the_account_intact(Damage damage)
    {
        using var folder = new TestFolder();
        string file = folder.File("server.db");
        // Both servers use this one clock, so the expected times below follow from 10:00 plus each
        // advance.
        var time = new ManualTime(new DateTimeOffset(2026, 3, 1, 10, 0, 0, TimeSpan.Zero));
        string player;
        using (var server = new BackendServer(new ServerOptions { DatabasePath = file, Time = time }))
        {
            var (c, p, _) = SignIn(server, "dev");
            player = p;
            Send(c, Event("UpdateGold", ("quantity", EventAttribute.Int64(9))), durable: true, id: "g1");
            Assert.Null(server.Recovery);
            // A request an interval after the start takes the next backup.
            time.Advance(BackendServer.BackupInterval);
            // This request both triggers the backup and is contained in it: the restored account
            // has 9 + 1 = 10 gold.
            Send(c, Event("UpdateGold", ("quantity", EventAttribute.Int64(1))), durable: true, id: "g2");
            Assert.Equal(time.GetUtcNow().UtcDateTime, server.LastBackupUtc);
        }
        DamageFile(file, damage);
        // Separates the two times checked below: the backup is from 11:00, while the damaged copy
        // is named for 11:05, when the second server opens.
        time.Advance(TimeSpan.FromMinutes(5));

        using (var server = new BackendServer(new ServerOptions { DatabasePath = file, Time = time }))
        {
            var recovery = Assert.IsType<StoreRecovery>(server.Recovery);
            Assert.Equal(new DateTime(2026, 3, 1, 11, 0, 0, DateTimeKind.Utc), recovery.BackupUtc);
            // Only the start of the name is compared, so whatever follows the minute is left open.
            Assert.StartsWith(file + ".damaged-20260301-1105", recovery.DamagedCopy);
            Assert.True(File.Exists(recovery.DamagedCopy));
            Assert.Equal(player, server.Store.FindPlayerByDevice("dev"));
            Assert.Equal(10, server.Store.GetAccount(player)!.Gold);
        }
    }

    [Fact]
    public void With_neither_the_store_nor_a_backup_usable_opening_says_so_and_keeps_the_damaged_file()
    {
        using var folder = new TestFolder();
        string file = folder.File("server.db");
        // Opening and closing a server once is enough to leave a valid store file, which is then
        // spoiled along with its backup.
        using (new BackendServer(new ServerOptions { DatabasePath = file }))
        {
        }
        DamageFile(file, Damage.Garbage);
        File.WriteAllText(StoreFile.BackupPath(file), "not a database either");

        var e = Assert.Throws<StoreUnusableException>(() => new BackendServer(new ServerOptions { DatabasePath = file }));
        Assert.Equal(file, e.StorePath);
        Assert.True(File.Exists(e.DamagedCopy));
        // The damaged file is moved aside, not copied, and no new empty store takes its place.
        Assert.False(File.Exists(file));
    }

    // A full disk or a failing one at start is no damage: the game says so and the files stay exactly as they were,
    // so the next start, once the disk has room, opens the store with everything in it.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_full_or_failing_disk_at_start_leaves_the_store_and_its_backup_untouched(bool full)
    {
        using var folder = new TestFolder();
        string file = folder.File("server.db");
        string player;
        using (var server = new BackendServer(new ServerOptions { DatabasePath = file }))
        {
            var (c, p, _) = SignIn(server, "dev");
            player = p;
            // The cash is put in directly, and the durable request then takes 1 away, which gives
            // the 999 expected at the end.
            server.Inspect(s => s.TryAddCash(p, 1000));
            Send(c, Event("UpdateCash", ("playerID", EventAttribute.Text(p)), ("quantity", EventAttribute.Int64(-1))), durable: true, id: "c1");
        }
        // Once the last connection is closed SQLite folds the log into the store file, so the
        // bytes read next are the complete store and the "-wal" name is free for the folder made
        // below.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        string backup = StoreFile.BackupPath(file);
        // Reading the backup would throw if there were none, so this also needs the first server
        // to have made one by the time it closed.
        byte[] storeBefore = File.ReadAllBytes(file), backupBefore = File.ReadAllBytes(backup);
        string fresh = folder.File("fresh.db");
        // A full disk: a fresh store that may not grow by a page. A failing one: the store's write-ahead log
        // cannot be made (a folder stands in its place).
        string opened = full ? fresh : file;
        if (!full)
            Directory.CreateDirectory(file + "-wal");

        var e = Assert.Throws<StoreUnavailableException>(() => new BackendServer(new ServerOptions { DatabasePath = opened, StorePageLimit = full ? 1 : null }));
        // One exception type covers both cases, and DiskFull tells them apart.
        Assert.Equal(full, e.DiskFull);
        Assert.Empty(Directory.GetFiles(folder.Path, "*.damaged-*"));
        Assert.Equal(storeBefore, File.ReadAllBytes(file));
        Assert.Equal(backupBefore, File.ReadAllBytes(backup));

        // The folder has to go before the reopening, or the log could still not be created.
        if (!full)
            Directory.Delete(file + "-wal");
        using var again = new BackendServer(new ServerOptions { DatabasePath = file });
        Assert.Null(again.Recovery);
        Assert.Equal(999, again.Inspect(s => s.GetAccount(player)!.Cash));
    }

    [Fact]
    public void Store_files_are_for_their_owner_only()
    {
        // Unix file modes do not exist on Windows, where reading them throws.
        if (OperatingSystem.IsWindows())
            return;
        using var folder = new TestFolder();
        string file = folder.File("server.db");
        using (var server = new BackendServer(new ServerOptions { DatabasePath = file }))
            SignIn(server, "dev");
        // Equality is stricter than a check for the owner's bits: any permission for the group or
        // others fails it. The loop covers each file left in the folder, not the store alone.
        foreach (string f in Directory.GetFiles(folder.Path))
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(f));
    }

    [Fact]
    public void Dispose_deletes_only_the_folder_the_server_made_itself()
    {
        using var folder = new TestFolder();
        string neighbour = folder.File("keep.txt");
        File.WriteAllText(neighbour, "mine");
        // A store file straight in someone else's folder: the folder is theirs, not the server's.
        using (new BackendServer(new ServerOptions { DatabasePath = folder.File("server.db") }))
        {
        }
        Assert.True(File.Exists(neighbour));

        string made;
        // Even without a database path the server has a data folder, which it made itself and so
        // removes.
        using (var inMemory = new BackendServer(new ServerOptions()))
        {
            made = inMemory.DataFolder;
            Assert.True(Directory.Exists(made));
            // Were this the temporary folder itself, disposing would delete other programs' files.
            // The trailing slash is trimmed because GetTempPath returns one.
            Assert.NotEqual(Path.GetFullPath(Path.GetTempPath()).TrimEnd('/'), Path.GetFullPath(made).TrimEnd('/'));
        }
        Assert.False(Directory.Exists(made));

        // A folder named through DataFolder belongs to the caller and has to outlive the server,
        // just like the folder of a store file.
        using (new BackendServer(new ServerOptions { DataFolder = folder.Path }))
        {
        }
        Assert.True(File.Exists(neighbour));
    }
}
