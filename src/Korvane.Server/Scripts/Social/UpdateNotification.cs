/*
 * Finds the item by id in the inbox record stored under the caller's own id, so no other player's
 * inbox is touched, then flags it and saves the whole record.
 */
using System.Text.Json.Nodes;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Social;

/// <summary>Marks an item of the player's own inbox read; an unknown id changes nothing.</summary>
public sealed class UpdateNotification : ServerScript
{
    public UpdateNotification() : base(ShortCodes.UpdateNotification, ScriptAttribute.Text("notificationId")) { }

    public override void Run(ScriptContext context)
    {
        string id = ScriptInput.Id(context, "notificationId");
        var record = context.Store.GetRecord(NotificationsRecord.Kind, context.PlayerId);
        // Entries that are not JSON objects are skipped, and the first match wins.
        if (ScriptInput.Array(record, "items").OfType<JsonObject>().FirstOrDefault(i => NotificationsRecord.Id(i) == id) is not { } item)
            return;
        item["isReaded"] = true;
        context.Store.SetRecord(NotificationsRecord.Kind, context.PlayerId, record);
    }
}
