using Korvane.Server.Economy;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Campaign;

/// <summary>A daily goal's value and whether its reward was collected, for the day the server holds: the value of a
/// goal the server does not count itself is raised up to the goal's target, never lowered; a collected reward stays
/// collected (its payment is the claim's, <see cref="ClaimReward"/>).</summary>
public sealed class UpdateDailyGoal : ServerScript
{
    public UpdateDailyGoal() : base(ShortCodes.UpdateDailyGoal, ScriptAttribute.Text("goalType"), ScriptAttribute.Int32("currentValue"), ScriptAttribute.Int32("rewardCollected")) { }

    public override void Run(ScriptContext context)
    {
        string goalType = context.Text("goalType");
        int value = context.Int32("currentValue");
        int collected = context.Int32("rewardCollected");
        if (!Enum.TryParse(goalType, false, out eDailyGoalType type) || !Enum.IsDefined(type) || goalType != type.ToString() || value < 0 || collected is not (0 or 1))
            throw ScriptContext.Refuse(WireErrors.InvalidAttribute);
        if (!DailyGoals.Report(context, type, value, collected == 1))
            throw ScriptContext.Refuse(WireErrors.InvalidAttribute + ": goalType");
    }
}
