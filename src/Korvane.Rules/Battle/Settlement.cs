namespace Korvane.Rules.Battle;

/// <summary>The settlement's tuning values (from the general tuning table).</summary>
public sealed record SettlementTuning(float[] CashBonusPercs, float[] XPBonusPercs, float BotBattleXPGainPercentage,
    float OffsetMultiplier, float MinOffsetMultiplier, float MaxOffsetMultiplier)
{
    public static SettlementTuning None { get; } = new([0, 0, 0], [0, 0, 0], 0, 0, 0, 0);

    /// <summary>The settlement's values of the general tuning table, by their keys.</summary>
    public static SettlementTuning Read(Func<string, float> tuning) => new(
        [tuning("pvp_battle_1_reward_bonus"), tuning("pvp_battle_2_reward_bonus"), tuning("pvp_battle_3_reward_bonus")],
        [tuning("pvp_battle_1_xp_bonus"), tuning("pvp_battle_2_xp_bonus"), tuning("pvp_battle_3_xp_bonus")],
        tuning("pvp_bot_battle_xp_gain_perc"), tuning("pvp_xp_offset_multiplier"),
        tuning("pvp_xp_min_offset_multiplier"), tuning("pvp_xp_max_offset_multiplier"));
}

/// <summary>What a settlement starts from: the outcome and what each side brings to it.</summary>
/// <param name="LootCapacity">The attacker's loot capacity: each kind's capacity times its units not killed.</param>
/// <param name="DefenderCash">The defender's lootable cash (a player's share of its cash; an outpost's cash).</param>
/// <param name="WinCashReward">The win reward of the defender's level (0 against an outpost).</param>
/// <param name="LevelDifference">The defender's level less the attacker's.</param>
/// <param name="Phase">The phase fought (0 outside the phased list: no phase bonus).</param>
/// <param name="XPBoostPercent">The active XP booster's percent, or null without one.</param>
public readonly record struct SettlementInput(bool Won, bool Bot, long LootCapacity, long DefenderCash, long WinCashReward,
    int WinXP, int LoseXP, int LevelDifference, int Phase, float? XPBoostPercent, int AttackerTrophies, int DefenderTrophies,
    float TrophyK);

/// <summary>The numbers a settlement decides.</summary>
public readonly record struct SettlementNumbers(long CashLooted, long WinCashReward, long CashBonus, int XPReward, int XPBonus,
    int AttackerTrophies, int DefenderTrophies)
{
    /// <summary>Looted plus the win reward (without the phase bonus).</summary>
    public long TotalCashReward => CashLooted + WinCashReward;
}

/// <summary>
/// The settlement's arithmetic, the same for the client's result screen and the server's booking: the outcome, loot
/// against capacity, XP with its level offset, phase bonuses, the XP booster and trophies by the rating rule.
/// </summary>
public static class Settlement
{
    /// <summary>Equal remaining healths are a win.</summary>
    public static bool IsWin(float playerHealth, float opponentHealth) => !(playerHealth < opponentHealth);

    /// <summary>Every number of a settled battle, in the order the rules apply them.</summary>
    public static SettlementNumbers Decide(in SettlementInput input, SettlementTuning tuning)
    {
        long looted = 0, winReward = 0;
        int xp = input.Won ? input.WinXP : input.LoseXP;
        if (input.Bot)
            xp = BotXP(xp, tuning.BotBattleXPGainPercentage);
        if (input.Won)
            (looted, winReward) = Loot(input.LootCapacity, input.DefenderCash, input.Bot ? 0 : input.WinCashReward);
        float m = OffsetMultiplier(tuning.OffsetMultiplier, tuning.MinOffsetMultiplier, tuning.MaxOffsetMultiplier, input.LevelDifference);
        xp = ApplyOffset(xp, m);
        long cashBonus = 0;
        int xpBonus = 0;
        if (input.Phase >= 1)
        {
            cashBonus = PhaseBonus(PhasePercent(tuning.CashBonusPercs, input.Phase), looted + winReward);
            xpBonus = (int)PhaseBonus(PhasePercent(tuning.XPBonusPercs, input.Phase), xp);
        }
        if (input.XPBoostPercent is { } boost)
        {
            xp = Boost(xp, boost);
            xpBonus = Boost(xpBonus, boost);
        }
        var (attacker, defender) = TrophyChange(input.AttackerTrophies, input.DefenderTrophies, input.TrophyK, input.Won);
        return new SettlementNumbers(looted, winReward, cashBonus, xp, xpBonus, attacker, defender);
    }

    /// <summary>Loot against capacity: the opponent gives at most its cash and the win reward fills the rest of
    /// the capacity.</summary>
    public static (long Looted, long WinReward) Loot(long capacity, long cash, long winReward)
    {
        if (cash < capacity)
            return (Math.Max(0, cash), Math.Min(winReward, capacity - Math.Max(0, cash)));
        return (Math.Max(0, capacity), winReward);
    }

    /// <summary>The share of a level's PvP XP paid for a battle against a bot, to the nearest whole number.</summary>
    public static int BotXP(int xp, float percent) => (int)MathF.Round(percent * xp / 100f, MidpointRounding.ToEven);

    /// <summary>The level offset multiplier, bounded.</summary>
    public static float OffsetMultiplier(float multiplier, float min, float max, int levelDifference)
    {
        float m = multiplier * levelDifference;
        if (m > max)
            m = max;
        else if (m < min)
            m = min;
        return m;
    }

    /// <summary>XP raised by the offset multiplier, rounded up.</summary>
    public static int ApplyOffset(int xp, float m) => (int)MathF.Ceiling(m * xp + xp);

    /// <summary>The bonus percent of a phase; phases above the configured three take the third's. 0 for phase 0.</summary>
    public static float PhasePercent(IReadOnlyList<float> percents, int phase)
    {
        if (phase < 1 || percents.Count == 0)
            return 0;
        return percents[Math.Min(phase, percents.Count) - 1];
    }

    /// <summary>The whole part of percent x amount, divided by 100 with the remainder dropped.</summary>
    public static long PhaseBonus(float percent, long amount) => (long)(percent * amount) / 100;

    /// <summary>A value raised by a booster's percent, to the nearest whole number.</summary>
    public static int Boost(int value, float percent) => (int)MathF.Round((percent / 100f + 1f) * value, MidpointRounding.ToEven);

    /// <summary>The rating rule, in double precision: each side's trophy change for the given scores.</summary>
    public static (int Attacker, int Defender) TrophyChange(int playerTrophies, int opponentTrophies, float k, bool attackerWon)
    {
        // The expected score from the difference alone, so large counts on both sides neither overflow nor cancel.
        double expected = 1.0 / (1.0 + Math.Pow(10.0, (opponentTrophies - (double)playerTrophies) / 400.0));
        double attackerScore = attackerWon ? 1 : 0;
        double attacker = k * (attackerScore - expected);
        double defender = k * ((1 - attackerScore) - (1 - expected));
        return ((int)Math.Round(attacker, MidpointRounding.ToEven), (int)Math.Round(defender, MidpointRounding.ToEven));
    }
}
