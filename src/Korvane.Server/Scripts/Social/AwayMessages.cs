using System.Text.Json.Nodes;
using Korvane.Server.Storage;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Social;

/// <summary>
/// Personal messages written to a player who was signed in nowhere (kind "awayMessages", keyed by the receiver):
/// their pushes are kept until the receiver reads or deletes that conversation, and handed to the receiver's own
/// connection again at each start-up (the account details), so the game flags their senders' conversations as new.
/// </summary>
internal static class AwayMessages
{
    public const string Kind = "awayMessages";

    /// <summary>The most pushes kept for one player; the oldest go first.</summary>
    public const int MaxKept = 50;

    /// <summary>Pushes a message to its receiver and, when the receiver has no signed-in connection now, keeps it.</summary>
    public static void Push(ScriptContext context, string receiver, JsonObject push)
    {
        context.Push(receiver, push);
        if (context.Server.IsOnline(receiver))
            return;
        var record = context.Store.GetRecord(Kind, receiver);
        var kept = ScriptInput.Array(record, "pushes");
        kept.Add(push.DeepClone());
        ScriptInput.KeepLast(kept, MaxKept);
        context.Store.SetRecord(Kind, receiver, record);
    }

    /// <summary>Forgets what <paramref name="sender"/> wrote to the player while away (the conversation was read or
    /// deleted).</summary>
    public static void Forget(ServerStore store, string playerId, string sender)
    {
        if (!store.HasRecord(Kind, playerId))
            return;
        var record = store.GetRecord(Kind, playerId);
        var kept = ScriptInput.Array(record, "pushes");
        var left = kept.OfType<JsonObject>().Where(p => SenderOf(p) != sender).Select(p => (JsonNode)p.DeepClone()).ToArray();
        if (left.Length == kept.Count)
            return;
        record["pushes"] = new JsonArray(left);
        store.SetRecord(Kind, playerId, record);
    }

    /// <summary>The player's own kept pushes, as they are sent to his connection.</summary>
    public static List<PushEnvelope> Of(ServerStore store, string playerId)
    {
        if (!store.HasRecord(Kind, playerId))
            return [];
        return ScriptInput.Array(store.GetRecord(Kind, playerId), "pushes").OfType<JsonObject>()
            .Select(p => new PushEnvelope { Script = new ScriptMessage { MessageId = Guid.NewGuid().ToString("N"), Data = (JsonObject)p.DeepClone() } })
            .ToList();
    }

    private static string? SenderOf(JsonObject push) => push["from"] is JsonObject from ? ScriptInput.String(from["_id"]) : null;
}
