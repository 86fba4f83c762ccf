using System.Text.Json.Nodes;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Social;

/// <summary>The player's referral code, made on the first request and kept.</summary>
public sealed class GetReferralCode : ServerScript
{
    public GetReferralCode() : base(ShortCodes.GetReferralCode) { }

    public override void Run(ScriptContext context) => context.ScriptData = new JsonObject { ["referralCode"] = Referrals.CodeOf(context) };
}
