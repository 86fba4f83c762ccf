/*
 * Checks requests, replies and pushes between a client and a server that BackendHarness runs in
 * the same process. Each test creates its own harness, and most sign in first because account
 * requests are refused without it. Call sends one request and hands back its reply, while RunUntil
 * waits for things that arrive on their own, such as pushes. Server.Inspect reads or changes the
 * server's state directly, so a test need not rely on the client's view of it.
 */
using System.Text.Json.Nodes;
using Korvane.Wire;

namespace Korvane.Game.Tests.Platform;

public sealed class RequestTests
{
    /// <summary>
    /// The hold is 60 - 20 * value milliseconds, so requests 0, 1 and 2 wait 60, 40 and 20 and
    /// their replies come back as 2, 1, 0. Requests other than custom events with a text value are
    /// not held.
    /// </summary>
    [Fact]
    public void Replies_reach_their_own_handlers_in_any_order()
    {
        using var h = new BackendHarness();
        h.Server.Scripts.Register(new EchoScript());
        h.SignIn();
        // The first request's reply is held longest, so replies arrive in the reverse order.
        h.Connection.ReplyDelay = e => e.Request is Korvane.Wire.Requests.CustomEventRequest c
            && c.Attributes["value"].TryGetText(out var v) ? TimeSpan.FromMilliseconds(60 - 20 * int.Parse(v, System.Globalization.CultureInfo.InvariantCulture)) : TimeSpan.Zero;
        // The arrival order proves that the replies really were reversed; the results by request
        // number prove that each handler still got its own echo.
        var arrivals = new List<string>();
        var results = new Dictionary<int, string?>();
        for (int i = 0; i < 3; i++)
        {
            // The loop variable is shared by the handlers and would be 3 by the time they run, so
            // each one needs its own copy.
            int mine = i;
            h.Client.CustomEvent("TestEcho", new Dictionary<string, EventAttribute> { ["value"] = EventAttribute.Text(i.ToString(System.Globalization.CultureInfo.InvariantCulture)) },
                durable: false, r =>
                {
                    arrivals.Add(mine.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    results[mine] = (string?)r.ScriptData?["value"];
                });
        }
        h.RunUntil(() => results.Count == 3);

        Assert.Equal(["2", "1", "0"], arrivals);
        Assert.All(results, pair => Assert.Equal(pair.Key.ToString(System.Globalization.CultureInfo.InvariantCulture), pair.Value));
    }

    /// <summary>
    /// Each row gives a reason shown on failure, the short code, the attributes and the expected
    /// error. The attributes come from a function because the player's id is known only after the
    /// test has signed in. Types must match exactly: an Int32 of 5 is refused where Int64 is
    /// declared, though the number would fit. The last two rows have the right attributes and are
    /// refused for what they ask.
    /// </summary>
    public static TheoryData<string, string, Func<string, Dictionary<string, EventAttribute>>, string> MalformedRequests => new()
    {
        { "unknown short code", "NoSuchScript", _ => [], WireErrors.UnknownShortCode },
        { "32-bit where 64-bit is declared", "UpdateCash", p => new() { ["playerID"] = EventAttribute.Text(p), ["quantity"] = EventAttribute.Int32(5) }, WireErrors.InvalidAttribute },
        { "text where a JSON object is declared", "UpdatePlayerJSONData", _ => new() { ["jsonData"] = EventAttribute.Text("{}") }, WireErrors.InvalidAttribute },
        { "type mark that lies about the value", "UpdateGold", _ => new() { ["quantity"] = new EventAttribute { Type = AttributeType.Int64, Value = JsonValue.Create("5") } }, WireErrors.InvalidAttribute },
        { "missing attribute", "UpdateCash", p => new() { ["playerID"] = EventAttribute.Text(p) }, WireErrors.InvalidAttribute },
        { "undeclared attribute", "UpdateGold", _ => new() { ["quantity"] = EventAttribute.Int64(5), ["extra"] = EventAttribute.Int32(1) }, WireErrors.InvalidAttribute },
        { "an unknown player's id", "UpdateCash", _ => new() { ["playerID"] = EventAttribute.Text("someone-else"), ["quantity"] = EventAttribute.Int64(-5) }, WireErrors.NotFound + ": playerID" },
        { "balance below zero", "UpdateCash", p => new() { ["playerID"] = EventAttribute.Text(p), ["quantity"] = EventAttribute.Int64(-1) }, "INSUFFICIENT_FUNDS" },
    };

    [Theory]
    [MemberData(nameof(MalformedRequests))]
    public void A_malformed_request_is_refused_and_changes_nothing(string because, string shortCode, Func<string, Dictionary<string, EventAttribute>> attributes, string expected)
    {
        using var h = new BackendHarness();
        string player = h.SignIn();
        string before = Snapshot(h, player);

        // Both ways of sending must give the same refusal.
        foreach (bool durable in new[] { false, true })
        {
            var reply = h.Call(done => h.Client.CustomEvent(shortCode, attributes(player), durable, done));
            Assert.True(reply.HasErrors, because);
            Assert.Equal(expected, reply.ErrorCode);
        }
        // A refused durable request must also leave the queue; otherwise it would stay waiting for
        // an answer it has already had.
        Assert.Equal(0, h.Client.PendingDurableCount);
        // The snapshot includes the count of processed requests, so a refusal must not be counted
        // there either.
        Assert.Equal(before, Snapshot(h, player));
    }

    [Fact]
    public void Requests_without_a_sign_in_are_refused()
    {
        using var h = new BackendHarness();
        // Being available means connected, not signed in. Waiting for it makes sure the refusal is
        // about the missing sign-in and not about the connection.
        h.RunUntil(() => h.Client.Available);
        var reply = h.Call(done => h.Client.AccountDetails(done));
        Assert.Equal(WireErrors.NotAuthorized, reply.ErrorCode);
    }

    [Fact]
    public void Account_details_carry_balances_and_saved_values_and_the_sign_in_survives_a_restart()
    {
        using var h = new BackendHarness();
        string player = h.SignIn();
        h.Client.CustomEvent("UpdateGold", new Dictionary<string, EventAttribute> { ["quantity"] = EventAttribute.Int64(7) }, true, null);
        h.Client.CustomEvent("UpdatePlayerJSONData", new Dictionary<string, EventAttribute> { ["jsonData"] = EventAttribute.Json("""{"BeOnlineQuest": 12}""") }, true, null);
        // Both updates go without a reply handler, so the empty queue is the sign that the server
        // has answered them and that the restart cannot overtake them.
        h.RunUntil(() => h.Client.PendingDurableCount == 0);

        h.RestartClient();
        // Nothing signs in again after the restart, so the client must have taken its identity
        // from what it had stored.
        Assert.True(h.Client.Authenticated);
        var details = h.Call(done => h.Client.AccountDetails(done));
        Assert.False(details.HasErrors);
        Assert.Equal(player, details.UserId);
        Assert.Equal(7, details.Gold);
        Assert.Equal(12, (int)details.ScriptData!["BeOnlineQuest"]!);
        // The token must not come along with account details.
        Assert.Null(details.AuthToken);
    }

    [Fact]
    public void Reset_forgets_the_sign_in()
    {
        using var h = new BackendHarness();
        h.SignIn();
        h.Client.Reset();
        Assert.False(h.Client.Authenticated);
        // The client connects again after the reset, but without an identity, so the server
        // refuses the next request.
        h.RunUntil(() => h.Client.Available);
        Assert.Equal(WireErrors.NotAuthorized, h.Call(done => h.Client.AccountDetails(done)).ErrorCode);
        // A restart reads the stored state again, which shows that the sign-in was removed there
        // too and not just in memory.
        h.RestartClient();
        Assert.False(h.Client.Authenticated);
    }

    [Fact]
    public void A_sign_in_elsewhere_pushes_terminate_to_the_listener_on_the_main_thread()
    {
        using var h = new BackendHarness();
        h.SignIn();
        // The test's own thread plays the main thread, so the listener must report this id and not
        // that of a connection's thread.
        int mainThread = Environment.CurrentManagedThreadId;
        ScriptMessage? received = null;
        int receivedOn = -1;
        h.Client.ScriptMessageListener = m => { received = m; receivedOn = Environment.CurrentManagedThreadId; };

        // A second installation sharing the device id (the server's view of "another device of this player").
        using var other = new Korvane.Server.Embedded.EmbeddedConnection(h.Server);
        other.Open();
        ReplyEnvelope? otherReply = null;
        // Sent straight through a connection, without a BackendClient, so that the request can
        // carry the first client's device id.
        other.Send(new RequestEnvelope { Id = "x", Request = new Korvane.Wire.Requests.DeviceSignInRequest { DeviceId = h.Client.DeviceId, DisplayName = "Guest202020" } },
            r => otherReply = r);
        // The push and the other connection's reply may arrive in either order, so both are
        // awaited.
        h.RunUntil(() => received != null && otherReply != null);

        Assert.Equal("terminate", (string?)received!.Data["type"]);
        Assert.Equal(mainThread, receivedOn);
        var details = h.Call(done => h.Client.AccountDetails(done));
        Assert.NotNull((string?)details.ScriptData!["sessionId"]);
        // The message carries the session id the account holds now, that of the newer sign-in. A
        // client that compares it with its own saved id can tell that it has been replaced.
        Assert.Equal((string?)received.Data["sessionId"], (string?)details.ScriptData["sessionId"]);
    }

    [Fact]
    public void Team_chat_is_for_members_and_reaches_their_listeners()
    {
        using var h = new BackendHarness();
        string player = h.SignIn();
        // Signing in is not enough: the same call succeeds below once the server lists the player
        // as a member.
        Assert.Equal("NOT_TEAM_MEMBER", h.Call(done => h.Client.SendTeamChat("team1", "hello", done)).ErrorCode);

        h.Server.Inspect(s => { s.AddTeamMember("team1", player); return 0; });
        TeamChatMessage? pushed = null;
        h.Client.TeamChatListener = m => pushed = m;
        Assert.False(h.Call(done => h.Client.SendTeamChat("team1", "hello", done)).HasErrors);
        // The sender is a listener too, and its push is separate from the reply to the send, so it
        // needs its own wait.
        h.RunUntil(() => pushed != null);
        Assert.Equal("hello", pushed!.Message);
        // The call passes only the team and the text; the name is filled in from the sender's
        // account.
        Assert.Equal("Guest101010", pushed.FromName);

        var history = h.Call(done => h.Client.TeamChatHistory("team1", done));
        // The refused attempt used the same text, so a single entry also shows that it was not
        // stored.
        Assert.Equal(["hello"], history.Messages!.Select(m => m.Message));
    }

    [Fact]
    public void The_configuration_item_has_a_location_and_a_last_modified_time()
    {
        using var h = new BackendHarness();
        h.SignIn();
        var reply = h.Call(done => h.Client.DownloadableItem("ANDROID_DATA_v0_1", done));
        Assert.False(reply.HasErrors, reply.Error?.ToJsonString());
        // The served location is the packed zip; its time is the newest document's.
        byte[] zip = File.ReadAllBytes(new Uri(reply.Url!).LocalPath);
        // The checksum covers the zip's bytes as served, not the documents packed in it.
        Assert.Equal(h.Server.DownloadChecksum("ANDROID_DATA_v0_1"), Crc32.Compute(zip));
        string folder = Path.Combine(AppContext.BaseDirectory, "ServerContent", "ANDROID_DATA_v0_1");
        // File times are read in UTC, so the reply's time is converted before the two are
        // compared.
        Assert.Equal(Directory.GetFiles(folder, "*.json").Max(File.GetLastWriteTimeUtc), reply.LastModified!.Value.ToUniversalTime());

        Assert.Equal(WireErrors.NotFound, h.Call(done => h.Client.DownloadableItem("NO_SUCH_ITEM", done)).ErrorCode);
        // A name containing path steps is refused for its form, with a different error from that
        // for a well-formed name that does not exist.
        Assert.Equal(WireErrors.MalformedRequest, h.Call(done => h.Client.DownloadableItem("../ServerContent", done)).ErrorCode);
    }

    /// <summary>
    /// Joins the account, script data, profile and processed count into one string, so that a
    /// single comparison notices a change in any of them. It reads the server's state, not the
    /// client's.
    /// </summary>
    private static string Snapshot(BackendHarness h, string player) => h.Server.Inspect(s =>
        $"{s.GetAccount(player)} {s.GetScriptData(player).ToJsonString()} {s.GetProfile(player).ToJsonString()} {s.CountProcessed(player)}");
}
