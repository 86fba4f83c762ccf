namespace Korvane.Game.campaign;

/// <summary>The achievements the player record reports to; the member name is the achievement's id.</summary>
public enum eAchievementIDs
{
    DeployUnits = 1,
    CompleteTasks = 2,
    CompleteUpgrades = 5,
    AcquireIncomeProperties = 6,
    AcquireDefenses = 7,
    CompleteMissions = 10,
    CompleteSpOps = 12,
    DepositCash = 15,
    ReachAtPlayerLevel,
}
