using System.Text.Json.Nodes;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Social;

/// <summary>Files an item the client composed ({"notification_type": kind, "data": {key: text}}) into the player's own
/// inbox, with the server's id and time. Only the kinds a client files (unlocks and rewards waiting) are taken; the
/// attack and alliance items are the server's own. A login reward's notice is filed once while it stands unread.</summary>
public sealed class AddNotification : ServerScript
{
    private const string DailyReward = "DailyRewardAvailable";

    public AddNotification() : base(ShortCodes.AddNotification, ScriptAttribute.Json("data")) { }

    public override void Run(ScriptContext context)
    {
        var item = context.Json("data");
        if (item.ToJsonString().Length > NotificationsRecord.MaxRecordLength)
            throw ScriptContext.Refuse(WireErrors.InvalidAttribute + ": data");
        string? type = ScriptInput.String(item["notification_type"]);
        if (type == null || !NotificationsRecord.ClientKinds.Contains(type))
            throw ScriptContext.Refuse(NotificationsRecord.KindNotFileable + ": " + type);
        var data = new JsonObject();
        if (item["data"] is JsonObject given)
        {
            foreach (var (key, value) in given)
            {
                if (ScriptInput.String(value) is not { } text || !Checks.IsText(text, ScriptInput.MaxIdLength) || key.Length > ScriptInput.MaxIdLength)
                    throw ScriptContext.Refuse(WireErrors.InvalidAttribute + ": data." + key);
                data[key] = text;
            }
        }
        else if (item["data"] != null)
            throw ScriptContext.Refuse(WireErrors.InvalidAttribute + ": data.data");
        // Each start-up finds today's login reward waiting anew: while its notice stands unread, it is not filed again.
        if (type == DailyReward && ScriptInput.Array(context.Store.GetRecord(NotificationsRecord.Kind, context.PlayerId), "items")
                .OfType<JsonObject>().Any(i => ScriptInput.String(i["notification_type"]) == DailyReward && !(i["isReaded"] is JsonValue read && read.TryGetValue(out bool r) && r)))
            return;
        NotificationsRecord.File(context.Store, context.PlayerId, type, data, context.UtcNow);
    }
}
