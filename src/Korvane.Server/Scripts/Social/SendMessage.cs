using System.Text.Json.Nodes;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Social;

/// <summary>A personal message to another player (a line of the chat rules), refused when that player blocked the
/// sender, so it is never delivered; the receiver is told by a "personal_message" push with the sender's document,
/// the text ("Message"), its time and its id, kept for the receiver's next start-up when he is signed in nowhere.</summary>
public sealed class SendMessage : ServerScript
{
    public SendMessage() : base(ShortCodes.SendMessage, ScriptAttribute.Text("sendToPlayerId"), ScriptAttribute.Text("msg")) { }

    public override void Run(ScriptContext context)
    {
        string to = ScriptInput.OtherPlayer(context, "sendToPlayerId");
        if (PlayerIdList.Read(context.Store, PlayerIdList.Blocked, to).Contains(context.PlayerId))
            throw ScriptContext.Refuse(WireErrors.NotAuthorized + ": blocked");
        string text = ChatLine.Read(context, "msg");
        string conversationId = Conversations.IdOf(context.PlayerId, to);
        var conversation = context.Store.GetRecord(Conversations.Kind, conversationId);
        conversation["members"] = new JsonArray(context.PlayerId, to);
        var messages = ScriptInput.Array(conversation, "messages");
        string messageId = ScriptInput.NextSeq(conversation).ToString(System.Globalization.CultureInfo.InvariantCulture);
        long ticks = context.UtcNow.Ticks;
        messages.Add(new JsonObject { ["messageId"] = messageId, ["from"] = context.PlayerId, ["message"] = text, ["time_ticks"] = ticks });
        ScriptInput.KeepLast(messages, Conversations.MaxMessages);
        context.Store.SetRecord(Conversations.Kind, conversationId, conversation);
        Conversations.Show(context, context.PlayerId, conversationId);
        Conversations.Show(context, to, conversationId);
        AwayMessages.Push(context, to, new JsonObject
        {
            ["type"] = "personal_message",
            ["messageId"] = messageId,
            ["from"] = PlayerIdList.Document(context.Store, context.PlayerId),
            ["Message"] = text,
            ["time_ticks"] = ticks,
        });
        context.ScriptData = new JsonObject { ["conversationId"] = to, ["messageId"] = messageId };
    }
}
