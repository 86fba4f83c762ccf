using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json.Nodes;

namespace Korvane.Server.Scripts.Social;

/// <summary>The news topics: the server property "NewsAndAnnouncements" when set, else the content folder's
/// "news.json"; and a topic's gift (up to six packs).</summary>
public static class NewsTopics
{
    public const string PropertyName = "NewsAndAnnouncements", FileName = "news.json", ListKey = "news_and_announcements";
    public const int MaxGiftPacks = 6;

    private static readonly ConcurrentDictionary<string, JsonArray> s_files = new(StringComparer.Ordinal);

    public static JsonArray All(ScriptContext context)
    {
        if (context.Store.GetProperty(PropertyName)?[ListKey] is JsonArray published)
            return published;
        return s_files.GetOrAdd(Path.GetFullPath(Path.Combine(context.Server.ContentFolder, FileName)), path =>
            File.Exists(path) && JsonNode.Parse(File.ReadAllText(path))?[ListKey] is JsonArray list ? list : []);
    }

    public static JsonObject? Find(ScriptContext context, string topicId) =>
        All(context).OfType<JsonObject>().FirstOrDefault(t => ScriptInput.String(t["topic_id"]) == topicId);

    /// <summary>A topic's gift, in order: for k = 1 to 6 the pack whose id key is present, with its quantity.</summary>
    public static List<(string PackId, int Quantity)> Gift(JsonObject topic)
    {
        var gift = new List<(string, int)>();
        for (int k = 1; k <= MaxGiftPacks; k++)
        {
            string n = k.ToString(CultureInfo.InvariantCulture);
            if (ScriptInput.String(topic["reward" + n + "_pack_id"]) is { Length: > 0 } pack)
                gift.Add((pack, (int)Math.Clamp(ScriptInput.Long(topic["reward" + n + "_pack_quantity"]), 0, int.MaxValue)));
        }
        return gift;
    }
}
