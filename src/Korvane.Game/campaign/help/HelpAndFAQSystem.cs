using System.Diagnostics;
using System.Text.Json.Nodes;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Game.frame.text;

namespace Korvane.Game.campaign.help;

/// <summary>What one content item of the help document is.</summary>
public enum eHelpAndFAQItemCategory
{
    topic = 0,
    subtopic = 1,
    heading = 2,
    paragraph = 3,
    imageURL = 4,
}

/// <summary>One content item: a topic's or sub-topic's title, a page's heading, paragraph or picture address.</summary>
public sealed class HelpAndFAQItem(string id, eHelpAndFAQItemCategory category, string itemValue)
{
    public string ID { get; } = id;
    public eHelpAndFAQItemCategory Category { get; } = category;
    public string ItemValue { get; } = itemValue;
}

/// <summary>A sub-topic: its title item and its page's items in page order.</summary>
public sealed class HelpAndFAQSubTopic(HelpAndFAQItem? subTopicDetail, List<HelpAndFAQItem> itemList)
{
    public HelpAndFAQItem? SubTopicDetail { get; } = subTopicDetail;
    public List<HelpAndFAQItem> ItemList { get; } = itemList;
}

/// <summary>A topic: its title item and its sub-topics in document order.</summary>
public sealed class HelpAndFAQTopic(HelpAndFAQItem? topicDetail, List<HelpAndFAQSubTopic> subTopicList)
{
    public HelpAndFAQItem? TopicDetail { get; } = topicDetail;
    public List<HelpAndFAQSubTopic> SubTopicList { get; } = subTopicList;
}

/// <summary>
/// The help and FAQ: every content item of the help document and its two-level table of topics and sub-topics.
/// The document's texts are shown as they stand, not through the language table; it holds one content list per
/// language ("contents_english", "contents_arabic", …) and the selected language's list is read, English where
/// the document has none for it.
/// </summary>
public sealed class HelpAndFAQSystem
{
    /// <summary>The shipped document's resource path.</summary>
    public const string ResourcePath = "data/json/help_and_faq";
    private const string ContentsPrefix = "contents_";

    private static HelpAndFAQSystem? s_instance;

    static HelpAndFAQSystem() => StaticState.RegisterReset(() => s_instance = null);

    public static HelpAndFAQSystem Instance => s_instance ??= new HelpAndFAQSystem();

    private readonly List<HelpAndFAQItem> m_contents = [];
    private readonly List<HelpAndFAQTopic> m_topicList = [];

    public IReadOnlyList<HelpAndFAQItem> Contents => m_contents;
    public List<HelpAndFAQTopic> TopicList => m_topicList;

    /// <summary>The language whose content list was loaded ("" before a load).</summary>
    public string LoadedLanguage { get; private set; } = "";

    /// <summary>Appends the selected language's content items, then builds the topics of "help_faq_table" against
    /// every content item and appends them. Items of an unknown category are left out (and logged); a topic or
    /// sub-topic whose id names no item keeps no title, and a page id that names no item is skipped.</summary>
    public void LoadData(JsonNode? data)
    {
        string language = LangaugesTextManager.Instance.SelectedLanguage;
        var contents = data?[ContentsPrefix + language.ToLowerInvariant()] as JsonArray
            ?? data?[ContentsPrefix + LangaugesTextManager.English.ToLowerInvariant()] as JsonArray;
        foreach (var node in contents ?? [])
        {
            string id = Text(node?["text_id"]);
            string category = Text(node?["category"]);
            if (!Enum.TryParse<eHelpAndFAQItemCategory>(category, ignoreCase: false, out var kind) || !Enum.IsDefined(kind) ||
                category != kind.ToString())
            {
                Debug.WriteLine($"Help item '{id}' has the unknown category '{category}'; left out");
                continue;
            }
            m_contents.Add(new HelpAndFAQItem(id, kind, Text(node?["text"])));
        }
        foreach (var node in data?["help_faq_table"] as JsonArray ?? [])
        {
            string topicId = Text(node?["topic_id"]);
            var subTopics = new List<HelpAndFAQSubTopic>();
            if (topicId.Length > 0)
            {
                foreach (var sub in node?["sub_topics"] as JsonArray ?? [])
                {
                    var items = new List<HelpAndFAQItem>();
                    foreach (var itemId in sub?["item_ids"] as JsonArray ?? [])
                    {
                        if (Find(Text(itemId)) is { } item)
                            items.Add(item);
                    }
                    subTopics.Add(new HelpAndFAQSubTopic(Find(Text(sub?["sub_topic_id"])), items));
                }
            }
            m_topicList.Add(new HelpAndFAQTopic(topicId.Length > 0 ? Find(topicId) : null, subTopics));
        }
        LoadedLanguage = language;
    }

    /// <summary>Reads the shipped document and loads it, after forgetting what an earlier load (of another
    /// language) brought.</summary>
    public void LoadFromResources()
    {
        m_contents.Clear();
        m_topicList.Clear();
        var json = EngineRuntime.Current.Resources.LoadText(ResourcePath);
        if (json == null)
        {
            Debug.WriteLine($"The help document '{ResourcePath}' is not among the game's resources");
            return;
        }
        LoadData(JsonNode.Parse(json));
    }

    /// <summary>Loads the shipped document unless the selected language's is loaded; true when it loaded.</summary>
    public bool EnsureLoaded()
    {
        if (m_topicList.Count > 0 && LoadedLanguage == LangaugesTextManager.Instance.SelectedLanguage)
            return false;
        LoadFromResources();
        return true;
    }

    /// <summary>The first sub-topic, over the topics and their sub-topics in order, whose title item has the id.</summary>
    public HelpAndFAQSubTopic? GetSubTopic(string? id)
    {
        foreach (var topic in m_topicList)
        {
            foreach (var sub in topic.SubTopicList)
            {
                if (sub.SubTopicDetail?.ID == id)
                    return sub;
            }
        }
        return null;
    }

    private HelpAndFAQItem? Find(string id) => id.Length == 0 ? null : m_contents.Find(i => i.ID == id);

    private static string Text(JsonNode? node) => node is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";
}
