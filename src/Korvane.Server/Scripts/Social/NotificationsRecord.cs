using System.Text.Json.Nodes;
using Korvane.Server.Storage;

namespace Korvane.Server.Scripts.Social;

/// <summary>
/// A player's inbox: {"seq": n, "items": [item, ...]}, the newest last. An item is kept as the client reads it:
/// "_id" ({"$oid": id}), "notification_type" (the kind's name), "time_tick" (UTC ticks of its filing), "data" (texts by
/// key), "isReaded", "tag" ("Player" or "Alliance"), and its "seq". The client files the unlock and reward notices
/// only; every other kind is the server's.
/// </summary>
internal static class NotificationsRecord
{
    public const string Kind = "notifications";
    public const int MaxItems = 100;
    public const int MaxRecordLength = 4000;
    public const string KindNotFileable = "NOTIFICATION_KIND_NOT_FILEABLE";

    /// <summary>The kinds a client may file into its own inbox.</summary>
    public static readonly IReadOnlySet<string> ClientKinds = new HashSet<string>(StringComparer.Ordinal)
    {
        "UnitUnlocked", "MissionUnlocked", "SubMissionUnlocked", "SpOpsUnlocked", "CaptainUnlocked", "MercenaryUnlocked",
        "DailyRewardAvailable", "ReferralRewardAvailable",
    };

    /// <summary>Files an item into a player's inbox and raises the profile's new-notifications flag: in the profile
    /// given (which the caller writes), else in the stored one, written only when the flag was not up.</summary>
    public static void File(ServerStore store, string playerId, string type, JsonObject data, DateTime utcNow, string tag = "Player",
        JsonObject? profile = null)
    {
        var record = store.GetRecord(Kind, playerId);
        var item = new JsonObject
        {
            ["_id"] = new JsonObject { ["$oid"] = Guid.NewGuid().ToString("N") },
            ["notification_type"] = type,
            ["time_tick"] = utcNow.Ticks,
            ["data"] = data,
            ["isReaded"] = false,
            ["tag"] = tag,
            ["seq"] = ScriptInput.NextSeq(record),
        };
        var items = ScriptInput.Array(record, "items");
        items.Add(item);
        ScriptInput.KeepLast(items, MaxItems);
        store.SetRecord(Kind, playerId, record);
        string flag = tag == "Alliance" ? "newAllianceFeed" : "newNotifications";
        if (profile != null)
        {
            profile[flag] = 1;
            return;
        }
        profile = store.GetProfile(playerId);
        if (ScriptInput.Long(profile[flag]) == 1)
            return;
        profile[flag] = 1;
        store.SetProfile(playerId, profile);
    }

    /// <summary>An item's id: its "_id"'s "$oid" (or the plain "notificationId" of older records).</summary>
    public static string? Id(JsonObject item) =>
        ScriptInput.String(item["_id"]?["$oid"]) ?? ScriptInput.String(item["notificationId"]);
}
