/*
 * Drives a BackendServer in-process, through its connections and, for the e-mailed codes, through
 * its store directly. The gold tests sign receipts with a key the server's TestStoreReceipts also
 * holds, raise gold by UpdateGold events and read the balances back with Inspect. The tests about
 * lifetimes advance a ManualTime instead of waiting, so they can land exactly on a limit. Each
 * test builds its own server; only the key is shared.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Korvane.Server.Accounts;
using Korvane.Server.Purchases;
using Korvane.Server.Scripts.Currency;
using Korvane.Wire;
using Korvane.Wire.Requests;
using static Korvane.Server.Tests.Requests;

namespace Korvane.Server.Tests;

/// <summary>What the server no longer takes on the client's word: gold beyond what was paid for or granted, sessions
/// unused for too long, replies nobody will ask for again, e-mailed codes once used or past their time.</summary>
public sealed class TrustBoundsTests
{
    /// <summary>
    /// The bytes 1 to 32. Receipt signs with this key and the servers of the gold tests verify with
    /// it, so both sides must keep using the same one.
    /// </summary>
    private static readonly byte[] s_key = Enumerable.Range(1, 32).Select(i => (byte)i).ToArray();

    /// <summary>
    /// The signature covers the UTF-8 bytes of the very string that is sent, so the object is
    /// serialized once and that text is used for both. Equal arguments give an equal receipt, which
    /// is how the tests replay one.
    /// </summary>
    private static ReceiptValidationRequest Receipt(string orderId, string productId)
    {
        string data = new JsonObject { ["orderId"] = orderId, ["productId"] = productId }.ToJsonString();
        return new ReceiptValidationRequest { SignedData = data, Signature = Convert.ToBase64String(HMACSHA256.HashData(s_key, Encoding.UTF8.GetBytes(data))) };
    }

    /// <summary>
    /// Within a test each call takes a new id, so a refusal comes from the gold rules and not from
    /// a recorded reply to an earlier event.
    /// </summary>
    private static ReplyEnvelope Gold(ServerConnection c, long quantity, string id) =>
        Send(c, Event("UpdateGold", ("quantity", EventAttribute.Int64(quantity))), durable: true, id: id);

    [Fact]
    public void Gold_past_the_largest_grant_is_taken_only_against_a_validated_order_up_to_its_pack_and_once()
    {
        using var server = new BackendServer(new ServerOptions { Receipts = new TestStoreReceipts(s_key) });
        var (me, player, _) = SignIn(server, "me");
        var (them, other, _) = SignIn(server, "them");
        // The amounts below rest on these two values of the content: 60 passes without an order,
        // 100 does not, and 1200 is the large pack.
        Assert.Equal(60, server.GoldBounds.LargestGrant);
        Assert.Equal(1200, server.GoldBounds.PackGold("gold_pack_large"));

        Assert.False(Gold(me, 60, "g0").HasErrors);                     // the largest single grant of the bundle
        Assert.Equal(UpdateGold.IncreaseRefused, ErrorCode(Gold(me, 100, "g1")));

        Assert.False(Send(me, Receipt("order-1", "gold_pack_small")).HasErrors);
        Assert.Equal(UpdateGold.IncreaseRefused, ErrorCode(Gold(me, 1200, "g2"))); // more than the pack holds
        Assert.Equal(UpdateGold.IncreaseRefused, ErrorCode(Gold(them, 100, "g3"))); // someone else's order
        // 100 is above the free 60, so order-1 has to cover it: the refusals before must not have
        // used the order up.
        Assert.False(Gold(me, 100, "g4").HasErrors);
        Assert.Equal(UpdateGold.IncreaseRefused, ErrorCode(Gold(me, 100, "g5"))); // the order is credited
        // 60 from g0 and 100 from g4; the refused events added nothing to either account.
        Assert.Equal(160, server.Inspect(s => s.GetAccount(player)!.Gold));
        Assert.Equal(0, server.Inspect(s => s.GetAccount(other)!.Gold));
    }

    [Fact]
    public void A_replayed_validation_answers_as_accepted_for_its_player_and_credits_no_second_time()
    {
        using var server = new BackendServer(new ServerOptions { Receipts = new TestStoreReceipts(s_key) });
        var (me, _, _) = SignIn(server, "me");
        var (them, _, _) = SignIn(server, "them");
        Assert.False(Send(me, Receipt("order-1", "gold_pack_large")).HasErrors);
        // The reply was lost: the same validation again is the same accepted result.
        Assert.False(Send(me, Receipt("order-1", "gold_pack_large")).HasErrors);
        // The order stays with the player who validated it first; anyone else sending it gets the
        // duplicate error.
        Assert.Equal(TestStoreReceipts.Duplicate, (string?)Send(them, Receipt("order-1", "gold_pack_large")).Error!["verificationError"]);
        Assert.False(Gold(me, 1200, "g1").HasErrors);
        // Accepted even after its gold was taken, yet this does not reopen the order: the 1200
        // that follow find nothing left to cover them.
        Assert.False(Send(me, Receipt("order-1", "gold_pack_large")).HasErrors);
        Assert.Equal(UpdateGold.IncreaseRefused, ErrorCode(Gold(me, 1200, "g2")));
    }

    [Fact]
    public void A_session_unused_for_its_lifetime_is_refused_and_one_in_use_stays()
    {
        var time = new ManualTime(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));
        using var server = new BackendServer(new ServerOptions { Time = time, SessionLifetime = TimeSpan.FromDays(30) });
        var (_, player, token) = SignIn(server, "me");
        // Connects anew each time, so the token alone tells the server who the player is.
        ReplyEnvelope Resume() => Send(server.Connect(_ => { }), new ResumeSessionRequest { Token = token });

        time.Advance(TimeSpan.FromDays(29));
        Assert.Equal(player, Resume().UserId);       // used: the 30 days start again
        time.Advance(TimeSpan.FromDays(29));
        // 58 days after the sign-in: this passes only because the resume on day 29 renewed the
        // session.
        Assert.Equal(player, Resume().UserId);
        // Exactly the lifetime since the last use is already too long; an e-mailed code, in
        // contrast, is still good at its last tick.
        time.Advance(TimeSpan.FromDays(30));
        Assert.Equal(WireErrors.NotAuthorized, ErrorCode(Resume()));
    }

    [Fact]
    public void Replies_are_kept_until_their_outbox_acknowledges_them_or_their_lifetime_ends()
    {
        var time = new ManualTime(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));
        using var server = new BackendServer(new ServerOptions { Time = time });
        var (c, player, _) = SignIn(server, "me");
        // Every applied event takes 1 of these 10, so the balance tells how many were applied.
        server.Inspect(s => s.TryAddCash(player, 10));
        // The unanswered argument is the lowest sequence the outbox still awaits: it releases the
        // replies below it, in that outbox only.
        ReplyEnvelope Cash(string id, long seq, string outbox, long unanswered) =>
            Send(c, Event("UpdateCash", ("playerID", EventAttribute.Text(player)), ("quantity", EventAttribute.Int64(-1))),
                durable: true, id: id, sequence: seq, outbox: outbox, unansweredFrom: unanswered);

        Cash("a1", 1, "outbox-a", 1);
        Cash("a2", 2, "outbox-a", 1);
        Cash("b1", 1, "outbox-b", 1);
        // An unansweredFrom of 1 releases nothing, so all three replies are still there.
        Assert.Equal(3, server.Inspect(s => s.CountProcessed(player)));
        // Outbox a has 1 and 2 answered: their replies go; outbox b's reply stays, whatever a says.
        Cash("a3", 3, "outbox-a", 3);
        Assert.Null(server.Inspect(s => s.FindProcessedReply(player, "a1")));
        Assert.Null(server.Inspect(s => s.FindProcessedReply(player, "a2")));
        Assert.NotNull(server.Inspect(s => s.FindProcessedReply(player, "b1")));
        // A replay within the window is still answered from the record, not applied again.
        Cash("a3", 3, "outbox-a", 3);
        // 10 - 4 = 6: a1, a2, b1 and a3 took 1 each, the repeated a3 nothing.
        Assert.Equal(6, server.Inspect(s => s.GetAccount(player)!.Cash));

        // Unacknowledged replies go once their lifetime has passed, at the next upkeep.
        time.Advance(TimeSpan.FromDays(30) + BackendServer.BackupInterval);
        Cash("c1", 1, "outbox-c", 1);
        Assert.Null(server.Inspect(s => s.FindProcessedReply(player, "b1")));
        // c1 was recorded after the clock moved, so the upkeep that drops b1 has to leave it.
        Assert.NotNull(server.Inspect(s => s.FindProcessedReply(player, "c1")));
    }

    [Fact]
    public void An_emailed_code_works_once_and_until_the_end_of_its_lifetime_only()
    {
        var time = new ManualTime(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));
        using var server = new BackendServer(new ServerOptions { Time = time });
        var start = time.GetUtcNow().UtcDateTime;
        var store = server.Store;
        // The store gets the moment as an argument, so this test passes times in and never
        // advances the clock.
        store.SetEmailCode("a@b.c", EmailCodes.Login, "p1", "123456", start + EmailCodes.Lifetime);
        Assert.Equal((true, "p1"), store.TakeEmailCode("a@b.c", EmailCodes.Login, "123456", start + EmailCodes.Lifetime));
        Assert.Equal((false, null), store.TakeEmailCode("a@b.c", EmailCodes.Login, "123456", start));   // used

        store.SetEmailCode("a@b.c", EmailCodes.Login, "p1", "654321", start + EmailCodes.Lifetime);
        // One tick past the end is refused, where the end itself was accepted above.
        Assert.Equal((false, null), store.TakeEmailCode("a@b.c", EmailCodes.Login, "654321", start + EmailCodes.Lifetime + TimeSpan.FromTicks(1)));
        Assert.Equal((false, null), store.TakeEmailCode("a@b.c", EmailCodes.Login, "000000", start));
    }
}
