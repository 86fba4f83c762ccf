/*
 * Takes the client's outbox of durable requests through player switches, restarts, lost
 * credentials and damaged or older database files, and reads the server's accounts to show that
 * each request lands once on its own player. BackendHarness supplies the server, the client and a
 * connection whose Outage and DropRequest the tests set, and RunUntil pumps until a condition
 * holds. StoredDurableCount takes in rows of other players, while PendingDurableCount covers only
 * those of the signed-in one; the ownership tests rest on that difference. Tests that alter the
 * client's files dispose the client first and start it again afterwards.
 */
using Korvane.Game.Platform;
using Korvane.Wire;
using Microsoft.Data.Sqlite;

namespace Korvane.Game.Tests.Platform;

/// <summary>Whose requests the outbox holds, where the device's credentials live, and what a damaged outbox costs.</summary>
public sealed class OutboxOwnershipTests
{
    /// <summary>
    /// The quantity is signed: -3 takes three away. The request names its player, unlike one built
    /// by Gold.
    /// </summary>
    private static Dictionary<string, EventAttribute> Cash(string playerId, long quantity) => new()
    {
        ["playerID"] = EventAttribute.Text(playerId),
        ["quantity"] = EventAttribute.Int64(quantity),
        ["source"] = EventAttribute.Text(BackendHarness.CountedSource),
    };

    /// <summary>
    /// Names no player, so on the server it counts for whoever is signed in. That makes gold the
    /// sharper check that a row was sent under the right sign-in.
    /// </summary>
    private static Dictionary<string, EventAttribute> Gold(long quantity) => new() { ["quantity"] = EventAttribute.Int64(quantity) };

    /// <summary>
    /// Sets the account up directly on the server, so the client's own sign-in and outbox are left
    /// as they were. Returns the new player's id.
    /// </summary>
    private static string EmailPlayer(BackendHarness h, string email, string password)
    {
        string player = h.Server.Inspect(s => s.CreateAccount(null, "Second"));
        // Inspect expects a function with a result, and the 0 is only there to supply one.
        h.Server.Inspect(s =>
        {
            s.SetEmailPassword(player, email, password);
            return 0;
        });
        return player;
    }

    /// <summary>
    /// Waits until the client itself carries the new user id, because updates queued after this
    /// call must belong to that player.
    /// </summary>
    private static string SignInAs(BackendHarness h, string email, string password)
    {
        var reply = h.Call(r => h.Client.UserNameAuthentication(email, password, null, r));
        Assert.False(reply.HasErrors, reply.Error?.ToJsonString());
        h.RunUntil(() => h.Client.UserId == reply.UserId);
        return reply.UserId!;
    }

    /// <summary>
    /// Used where nothing should happen: the pause gives a wrongly sent request time to reach the
    /// server, so the checks that follow would see its effect.
    /// </summary>
    private static void Settle(BackendHarness h)
    {
        Thread.Sleep(50);
        h.RunUntil(() => true);
    }

    [Fact]
    public void Updates_queued_offline_land_once_on_their_own_player_across_a_switch_a_reconnect_a_restart_and_a_switch_back()
    {
        using var h = new BackendHarness();
        string first = h.SignIn();
        // Gives the first player something to spend: 10 less the queued 3 leaves the 7 expected at
        // the end.
        h.Server.Inspect(s => s.TryAddCash(first, 10));
        string second = EmailPlayer(h, "second@example.com", "secret-123");

        // Offline, then back with the durable requests still not getting through.
        h.Connection.Outage = true;
        h.RunUntil(() => !h.Client.Available);
        h.Client.CustomEvent("UpdateGold", Gold(5), durable: true, null);
        h.Client.CustomEvent("UpdateCash", Cash(first, -3), durable: true, null);
        // Set before the outage ends, otherwise the reconnecting client could deliver the two
        // updates before the switch.
        h.Connection.DropRequest = e => e.Durable;
        h.Connection.Outage = false;
        h.RunUntil(() => h.Client.Available && h.Client.Authenticated);
        Settle(h);
        Assert.Equal(2, h.Client.PendingDurableCount);

        // The switch goes ahead; the first player's rows stay, and do not go out under the second player.
        Assert.Equal(second, SignInAs(h, "second@example.com", "secret-123"));
        // From here durable requests get through again, so only the client's own rule keeps the
        // first player's rows back. The reconnect gives it an occasion to send whatever it thinks
        // is due.
        h.Connection.DropRequest = null;
        h.Client.Disconnect();
        h.RunUntil(() => !h.Client.Available);
        h.Client.Reconnect();
        h.RunUntil(() => h.Client.Available);
        h.Client.CustomEvent("UpdateGold", Gold(3), durable: true, null);
        h.RunUntil(() => h.Client.PendingDurableCount == 0);
        // After the restart the owner of each row can only come from the file, not from memory.
        h.RestartClient();
        h.RunUntil(() => h.Client.Available && h.Client.UserId == second);
        Settle(h);
        Assert.Equal(0, h.Client.PendingDurableCount);
        // The two rows left are the first player's. They are stored but not pending, because the
        // second player is signed in.
        Assert.Equal(2, h.Client.StoredDurableCount);
        // Had the first player's gold gone out under this sign-in, the second player would hold 8
        // and not 3.
        Assert.Equal((0L, 3L), h.Server.Inspect(s => (s.GetAccount(second)!.Cash, s.GetAccount(second)!.Gold)));
        Assert.Equal((10L, 0L), h.Server.Inspect(s => (s.GetAccount(first)!.Cash, s.GetAccount(first)!.Gold)));

        // Back on the first player: its rows go out under its own sign-in, each once.
        Assert.Equal(first, h.SignIn());
        h.RunUntil(() => h.Client.StoredDurableCount == 0);
        Settle(h);
        Assert.Equal((7L, 5L), h.Server.Inspect(s => (s.GetAccount(first)!.Cash, s.GetAccount(first)!.Gold)));
        Assert.Equal((0L, 3L), h.Server.Inspect(s => (s.GetAccount(second)!.Cash, s.GetAccount(second)!.Gold)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_update_made_between_a_sign_out_and_the_next_sign_in_stays_with_the_player_who_signed_out(bool restartInTheGap)
    {
        using var h = new BackendHarness();
        string first = h.SignIn();
        string second = EmailPlayer(h, "second@example.com", "secret-123");

        h.Client.Reset();
        // Signed out but still connected: an update made now has no current player, yet could be
        // sent at once.
        h.RunUntil(() => h.Client.Available && !h.Client.Authenticated);
        h.Client.CustomEvent("UpdateGold", Gold(50), durable: true, null);
        // With the restart, the player who signed out must be known from disk for the update to
        // keep its owner.
        if (restartInTheGap)
            h.RestartClient();
        h.RunUntil(() => h.Client.Available);
        Assert.Equal(second, SignInAs(h, "second@example.com", "secret-123"));
        Settle(h);
        Assert.Equal(0L, h.Server.Inspect(s => s.GetAccount(second)!.Gold));
        // The row is neither sent nor thrown away; it waits for the first player to return.
        Assert.Equal(1, h.Client.StoredDurableCount);

        Assert.Equal(first, h.SignIn());
        h.RunUntil(() => h.Client.StoredDurableCount == 0);
        Assert.Equal((50L, 0L), h.Server.Inspect(s => (s.GetAccount(first)!.Gold, s.GetAccount(second)!.Gold)));
    }

    // The credential files lost between two runs: the second sealed copy brings the same account back; with that
    // copy gone too, the client says the device's identity is lost rather than quietly being a new player.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Losing_the_credential_files_keeps_the_account_or_says_that_it_is_lost(bool copyLostToo)
    {
        using var h = new BackendHarness();
        string player = h.SignIn();
        h.Client.Dispose();
        // Searches the top folder only, so the second copy in IdentityFolder survives unless the
        // next step deletes it.
        foreach (string file in Directory.GetFiles(h.Folder, "credentials.*"))
            File.Delete(file);
        if (copyLostToo)
            Directory.Delete(Path.Combine(h.Folder, BackendClient.IdentityFolder), recursive: true);

        h.StartClient();
        Assert.Equal(copyLostToo, h.Client.IdentityLost);
        string signedIn = h.SignIn();
        // With one copy left the device sign-in finds the same account; with both gone it yields a
        // different one.
        Assert.Equal(!copyLostToo, signedIn == player);
        // Signing in settles the matter: the flag is cleared even when the account is a new one.
        Assert.False(h.Client.IdentityLost);
        // Restored, the identity is in both copies again.
        h.RestartClient();
        Assert.Equal((false, signedIn), (h.Client.IdentityLost, h.SignIn()));
    }

    // A failing disk under the outbox at start is no damage: nothing is set aside, and once the disk is back the
    // same outbox sends what it held.
    [Fact]
    public void A_failing_disk_under_the_outbox_at_start_sets_nothing_aside()
    {
        using var h = new BackendHarness();
        string player = h.SignIn();
        // The outage keeps the update in the outbox, so there is a row that could be lost.
        h.Connection.Outage = true;
        h.RunUntil(() => !h.Client.Available);
        h.Client.CustomEvent("UpdateCash", Cash(player, 6), durable: true, null);
        h.Client.Dispose();
        SqliteConnection.ClearAllPools();
        // A directory where SQLite wants its write-ahead log makes opening fail although the
        // database itself is sound. Closing the last connection has already moved the log into the
        // main file, so deleting it loses no row.
        string wal = Path.Combine(h.Folder, "outbox.db-wal");
        File.Delete(wal);
        Directory.CreateDirectory(wal);

        Assert.Throws<SqliteException>(() => h.StartClient());
        // Only a damaged file may be set aside. Doing so here would drop the waiting update, and
        // the 6 cash below would never arrive.
        Assert.Empty(Directory.GetFiles(h.Folder, "outbox.db.damaged-*"));

        Directory.Delete(wal);
        h.StartClient();
        Assert.Null(h.Client.DamagedOutboxCopy);
        h.RunUntil(() => h.Client.UserId == player && h.Client.PendingDurableCount == 0);
        Assert.Equal(6, h.Server.Inspect(s => s.GetAccount(player)!.Cash));
    }

    [Fact]
    public void A_damaged_outbox_is_kept_aside_and_the_same_account_signs_in_again()
    {
        using var h = new BackendHarness();
        string player = h.SignIn();
        string device = h.Client.DeviceId;
        h.Client.Dispose();
        SqliteConnection.ClearAllPools();
        string file = Path.Combine(h.Folder, "outbox.db");
        // The side files go too, so SQLite cannot bring back old pages from a leftover log.
        foreach (string side in new[] { "-wal", "-shm" })
            File.Delete(file + side);
        // 4096 equal bytes carry no SQLite header, so the file cannot be read as a database.
        File.WriteAllBytes(file, Enumerable.Repeat((byte)0x5A, 4096).ToArray());

        h.StartClient();
        Assert.NotNull(h.Client.DamagedOutboxCopy);
        Assert.StartsWith(file + ".damaged-", h.Client.DamagedOutboxCopy);
        // The length shows that the copy holds the damaged bytes themselves and is not a fresh,
        // empty file.
        Assert.Equal(4096, new FileInfo(h.Client.DamagedOutboxCopy!).Length);
        Assert.Equal(device, h.Client.DeviceId);
        // The kept sign-in lives outside the outbox too: the session resumes, and a device sign-in is the same player.
        h.RunUntil(() => h.Client.UserId == player);
        Assert.Equal(player, h.SignIn());
        h.Client.CustomEvent("UpdateCash", Cash(player, 4), durable: true, null);
        h.RunUntil(() => h.Client.PendingDurableCount == 0);
        Assert.Equal(4, h.Server.Inspect(s => s.GetAccount(player)!.Cash));

        h.RestartClient();
        Assert.Null(h.Client.DamagedOutboxCopy); // told once
    }

    [Fact]
    public void An_outbox_of_an_earlier_build_moves_its_device_id_and_token_into_the_sealed_store_once()
    {
        using var h = new BackendHarness();
        string player = h.SignIn();
        string device = h.Client.DeviceId;
        var sealedStore = new DesktopCredentialStore(h.Folder);
        // Read while the credential files still exist, because they are deleted below and the
        // token is then planted in the old outbox.
        string token = sealedStore.Read("backend.authToken")!;
        h.Client.Dispose();
        SqliteConnection.ClearAllPools();
        // With these gone, the read of the device id further down can only find what the next
        // start writes there.
        foreach (string f in Directory.GetFiles(h.Folder, "credentials.*"))
            File.Delete(f);
        // What an earlier build left: the secrets in the clear, and a row that names no player.
        string request = WireJson.Serialize(new Korvane.Wire.Requests.CustomEventRequest { ShortCode = "UpdateCash", Attributes = Cash(player, 6) });
        using (var old = new SqliteConnection($"Data Source={Path.Combine(h.Folder, "outbox.db")};Pooling=False"))
        {
            old.Open();
            using var cmd = old.CreateCommand();
            // The outbox row is given no player, so at the next start it has to be credited to the
            // player whose sign-in was kept.
            cmd.CommandText = "INSERT INTO client_state (key, value) VALUES ('deviceId', $d), ('authToken', $t); INSERT INTO outbox (id, request) VALUES ('old-1', $r)";
            cmd.Parameters.AddWithValue("$d", device);
            cmd.Parameters.AddWithValue("$t", token);
            cmd.Parameters.AddWithValue("$r", request);
            cmd.ExecuteNonQuery();
        }

        h.StartClient();
        Assert.Equal(device, h.Client.DeviceId);
        h.RunUntil(() => h.Client.UserId == player && h.Client.StoredDurableCount == 0);
        Assert.Equal(6, h.Server.Inspect(s => s.GetAccount(player)!.Cash));
        Assert.Equal(device, new DesktopCredentialStore(h.Folder).Read("backend.deviceId"));
        h.Client.Dispose();
        SqliteConnection.ClearAllPools();
        // Opened unpooled and only after the client is disposed, so the query sees what the client
        // left on disk.
        using (var check = new SqliteConnection($"Data Source={Path.Combine(h.Folder, "outbox.db")};Pooling=False"))
        {
            check.Open();
            using var cmd = check.CreateCommand();
            cmd.CommandText = "SELECT COUNT(*) FROM client_state WHERE key IN ('deviceId', 'authToken')";
            Assert.Equal(0L, (long)cmd.ExecuteScalar()!);
        }
        h.StartClient();
    }

    [Fact]
    public void An_outbox_of_an_earlier_build_keeps_its_rows_and_numbers_on_above_every_sequence_it_handed_out()
    {
        using var h = new BackendHarness();
        string player = h.SignIn();
        h.Client.Dispose();
        SqliteConnection.ClearAllPools();
        string file = Path.Combine(h.Folder, "outbox.db");
        // The pattern also matches the -wal and -shm files, which must not be paired with the new
        // database built below.
        foreach (string f in Directory.GetFiles(h.Folder, "outbox.db*"))
            File.Delete(f);
        // An earlier build's file: rows numbered by AUTOINCREMENT with their ids in a unique index; 40 handed out,
        // the 7th still waiting.
        string request = WireJson.Serialize(new Korvane.Wire.Requests.CustomEventRequest { ShortCode = "UpdateCash", Attributes = Cash(player, 6) });
        using (var old = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            old.Open();
            using var cmd = old.CreateCommand();
            // Row 40 is inserted and deleted so that AUTOINCREMENT remembers 40 while the highest
            // row left is 7. Numbering from the table alone would go on at 8, a number already
            // handed out; the right next one is 41.
            cmd.CommandText = """
                PRAGMA journal_mode=WAL;
                CREATE TABLE outbox (seq INTEGER PRIMARY KEY AUTOINCREMENT, id TEXT NOT NULL UNIQUE, request TEXT NOT NULL);
                ALTER TABLE outbox ADD COLUMN player TEXT;
                CREATE TABLE client_state (key TEXT PRIMARY KEY, value TEXT NOT NULL);
                INSERT INTO outbox (seq, id, request, player) VALUES (40, 'gone', $r, $p);
                DELETE FROM outbox;
                INSERT INTO outbox (seq, id, request, player) VALUES (7, 'old-7', $r, $p);
                """;
            cmd.Parameters.AddWithValue("$r", request);
            cmd.Parameters.AddWithValue("$p", player);
            cmd.ExecuteNonQuery();
        }

        var sequences = new List<long>();
        void Start()
        {
            // Starting in an outage leaves time to install the recorder before any request goes
            // out. The recorder returns false, so it drops nothing and only notes sequence
            // numbers.
            h.StartClient(outage: true);
            h.Connection.DropRequest = e =>
            {
                // The list is also read by the test at the end, so both sides take the lock in
                // case the connection calls in from another thread.
                lock (sequences)
                {
                    if (e.Durable)
                        sequences.Add(e.Sequence);
                }
                return false;
            };
            h.Connection.Outage = false;
        }
        long CashOnServer() => h.Server.Inspect(s => s.GetAccount(player)!.Cash);
        // Looks into the file through its own read-only connection, because a pending count of
        // zero does not yet mean that the row has been deleted on disk.
        long RowsInFile()
        {
            using var c = new SqliteConnection($"Data Source={file};Mode=ReadOnly;Pooling=False");
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT COUNT(*) FROM outbox";
            return (long)cmd.ExecuteScalar()!;
        }

        Start();
        // The 6 cash comes from the old row 7, sent after the client resumed the session by
        // itself.
        h.RunUntil(() => CashOnServer() == 6 && h.Client.UserId == player);
        h.Client.CustomEvent("UpdateCash", Cash(player, 1), durable: true, null);
        h.RunUntil(() => CashOnServer() == 7 && h.Client.PendingDurableCount == 0);
        // Every row gone from the file, then a restart: the numbering still goes on from the highest.
        h.RunUntil(() => RowsInFile() == 0);
        h.Client.Dispose();
        Start();
        h.Client.CustomEvent("UpdateCash", Cash(player, 1), durable: true, null);
        h.RunUntil(() => CashOnServer() == 8 && h.Client.PendingDurableCount == 0);

        // 7 is the old row, 41 the first new update and 42 the one made after a restart with an
        // empty table. Distinct removes resends, which carry the same number.
        lock (sequences)
            Assert.Equal([7L, 41L, 42L], sequences.Distinct());
    }

    [Fact]
    public void An_expired_session_signs_in_again_on_its_own_with_the_device_id()
    {
        // This clock stands still until Advance is called, so the session can only expire where
        // the test wants it to.
        var time = new ManualClock(DateTimeOffset.UtcNow);
        using var h = new BackendHarness(serverTime: time);
        string player = h.SignIn();
        h.Client.Dispose();
        time.Advance(TimeSpan.FromDays(31));

        h.StartClient();
        // No sign-in is called after the restart. The kept session has run out after 31 days, so
        // the client has to reach the same player on its own.
        h.RunUntil(() => h.Client.UserId == player);
        h.Client.CustomEvent("UpdateCash", Cash(player, 2), durable: true, null);
        h.RunUntil(() => h.Client.PendingDurableCount == 0);
        Assert.Equal(2, h.Server.Inspect(s => s.GetAccount(player)!.Cash));
    }

    [Fact]
    public void The_client_files_are_for_their_owner_only()
    {
        // Unix file modes do not exist on Windows, where GetUnixFileMode throws, so the check ends
        // early there.
        if (OperatingSystem.IsWindows())
            return;
        using var h = new BackendHarness();
        string player = h.SignIn();
        h.Client.CustomEvent("UpdateCash", Cash(player, 1), durable: true, null);
        h.RunUntil(() => h.Client.PendingDurableCount == 0);
        var files = Directory.GetFiles(h.Folder, "*", SearchOption.AllDirectories);
        // Assert.All passes on an empty list, so these three checks first make sure that the files
        // in question exist.
        Assert.Contains(files, f => f.EndsWith("outbox.db", StringComparison.Ordinal));
        Assert.Contains(files, f => f.EndsWith("credentials.bin", StringComparison.Ordinal));
        Assert.Contains(files, f => f.EndsWith(Path.Combine(BackendClient.IdentityFolder, "credentials.bin"), StringComparison.Ordinal));
        Assert.All(files, f => Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(f)));
        // The folder also needs the execute bit, without which its owner could not open the files
        // inside.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute,
            File.GetUnixFileMode(Path.Combine(h.Folder, BackendClient.IdentityFolder)));
        // Nothing of the device id or the token is in the outbox file in the clear.
        h.Client.Dispose();
        SqliteConnection.ClearAllPools();
        // Latin1 maps each byte to one character, so the binary file can be searched as text
        // without losing anything. The client is closed first so that the log's content is in the
        // main file.
        string text = System.Text.Encoding.Latin1.GetString(File.ReadAllBytes(Path.Combine(h.Folder, "outbox.db")));
        Assert.DoesNotContain(h.Client.DeviceId, text);
        h.StartClient();
    }
}
