using Korvane.Server.Economy;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Campaign;

/// <summary>
/// The reward of a goal the player collects, named by its source ("quest:ID", "achievement:ID:N",
/// "dailyGoal:yyyyMMdd:TYPE", "dailyReward:yyyyMMdd"; "video" 1 for a login reward claimed after a rewarded video):
/// the server pays what it finds due, once per source (<see cref="GoalRewards"/>), and answers what it paid. The
/// game's own reports of the same cash and gold then add nothing more.
/// </summary>
public sealed class ClaimReward : ServerScript
{
    public ClaimReward() : base(ShortCodes.ClaimReward, ScriptAttribute.Text("source"), ScriptAttribute.Int32("video").AsOptional()) { }

    public override void Run(ScriptContext context)
    {
        string source = ScriptInput.Text(context, "source", ScriptInput.MaxIdLength);
        int video = context.Has("video") ? context.Int32("video") : 0;
        if (video is not (0 or 1))
            throw ScriptContext.Refuse(WireErrors.InvalidAttribute + ": video");
        context.ScriptData = GoalRewards.Claim(context, source, video == 1);
    }
}
