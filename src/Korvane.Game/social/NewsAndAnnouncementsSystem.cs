using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Engine.Core;
using Korvane.Game.backend.requests;
using Korvane.Game.backend.storage;
using Korvane.Game.frame.text;
using Korvane.Rules.Content;

namespace Korvane.Game.social;

/// <summary>What one element of a news topic's body is.</summary>
public enum eNewsAndAnnouncementsItemCategory
{
    heading = 0,
    paragraph = 1,
    imageURL = 2,
}

/// <summary>One element of a topic's body: a heading, a paragraph, or a picture's address.</summary>
public sealed record NewsAndAnnouncementsItem(string ID, eNewsAndAnnouncementsItemCategory Category, string ItemValue);

/// <summary>
/// A news topic: title, expiry date, body and a gift of up to six packs; whether the player read it and collected
/// its gift are saved values under keys of the news' own ("news_" and the topic id, then "Collected"), so that no
/// topic id can overwrite another saved value. Texts are the selected language's where the topic has them
/// ("translations"), else as published.
/// </summary>
public sealed class NewsAndAnnouncementsTopic
{
    public const string KeyPrefix = "news_";

    /// <summary>The topic's title field, in the topic and in each of its translations.</summary>
    private static readonly string TitleKey = string.Concat("topic", "_title");

    private bool m_isReaded;
    private bool m_isCollected;

    public NewsAndAnnouncementsTopic(JsonObject data, string language)
    {
        TopicID = Text(data["topic_id"]);
        var translation = data["translations"]?[language] as JsonObject;
        TopicTitle = Text(translation?[TitleKey]) is { Length: > 0 } t ? t : Text(data[TitleKey]);
        ExpireOn = DateTime.TryParse(Text(data["expire_on"]), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal,
            out var expire) ? expire : DateTime.MinValue;
        for (int k = 1; k <= 6; k++)
        {
            string n = k.ToString(CultureInfo.InvariantCulture);
            if (Text(data["reward" + n + "_pack_id"]) is { Length: > 0 } pack)
                RewardList.Add(new RewardPack(pack, data["reward" + n + "_pack_quantity"] is JsonValue q && q.TryGetValue(out int qty) ? qty : 0));
        }
        var texts = translation?["contents"] as JsonObject;
        foreach (var node in data["contents"] as JsonArray ?? [])
        {
            string id = Text(node?["text_id"]);
            if (!Enum.TryParse<eNewsAndAnnouncementsItemCategory>(Text(node?["category"]), false, out var kind) || !Enum.IsDefined(kind))
                continue;
            string value = kind != eNewsAndAnnouncementsItemCategory.imageURL && Text(texts?[id]) is { Length: > 0 } own ? own : Text(node?["text"]);
            ItemList.Add(new NewsAndAnnouncementsItem(id, kind, value));
        }
        m_isReaded = ServerPlayerPref.HasKey(ReadKey);
        m_isCollected = ServerPlayerPref.HasKey(CollectedKey);
    }

    public string TopicID { get; }
    public string TopicTitle { get; }
    public DateTime ExpireOn { get; }
    public List<RewardPack> RewardList { get; } = [];
    public List<NewsAndAnnouncementsItem> ItemList { get; } = [];

    public string ReadKey => KeyPrefix + TopicID;
    public string CollectedKey => KeyPrefix + TopicID + "Collected";

    /// <summary>Whether the topic has a gift not collected yet.</summary>
    public bool HasGiftToCollect => RewardList.Count > 0 && !m_isCollected;

    /// <summary>Read by the player; true is saved, false saves nothing.</summary>
    public bool IsReaded
    {
        get => m_isReaded;
        set
        {
            m_isReaded = value;
            if (value)
                ServerPlayerPref.SetInt(ReadKey, 1);
        }
    }

    /// <summary>The gift collected; true is saved, false saves nothing.</summary>
    public bool IsCollected
    {
        get => m_isCollected;
        set
        {
            m_isCollected = value;
            if (value)
                ServerPlayerPref.SetInt(CollectedKey, 1);
        }
    }

    /// <summary>The expiry date as rows and the popup show it.</summary>
    public string ExpiryText()
    {
        var lang = LangaugesTextManager.Instance;
        // Day, month and year; right-to-left languages write the month as a number, not in Latin letters.
        string date = ExpireOn.ToString(lang.SelectedLanguage is "Arabic" or "Persian" ? "dd/MM/yyyy" : "dd-MMM-yyyy", CultureInfo.InvariantCulture);
        return string.Format(CultureInfo.InvariantCulture, lang.GetTextById("custom_expire_on_txt"), date);
    }

    private static string Text(JsonNode? node) => node is JsonValue v && v.TryGetValue(out string? s) ? s : "";
}

/// <summary>The news topics of this platform and app, loaded once as the game scene starts and kept for the run.</summary>
public sealed class NewsAndAnnouncementsSystem
{
    /// <summary>The platform name topics for every platform carry, and the bundle name of topics for every app.</summary>
    public const string AllPlatforms = "all", AnyBundle = "any";

    private readonly List<NewsAndAnnouncementsTopic> m_topicList = [];

    public static NewsAndAnnouncementsSystem Instance => Single<NewsAndAnnouncementsSystem>.Instance;

    public List<NewsAndAnnouncementsTopic> TopicList => m_topicList;

    /// <summary>True while a topic is unread.</summary>
    public bool IsUnreadNews => m_topicList.Any(t => !t.IsReaded);

    /// <summary>Fetches the topics and keeps those for this platform and app (one per id); the callback runs once
    /// the reply arrives, also after an error.</summary>
    public void LoadData(Action? callback) =>
        ServerUpdates.GetNewsAndAnnouncements(data =>
        {
            string language = LangaugesTextManager.Instance.SelectedLanguage;
            foreach (var node in data?["news_and_announcements"] as JsonArray ?? [])
            {
                if (node is not JsonObject o || !IsForThisApp(o))
                    continue;
                var topic = new NewsAndAnnouncementsTopic(o, language);
                if (topic.TopicID.Length == 0)
                    continue;
                // A topic held already (a later load, perhaps in another language) is replaced, never listed twice.
                int held = m_topicList.FindIndex(t => t.TopicID == topic.TopicID);
                if (held >= 0)
                    m_topicList[held] = topic;
                else
                    m_topicList.Add(topic);
            }
            callback?.Invoke();
        });

    private static bool IsForThisApp(JsonObject topic)
    {
        string platform = topic["platform"] is JsonValue p && p.TryGetValue(out string? ps) ? ps : "";
        string bundle = topic["bundle_identifier"] is JsonValue b && b.TryGetValue(out string? bs) ? bs : "";
        return (platform == AllPlatforms || platform == Application.platform) && (bundle == AnyBundle || bundle == Application.identifier);
    }
}
