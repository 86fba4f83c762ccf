using System.Text.Json.Nodes;
using Korvane.Server.Economy;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Campaign;

/// <summary>The day's goals of the player ("currentDate" the device's day, "yyyyMMdd"), chosen by the server for the
/// level it holds the first time the day is asked for (<see cref="DailyGoals"/>); a day that is not today anywhere
/// has none. The level and income the game sends are not needed.</summary>
public sealed class GetDailyGoals : ServerScript
{
    public GetDailyGoals() : base(ShortCodes.GetDailyGoals, ScriptAttribute.Text("currentDate"), ScriptAttribute.Int32("playerLevel"), ScriptAttribute.Int64("totalIncome")) { }

    public override void Run(ScriptContext context)
    {
        string currentDate = context.Text("currentDate");
        if (!Checks.IsText(currentDate, 8) || !currentDate.All(char.IsAsciiDigit) || context.Int32("playerLevel") < 0 || context.Int64("totalIncome") < 0)
            throw ScriptContext.Refuse(WireErrors.InvalidAttribute);
        context.ScriptData = new JsonObject { ["data"] = new JsonObject { ["goals"] = DailyGoals.Today(context, currentDate).DeepClone() } };
    }
}
