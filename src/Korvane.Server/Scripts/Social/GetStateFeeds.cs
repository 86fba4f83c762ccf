using Korvane.Wire;

namespace Korvane.Server.Scripts.Social;

/// <summary>The state chat's lines since the cursor, with the maintenance flag.</summary>
public sealed class GetStateFeeds : ServerScript
{
    public GetStateFeeds() : base(ShortCodes.GetStateFeeds, ScriptAttribute.Text("stateId"), ScriptAttribute.Int64("lastRetrieveDT")) { }

    public override void Run(ScriptContext context)
    {
        string stateId = StateFeed.OwnState(context);
        var reply = StateFeed.Since(context.Store.GetRecord(StateFeed.Kind, stateId), StateFeed.LastRetrieve(context));
        reply["maintenanceStatus"] = context.Server.MaintenanceStatus;
        context.ScriptData = reply;
    }
}
