using Korvane.Game.Platform;
using Korvane.Server.Scripts;
using Korvane.Wire;
using Microsoft.Data.Sqlite;

namespace Korvane.Game.Tests.Platform;

/// <summary>Durable updates when a disk fills or the server fails for a while: kept, told once, landed once.</summary>
public sealed class StorageFaultTests
{
    // Adds to the sender's cash, then fails its first few times as a full store (or a fault of the server's own)
    // would: the server undoes it.
    private sealed class FailingCommits(int failures, bool diskFull) : ServerScript("TestFailingCommit")
    {
        public int Calls;

        public override void Run(ScriptContext context)
        {
            context.Store.TryAddCash(context.PlayerId, 1);
            if (Interlocked.Increment(ref Calls) <= failures)
                throw diskFull ? new SqliteException("database or disk is full", 13) : new InvalidOperationException("a fault of the server's");
        }
    }

    private static Dictionary<string, EventAttribute> Cash(string playerId, long quantity) => new()
    {
        ["playerID"] = EventAttribute.Text(playerId),
        ["quantity"] = EventAttribute.Int64(quantity),
        ["source"] = EventAttribute.Text(BackendHarness.CountedSource),
    };

    [Theory]
    [InlineData(true, BackendClient.ServerDiskFullTextId)]
    [InlineData(false, BackendClient.ServerWaitTextId)]
    public void An_update_the_server_fails_to_commit_is_kept_sent_again_after_a_pause_and_lands_once(bool diskFull, string toldTextId)
    {
        using var h = new BackendHarness { FaultsInjected = true };
        var failing = new FailingCommits(3, diskFull);
        h.Server.Scripts.Register(failing);
        string player = h.SignIn();
        var told = new List<string>();
        h.Client.DurableUpdatesDelayed += told.Add;
        h.Client.RetryDelay = TimeSpan.FromMilliseconds(20);
        var replies = new List<ReplyEnvelope>();

        h.Client.CustomEvent("TestFailingCommit", new Dictionary<string, EventAttribute>(), durable: true, replies.Add);
        h.Client.CustomEvent("UpdateCash", Cash(player, 10), durable: true, null);
        h.RunUntil(() => h.Client.StoredDurableCount == 0 && replies.Count > 0);
        Thread.Sleep(60);
        h.RunUntil(() => true);

        // Three failed commits, then one that stood; the update after it waited its turn and landed once too.
        Assert.Equal(4, failing.Calls);
        var reply = Assert.Single(replies);
        Assert.False(reply.HasErrors);
        Assert.Equal(11, h.Server.Inspect(s => s.GetAccount(player)!.Cash));
        Assert.Equal([toldTextId], told);
    }

    [Fact]
    public void A_full_outbox_keeps_the_game_going_tells_the_player_once_and_sends_everything_once_room_returns()
    {
        using var h = new BackendHarness();
        string player = h.SignIn();
        var told = new List<string>();
        h.Client.DurableUpdatesDelayed += told.Add;
        h.Client.RetryDelay = TimeSpan.FromMilliseconds(20);
        // Offline, so that no answer makes room; the file may not grow past its present size.
        h.Connection.Outage = true;
        h.RunUntil(() => !h.Client.Available);
        h.Client.LimitOutboxSize(1);

        for (int i = 0; i < 40; i++)
            h.Client.CustomEvent("UpdateCash", Cash(player, 1), durable: true, null);
        h.RunUntil(() => told.Count > 0);
        Assert.Equal(40, h.Client.PendingDurableCount);
        Assert.True(h.Client.StoredDurableCount < 40, "the capped file took every row");

        // Room again, and the connection back: every update lands once, in order.
        h.Client.LimitOutboxSize(null);
        h.Connection.Outage = false;
        h.RunUntil(() => h.Client.Available && h.Client.PendingDurableCount == 0);
        Thread.Sleep(60);
        h.RunUntil(() => true);
        Assert.Equal(40, h.Server.Inspect(s => s.GetAccount(player)!.Cash));
        Assert.Equal([BackendClient.DiskFullTextId], told);
    }

    // In the game, the wait is told in a message at once, once.
    [Fact]
    public void In_the_game_the_player_is_told_once_in_a_message_and_the_update_lands()
    {
        using var game = Korvane.Game.Tests.frame.ui.DialogGame.Started();
        game.Server.Scripts.Register(new FailingCommits(2, diskFull: true));
        game.Client.RetryDelay = TimeSpan.FromMilliseconds(20);
        string player = game.Client.UserId!;
        long cash = game.Server.Inspect(s => s.GetAccount(player)!.Cash);

        game.Client.CustomEvent("TestFailingCommit", new Dictionary<string, EventAttribute>(), durable: true, null);
        Assert.True(game.Host.RunUntilReal(() => game.Client.PendingDurableCount == 0 && game.Server.Inspect(s => s.GetAccount(player)!.Cash) == cash + 1));
        game.Host.RunFrames(10);

        var popup = Assert.IsType<Korvane.Game.frame.ui.InfoPopup>(Korvane.Game.frame.ui.BaseUI.m_menuManager!.CurrentPopup);
        Assert.Contains(Korvane.Game.frame.text.LangaugesTextManager.Instance.GetTextById(BackendClient.ServerDiskFullTextId)[..30], popup.infoTxt!.text);
        Assert.Empty(Korvane.Game.frame.ui.BaseUI.m_menuManager.PopupQueue);
    }
}
