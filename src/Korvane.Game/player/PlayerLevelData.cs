/*
 * Wraps one level row, which LevelRow.Read parses once in the constructor, and hands its values
 * out through get-only properties. PlayerLevelManager keys these objects by Level and looks up the
 * XP requirement, loot percentage and rewards through them.
 */
using System.Text.Json.Nodes;

namespace Korvane.Game.player;

/// <summary>One row of the level table, as the rules read it; every key is required.</summary>
public sealed class PlayerLevelData
{
    private readonly LevelRow m_row;

    public PlayerLevelData(JsonObject row) => m_row = LevelRow.Read(row);

    public int Level => m_row.Level;
    public int XPRequired => m_row.XPRequired;
    public long CashReward => m_row.CashReward;
    public int GoldReward => m_row.GoldReward;
    public int SkillPoints => m_row.SkillPoints;
    public int PvPBattleAmmoRequired => m_row.PvPBattleAmmoRequired;
    public int PvPWinXPReward => m_row.PvPWinXPReward;
    public int PvPLoseXPReward => m_row.PvPLoseXPReward;
    public float PossibleLootPercentage => m_row.PossibleLootPercentage;
    public long PvPWinCashReward => m_row.PvPWinCashReward;
    public long CashRequestValue => m_row.CashRequestValue;
    public int DonateXPReward => m_row.DonateXPReward;
    public long CashDeal => m_row.CashDeal;
    public int GoldDeal => m_row.GoldDeal;

    /// <summary>
    /// Prints the first five values only; the PvP, loot, donation and deal values do not appear in
    /// it.
    /// </summary>
    public override string ToString() =>
        $"[PlayerLevelData: Level={Level}, XPRequired={XPRequired}, CashReward={CashReward}, GoldReward={GoldReward}, SkillPoints={SkillPoints}]";
}
