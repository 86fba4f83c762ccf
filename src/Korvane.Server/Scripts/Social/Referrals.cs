using System.Security.Cryptography;
using System.Text.Json.Nodes;

namespace Korvane.Server.Scripts.Social;

/// <summary>
/// Referrals. Each player's record (kind "referral") holds their code, who referred them ("referredBy") and the
/// players they referred ("referrals": {"playerId", "referralRewardClaimCount"}); kind "referralCode" maps a code
/// to its owner.
/// </summary>
internal static class Referrals
{
    public const string Kind = "referral";
    public const string CodeKind = "referralCode";
    public const int MaxReferrals = 50;
    public const int CodeLength = 8;

    // No 0/O or 1/I, so that a code read aloud or typed is not mistaken.
    private const string CodeLetters = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";

    public static string CodeOf(ScriptContext context)
    {
        var record = context.Store.GetRecord(Kind, context.PlayerId);
        if (ScriptInput.String(record["code"]) is { } code)
            return code;
        do
            code = RandomNumberGenerator.GetString(CodeLetters, CodeLength);
        while (context.Store.HasRecord(CodeKind, code));
        record["code"] = code;
        context.Store.SetRecord(Kind, context.PlayerId, record);
        context.Store.SetRecord(CodeKind, code, new JsonObject { ["playerId"] = context.PlayerId });
        return code;
    }

    public static JsonArray ReferralsOf(JsonObject record) => ScriptInput.Array(record, "referrals");
}
