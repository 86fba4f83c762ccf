using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Rules.Social;
using Korvane.Server.Economy;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Alliance;

/// <summary>
/// The control messages a member may write into the alliance chat, checked before the message is kept: a text
/// holding the marker character is refused unless it is exactly a cash request or a donation of the sender. A
/// cash request asks the amount of the sender's level, no sooner than the wait after the last one, and replaces the
/// sender's open request. A donation moves cash from the donor (the balance the server keeps, paired with the game's
/// own report of the spending) to the requester, never more than the donor has or the request still lacks; the
/// requester's note of it is the server's.
/// </summary>
internal static class AllianceChat
{
    public const string ForgedMarker = "FORGED_MARKER";
    public const string CashRequestWait = "CASH_REQUEST_WAIT";
    public const string OverDonation = "OVER_DONATION";

    /// <summary>Checks and books a member's message to an alliance's chat (already kept, pushed after the commit).</summary>
    public static void OnMemberMessage(ScriptContext context, TeamChatMessage message)
    {
        if (!message.Message.Contains(AllianceMessageConstants.MarkerChar))
            return;
        var record = Alliances.Find(context.Store, message.TeamId) ?? throw ScriptContext.Refuse(ForgedMarker);
        if (AllianceRules.IsExactCashRequest(message.Message))
            CashRequest(context, record, message);
        else if (AllianceRules.IsExactDonation(message.Message))
            Donation(context, record, message);
        else
            throw ScriptContext.Refuse(ForgedMarker);
        Alliances.Save(context.Store, record);
    }

    private static void CashRequest(ScriptContext context, JsonObject record, TeamChatMessage message)
    {
        long amount = AllianceRules.RequestedCash(message.Message) ?? 0;
        long expected = context.Server.Content.Level(Balances.Level(context))?.CashRequestValue ?? 0;
        if (amount != expected || amount <= 0)
            throw ScriptContext.Refuse(ForgedMarker + ": amount");
        if (record["lastCashRequest"] is not JsonObject last)
            record["lastCashRequest"] = last = [];
        long wait = AllianceRules.Whole(context.Server.Content.TuningValue("request_cash_wait_time", 60));
        if (last[context.PlayerId] is JsonValue v && v.TryGetValue(out long ticks)
            && context.UtcNow.Ticks - ticks < wait * TimeSpan.TicksPerSecond)
            throw ScriptContext.Refuse(CashRequestWait);
        last[context.PlayerId] = context.UtcNow.Ticks;
        var open = Alliances.CashRequests(record);
        foreach (var earlier in open.Where(r => ScriptInput.String(r.Value?["playerId"]) == context.PlayerId).Select(r => r.Key).ToList())
            Alliances.CloseCashRequest(context.Store, record, earlier);
        open[message.MessageId] = new JsonObject
        {
            ["playerId"] = context.PlayerId,
            ["requested"] = amount,
            ["received"] = 0L,
            ["donations"] = new JsonArray(),
        };
    }

    private static void Donation(ScriptContext context, JsonObject record, TeamChatMessage message)
    {
        var (requestId, amount) = AllianceRules.Donation(message.Message)!.Value;
        var open = Alliances.CashRequests(record);
        if (open[requestId] is not JsonObject request)
            throw ScriptContext.Refuse(WireErrors.NotFound + ": cash request");
        string requester = ScriptInput.String(request["playerId"]) ?? "";
        if (requester == context.PlayerId)
            throw ScriptContext.Refuse(ForgedMarker + ": own request");
        long received = ScriptInput.Long(request["received"]);
        long lacking = ScriptInput.Long(request["requested"]) - received;
        if (amount <= 0 || amount > lacking)
            throw ScriptContext.Refuse(OverDonation);
        // The donor pays from the balance the server keeps (a refusal if it does not cover the amount); the
        // requester is credited here, the game fetches its balance when the donation arrives.
        Balances.Take(context, Resource.Cash, amount, "donation");
        if (!context.Store.TryAddCash(requester, amount))
            throw ScriptContext.Refuse(OverDonation + ": balance");
        request["received"] = received + amount;
        ScriptInput.Array(request, "donations").Add(message.MessageId);
        var donor = Alliances.LedgerRow(record, context.PlayerId);
        donor["cashDonated"] = ScriptInput.Long(donor["cashDonated"]) + amount;
        var taker = Alliances.LedgerRow(record, requester);
        taker["cashReceived"] = ScriptInput.Long(taker["cashReceived"]) + amount;
        if (received + amount >= ScriptInput.Long(request["requested"]))
            Alliances.CloseCashRequest(context.Store, record, requestId);
        string donorName = (context.Store.GetAccount(context.PlayerId)?.DisplayName ?? "").Replace(AllianceMessageConstants.MarkerChar.ToString(), "", StringComparison.Ordinal);
        Alliances.Post(context, message.TeamId, requester, context.Store.GetAccount(requester)?.DisplayName ?? "",
            AllianceMessageConstants.DONATION_RECEIVED + donorName + " " + amount.ToString(CultureInfo.InvariantCulture));
        // The donor's XP, which the server keeps: the requester's level's reward, a part of it for a part of the
        // request, raised by a running XP booster, as the game adds it.
        int requesterLevel = (int)Math.Max(1, ScriptInput.Long(context.Store.GetProfile(requester)["playerLevel"]));
        int reward = context.Server.Content.Level(requesterLevel)?.DonateXPReward ?? 0;
        Military.Forces.GainXP(context, AllianceRules.DonationXP(reward, amount < ScriptInput.Long(request["requested"]), amount), "a donation");
    }
}
