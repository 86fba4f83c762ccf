using System.Text.Json.Nodes;

namespace Korvane.Server.Scripts.Social;

/// <summary>What a player's new level tells others: the alliance's feed, and, at a referral milestone, the player
/// who referred him (an inbox notice and a "referral_reward_available" push: a milestone's gold is his to collect).</summary>
public static class LevelUps
{
    public const string ReferralPush = "referral_reward_available";

    public static void Reached(ScriptContext context, int level)
    {
        var store = context.Store;
        string name = store.GetAccount(context.PlayerId)?.DisplayName ?? "";
        string allianceId = ScriptInput.String(store.GetProfile(context.PlayerId)["allianceId"]) ?? "";
        if (allianceId.Length > 0 && store.IsTeamMember(allianceId, context.PlayerId))
        {
            AllianceFeed.ToAlliance(context, allianceId, "MemberLevelUp", new JsonObject
            {
                ["memberId"] = context.PlayerId,
                ["memberName"] = name,
                ["playerLevel"] = level,
            }, except: context.PlayerId);
        }
        if (ScriptInput.String(store.GetRecord(Referrals.Kind, context.PlayerId)["referredBy"]) is { Length: > 0 } referrer
            && Referrals.Rules(context).Levels.Contains(level))
        {
            AllianceFeed.ToPlayer(context, referrer, "ReferralRewardAvailable", new JsonObject { ["playerName"] = name, ["playerLevel"] = level });
            context.Push(referrer, new JsonObject { ["type"] = ReferralPush, ["playerId"] = context.PlayerId });
        }
    }
}
