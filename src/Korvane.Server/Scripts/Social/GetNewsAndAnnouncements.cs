using System.Text.Json.Nodes;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Social;

/// <summary>The news topics of the server property "NewsAndAnnouncements" (its "news_and_announcements" list; none
/// while the property is not set). The client keeps the topics of its platform and bundle.</summary>
public sealed class GetNewsAndAnnouncements : ServerScript
{
    public const string PropertyName = "NewsAndAnnouncements";

    public GetNewsAndAnnouncements() : base(ShortCodes.GetNewsAndAnnouncements) { }

    public override void Run(ScriptContext context) =>
        context.ScriptData = new JsonObject
        {
            ["news_and_announcements"] = context.Store.GetProperty(PropertyName)?["news_and_announcements"] is JsonArray topics ? topics.DeepClone() : new JsonArray(),
        };
}
