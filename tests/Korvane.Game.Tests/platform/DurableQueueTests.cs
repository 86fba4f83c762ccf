using Microsoft.Data.Sqlite;
using Korvane.Wire;

namespace Korvane.Game.Tests.Platform;

public sealed class DurableQueueTests
{
    public enum CrashPoint
    {
        Written,
        Sent,
        Applied,
        Answered,
    }

    private static Dictionary<string, EventAttribute> Cash(string playerId, long quantity) => new()
    {
        ["playerID"] = EventAttribute.Text(playerId),
        ["quantity"] = EventAttribute.Int64(quantity),
        ["source"] = EventAttribute.Text(BackendHarness.CountedSource),
    };

    [Theory]
    [InlineData(CrashPoint.Written)]
    [InlineData(CrashPoint.Sent)]
    [InlineData(CrashPoint.Applied)]
    [InlineData(CrashPoint.Answered)]
    public void A_durable_update_survives_a_restart_at_every_step_and_takes_effect_once(CrashPoint crash)
    {
        using var h = new BackendHarness();
        string player = h.SignIn();
        bool applied = false;
        switch (crash)
        {
            case CrashPoint.Written:
                h.Connection.Outage = true;
                h.RunUntil(() => !h.Client.Available);
                break;
            case CrashPoint.Sent:
                h.Connection.DropRequest = e => e.Durable;
                break;
            case CrashPoint.Applied:
                h.Connection.DropReply = e => { applied = e.Durable; return e.Durable; };
                break;
        }

        ReplyEnvelope? reply = null;
        h.Client.CustomEvent("UpdateCash", Cash(player, 5), durable: true, r => reply = r);
        Assert.Equal(1, h.Client.PendingDurableCount);
        if (crash == CrashPoint.Applied)
            h.RunUntil(() => applied);
        if (crash == CrashPoint.Answered)
            h.RunUntil(() => reply != null && h.Client.PendingDurableCount == 0);
        else
            Thread.Sleep(20);

        h.RestartClient();
        h.RunUntil(() => h.Client.Authenticated && h.Client.PendingDurableCount == 0);
        // Let anything a faulty client might still send arrive before counting.
        Thread.Sleep(30);
        h.RunUntil(() => true);

        Assert.Equal(5, h.Server.Inspect(s => s.GetAccount(player)!.Cash));
        Assert.Equal(1, h.Server.Inspect(s => s.CountProcessed(player)));
    }

    [Fact]
    public void Many_updates_across_restarts_are_applied_in_order_exactly_once()
    {
        using var h = new BackendHarness();
        string player = h.SignIn();
        // Every third reply is lost after the server applied it; the client is restarted twice mid-stream.
        int seen = 0;
        h.Connection.DropReply = e => e.Durable && Interlocked.Increment(ref seen) % 3 == 0;
        for (int i = 0; i < 30; i++)
        {
            h.Client.CustomEvent("UpdatePlayerJSONData",
                new Dictionary<string, EventAttribute> { ["jsonData"] = EventAttribute.Json($$"""{"last": {{i}}, "k{{i}}": {{i}}}""") },
                durable: true, null);
            h.Client.CustomEvent("UpdateCash", Cash(player, 1), durable: true, null);
            if (i is 10 or 20)
                h.RestartClient();
        }
        h.Connection.DropReply = null;
        h.RestartClient();
        h.RunUntil(() => h.Client.PendingDurableCount == 0);

        Assert.Equal(30, h.Server.Inspect(s => s.GetAccount(player)!.Cash));
        var data = h.Server.Inspect(s => s.GetScriptData(player));
        Assert.Equal(29, (int)data["last"]!);
        Assert.All(Enumerable.Range(0, 30), i => Assert.True(data.ContainsKey("k" + i)));
        // Acknowledgements ride on durable requests: once the answered rows' deletion is on the disk, the next one
        // names every earlier row as answered for good, so once it is answered the server keeps its reply alone (the
        // client may still send that one again).
        h.Client.SyncToDisk();
        h.Client.CustomEvent("UpdateCash", Cash(player, 1), durable: true, null);
        h.RunUntil(() => h.Client.PendingDurableCount == 0);
        Assert.Equal(1, h.Server.Inspect(s => s.CountProcessed(player)));
    }

    // A row that is not JSON is damage: the file is set aside. A row that is JSON but no request (a build that knew
    // another kind) is dropped alone once the rows are read back, and the others go in order.
    [Theory]
    [InlineData(null)]
    [InlineData("{\"kind\": 12")]
    [InlineData("{\"kind\": \"noSuchRequest\"}")]
    public void Many_rows_left_waiting_are_read_back_in_order_at_restart_and_one_unreadable_row_is_damage(string? rowText)
    {
        bool garbled = rowText != null && !rowText.EndsWith('}');
        // More rows than are read on one thread, written while out of reach.
        using var h = new BackendHarness();
        string player = h.SignIn();
        h.RestartClient(outage: true);
        for (int i = 0; i < 700; i++)
        {
            h.Client.CustomEvent("UpdatePlayerJSONData",
                new Dictionary<string, EventAttribute> { ["jsonData"] = EventAttribute.Json($$"""{"last": {{i}}}""") }, durable: true, null);
        }
        h.Client.Dispose();
        SqliteConnection.ClearAllPools();
        if (rowText != null)
        {
            using var db = new SqliteConnection($"Data Source={Path.Combine(h.Folder, "outbox.db")};Pooling=False");
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = "UPDATE outbox SET request = $text WHERE seq = (SELECT seq FROM outbox ORDER BY seq LIMIT 1 OFFSET 611)";
            cmd.Parameters.AddWithValue("$text", rowText);
            cmd.ExecuteNonQuery();
        }

        h.StartClient();
        if (garbled)
        {
            Assert.NotNull(h.Client.DamagedOutboxCopy);
            Assert.Equal(0, h.Client.StoredDurableCount);
            return;
        }
        Assert.Null(h.Client.DamagedOutboxCopy);
        // The row that is no request leaves the count once the rows are read back, which may be done already.
        Assert.InRange(h.Client.PendingDurableCount, rowText == null ? 700 : 699, 700);
        h.RunUntil(() => h.Client.PendingDurableCount == 0, timeoutMs: 30000);
        Assert.Equal(699, (int)h.Server.Inspect(s => s.GetScriptData(player))["last"]!);
        h.Client.SyncToDisk();
        h.RunUntil(() => h.Client.StoredDurableCount == 0);
    }

    [Fact]
    public void An_answered_row_is_acknowledged_only_once_its_deletion_is_on_the_disk()
    {
        using var h = new BackendHarness();
        string player = h.SignIn();
        // The first row is answered, and its deletion goes with the second row's write; a power cut could still bring
        // it back, so the second request must not let the server forget the first one's reply.
        h.Client.CustomEvent("UpdateCash", Cash(player, 1), durable: true, null);
        h.RunUntil(() => h.Client.PendingDurableCount == 0);
        h.Client.CustomEvent("UpdateCash", Cash(player, 1), durable: true, null);
        h.RunUntil(() => h.Client.PendingDurableCount == 0);
        Assert.Equal(2, h.Server.Inspect(s => s.CountProcessed(player)));

        h.Client.SyncToDisk();
        h.Client.CustomEvent("UpdateCash", Cash(player, 1), durable: true, null);
        h.RunUntil(() => h.Client.PendingDurableCount == 0);
        Assert.Equal(1, h.Server.Inspect(s => s.CountProcessed(player)));
        Assert.Equal(3, h.Server.Inspect(s => s.GetAccount(player)!.Cash));
    }

    [Fact]
    public void An_outage_raises_and_clears_availability_and_the_queue_drains_afterwards()
    {
        using var h = new BackendHarness();
        string player = h.SignIn();
        var changes = new List<bool>();
        h.Client.AvailabilityChanged += changes.Add;

        h.Connection.Outage = true;
        h.RunUntil(() => !h.Client.Available);
        for (int i = 0; i < 3; i++)
            h.Client.CustomEvent("UpdateCash", Cash(player, 2), durable: true, null);
        var query = h.Call(done => h.Client.AccountDetails(done));
        Assert.True(query.HasErrors);
        Assert.Equal(WireErrors.Timeout, query.ErrorCode);
        Assert.Equal(3, h.Client.PendingDurableCount);
        Assert.Equal(0, h.Server.Inspect(s => s.GetAccount(player)!.Cash));

        h.Connection.Outage = false;
        h.RunUntil(() => h.Client.Available && h.Client.PendingDurableCount == 0);
        Assert.Equal([false, true], changes);
        Assert.Equal(6, h.Server.Inspect(s => s.GetAccount(player)!.Cash));
    }

    [Fact]
    public void Replies_lost_with_a_dropped_connection_are_answered_from_the_server_record_after_reconnect()
    {
        using var h = new BackendHarness();
        string player = h.SignIn();
        h.Connection.DropReply = e => e.Durable;
        var replies = new List<ReplyEnvelope>();
        for (int i = 0; i < 5; i++)
            h.Client.CustomEvent("UpdateCash", Cash(player, 1), durable: true, replies.Add);
        h.RunUntil(() => h.Server.Inspect(s => s.GetAccount(player)!.Cash) == 5);
        h.Connection.DropReply = null;
        h.Client.Disconnect();
        h.RunUntil(() => !h.Client.Available);
        h.Client.Reconnect();
        h.RunUntil(() => replies.Count >= 5);
        Thread.Sleep(30);
        h.RunUntil(() => true);

        Assert.Equal(0, h.Client.PendingDurableCount);
        Assert.Equal(5, h.Server.Inspect(s => s.GetAccount(player)!.Cash));
        Assert.Equal(5, replies.Select(r => r.RequestId).Distinct().Count());
        // Each replay is answered with the reply stored the first time, not with an error.
        Assert.All(replies, r => Assert.False(r.HasErrors, r.Error?.ToJsonString()));
    }

    [Fact]
    public void Durable_requests_written_before_sign_in_wait_for_it()
    {
        using var h = new BackendHarness();
        h.RunUntil(() => h.Client.Available);
        h.Client.ChangeDisplayName("Commander", durable: true, null);
        Thread.Sleep(20);
        h.RunUntil(() => true);
        Assert.Equal(1, h.Client.PendingDurableCount);

        string player = h.SignIn();
        h.RunUntil(() => h.Client.PendingDurableCount == 0);
        Assert.Equal("Commander", h.Server.Inspect(s => s.GetAccount(player)!.DisplayName));
    }
}
