using System.Text.Json.Nodes;
using Korvane.Game.backend.requests;
using Korvane.Game.backend.storage;

namespace Korvane.Game.social;

/// <summary>The news and announcements: the topics fetched from the server and whether one is unread. Showing the
/// topics comes with the news feature.</summary>
public sealed class NewsAndAnnouncementsSystem
{
    private readonly List<string> m_topicIds = [];

    public static NewsAndAnnouncementsSystem Instance => Single<NewsAndAnnouncementsSystem>.Instance;

    /// <summary>True while a loaded topic is unread: its id is not saved as read (1).</summary>
    public bool IsUnreadNews => m_topicIds.Any(id => ServerPlayerPref.GetInt(id, 0) != 1);

    /// <summary>Fetches the topics; the callback runs once the reply arrives, with or without data.</summary>
    public void LoadData(Action? callback) =>
        ServerUpdates.GetNewsAndAnnouncements(data =>
        {
            if (data?["news_and_announcements"] is JsonArray topics)
            {
                m_topicIds.Clear();
                foreach (var topic in topics)
                {
                    if (topic is JsonObject t && t["id"] is JsonValue v && v.TryGetValue(out string? id) && id.Length > 0)
                        m_topicIds.Add(id);
                }
            }
            callback?.Invoke();
        });
}
