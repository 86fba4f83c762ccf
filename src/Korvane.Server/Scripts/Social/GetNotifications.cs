using System.Text.Json.Nodes;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Social;

/// <summary>The inbox items filed after the cursor "lastRetrieveDT" (0 for all), newest first (the client puts each
/// fetch in front of what it holds, so its whole list runs newest first), and the cursor to send next ("retrieveDT").</summary>
public sealed class GetNotifications : ServerScript
{
    public GetNotifications() : base(ShortCodes.GetNotifications, ScriptAttribute.Int64("lastRetrieveDT")) { }

    public override void Run(ScriptContext context)
    {
        long last = context.Int64("lastRetrieveDT");
        if (last < 0)
            throw ScriptContext.Refuse(WireErrors.InvalidAttribute);
        var record = context.Store.GetRecord(NotificationsRecord.Kind, context.PlayerId);
        var items = ScriptInput.Array(record, "items").Where(i => ScriptInput.Long(i?["seq"]) > last).Reverse().Select(i => i?.DeepClone()).ToArray();
        context.ScriptData = new JsonObject
        {
            ["items"] = new JsonArray(items),
            ["retrieveDT"] = ScriptInput.Long(record["seq"]),
        };
    }
}
