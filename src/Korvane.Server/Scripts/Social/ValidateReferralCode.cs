using System.Text.Json.Nodes;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Social;

/// <summary>
/// Submits another player's referral code: "valid" records the player as referred by the code's owner and names
/// that player and their state; "invalid" for an unknown code, the player's own, or when another player already
/// referred this one, or from a player above the level up to which a code may be entered; "limitReached" when the
/// owner has referred as many as allowed. Repeating a valid submit answers "valid" again.
/// </summary>
public sealed class ValidateReferralCode : ServerScript
{
    public ValidateReferralCode() : base(ShortCodes.ValidateReferralCode, ScriptAttribute.Text("referralCode")) { }

    public override void Run(ScriptContext context)
    {
        string code = context.Text("referralCode").Trim().ToUpperInvariant();
        if (code.Length > 50)
            throw ScriptContext.Refuse(WireErrors.InvalidAttribute);
        string? owner = code.Length == 0 ? null : ScriptInput.String(context.Store.GetRecord(Referrals.CodeKind, code)["playerId"]);
        var mine = context.Store.GetRecord(Referrals.Kind, context.PlayerId);
        string? referredBy = ScriptInput.String(mine["referredBy"]);
        int allowedLevel = (int)MathF.Truncate(context.Server.Content.TuningValue("referral_code_input_allowed_player_level", int.MaxValue));
        if (owner == null || owner == context.PlayerId || (referredBy != null && referredBy != owner)
            || (referredBy == null && Economy.Balances.Level(context) > allowedLevel))
        {
            context.ScriptData = new JsonObject { ["status"] = "invalid" };
            return;
        }
        if (referredBy == null)
        {
            var theirs = context.Store.GetRecord(Referrals.Kind, owner);
            var referrals = Referrals.ReferralsOf(theirs);
            if (referrals.Count >= Korvane.Rules.Social.ReferralRules.MaxReferrals)
            {
                context.ScriptData = new JsonObject { ["status"] = "limitReached" };
                return;
            }
            referrals.Add(new JsonObject { ["playerId"] = context.PlayerId, ["referralRewardClaimCount"] = 0 });
            context.Store.SetRecord(Referrals.Kind, owner, theirs);
            mine["referredBy"] = owner;
            context.Store.SetRecord(Referrals.Kind, context.PlayerId, mine);
        }
        context.ScriptData = new JsonObject
        {
            ["status"] = "valid",
            ["playerName"] = context.Store.GetAccount(owner)?.DisplayName ?? "",
            ["stateId"] = ScriptInput.String(context.Store.GetProfile(owner)["stateId"]) ?? "",
        };
    }
}
