using System.Text.Json.Nodes;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Social;

/// <summary>Adds a notification record the client composed to the player's own inbox; the server numbers it and
/// gives it an id when it has none.</summary>
public sealed class AddNotification : ServerScript
{
    public AddNotification() : base(ShortCodes.AddNotification, ScriptAttribute.Json("data")) { }

    public override void Run(ScriptContext context)
    {
        var item = context.Json("data");
        if (item.ToJsonString().Length > NotificationsRecord.MaxRecordLength)
            throw ScriptContext.Refuse(WireErrors.InvalidAttribute + ": data");
        if (!Checks.IsText(ScriptInput.String(item["notificationId"]), ScriptInput.MaxIdLength))
            item["notificationId"] = Guid.NewGuid().ToString("N");
        var record = context.Store.GetRecord(NotificationsRecord.Kind, context.PlayerId);
        item["seq"] = ScriptInput.NextSeq(record);
        item["time_ticks"] = context.UtcNow.Ticks;
        var items = ScriptInput.Array(record, "items");
        items.Add(item);
        ScriptInput.KeepLast(items, NotificationsRecord.MaxItems);
        context.Store.SetRecord(NotificationsRecord.Kind, context.PlayerId, record);
    }
}
