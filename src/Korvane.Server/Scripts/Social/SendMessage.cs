using System.Text.Json.Nodes;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Social;

/// <summary>A personal message to another player, refused when that player blocked the sender; the receiver is
/// told by a "personal_message" push.</summary>
public sealed class SendMessage : ServerScript
{
    public SendMessage() : base(ShortCodes.SendMessage, ScriptAttribute.Text("sendToPlayerId"), ScriptAttribute.Text("msg")) { }

    public override void Run(ScriptContext context)
    {
        string to = ScriptInput.OtherPlayer(context, "sendToPlayerId");
        string text = ScriptInput.Text(context, "msg", Conversations.MaxMessageLength);
        if (PlayerIdList.Read(context.Store, PlayerIdList.Blocked, to).Contains(context.PlayerId))
            throw ScriptContext.Refuse(WireErrors.NotAuthorized + ": blocked");
        string conversationId = Conversations.IdOf(context.PlayerId, to);
        var conversation = context.Store.GetRecord(Conversations.Kind, conversationId);
        conversation["members"] = new JsonArray(context.PlayerId, to);
        var messages = ScriptInput.Array(conversation, "messages");
        string messageId = ScriptInput.NextSeq(conversation).ToString(System.Globalization.CultureInfo.InvariantCulture);
        messages.Add(new JsonObject { ["messageId"] = messageId, ["from"] = context.PlayerId, ["message"] = text, ["time_ticks"] = context.UtcNow.Ticks });
        ScriptInput.KeepLast(messages, Conversations.MaxMessages);
        context.Store.SetRecord(Conversations.Kind, conversationId, conversation);
        Conversations.Show(context, context.PlayerId, conversationId);
        Conversations.Show(context, to, conversationId);
        context.Push(to, new JsonObject
        {
            ["type"] = "personal_message",
            ["conversationId"] = conversationId,
            ["from"] = new JsonObject { ["_id"] = context.PlayerId, ["playerName"] = context.Store.GetAccount(context.PlayerId)?.DisplayName ?? "" },
            ["message"] = text,
        });
        context.ScriptData = new JsonObject { ["conversationId"] = conversationId, ["messageId"] = messageId };
    }
}
