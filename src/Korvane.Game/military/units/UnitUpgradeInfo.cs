using System.Text.Json.Nodes;
using Korvane.Game.backend.config;
using Korvane.Game.frame.util;

namespace Korvane.Game.military;

/// <summary>One level row of a unit kind: what the level costs, yields and gates. The upgrade to this level lasts
/// the cash-cost-to-time of its upgrade price.</summary>
public sealed class UnitUpgradeInfo
{
    private readonly int m_level;
    private readonly eCurrencyType m_costType;
    private readonly long m_buyCost;
    private readonly long m_sellCost;
    private readonly long m_upkeep;
    private readonly long m_healCost;
    private readonly eCurrencyType m_upgradeCostType;
    private readonly long m_upgradeCost;
    private readonly long m_upgradeTime;
    private readonly float m_attackStat;
    private readonly float m_defenseStat;
    private readonly float m_healthStat;
    private readonly long m_lootCapacity;
    private readonly string? m_unlockLevelOfPropertyID;
    private readonly int m_unlockPropertyLevel;

    public UnitUpgradeInfo(JsonObject row)
    {
        m_level = JsonRead.RequiredInt(row, "unit_level");
        m_costType = UnitEnumNames.Parse<eCurrencyType>(JsonRead.RequiredString(row, "cost_type"), "\"cost_type\"");
        m_upgradeCostType = UnitEnumNames.Parse<eCurrencyType>(JsonRead.RequiredString(row, "upgrade_cost_type"), "\"upgrade_cost_type\"");
        m_buyCost = JsonRead.RequiredLong(row, "buy_cost");
        m_sellCost = JsonRead.RequiredLong(row, "sell_cost");
        m_upkeep = JsonRead.RequiredLong(row, "upkeep");
        m_healCost = JsonRead.RequiredLong(row, "heal_cost");
        m_upgradeCost = JsonRead.RequiredLong(row, "upgrade_cost");
        m_lootCapacity = JsonRead.RequiredLong(row, "loot_capacity");
        // Stats beyond the rules' bound (or not finite) are content errors, refused here rather than fought with.
        m_attackStat = Korvane.Rules.Battle.BattleKind.CheckedStat(JsonRead.RequiredFloat(row, "attack_stat"), "\"attack_stat\"");
        m_defenseStat = Korvane.Rules.Battle.BattleKind.CheckedStat(JsonRead.RequiredFloat(row, "defense_stat"), "\"defense_stat\"");
        m_healthStat = Korvane.Rules.Battle.BattleKind.CheckedStat(JsonRead.RequiredFloat(row, "health_stat"), "\"health_stat\"");
        m_unlockLevelOfPropertyID = JsonRead.OptionalString(row, "unlock_level_of_property_id");
        if (m_unlockLevelOfPropertyID != null)
            m_unlockPropertyLevel = JsonRead.RequiredInt(row, "unlock_property_level");
        m_upgradeTime = Utility.CashCostToTime(m_upgradeCost);
    }

    public int Level => m_level;
    public eCurrencyType CostType => m_costType;
    public long BuyCost => m_buyCost;
    public long SellCost => m_sellCost;
    public long Upkeep => m_upkeep;
    public long HealCost => m_healCost;
    public eCurrencyType UpgradeCostType => m_upgradeCostType;
    public long UpgradeCost => m_upgradeCost;

    /// <summary>Seconds the upgrade to this level takes.</summary>
    public long UpgradeTime => m_upgradeTime;
    public float AttackStat => m_attackStat;
    public float DefenseStat => m_defenseStat;
    public float HealthStat => m_healthStat;
    public long LootCapacity => m_lootCapacity;
    public string? UnlockLevelOfPropertyID => m_unlockLevelOfPropertyID;
    public int UnlockPropertyLevel => m_unlockPropertyLevel;
}
