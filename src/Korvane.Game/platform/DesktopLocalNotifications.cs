using System.Text.Json;
using System.Text.Json.Nodes;
using Korvane.Engine.Core;
using Korvane.Engine.Storage;

namespace Korvane.Game.Platform;

/// <summary>
/// Local notifications on the desktop, which has no notification centre: the scheduled ones are kept in a JSON file
/// in the data folder (rewritten atomically at every change). While the game runs the host calls
/// <see cref="ShowDue"/>, which writes each notification that came due to the log and drops it. Those that came due
/// while the game was closed are logged as missed and dropped when the service is created.
/// </summary>
public sealed class DesktopLocalNotifications : ILocalNotificationService
{
    public const string FileName = "local-notifications.json";

    private readonly string m_path;
    private readonly IWallClock m_clock;
    private readonly Action<string> m_log;
    private readonly List<ScheduledNotification> m_scheduled = [];

    public DesktopLocalNotifications(string dataFolder, IWallClock clock, Action<string> log)
    {
        m_path = Path.Combine(dataFolder, FileName);
        m_clock = clock;
        m_log = log;
        Load();
        var missed = TakeDue();
        foreach (var n in missed)
            m_log($"notification {n.Id} came due while the game was closed: {n.Title} - {n.Text}");
    }

    /// <summary>The notifications still waiting, earliest first.</summary>
    public IReadOnlyList<ScheduledNotification> Pending => m_scheduled.OrderBy(s => s.DueUtc).ToList();

    public void Send(LocalNotification notification)
    {
        m_scheduled.RemoveAll(s => s.Id == notification.Id);
        m_scheduled.Add(new ScheduledNotification(notification.Id, Due(notification.DelaySeconds), notification.Title, notification.Text));
        Save();
    }

    public void Cancel(int id)
    {
        if (m_scheduled.RemoveAll(s => s.Id == id) > 0)
            Save();
    }

    /// <summary>Removes and returns the notifications whose time has come, earliest first.</summary>
    public IReadOnlyList<ScheduledNotification> TakeDue()
    {
        var now = m_clock.UtcNow;
        var due = m_scheduled.Where(s => s.DueUtc <= now).OrderBy(s => s.DueUtc).ToList();
        if (due.Count == 0)
            return due;
        m_scheduled.RemoveAll(s => s.DueUtc <= now);
        Save();
        return due;
    }

    /// <summary>Logs and drops the notifications that have come due; the running game's stand-in for showing them.</summary>
    public void ShowDue()
    {
        foreach (var n in TakeDue())
            m_log($"notification {n.Id}: {n.Title} - {n.Text}");
    }

    // A delay too large for the calendar waits until its end rather than failing the caller.
    private DateTime Due(long delaySeconds)
    {
        var now = m_clock.UtcNow;
        long maxSeconds = (DateTime.MaxValue - now).Ticks / TimeSpan.TicksPerSecond;
        long minSeconds = -((now - DateTime.MinValue).Ticks / TimeSpan.TicksPerSecond);
        return now.AddSeconds(Math.Clamp(delaySeconds, minSeconds, maxSeconds));
    }

    private void Load()
    {
        if (!File.Exists(m_path))
            return;
        try
        {
            if (JsonNode.Parse(File.ReadAllText(m_path)) is not JsonObject root || root["notifications"] is not JsonArray list)
                return;
            foreach (var item in list)
            {
                if (item is not JsonObject o || o["id"] is not JsonValue idValue || !idValue.TryGetValue(out int id)
                    || o["dueUtcTicks"] is not JsonValue dueValue || !dueValue.TryGetValue(out long ticks)
                    || ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
                    continue;
                m_scheduled.RemoveAll(s => s.Id == id);
                m_scheduled.Add(new ScheduledNotification(id, new DateTime(ticks, DateTimeKind.Utc), Text(o, "title"), Text(o, "text")));
            }
        }
        catch (JsonException e)
        {
            // A damaged file loses its notifications, not the game.
            m_scheduled.Clear();
            m_log("local notifications file unreadable, starting empty: " + e.Message);
        }
    }

    private static string Text(JsonObject o, string name) =>
        o[name] is JsonValue v && v.TryGetValue(out string? text) ? text : "";

    private void Save()
    {
        var list = new JsonArray();
        foreach (var s in m_scheduled.OrderBy(s => s.DueUtc))
            list.Add(new JsonObject { ["id"] = s.Id, ["dueUtcTicks"] = s.DueUtc.Ticks, ["title"] = s.Title, ["text"] = s.Text });
        try
        {
            AtomicFile.WriteAllText(m_path, new JsonObject { ["notifications"] = list }.ToJsonString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_log("local notifications not saved: " + e.Message);
        }
    }
}
