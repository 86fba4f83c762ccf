using System.Text.Json.Nodes;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Social;

/// <summary>The rewards claimed so far for one of the players this one referred; the count never goes down, so a
/// claimed reward cannot be claimed again.</summary>
public sealed class UpdateReferralRewardClaim : ServerScript
{
    public UpdateReferralRewardClaim() : base(ShortCodes.UpdateReferralRewardClaim, ScriptAttribute.Text("referralId"), ScriptAttribute.Int32("referralRewardClaimCount")) { }

    public override void Run(ScriptContext context)
    {
        string referralId = ScriptInput.Id(context, "referralId");
        int count = context.Int32("referralRewardClaimCount");
        var record = context.Store.GetRecord(Referrals.Kind, context.PlayerId);
        if (Referrals.ReferralsOf(record).OfType<JsonObject>().FirstOrDefault(r => ScriptInput.String(r["playerId"]) == referralId) is not { } referral)
            throw ScriptContext.Refuse(WireErrors.NotFound + ": referralId");
        if (count < ScriptInput.Long(referral["referralRewardClaimCount"]))
            throw ScriptContext.Refuse(WireErrors.InvalidAttribute + ": referralRewardClaimCount");
        referral["referralRewardClaimCount"] = count;
        context.Store.SetRecord(Referrals.Kind, context.PlayerId, record);
    }
}
