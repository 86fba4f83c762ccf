using System.Text.Json.Nodes;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Campaign;

/// <summary>A daily goal's value and whether its reward was collected, in the day's record; a collected reward
/// stays collected.</summary>
public sealed class UpdateDailyGoal : ServerScript
{
    public const int MaxGoals = 50;

    public UpdateDailyGoal() : base(ShortCodes.UpdateDailyGoal, ScriptAttribute.Text("goalType"), ScriptAttribute.Int32("currentValue"), ScriptAttribute.Int32("rewardCollected")) { }

    public override void Run(ScriptContext context)
    {
        string goalType = context.Text("goalType");
        int value = context.Int32("currentValue");
        int collected = context.Int32("rewardCollected");
        if (!Checks.IsShortCode(goalType) || value < 0 || collected is not (0 or 1))
            throw ScriptContext.Refuse(WireErrors.InvalidAttribute);
        var record = context.Store.GetRecord(DailyGoalsRecord.Kind, context.PlayerId);
        var goals = ScriptInput.Array(record, "goals");
        var goal = goals.OfType<JsonObject>().FirstOrDefault(g => ScriptInput.String(g["goalType"]) == goalType);
        if (goal == null)
        {
            if (goals.Count >= MaxGoals)
                throw ScriptContext.Refuse(WireErrors.InvalidAttribute + ": goalType");
            goals.Add(goal = new JsonObject { ["goalType"] = goalType, ["rewardCollected"] = 0 });
        }
        goal["currentValue"] = value;
        if (collected == 1)
            goal["rewardCollected"] = 1;
        context.Store.SetRecord(DailyGoalsRecord.Kind, context.PlayerId, record);
    }
}
