using System.Text.Json.Nodes;
using Korvane.Game.backend.config;

namespace Korvane.Game.player;

/// <summary>One row of the level table; every key is required.</summary>
public sealed class PlayerLevelData
{
    public PlayerLevelData(JsonObject row)
    {
        Level = JsonRead.RequiredInt(row, "player_level");
        XPRequired = JsonRead.RequiredInt(row, "required_xp");
        CashReward = JsonRead.RequiredLong(row, "cash_reward");
        GoldReward = JsonRead.RequiredInt(row, "gold_reward");
        SkillPoints = JsonRead.RequiredInt(row, "skill_points");
        PvPBattleAmmoRequired = JsonRead.RequiredInt(row, "pvp_battle_ammo_required");
        PvPWinXPReward = JsonRead.RequiredInt(row, "pvp_win_xp_reward");
        PvPLoseXPReward = JsonRead.RequiredInt(row, "pvp_lost_xp_reward");
        PossibleLootPercentage = JsonRead.RequiredFloat(row, "possible_loot_percentage");
        PvPWinCashReward = JsonRead.RequiredLong(row, "pvp_win_cash_reward");
        CashRequestValue = JsonRead.RequiredLong(row, "cash_request_value");
        DonateXPReward = JsonRead.RequiredInt(row, "donate_xp_reward");
        CashDeal = JsonRead.RequiredLong(row, "war_cash_deal");
        GoldDeal = JsonRead.RequiredInt(row, "war_gold_deal");
    }

    public int Level { get; }
    public int XPRequired { get; }
    public long CashReward { get; }
    public int GoldReward { get; }
    public int SkillPoints { get; }
    public int PvPBattleAmmoRequired { get; }
    public int PvPWinXPReward { get; }
    public int PvPLoseXPReward { get; }
    public float PossibleLootPercentage { get; }
    public long PvPWinCashReward { get; }
    public long CashRequestValue { get; }
    public int DonateXPReward { get; }
    public long CashDeal { get; }
    public int GoldDeal { get; }

    public override string ToString() =>
        $"[PlayerLevelData: Level={Level}, XPRequired={XPRequired}, CashReward={CashReward}, GoldReward={GoldReward}, SkillPoints={SkillPoints}]";
}
