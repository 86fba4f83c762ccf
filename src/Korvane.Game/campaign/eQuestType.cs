namespace Korvane.Game.campaign;

/// <summary>The kinds of quest progress the frame and the base report.</summary>
public enum eQuestType
{
    HaveUnits = 1,
    UpgradeUnit = 2,
    UpgradeFacility = 3,
    BuyProperty = 4,
    BeOnline = 5,
    SpendSkillPoints = 6,
}
