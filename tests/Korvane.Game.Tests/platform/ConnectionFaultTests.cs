/*
 * Drives a real client against an embedded server through BackendHarness and disturbs the
 * connection at chosen moments with latency, dropped requests, delayed replies, disconnects and
 * restarts. Each test signs in first, so the player has an account and a funded bank, then sets
 * the fault on Connection and waits through RunUntil, which drains the main-thread queue. The
 * outcome is read on both sides: the client's pending counts and replies, and the cash in the
 * server's account. StartClient and RestartClient build a new Connection, so a fault set earlier
 * is lost and has to be set again on the new one.
 */
using Korvane.Wire;
using Korvane.Wire.Requests;

namespace Korvane.Game.Tests.Platform;

/// <summary>The durable path when the connection misbehaves: what is in flight, held, answered or stale.</summary>
public sealed class ConnectionFaultTests
{
    private static Dictionary<string, EventAttribute> Cash(string playerId, long quantity) => new()
    {
        ["playerID"] = EventAttribute.Text(playerId),
        ["quantity"] = EventAttribute.Int64(quantity),
        ["source"] = EventAttribute.Text(BackendHarness.CountedSource),
    };

    /// <summary>
    /// For asserting that something did not happen, where there is no condition to wait for: the
    /// sleep gives background work 60 ms, then the always-true condition makes RunUntil drain the
    /// queue once and return.
    /// </summary>
    private static void Settle(BackendHarness h)
    {
        Thread.Sleep(60);
        h.RunUntil(() => true);
    }

    [Fact]
    public void A_durable_request_in_flight_when_the_connection_drops_is_sent_again_and_lands_once()
    {
        using var h = new BackendHarness();
        string player = h.SignIn();
        // Keeps the update on its way for 40 ms, so the disconnect below overtakes it; without the
        // delay it could be applied first and the zero-cash check would fail.
        h.Connection.Latency = TimeSpan.FromMilliseconds(40);
        h.Client.CustomEvent("UpdateCash", Cash(player, 5), durable: true, null);
        // The connection goes before the request reaches the server: its answer is a transport failure, not a reply.
        h.Client.Disconnect();
        h.RunUntil(() => !h.Client.Available);
        Settle(h);
        Assert.Equal(1, h.Client.PendingDurableCount);
        Assert.Equal(0, h.Server.Inspect(s => s.GetAccount(player)!.Cash));

        h.Client.Reconnect();
        h.RunUntil(() => h.Client.Available && h.Client.PendingDurableCount == 0);
        // A row wrongly left in the outbox would be sent again by this new client on the same
        // folder; applied twice, the cash would read 10 instead of 5.
        h.RestartClient();
        h.RunUntil(() => h.Client.Available);
        Settle(h);
        Assert.Equal(5, h.Server.Inspect(s => s.GetAccount(player)!.Cash));
    }

    [Fact]
    public void Answered_requests_are_gone_from_the_outbox_so_a_restart_sends_nothing_again()
    {
        using var h = new BackendHarness();
        string player = h.SignIn();
        for (int i = 0; i < 3; i++)
            h.Client.CustomEvent("UpdateCash", Cash(player, 1), durable: true, null);
        h.RunUntil(() => h.Client.PendingDurableCount == 0);

        var sent = new List<RequestEnvelope>();
        // Starting in an outage leaves time to set the recording hook on the new Connection before
        // any request can go out.
        h.RestartClient(outage: true);
        Assert.Equal(0, h.Client.StoredDurableCount);
        h.Connection.DropRequest = e =>
        {
            // The lock guards the list because the hook may run on another thread than the test's.
            lock (sent)
                sent.Add(e);
            // Returning false lets the request through, so the hook only records.
            return false;
        };
        h.Connection.Outage = false;
        h.RunUntil(() => h.Client.Available && h.Client.Authenticated);
        Settle(h);
        lock (sent)
            Assert.DoesNotContain(sent, e => e.Durable);
        Assert.Equal(3, h.Server.Inspect(s => s.GetAccount(player)!.Cash));
    }

    [Fact]
    public void A_request_held_for_the_resume_fails_once_when_the_connection_drops()
    {
        using var h = new BackendHarness();
        h.SignIn();
        h.Client.Dispose();
        h.StartClient(outage: true);
        // The resume takes its time; a plain request waits for it, then the connection drops.
        h.Connection.ReplyDelay = e => e.Request is ResumeSessionRequest ? TimeSpan.FromMilliseconds(300) : TimeSpan.Zero;
        h.Connection.Outage = false;
        h.RunUntil(() => h.Client.Available);
        var replies = new List<ReplyEnvelope>();
        h.Client.AccountDetails(replies.Add);
        h.Client.Disconnect();
        h.RunUntil(() => replies.Count > 0);
        // Outlasts the 300 ms resume delay, so a late answer from the dropped connection has had
        // its chance to release the held request a second time.
        Thread.Sleep(400);
        // The next connection's resume releases what it holds then: the failed request is not among it.
        h.Connection.ReplyDelay = null;
        h.Client.Reconnect();
        h.RunUntil(() => h.Client.Available && h.Client.Authenticated);
        Assert.False(h.Call(h.Client.AccountDetails).HasErrors);
        Thread.Sleep(100);
        h.RunUntil(() => true);
        // The callback list must hold exactly one entry: a second one would mean the request was
        // failed on the disconnect and then answered or failed again after the reconnect.
        var failure = Assert.Single(replies);
        Assert.True(failure.IsTransportFailure);
    }

    [Fact]
    public void Durable_requests_wait_for_the_resume_to_answer()
    {
        using var h = new BackendHarness();
        string player = h.SignIn();
        h.Client.Dispose();
        var reached = new List<RequestEnvelope>();
        h.StartClient(outage: true);
        // The first resume never reaches the server, so it never answers.
        h.Connection.DropRequest = e =>
        {
            lock (reached)
            {
                reached.Add(e);
                // The request is added before the count, so the first resume sees 1 and is
                // dropped, while the one after the reconnect sees 2 and passes. Requests of other
                // kinds pass at once.
                return e.Request is ResumeSessionRequest && reached.Count(r => r.Request is ResumeSessionRequest) == 1;
            }
        };
        h.Connection.Outage = false;
        h.RunUntil(() => h.Client.Available);
        h.Client.CustomEvent("UpdateCash", Cash(player, 1), durable: true, null);
        // The client is Available here but its resume is unanswered, so the update has to stay in
        // the outbox.
        Settle(h);
        lock (reached)
            Assert.DoesNotContain(reached, e => e.Durable);

        h.Client.Disconnect();
        h.RunUntil(() => !h.Client.Available);
        h.Client.Reconnect();
        h.RunUntil(() => h.Client.Available && h.Client.PendingDurableCount == 0);
        Assert.Equal(1, h.Server.Inspect(s => s.GetAccount(player)!.Cash));
    }

    [Fact]
    public void A_stale_resume_answer_does_not_touch_a_newer_sign_in()
    {
        using var h = new BackendHarness();
        string player = h.SignIn();
        h.Client.Dispose();
        // The kept token is no longer any good; its refusal arrives only after a newer sign-in answered.
        new Korvane.Game.Platform.DesktopCredentialStore(h.Folder).Store("backend.authToken", "no-longer-valid");
        h.StartClient(outage: true);
        // Only the resume's answer is held back, for 200 ms; the device sign-in below is answered
        // without delay and so comes first.
        h.Connection.ReplyDelay = e => e.Request is ResumeSessionRequest ? TimeSpan.FromMilliseconds(200) : TimeSpan.Zero;
        h.Connection.Outage = false;
        int completed = 0;
        h.Client.AuthenticationCompleted += _ => completed++;
        h.RunUntil(() => h.Client.Available);
        var newer = h.Call(r => h.Client.DeviceAuthentication("Guest101010", r));
        Assert.Equal(player, newer.UserId);
        Thread.Sleep(300);
        h.RunUntil(() => true);
        // Waiting 300 ms has let the refusal arrive. A count of 2 would mean that it was reported
        // as a completed sign-in too.
        Assert.Equal(1, completed);
        Assert.True(h.Client.Authenticated);
        Assert.Equal(player, h.Client.UserId);
        // Shows that the session still works: a durable update is sent, answered and applied.
        h.Client.CustomEvent("UpdateCash", Cash(player, 1), durable: true, null);
        h.RunUntil(() => h.Client.PendingDurableCount == 0);
        Assert.Equal(1, h.Server.Inspect(s => s.GetAccount(player)!.Cash));
    }
}
