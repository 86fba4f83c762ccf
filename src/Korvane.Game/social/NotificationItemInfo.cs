using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Korvane.Game.backend.requests;

namespace Korvane.Game.social;

/// <summary>One inbox item: the server's id and time, its kind, its values by key (in insertion order), its tag and
/// whether the player has read it. The client composes the ones it files (<see cref="JSON"/>) and reads the server's.</summary>
public sealed class NotificationItemInfo
{
    private readonly List<KeyValuePair<string, string>> m_data = [];
    private bool m_isReaded;

    /// <summary>An empty item for the client to fill and file.</summary>
    public NotificationItemInfo() { }

    /// <summary>An item of a "GetNotifications" reply.</summary>
    public NotificationItemInfo(JsonObject item)
    {
        ID = item["_id"] is JsonObject oid ? Text(oid["$oid"]) ?? "" : "";
        if (Enum.TryParse<eNotificationType>(Text(item["notification_type"]), false, out var type) && Enum.IsDefined(type))
            NotificationType = type;
        TimeTick = item["time_tick"] switch
        {
            JsonObject date when Text(date["$date"]) is { Length: > 0 } when_ && DateTimeOffset.TryParse(when_, CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeLocal, out var at) => at.UtcTicks,
            JsonValue v when v.TryGetValue(out long ticks) => ticks,
            _ => 0,
        };
        if (item["data"] is JsonObject data)
        {
            foreach (var (key, value) in data)
                m_data.Add(new(key, value is JsonValue v && v.TryGetValue(out string? s) && s.Length > 0 ? s : WholeNumber(value)));
        }
        m_isReaded = item["isReaded"] is JsonValue r && r.TryGetValue(out bool read) && read;
        NotificationTag = Text(item["tag"]) == nameof(eNotificationTag.Alliance) ? eNotificationTag.Alliance : eNotificationTag.Player;
    }

    public string ID { get; } = "";
    public eNotificationType NotificationType { get; set; } = eNotificationType.UnitUnlocked;
    public eNotificationTag NotificationTag { get; } = eNotificationTag.Player;
    public IReadOnlyList<KeyValuePair<string, string>> Data => m_data;
    public long TimeTick { get; }

    public string? Value(string key) => m_data.FirstOrDefault(p => p.Key == key).Value;

    public void Add(string key, string value) => m_data.Add(new(key, value));

    /// <summary>Read by the player; setting true tells the server every time, false sends nothing.</summary>
    public bool IsReaded
    {
        get => m_isReaded;
        set
        {
            m_isReaded = value;
            if (value)
                ServerUpdates.UpdateNotification(ID);
        }
    }

    /// <summary>{"notification_type": kind, "data": {key: value, ...}} without white space.</summary>
    public string JSON
    {
        get
        {
            using var stream = new MemoryStream();
            using (var w = new Utf8JsonWriter(stream))
            {
                w.WriteStartObject();
                w.WriteString("notification_type", NotificationType.ToString());
                w.WriteStartObject("data");
                foreach (var (key, value) in m_data)
                    w.WriteString(key, value);
                w.WriteEndObject();
                w.WriteEndObject();
            }
            return Encoding.UTF8.GetString(stream.ToArray());
        }
    }

    private static string? Text(JsonNode? node) => node is JsonValue v && v.TryGetValue(out string? s) ? s : null;

    private static string WholeNumber(JsonNode? node) => node is JsonValue v && v.GetValueKind() == JsonValueKind.Number
        && decimal.TryParse(v.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out decimal d)
        ? decimal.Truncate(d).ToString(CultureInfo.InvariantCulture) : "";
}
