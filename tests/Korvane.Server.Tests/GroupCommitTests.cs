using System.Text.Json.Nodes;
using Korvane.Server.Scripts;
using Korvane.Wire;
using Korvane.Wire.Requests;
using static Korvane.Server.Tests.Requests;

namespace Korvane.Server.Tests;

/// <summary>Durable requests that arrive together share one commit: each still stands or falls alone.</summary>
public sealed class GroupCommitTests
{
    private sealed class WriteThenRefuse() : ServerScript("WriteThenRefuse")
    {
        public override void Run(ScriptContext context)
        {
            context.Store.TryAddCash(context.PlayerId, 100);
            context.Store.SetScriptData(context.PlayerId, new JsonObject { ["written"] = true });
            throw ScriptContext.Refuse("REFUSED_ON_PURPOSE");
        }
    }

    // A fault of ours (not a refusal) half-way through a group.
    private sealed class WriteThenFault() : ServerScript("WriteThenFault")
    {
        public override void Run(ScriptContext context)
        {
            context.Store.TryAddCash(context.PlayerId, 1000);
            throw new InvalidOperationException("broken on purpose");
        }
    }

    private static string Envelope(string id, BackendRequest request, long sequence) =>
        WireJson.Serialize(new RequestEnvelope { Id = id, Durable = true, Sequence = sequence, Outbox = "o1", Request = request });

    [Theory]
    [InlineData("WriteThenRefuse", "REFUSED_ON_PURPOSE")]
    [InlineData("WriteThenFault", WireErrors.ServerError)]
    public void A_failing_request_in_a_group_leaves_no_trace_and_the_others_apply_once(string failing, string error)
    {
        using var folder = new TestFolder();
        var server = new BackendServer(new ServerOptions { DatabasePath = folder.File("server.db") });
        server.Scripts.Register(new WriteThenRefuse());
        server.Scripts.Register(new WriteThenFault());
        var (c, player, _) = SignIn(server, "d");
        server.Inspect(s => s.TryAddCash(player, 24));
        CustomEventRequest Cash(long n) => Event("UpdateCash", ("playerID", EventAttribute.Text(player)), ("quantity", EventAttribute.Int64(n)));
        long commitsBefore = server.Inspect(s => s.Commits);

        string[] replies = c.HandleBatch([
            Envelope("a", Cash(-5), 1),
            Envelope("b", Event(failing), 2),
            Envelope("c", Cash(-7), 3),
            Envelope("a", Cash(-5), 1), // sent twice in one batch: answered from its record
            "{ not json",
        ]);

        var parsed = replies.Select(WireJson.DeserializeReply).ToArray();
        Assert.Equal(["a", "b", "c", "a"], parsed.Take(4).Select(r => r.RequestId));
        Assert.False(parsed[0].HasErrors);
        Assert.Equal(error, ErrorCode(parsed[1]));
        Assert.False(parsed[2].HasErrors);
        // The replay is the stored reply; which commit each still waited for on the disk is the transport's.
        parsed[0].SyncCommit = parsed[3].SyncCommit = null;
        Assert.Equal(WireJson.Serialize(parsed[0]), WireJson.Serialize(parsed[3]));
        Assert.Equal(WireErrors.MalformedRequest, ErrorCode(parsed[4]));
        Assert.Equal(12, server.Inspect(s => s.GetAccount(player)!.Cash));
        Assert.False(server.Inspect(s => s.GetScriptData(player)).ContainsKey("written"));
        Assert.Equal(2, server.Inspect(s => s.CountProcessed(player)));
        // A refusal stays inside the group's one commit; only a fault of ours undoes the group and handles its
        // requests one by one (one commit each) up to the faulty one.
        bool fault = failing == "WriteThenFault";
        Assert.Equal(fault ? 1 : 0, server.GroupFallbacks);
        Assert.Equal(fault ? 2 : 1, server.Inspect(s => s.Commits) - commitsBefore); // after the fault: "a" alone, then "c" with the replay

        // What the group committed is on the disk: a fresh server on the same file sees it.
        server.Dispose();
        using var reopened = new BackendServer(new ServerOptions { DatabasePath = folder.File("server.db") });
        Assert.Equal(12, reopened.Inspect(s => s.GetAccount(player)!.Cash));
    }

    // Durable requests together share one commit; a plain request or a sign-in between them ends the group and is
    // handled alone, so it never commits with them (nor a durable request with it). No group falls back.
    [Theory]
    [InlineData("none", 1)]
    [InlineData("plain", 3)]
    [InlineData("sign-in", 3)]
    public void Durable_requests_together_share_one_commit_that_nothing_else_joins(string between, int commits)
    {
        using var server = new BackendServer(new ServerOptions());
        var (c, player, token) = SignIn(server, "d");
        server.Inspect(s => s.TryAddCash(player, 30));
        // Spending: each a change the server takes as it stands.
        CustomEventRequest Cash(long n) => Event("UpdateCash", ("playerID", EventAttribute.Text(player)), ("quantity", EventAttribute.Int64(-n)));
        var batch = new List<string> { Envelope("a", Cash(1), 1), Envelope("b", Cash(2), 2) };
        if (between == "plain")
            batch.Add(WireJson.Serialize(new RequestEnvelope { Id = "p", Request = new AccountDetailsRequest() }));
        else if (between == "sign-in")
            batch.Add(WireJson.Serialize(new RequestEnvelope { Id = "s", Request = new DeviceSignInRequest { DeviceId = "d", DisplayName = "A" } }));
        batch.Add(Envelope("c", Cash(4), 3));
        batch.Add(Envelope("e", Cash(8), 4));
        long before = server.Inspect(s => s.Commits);

        var replies = c.HandleBatch(batch).Select(WireJson.DeserializeReply).ToArray();

        Assert.All(replies, r => Assert.False(r.HasErrors, r.Error?.ToJsonString()));
        Assert.Equal(commits, server.Inspect(s => s.Commits) - before);
        Assert.Equal(0, server.GroupFallbacks);
        Assert.Equal(15, server.Inspect(s => s.GetAccount(player)!.Cash));
    }

    [Fact]
    public void A_sign_in_inside_a_batch_takes_effect_before_the_durable_requests_after_it()
    {
        using var server = new BackendServer(new ServerOptions());
        var c = server.Connect(_ => { });
        string[] replies = c.HandleBatch([
            WireJson.Serialize(new RequestEnvelope { Id = "s", Request = new DeviceSignInRequest { DeviceId = "d", DisplayName = "A" } }),
            Envelope("x", new ChangeDisplayNameRequest { DisplayName = "Bravo" }, 1),
            Envelope("y", new ChangeDisplayNameRequest { DisplayName = "Charlie" }, 2),
        ]);
        var parsed = replies.Select(WireJson.DeserializeReply).ToArray();
        Assert.All(parsed, r => Assert.False(r.HasErrors, r.Error?.ToJsonString()));
        Assert.Equal("Charlie", server.Inspect(s => s.GetAccount(parsed[0].UserId!)!.DisplayName));
        Assert.Equal(2, server.Inspect(s => s.CountProcessed(parsed[0].UserId!)));
    }

    // The disk sync runs beside the requests. While it is held (a slow disk), a group still commits once and answers
    // at once, each reply naming the group's commit, and the connection hears when the disk has it; a reply that is
    // not durable (no copy of its request waits in a client's outbox) goes only once the disk has what it read.
    [Fact]
    public void While_the_disk_is_slow_durable_replies_name_their_commit_and_other_replies_wait_for_it()
    {
        using var folder = new TestFolder();
        using var server = new BackendServer(new ServerOptions { DatabasePath = folder.File("server.db") });
        var pushes = new System.Collections.Concurrent.ConcurrentQueue<PushEnvelope>();
        var c = server.Connect(json => pushes.Enqueue(WireJson.DeserializePush(json)));
        string player = Send(c, new DeviceSignInRequest { DeviceId = "d", DisplayName = "A" }).UserId!;
        server.Inspect(s => s.TryAddCash(player, 30));
        CustomEventRequest Cash(long n) => Event("UpdateCash", ("playerID", EventAttribute.Text(player)), ("quantity", EventAttribute.Int64(-n)));
        using var slow = new ManualResetEventSlim(false);
        server.Store.BeforeDiskSync = () => slow.Wait();
        long before = server.Inspect(s => s.Commits);

        var replies = c.HandleBatch([Envelope("a", Cash(1), 1), Envelope("b", Cash(2), 2), Envelope("c", Cash(4), 3)])
            .Select(WireJson.DeserializeReply).ToArray();

        long commit = server.Inspect(s => s.Commits);
        Assert.Equal(before + 1, commit);
        Assert.All(replies, r => Assert.False(r.HasErrors, r.Error?.ToJsonString()));
        Assert.All(replies, r => Assert.Equal(commit, r.SyncCommit));
        Assert.Equal(23, server.Inspect(s => s.GetAccount(player)!.Cash));
        ReplyEnvelope? details = null;
        using var answered = new ManualResetEventSlim(false);
        new Thread(() =>
        {
            details = Send(c, new AccountDetailsRequest(), id: "details");
            answered.Set();
        }).Start();
        Assert.False(answered.Wait(200), "a reply that is not durable went before the disk had what it read");
        Assert.DoesNotContain(pushes, p => p.SyncedThrough != null);

        slow.Set();
        Assert.True(answered.Wait(5000), "the reply did not follow the disk");
        Assert.Null(details!.SyncCommit);
        Assert.True(SpinWait.SpinUntil(() => pushes.Any(p => p.SyncedThrough >= commit), 5000), "no notice of the disk's commit");
        // Sent again once the disk has it: answered from its record, with nothing to wait for.
        var again = WireJson.DeserializeReply(c.Handle(Envelope("a", Cash(1), 1)));
        Assert.Null(again.SyncCommit);
        Assert.Equal(23, server.Inspect(s => s.GetAccount(player)!.Cash));
        Assert.Equal(0, server.GroupFallbacks);
    }
}
