using System.Text.Json.Nodes;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Social;

/// <summary>A page of a conversation's messages, the newest first, skipping "offset" messages; what the other member
/// wrote while the player was away counts as read then.</summary>
public sealed class GetPersonalMessages : ServerScript
{
    public GetPersonalMessages() : base(ShortCodes.GetPersonalMessages, ScriptAttribute.Text("conversationId"), ScriptAttribute.Int32("offset")) { }

    public override void Run(ScriptContext context)
    {
        string id = ScriptInput.Text(context, "conversationId", 2 * ScriptInput.MaxIdLength + 1);
        int offset = context.Int32("offset");
        if (offset < 0)
            throw ScriptContext.Refuse(WireErrors.InvalidAttribute + ": offset");
        var conversation = Conversations.OwnConversation(context, id);
        AwayMessages.Forget(context.Store, context.PlayerId, Conversations.OtherMember(conversation, context.PlayerId));
        var page = ScriptInput.Array(conversation, "messages").OfType<JsonObject>().Reverse().Skip(offset).Take(Conversations.PageSize)
            .Select(m => (JsonNode)Conversations.Message(m)).ToArray();
        context.ScriptData = new JsonObject { ["dataList"] = new JsonArray(page) };
    }
}
