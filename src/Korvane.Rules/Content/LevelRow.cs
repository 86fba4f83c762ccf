/*
 * Turns rows of the player level table and of the trophy ranks into immutable objects, and
 * computes the loot share of a cash amount. The static Read methods pull each key through
 * JsonRead, so a missing or mistyped value throws and no half-filled row comes back. LootableCash
 * guards against empty cash and passes the row's percentage to LootShare, which can also be called
 * with another percentage.
 */
using System.Text.Json.Nodes;

namespace Korvane.Rules.Content;

/// <summary>One row of the player level table; every key is required.</summary>
public sealed class LevelRow
{
    public int Level { get; private init; }
    public int XPRequired { get; private init; }
    public long CashReward { get; private init; }
    public int GoldReward { get; private init; }
    public int SkillPoints { get; private init; }
    public int PvPBattleAmmoRequired { get; private init; }
    public int PvPWinXPReward { get; private init; }
    public int PvPLoseXPReward { get; private init; }
    /// <summary>
    /// On a scale of 100, not a fraction: LootShare divides by 100, so 10 means a tenth.
    /// </summary>
    public float PossibleLootPercentage { get; private init; }
    public long PvPWinCashReward { get; private init; }
    public long CashRequestValue { get; private init; }
    public int DonateXPReward { get; private init; }
    public long CashDeal { get; private init; }
    public int GoldDeal { get; private init; }

    /// <summary>The share of a player's cash an attacker may loot: the row's percent, halves to even.</summary>
    public long LootableCash(long cash) => cash <= 0 ? 0 : LootShare(PossibleLootPercentage, cash);

    /// <summary>A percent of an amount of cash in single precision, halves to even, as loot was always computed.</summary>
    public static long LootShare(float percent, long cash)
    {
        // The long is converted to float before multiplying, so cash above 16,777,216 may already
        // lose its last digits; using double or reordering the steps can change the result.
        float share = percent * cash / 100f;
        // With 10 percent, 25 cash gives 2.5 and rounds to 2, while 35 gives 3.5 and rounds to 4.
        return (long)MathF.Round(share, MidpointRounding.ToEven);
    }

    /// <summary>
    /// Some keys differ from their properties, such as "war_cash_deal" for CashDeal, so don't
    /// derive one from the other.
    /// </summary>
    public static LevelRow Read(JsonObject row) => new()
    {
        Level = JsonRead.RequiredInt(row, "player_level"),
        XPRequired = JsonRead.RequiredInt(row, "required_xp"),
        CashReward = JsonRead.RequiredLong(row, "cash_reward"),
        GoldReward = JsonRead.RequiredInt(row, "gold_reward"),
        SkillPoints = JsonRead.RequiredInt(row, "skill_points"),
        PvPBattleAmmoRequired = JsonRead.RequiredInt(row, "pvp_battle_ammo_required"),
        PvPWinXPReward = JsonRead.RequiredInt(row, "pvp_win_xp_reward"),
        PvPLoseXPReward = JsonRead.RequiredInt(row, "pvp_lost_xp_reward"),
        PossibleLootPercentage = JsonRead.RequiredFloat(row, "possible_loot_percentage"),
        PvPWinCashReward = JsonRead.RequiredLong(row, "pvp_win_cash_reward"),
        CashRequestValue = JsonRead.RequiredLong(row, "cash_request_value"),
        DonateXPReward = JsonRead.RequiredInt(row, "donate_xp_reward"),
        CashDeal = JsonRead.RequiredLong(row, "war_cash_deal"),
        GoldDeal = JsonRead.RequiredInt(row, "war_gold_deal"),
    };
}

/// <summary>One band of the trophy ranks.</summary>
public sealed record TrophyBand(int MinTrophies, int MaxTrophies, string RankBadge, string RankBadgeImage)
{
    /// <summary>
    /// Arguments are matched by position and neighbours share a type, so swapping two would still
    /// compile.
    /// </summary>
    public static TrophyBand Read(JsonObject row) => new(
        JsonRead.RequiredInt(row, "min_trophies"), JsonRead.RequiredInt(row, "max_trophies"),
        JsonRead.RequiredString(row, "rank_badge"), JsonRead.RequiredString(row, "rank_badge_img"));
}
