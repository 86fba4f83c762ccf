using System.Text.Json.Nodes;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Social;

/// <summary>The news topics (<see cref="NewsTopics"/>); the client keeps the topics of its platform and bundle.</summary>
public sealed class GetNewsAndAnnouncements : ServerScript
{
    public const string PropertyName = NewsTopics.PropertyName;

    public GetNewsAndAnnouncements() : base(ShortCodes.GetNewsAndAnnouncements) { }

    public override void Run(ScriptContext context) =>
        context.ScriptData = new JsonObject { [NewsTopics.ListKey] = NewsTopics.All(context).DeepClone() };
}
