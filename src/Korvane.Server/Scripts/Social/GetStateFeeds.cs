using Korvane.Server.World;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Social;

/// <summary>The state chat's lines since the cursor (but the reader's muted players'), with the maintenance flag. A
/// state whose chat is still empty hears first from one of the world's computer-run commanders.</summary>
public sealed class GetStateFeeds : ServerScript
{
    public GetStateFeeds() : base(ShortCodes.GetStateFeeds, ScriptAttribute.Text("stateId"), ScriptAttribute.Int64("lastRetrieveDT")) { }

    public override void Run(ScriptContext context)
    {
        string stateId = StateFeed.OwnState(context);
        long last = StateFeed.LastRetrieve(context);
        Chatter.Open(context.Store, stateId, context.UtcNow);
        var reply = StateFeed.Since(context.Store, stateId, last, context.PlayerId);
        reply["maintenanceStatus"] = context.Server.MaintenanceStatus;
        context.ScriptData = reply;
    }
}
