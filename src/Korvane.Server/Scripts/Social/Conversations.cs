using System.Text.Json.Nodes;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Social;

/// <summary>
/// Personal chat. A conversation (kind "conversation", keyed by its id) holds its two members and its messages,
/// the newest last; each player's list of conversations (kind "conversations") holds the ids still shown to them.
/// </summary>
internal static class Conversations
{
    public const string Kind = "conversation";
    public const string ListKind = "conversations";
    public const int MaxMessages = 200;
    public const int PageSize = 20;

    /// <summary>The same id for both players, whoever writes first.</summary>
    public static string IdOf(string a, string b) => string.CompareOrdinal(a, b) < 0 ? a + "|" + b : b + "|" + a;

    /// <summary>The stored id of a conversation the sender names by the other player's id (as the game does) or by
    /// the stored id itself.</summary>
    public static string StoredId(ScriptContext context, string conversationId) =>
        conversationId.Contains('|') ? conversationId : IdOf(context.PlayerId, conversationId);

    /// <summary>The conversation of the attribute, refused unless the sender is one of its two members.</summary>
    public static JsonObject OwnConversation(ScriptContext context, string conversationId)
    {
        var conversation = context.Store.GetRecord(Kind, StoredId(context, conversationId));
        if (!ScriptInput.Array(conversation, "members").Any(m => ScriptInput.String(m) == context.PlayerId))
            throw ScriptContext.Refuse(WireErrors.NotFound + ": conversationId");
        return conversation;
    }

    public static string OtherMember(JsonObject conversation, string playerId) =>
        ScriptInput.Array(conversation, "members").Select(ScriptInput.String).FirstOrDefault(m => m != playerId) ?? "";

    public static JsonArray ListOf(JsonObject list) => ScriptInput.Array(list, "ids");

    public static void Show(ScriptContext context, string playerId, string conversationId)
    {
        var list = context.Store.GetRecord(ListKind, playerId);
        var ids = ListOf(list);
        if (ids.Any(n => ScriptInput.String(n) == conversationId))
            return;
        ids.Add(JsonValue.Create(conversationId));
        context.Store.SetRecord(ListKind, playerId, list);
    }

    public static JsonObject Message(JsonObject message) => new()
    {
        ["messageId"] = message["messageId"]?.DeepClone(),
        ["from"] = message["from"]?.DeepClone(),
        ["message"] = message["message"]?.DeepClone(),
        ["time_ticks"] = message["time_ticks"]?.DeepClone(),
    };
}
