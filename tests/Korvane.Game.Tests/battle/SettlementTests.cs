using System.Text.Json.Nodes;
using Korvane.Game.battle;

namespace Korvane.Game.Tests.battle;

/// <summary>The game's side of the settlement: the phase report's extra data, a bot's resource reward, trophies
/// never below 0 (the numbers themselves are the rules library's, tested there).</summary>
public class SettlementTests
{
    [Fact]
    public void A_defender_at_zero_trophies_stays_at_zero()
    {
        var profile = new Korvane.Game.player.Profile(Korvane.Game.player.eProfileObjectType.OpponentProfile);
        profile.Trophies += Korvane.Rules.Battle.Settlement.TrophyChange(0, 0, 30, true).Defender;
        Assert.Equal(0, profile.Trophies);
    }

    [Fact]
    public void Extra_data_is_compact_json_with_members_in_order()
    {
        var r = new BattleSettlementResult
        {
            AttackerTrophies = -15, DefenderTrophies = 15, CashLooted = 800, WinCashReward = 200, XPReward = 112,
            CashBonus = 100, XPBonus = 11, AttackerPowerLost = 40, DefenderPowerLost = 0,
        };
        string text = BattleSettlement.ExtraData(r);
        Assert.Equal("""{"attackerTrophies":-15,"defenderTrophies":15,"cashLooted":800,"cashReward":200,"xpGained":112,"cashBonus":100,"xpBonus":11,"attackerPowerLost":40,"defenderPowerLost":0}""", text);
        Assert.Equal(9, JsonNode.Parse(text)!.AsObject().Count);
    }

    [Theory]
    [InlineData(1300, 50, 0)]   // a bot with cash: the cash is paid, its resource reward is not
    [InlineData(0, 50, 50)]     // no cash (or no capacity): the resource reward is paid
    [InlineData(0, 0, 0)]
    public void A_bots_resource_reward_is_paid_only_without_cash(long totalCash, int resource, int paid) =>
        Assert.Equal(paid, BattleSettlement.PaidResource(new BattleSettlementResult { TotalCashReward = totalCash, ResourceReward = resource }));
}
