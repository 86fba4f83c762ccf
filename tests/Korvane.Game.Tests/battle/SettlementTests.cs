using System.Text.Json.Nodes;
using Korvane.Game.battle;

namespace Korvane.Game.Tests.battle;

/// <summary>The settlement's numbers: outcome, loot against capacity, XP offsets, phase bonuses, the booster,
/// trophies by the rating rule and the phase report's extra data.</summary>
public class SettlementTests
{
    [Theory]
    [InlineData(10f, 10f, true)]    // equal healths: the attacker wins
    [InlineData(10f, 9.5f, true)]
    [InlineData(9.5f, 10f, false)]
    [InlineData(0f, 0f, true)]
    public void Outcome(float player, float opponent, bool won) => Assert.Equal(won, BattleSettlement.IsWin(player, opponent));

    [Theory]
    [InlineData(1000, 5000, 300, 1000, 300)]
    [InlineData(1000, 800, 300, 800, 200)]
    [InlineData(0, 800, 300, 0, 300)]
    [InlineData(1000, 0, 0, 0, 0)]       // a bot without cash
    [InlineData(1000, 900, 0, 900, 0)]   // a bot with cash: no win reward to lower
    public void Loot_against_capacity(long capacity, long cash, long reward, long looted, long paid)
    {
        var (l, r) = BattleSettlement.Loot(capacity, cash, reward);
        Assert.Equal((looted, paid, looted + paid), (l, r, l + r));
    }

    [Theory]
    [InlineData(101, 0.1f, -0.5f, 0.5f, 1, 112)]    // ceiling(111.1)
    [InlineData(100, 0.1f, -0.5f, 0.5f, 3, 130)]
    [InlineData(100, 0.1f, -0.5f, 0.5f, 10, 150)]   // above the upper bound
    [InlineData(100, 0.1f, -0.5f, 0.5f, -10, 50)]   // below the lower bound
    [InlineData(100, 0.1f, -0.5f, 0.5f, 0, 100)]
    public void XP_level_offset(int xp, float mul, float min, float max, int levelDiff, int expected) =>
        Assert.Equal(expected, BattleSettlement.ApplyOffset(xp, BattleSettlement.OffsetMultiplier(mul, min, max, levelDiff)));

    [Theory]
    [InlineData(50, 25f, 12)]    // 12.5 to even
    [InlineData(70, 25f, 18)]    // 17.5 to even
    [InlineData(40, 50f, 20)]
    public void Bot_XP_share(int xp, float percent, int expected) => Assert.Equal(expected, BattleSettlement.BotXP(xp, percent));

    [Theory]
    [InlineData(1, 1299, 129)]   // 12990 / 100, remainder dropped
    [InlineData(2, 1299, 259)]
    [InlineData(3, 1000, 300)]
    [InlineData(5, 1000, 300)]   // above the three configured phases: the third's percent, never past the list
    [InlineData(0, 1000, 0)]     // a revenge has no bonus
    public void Phase_bonus(int phase, long amount, long expected)
    {
        float[] percents = [10, 20, 30];
        Assert.Equal(expected, phase < 1 ? 0 : BattleSettlement.PhaseBonus(BattleSettlement.PhasePercent(percents, phase), amount));
    }

    [Theory]
    [InlineData(100, 25f, 125)]
    [InlineData(10, 25f, 12)]    // 12.5 to even
    [InlineData(0, 25f, 0)]
    public void XP_booster(int xp, float percent, int expected) => Assert.Equal(expected, BattleSettlement.Boost(xp, percent));

    [Theory]
    [InlineData(500, 500, 30f, true, 15, -15)]
    [InlineData(500, 500, 30f, false, -15, 15)]
    [InlineData(0, 0, 30f, true, 15, -15)]
    [InlineData(800, 400, 30f, true, 3, -3)]
    [InlineData(400, 800, 30f, true, 27, -27)]
    public void Trophies_by_the_rating_rule(int player, int opponent, float k, bool won, int attacker, int defender) =>
        Assert.Equal((attacker, defender), BattleSettlement.TrophyChange(player, opponent, k, won));

    [Fact]
    public void A_defender_at_zero_trophies_stays_at_zero()
    {
        var profile = new Korvane.Game.player.Profile(Korvane.Game.player.eProfileObjectType.OpponentProfile);
        profile.Trophies += BattleSettlement.TrophyChange(0, 0, 30, true).Defender;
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
