using Korvane.Wire;

namespace Korvane.Server.Scripts.Combat;

/// <summary>The tutorial's opponent search: computer-run outposts no stronger than the sender's level, weakest first.</summary>
public sealed class FindFTUEOpponent : ServerScript
{
    public FindFTUEOpponent() : base(ShortCodes.FindFTUEOpponent, ScriptAttribute.Int32("playerLevel"), ScriptAttribute.Int64("timeTicks"), ScriptAttribute.Int32("refreshCall")) { }

    public override void Run(ScriptContext context)
    {
        long level = Math.Max(1, context.Int32("playerLevel"));
        Opponents.Find(context, leftOut => context.Store.WeakestComputerRun(level, Opponents.ListSize, leftOut));
    }
}
