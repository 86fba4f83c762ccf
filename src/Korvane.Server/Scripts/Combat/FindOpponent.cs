using Korvane.Wire;

namespace Korvane.Server.Scripts.Combat;

/// <summary>The opponent search by trophies: players and computer-run outposts closest to the trophies the server
/// holds for the sender (the request's "trophies" is kept in the request for stored outboxes, and not read).</summary>
public sealed class FindOpponent : ServerScript
{
    public FindOpponent() : base(ShortCodes.FindOpponent, ScriptAttribute.Int32("trophies"), ScriptAttribute.Int64("timeTicks"), ScriptAttribute.Int32("refreshCall")) { }

    public override void Run(ScriptContext context)
    {
        long trophies = Math.Max(0, ScriptInput.Long(context.Store.GetProfile(context.PlayerId)["trophies"]));
        Opponents.Find(context, leftOut => context.Store.NearestByTrophies(trophies, Opponents.ListSize, leftOut));
    }
}
