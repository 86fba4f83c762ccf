namespace Korvane.Game.campaign;

/// <summary>The kinds of daily goal; their names go to the server as they stand. The goals feature adds the rest.</summary>
public enum eDailyGoalType
{
    RecruitCaptain = 0,
    ParticipatePvPBattle = 1,
    DeployUnits = 2,
    CompleteTasks = 3,
    CompleteMilitaryDrillOrSpOps = 4,
    CompleteDailyGoal = 5,
}
