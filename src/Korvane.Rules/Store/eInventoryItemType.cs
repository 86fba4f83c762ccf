namespace Korvane.Rules.Store;

/// <summary>What an item pack gives when used; the configuration names the member as text.</summary>
public enum eInventoryItemType
{
    Cash = 0,
    Gold = 1,
    Supplies = 2,
    Ammo = 3,
    XP = 4,
    SkillPoints = 5,
    Shield = 6,
    GeneralSpeedUp = 7,
    UpgradeSpeedUp = 8,
    HealSpeedUp = 9,
    Unit = 10,
    ReduceUpkeepBooster = 11,
    AdditinalXPBooster = 12,
    AttackBooster = 13,
    DefenseBooster = 14,
    HealthBooster = 15,
    HealTimeBooster = 16,
    AntiScoutBooster = 17,
}
