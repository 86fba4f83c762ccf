using System.Text.Json.Nodes;
using Korvane.Rules.Campaign;
using Korvane.Server.Economy;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Campaign;

/// <summary>
/// One click of a campaign task: the task open by the player's level (its mission's and sub-mission's too), a phase
/// left to win, the required units held, the click's supply taken. The click's XP (held to the phase's, booster
/// included) is credited, and the click's cash allowed for the game's report of it ("UpdateCash" with the source
/// "task:ID"). The progress adds the task's engage percentage; a won phase advances the phase and completes, in
/// cascade, the sector (its reward owed until the game's popup pays it), the sub-mission and the mission. Answers the
/// task's percentage and phase as the server holds them.
/// </summary>
public sealed class EngageTask : ServerScript
{
    public EngageTask() : base(ShortCodes.EngageTask, ScriptAttribute.Text("taskId"), ScriptAttribute.Int32("xp")) { }

    public override void Run(ScriptContext context)
    {
        string id = ScriptInput.Id(context, "taskId");
        if (CampaignState.Content(context).Task(id) is not var (task, sector, subMission, mission))
            throw CampaignState.Refuse(context, CampaignState.Unknown, "no task " + id);
        string percentKey = id, phaseKey = id + CampaignKeys.PhaseSuffix;
        CampaignState.CheckOpen(context, mission.UnlockPlayerLvl, subMission.UnlockPlayerLvl, task.UnlockPlayerLvl);
        var values = CampaignState.Values(context);
        CampaignState.MigrateSector(values, sector);
        int phase = CampaignState.Phase(values, id);
        if (phase > sector.MaxPhase)
            throw CampaignState.Refuse(context, CampaignState.Done, id + " has won every phase", percentKey, phaseKey);
        CampaignState.CheckUnits(context, task.Units);
        CampaignState.Save(context, values);
        Balances.Take(context, Resource.Supply, task.SupplyRequired, "task " + id);
        var (xp, cash) = TaskRules.Largest(task, phase);
        Balances.Credit(context, Resource.XP, CampaignState.HeldXP(context, context.Int32("xp"), xp), "task " + id, clientReports: false);
        CampaignState.AllowClickCash(context, id, cash);

        values = CampaignState.Values(context);
        float percentage = TaskRules.Stored(CampaignState.Float(values, percentKey) + task.EngagePercentage);
        bool sectorCompleted = false, missionCompleted = false;
        if (percentage >= 100)
        {
            percentage = 0;
            values[phaseKey] = (long)phase + 1;
            if (!CampaignState.Completed(values, sector.Id) && sector.Tasks.All(t => CampaignState.Phase(values, t.Id) > sector.MaxPhase))
            {
                sectorCompleted = true;
                values[sector.Id + CampaignKeys.CompletedSuffix] = 1L;
                CampaignState.Owe(context, values, CampaignKeys.SectorSource + ":" + sector.Id, sector.CashReward, 0, 0, sector.SkillPointsReward);
                if (subMission.Sectors.All(s => CampaignState.Completed(values, s.Id)))
                {
                    values[subMission.Id + CampaignKeys.CompletedSuffix] = 1L;
                    if (!CampaignState.Completed(values, mission.Id) && mission.SubMissions.All(s => CampaignState.Completed(values, s.Id)))
                    {
                        values[mission.Id + CampaignKeys.CompletedSuffix] = 1L;
                        missionCompleted = true;
                    }
                }
            }
        }
        CampaignState.SetFloat(values, percentKey, percentage);
        CampaignState.Save(context, values);
        context.ScriptData = new JsonObject
        {
            ["taskId"] = id,
            ["percentage"] = (double)percentage,
            ["phase"] = CampaignState.Phase(values, id),
            ["sectorCompleted"] = sectorCompleted,
            ["missionCompleted"] = missionCompleted,
        };
    }
}
