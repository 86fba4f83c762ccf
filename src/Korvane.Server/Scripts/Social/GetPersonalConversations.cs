using System.Text.Json.Nodes;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Social;

/// <summary>The heads of the player's conversations, the latest message first: the conversation's id (the other
/// member's player id), its last message and the other member's document ("conversation").</summary>
public sealed class GetPersonalConversations : ServerScript
{
    public GetPersonalConversations() : base(ShortCodes.GetPersonalConversations) { }

    public override void Run(ScriptContext context)
    {
        var heads = new List<JsonObject>();
        foreach (var id in Conversations.ListOf(context.Store.GetRecord(Conversations.ListKind, context.PlayerId)).Select(ScriptInput.String).OfType<string>())
        {
            var conversation = context.Store.GetRecord(Conversations.Kind, id);
            if (ScriptInput.Array(conversation, "messages").LastOrDefault() is not JsonObject last)
                continue;
            string other = Conversations.OtherMember(conversation, context.PlayerId);
            var head = Conversations.Message(last);
            head["conversationId"] = other;
            head["conversation"] = PlayerIdList.Document(context.Store, other);
            heads.Add(head);
        }
        context.ScriptData = new JsonObject
        {
            ["dataList"] = new JsonArray(heads.OrderByDescending(h => ScriptInput.Long(h["time_ticks"])).Cast<JsonNode>().ToArray()),
        };
    }
}
