using Korvane.Game.backend.config;

namespace Korvane.Game.military;

/// <summary>One level row of a unit kind, as the rules read it, with its currencies as the game's enums.</summary>
public sealed class UnitUpgradeInfo
{
    private readonly UnitLevel m_row;

    public UnitUpgradeInfo(UnitLevel row)
    {
        m_row = row;
        CostType = UnitEnumNames.Parse<eCurrencyType>(row.CostType, "\"cost_type\"");
        UpgradeCostType = UnitEnumNames.Parse<eCurrencyType>(row.UpgradeCostType, "\"upgrade_cost_type\"");
    }

    public int Level => m_row.Level;
    public eCurrencyType CostType { get; }
    public long BuyCost => m_row.BuyCost;
    public long SellCost => m_row.SellCost;
    public long Upkeep => m_row.Upkeep;
    public long HealCost => m_row.HealCost;
    public eCurrencyType UpgradeCostType { get; }
    public long UpgradeCost => m_row.UpgradeCost;

    /// <summary>Seconds the upgrade to this level takes.</summary>
    public long UpgradeTime => m_row.UpgradeTime;
    public float AttackStat => m_row.AttackStat;
    public float DefenseStat => m_row.DefenseStat;
    public float HealthStat => m_row.HealthStat;
    public long LootCapacity => m_row.LootCapacity;
    public string? UnlockLevelOfPropertyID => m_row.UnlockLevelOfPropertyID;
    public int UnlockPropertyLevel => m_row.UnlockPropertyLevel;
}
