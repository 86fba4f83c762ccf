using Korvane.Rules.Battle;

namespace Korvane.Rules.Tests.Battle;

/// <summary>The settlement's numbers: outcome, loot against capacity, XP offsets, phase bonuses, the booster and
/// trophies by the rating rule; a won and a lost settlement worked by hand.</summary>
public class SettlementTests
{
    private static readonly SettlementTuning Tuning = new([10, 20, 30], [5, 10, 15], 50, 0.1f, -0.5f, 0.5f);

    [Fact]
    public void A_won_second_phase_against_a_player_worked_by_hand()
    {
        // Capacity 1,000 against 800 lootable: all 800 looted, the win reward 300 fills 200 of the rest. XP 100 at
        // a level difference of 3: x(1 + 0.3) = 130. Phase 2: cash bonus 20 % of 1,000 = 200, XP bonus 10 % of
        // 130 = 13; the booster +25 %: 162.5 -> 162 (to even), 16.25 -> 16. Trophies 500 v 500, k 30: +15 / -15.
        var n = Settlement.Decide(new SettlementInput(Won: true, Bot: false, LootCapacity: 1000, DefenderCash: 800, WinCashReward: 300,
            WinXP: 100, LoseXP: 40, LevelDifference: 3, Phase: 2, XPBoostPercent: 25, AttackerTrophies: 500, DefenderTrophies: 500, TrophyK: 30), Tuning);
        Assert.Equal(new SettlementNumbers(800, 200, 200, 162, 16, 15, -15), n);
        Assert.Equal(1000, n.TotalCashReward);
    }

    [Fact]
    public void A_lost_attack_on_an_outpost_worked_by_hand()
    {
        // Lost: nothing looted, no reward. The level's 40 lose XP, half against an outpost: 20; a level difference of
        // -10 is bounded at -0.5: ceiling(20 x 0.5) = 10. Phase 1: XP bonus 5 % of 10 = 0 (remainder dropped).
        // Trophies 800 v 400, k 16, lost: the expected score 1 / (1 + 10^-1) = 0.909, 16 x -0.909 = -14.5 -> -15.
        var n = Settlement.Decide(new SettlementInput(false, true, 5000, 9000, 300, 100, 40, -10, 1, null, 800, 400, 16), Tuning);
        Assert.Equal(new SettlementNumbers(0, 0, 0, 10, 0, -15, 15), n);
    }

    [Theory]
    [InlineData(10f, 10f, true)]    // equal healths: the attacker wins
    [InlineData(10f, 9.5f, true)]
    [InlineData(9.5f, 10f, false)]
    [InlineData(0f, 0f, true)]
    public void Outcome(float player, float opponent, bool won) => Assert.Equal(won, Settlement.IsWin(player, opponent));

    [Theory]
    [InlineData(1000, 5000, 300, 1000, 300)]
    [InlineData(1000, 800, 300, 800, 200)]
    [InlineData(0, 800, 300, 0, 300)]
    [InlineData(1000, 0, 0, 0, 0)]       // a bot without cash
    [InlineData(1000, 900, 0, 900, 0)]   // a bot with cash: no win reward to lower
    public void Loot_against_capacity(long capacity, long cash, long reward, long looted, long paid)
    {
        var (l, r) = Settlement.Loot(capacity, cash, reward);
        Assert.Equal((looted, paid, looted + paid), (l, r, l + r));
    }

    [Theory]
    [InlineData(101, 0.1f, -0.5f, 0.5f, 1, 112)]    // ceiling(111.1)
    [InlineData(100, 0.1f, -0.5f, 0.5f, 3, 130)]
    [InlineData(100, 0.1f, -0.5f, 0.5f, 10, 150)]   // above the upper bound
    [InlineData(100, 0.1f, -0.5f, 0.5f, -10, 50)]   // below the lower bound
    [InlineData(100, 0.1f, -0.5f, 0.5f, 0, 100)]
    public void XP_level_offset(int xp, float mul, float min, float max, int levelDiff, int expected) =>
        Assert.Equal(expected, Settlement.ApplyOffset(xp, Settlement.OffsetMultiplier(mul, min, max, levelDiff)));

    [Theory]
    [InlineData(50, 25f, 12)]    // 12.5 to even
    [InlineData(70, 25f, 18)]    // 17.5 to even
    [InlineData(40, 50f, 20)]
    public void Bot_XP_share(int xp, float percent, int expected) => Assert.Equal(expected, Settlement.BotXP(xp, percent));

    [Theory]
    [InlineData(1, 1299, 129)]   // 12990 / 100, remainder dropped
    [InlineData(2, 1299, 259)]
    [InlineData(3, 1000, 300)]
    [InlineData(5, 1000, 300)]   // above the three configured phases: the third's percent, never past the list
    [InlineData(0, 1000, 0)]     // a revenge has no bonus
    public void Phase_bonus(int phase, long amount, long expected)
    {
        float[] percents = [10, 20, 30];
        Assert.Equal(expected, phase < 1 ? 0 : Settlement.PhaseBonus(Settlement.PhasePercent(percents, phase), amount));
    }

    [Theory]
    [InlineData(100, 25f, 125)]
    [InlineData(10, 25f, 12)]    // 12.5 to even
    [InlineData(0, 25f, 0)]
    public void XP_booster(int xp, float percent, int expected) => Assert.Equal(expected, Settlement.Boost(xp, percent));

    [Theory]
    [InlineData(500, 500, 30f, true, 15, -15)]
    [InlineData(500, 500, 30f, false, -15, 15)]
    [InlineData(0, 0, 30f, true, 15, -15)]
    [InlineData(800, 400, 30f, true, 3, -3)]
    [InlineData(400, 800, 30f, true, 27, -27)]
    [InlineData(15_300, 15_300, 30f, true, 15, -15)]      // single precision gave +30 / 0 here
    [InlineData(15_500, 15_500, 30f, false, -15, 15)]     // and moved no trophies from about here
    [InlineData(100_000, 99_600, 32f, true, 3, -3)]       // the top band
    public void Trophies_by_the_rating_rule(int player, int opponent, float k, bool won, int attacker, int defender) =>
        Assert.Equal((attacker, defender), Settlement.TrophyChange(player, opponent, k, won));
}
