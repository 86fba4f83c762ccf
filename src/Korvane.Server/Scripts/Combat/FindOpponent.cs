using Korvane.Wire;

namespace Korvane.Server.Scripts.Combat;

/// <summary>The opponent search by trophies: players and computer-run outposts closest to the sender's trophies.</summary>
public sealed class FindOpponent : ServerScript
{
    public FindOpponent() : base(ShortCodes.FindOpponent, ScriptAttribute.Int32("trophies"), ScriptAttribute.Int64("timeTicks"), ScriptAttribute.Int32("refreshCall")) { }

    public override void Run(ScriptContext context)
    {
        long trophies = Math.Max(0, context.Int32("trophies"));
        Opponents.Find(context, leftOut => context.Store.NearestByTrophies(trophies, Opponents.ListSize, leftOut));
    }
}
