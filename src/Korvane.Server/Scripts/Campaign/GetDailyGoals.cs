using System.Text.Json.Nodes;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Campaign;

/// <summary>
/// The day's goals of the player. Choosing new goals by level and income comes with the goals feature; until then
/// a new day starts with no goals and the day's record holds what the client reported.
/// </summary>
public sealed class GetDailyGoals : ServerScript
{
    public GetDailyGoals() : base(ShortCodes.GetDailyGoals, ScriptAttribute.Text("currentDate"), ScriptAttribute.Int32("playerLevel"), ScriptAttribute.Int64("totalIncome")) { }

    public override void Run(ScriptContext context)
    {
        string currentDate = context.Text("currentDate");
        if (!Checks.IsText(currentDate, 8) || !currentDate.All(char.IsAsciiDigit) || context.Int32("playerLevel") < 0 || context.Int64("totalIncome") < 0)
            throw ScriptContext.Refuse(WireErrors.InvalidAttribute);
        var record = context.Store.GetRecord(DailyGoalsRecord.Kind, context.PlayerId);
        var goals = DailyGoalsRecord.GoalsOf(record, currentDate);
        if (ScriptInput.String(record["currentDate"]) != currentDate)
            context.Store.SetRecord(DailyGoalsRecord.Kind, context.PlayerId, new JsonObject { ["currentDate"] = currentDate, ["goals"] = new JsonArray() });
        context.ScriptData = new JsonObject { ["data"] = new JsonObject { ["goals"] = goals.DeepClone() } };
    }
}
