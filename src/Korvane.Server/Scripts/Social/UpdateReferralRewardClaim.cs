using System.Text.Json.Nodes;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Social;

/// <summary>The rewards claimed so far for one of the players this one referred: one more each time, and only for a
/// milestone the referred player's level has reached, so a claimed reward cannot be claimed again and none early.</summary>
public sealed class UpdateReferralRewardClaim : ServerScript
{
    public UpdateReferralRewardClaim() : base(ShortCodes.UpdateReferralRewardClaim, ScriptAttribute.Text("referralId"), ScriptAttribute.Int32("referralRewardClaimCount")) { }

    public override void Run(ScriptContext context)
    {
        string referralId = ScriptInput.Id(context, "referralId");
        int count = context.Int32("referralRewardClaimCount");
        var record = context.Store.GetRecord(Referrals.Kind, context.PlayerId);
        if (Referrals.Referral(record, referralId) is not { } referral)
            throw ScriptContext.Refuse(WireErrors.NotFound + ": referralId");
        long claimed = ScriptInput.Long(referral["referralRewardClaimCount"]);
        if (count != claimed + 1 || !Referrals.Rules(context).Claimable(Referrals.LevelOf(context, referralId), claimed))
            throw ScriptContext.Refuse(WireErrors.InvalidAttribute + ": referralRewardClaimCount");
        referral["referralRewardClaimCount"] = count;
        context.Store.SetRecord(Referrals.Kind, context.PlayerId, record);
    }
}
