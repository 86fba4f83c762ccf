using Korvane.Game.backend.requests;
using Korvane.Game.backend.storage;
using Korvane.Game.player;
using Korvane.Game.store;

namespace Korvane.Game.campaign;

/// <summary>
/// How every goal reward is paid (a quest, an achievement's tier, a day's goal, a login day): the server is asked to
/// pay the source ("ClaimReward"), which it does once and only when it finds the reward due; the game shows the same
/// payment at once: cash and gold on the bars (their reports name the source and add nothing more on the server),
/// skill points and packs as the server keeps them. The saved values the server checks go first.
/// </summary>
public static class GoalRewardPayment
{
    public static void Pay(string source, long cash, int gold, int skillPoints, RewardPack? pack, bool video = false)
    {
        ServerPlayerPref.SyncPlayerJSONData();
        ServerUpdates.ClaimReward(source, video);
        var me = MyProfile.Instance;
        if (cash > 0)
            me.CurrencyBalance.AddCash(cash, source);
        if (gold > 0)
            me.CurrencyBalance.AddGold(gold, source);
        if (skillPoints > 0)
            me.AddSkillPointsPaidByServer(skillPoints);
        if (pack is { RewardQuantity: > 0 })
            InventorySystem.Instance.Find(pack.RewardPackId)?.AddQuantity(pack.RewardQuantity);
    }
}
