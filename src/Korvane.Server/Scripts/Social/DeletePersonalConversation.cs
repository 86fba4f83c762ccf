using System.Text.Json.Nodes;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Social;

/// <summary>Takes a conversation (named by the other player's id) off the player's own list; the other member keeps it, and a new message brings it
/// back.</summary>
public sealed class DeletePersonalConversation : ServerScript
{
    public DeletePersonalConversation() : base(ShortCodes.DeletePersonalConversation, ScriptAttribute.Text("conversationId")) { }

    public override void Run(ScriptContext context)
    {
        string id = Conversations.StoredId(context, ScriptInput.Text(context, "conversationId", 2 * ScriptInput.MaxIdLength + 1));
        AwayMessages.Forget(context.Store, context.PlayerId, Conversations.OtherMember(context.Store.GetRecord(Conversations.Kind, id), context.PlayerId));
        var list = context.Store.GetRecord(Conversations.ListKind, context.PlayerId);
        var ids = Conversations.ListOf(list);
        var kept = new JsonArray(ids.Where(n => ScriptInput.String(n) != id).Select(n => n?.DeepClone()).ToArray());
        if (kept.Count == ids.Count)
            return;
        list["ids"] = kept;
        context.Store.SetRecord(Conversations.ListKind, context.PlayerId, list);
    }
}
