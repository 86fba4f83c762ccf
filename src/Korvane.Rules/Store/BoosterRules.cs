namespace Korvane.Rules.Store;

/// <summary>The six boosters: each kind's fixed percent and the pack kind that runs it.</summary>
public static class BoosterRules
{
    private static readonly float[] s_percents = [25f, 25f, 25f, 25f, 50f, 1f];

    public static float Percent(eBoosterType type) => s_percents[(int)type];

    /// <summary>The booster a pack kind runs, or null for a kind that runs none (the upkeep booster among them).</summary>
    public static eBoosterType? OfPack(eInventoryItemType kind) => kind switch
    {
        eInventoryItemType.AdditinalXPBooster => eBoosterType.IncreaseXP,
        eInventoryItemType.AttackBooster => eBoosterType.IncreaseAttack,
        eInventoryItemType.DefenseBooster => eBoosterType.IncreaseDefense,
        eInventoryItemType.HealthBooster => eBoosterType.IncreaseHealth,
        eInventoryItemType.HealTimeBooster => eBoosterType.ReduceHealingTime,
        eInventoryItemType.AntiScoutBooster => eBoosterType.AntiScout,
        _ => null,
    };

    /// <summary>XP while the XP booster runs: (percent / 100 + 1) x XP in single precision, nearest, ties to even.</summary>
    public static int BoostedXp(int xp) => (int)MathF.Round((Percent(eBoosterType.IncreaseXP) / 100f + 1f) * xp, MidpointRounding.ToEven);

    /// <summary>A heal duration while the healing-time booster runs: (1 - percent / 100) x seconds, nearest, ties to
    /// even, at least 1 s.</summary>
    public static long ShortenedHealing(long seconds) =>
        Math.Max(1, (long)MathF.Round((1f - Percent(eBoosterType.ReduceHealingTime) / 100f) * seconds, MidpointRounding.ToEven));
}
