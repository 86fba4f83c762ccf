using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Korvane.Rules.Social;
using Korvane.Server.Economy;

namespace Korvane.Server.Scripts.Social;

/// <summary>
/// Referrals. Each player's record (kind "referral") holds their code, who referred them ("referredBy") and the
/// players they referred ("referrals": {"playerId", "referralRewardClaimCount"}); kind "referralCode" maps a code
/// to its owner. The milestones' gold is paid by the server once per milestone: "referral:ID:N" as the source of a
/// gold increase pays milestone N for the referred player ID once the referrer's claim of it is recorded,
/// "selfReferral:N" a referred player's own milestone N once his level has reached it.
/// </summary>
public static class Referrals
{
    public const string Kind = "referral";
    public const string CodeKind = "referralCode";
    public const int CodeLength = 8;

    // No 0/O or 1/I, so that a code read aloud or typed is not mistaken.
    private const string CodeLetters = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";

    public static string CodeOf(ScriptContext context) => CodeOf(context.Store, context.PlayerId);

    /// <summary>The player's referral code, made the first time it is asked for and kept.</summary>
    public static string CodeOf(Storage.ServerStore store, string playerId)
    {
        var record = store.GetRecord(Kind, playerId);
        if (ScriptInput.String(record["code"]) is { } code)
            return code;
        do
            code = RandomNumberGenerator.GetString(CodeLetters, CodeLength);
        while (store.HasRecord(CodeKind, code));
        record["code"] = code;
        store.SetRecord(Kind, playerId, record);
        store.SetRecord(CodeKind, code, new JsonObject { ["playerId"] = playerId });
        return code;
    }

    public static JsonArray ReferralsOf(JsonObject record) => ScriptInput.Array(record, "referrals");

    public const string ReferralSource = "referral", SelfSource = "selfReferral";

    public static ReferralRules Rules(ScriptContext context) =>
        ReferralRules.FromTuning(name => context.Server.Content.TuningValue(name, 0));

    /// <summary>A referred player's level as the server holds it.</summary>
    public static int LevelOf(ScriptContext context, string playerId) => Balances.LevelOf(context, playerId);

    /// <summary>The referral record of one of the players this one referred, or null.</summary>
    public static JsonObject? Referral(JsonObject record, string referredId) =>
        ReferralsOf(record).OfType<JsonObject>().FirstOrDefault(r => ScriptInput.String(r["playerId"]) == referredId);

    /// <summary>Checks a milestone's gold (the argument after the source's name) and marks it paid, or refuses.</summary>
    public static void ClaimGold(ScriptContext context, string source, string? argument, long amount)
    {
        var rules = Rules(context);
        long index;
        string key;
        if (source == SelfSource)
        {
            string? referrer = ScriptInput.String(context.Store.GetRecord(Kind, context.PlayerId)["referredBy"]);
            if (referrer == null || !long.TryParse(argument, NumberStyles.None, CultureInfo.InvariantCulture, out index)
                || !rules.Claimable(Balances.Level(context), index))
                throw Refused(context, "a referral milestone not reached");
            key = SelfSource + ":" + index.ToString(CultureInfo.InvariantCulture);
            // One after the other: the milestone before this one is paid already.
            if (index > 0 && !Paid(context).ContainsKey(SelfSource + ":" + (index - 1).ToString(CultureInfo.InvariantCulture)))
                throw Refused(context, "a referral milestone out of turn");
        }
        else
        {
            int colon = argument?.LastIndexOf(':') ?? -1;
            string referredId = colon > 0 ? argument![..colon] : "";
            var referral = Referral(context.Store.GetRecord(Kind, context.PlayerId), referredId);
            if (referral == null || !long.TryParse(argument![(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out index)
                || index >= ScriptInput.Long(referral["referralRewardClaimCount"]) || index >= ReferralRules.MilestoneCount)
                throw Refused(context, "a referral milestone not claimed");
            key = ReferralSource + ":" + referredId + ":" + index.ToString(CultureInfo.InvariantCulture);
        }
        if (amount > rules.GoldOf(index))
            throw Refused(context, "referral gold beyond the milestone's");
        var ledger = Balances.Ledger(context);
        if (ledger["paid"] is not JsonObject paid)
            ledger["paid"] = paid = [];
        if (paid.ContainsKey(key))
            throw Refused(context, "a referral milestone already paid");
        paid[key] = true;
        Balances.SaveLedger(context, ledger);
    }

    private static JsonObject Paid(ScriptContext context) => Balances.Ledger(context)["paid"] as JsonObject ?? [];

    private static ScriptFailure Refused(ScriptContext context, string reason) =>
        Balances.Refuse(context, Currency.UpdateGold.IncreaseRefused, reason, "server_refused_unverified_msg");
}
