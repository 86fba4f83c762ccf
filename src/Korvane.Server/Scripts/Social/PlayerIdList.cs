using System.Text.Json.Nodes;
using Korvane.Server.Storage;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Social;

/// <summary>A player's list of other players' ids kept as a server record (muted, blocked): {"ids": [...]}.</summary>
internal static class PlayerIdList
{
    public const string Muted = "mutedPlayers";
    public const string Blocked = "blockedPlayers";
    public const int MaxIds = 500;

    public static IReadOnlyList<string> Read(ServerStore store, string kind, string playerId) =>
        ScriptInput.Array(store.GetRecord(kind, playerId), "ids").Select(ScriptInput.String).OfType<string>().ToList();

    public static void Add(ScriptContext context, string kind, string attribute)
    {
        string other = ScriptInput.OtherPlayer(context, attribute);
        var record = context.Store.GetRecord(kind, context.PlayerId);
        var ids = ScriptInput.Array(record, "ids");
        if (ids.Any(n => ScriptInput.String(n) == other))
            return;
        if (ids.Count >= MaxIds)
            throw ScriptContext.Refuse(WireErrors.InvalidAttribute + ": list full");
        ids.Add(JsonValue.Create(other));
        context.Store.SetRecord(kind, context.PlayerId, record);
    }

    /// <summary>Removes the ids of a text joined by ","; ids not in the list are passed over.</summary>
    public static void Remove(ScriptContext context, string kind, string attribute)
    {
        var remove = ScriptInput.Text(context, attribute, MaxIds * (ScriptInput.MaxIdLength + 1))
            .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToHashSet(StringComparer.Ordinal);
        var record = context.Store.GetRecord(kind, context.PlayerId);
        var kept = new JsonArray(ScriptInput.Array(record, "ids").Where(n => !remove.Contains(ScriptInput.String(n) ?? "")).Select(n => n?.DeepClone()).ToArray());
        record["ids"] = kept;
        context.Store.SetRecord(kind, context.PlayerId, record);
    }

    /// <summary>The rows the combined first call serves: the document of each listed player.</summary>
    public static JsonArray Rows(ServerStore store, string kind, string playerId) =>
        new(Read(store, kind, playerId).Select(id => (JsonNode)Document(store, id)).ToArray());

    /// <summary>A player as the chats show one: {"_id", "playerName", "avatarImageName"}.</summary>
    public static JsonObject Document(ServerStore store, string playerId) => new()
    {
        ["_id"] = playerId,
        ["playerName"] = store.GetAccount(playerId)?.DisplayName ?? "",
        ["avatarImageName"] = ScriptInput.String(store.GetProfile(playerId)["avatarImageName"]) ?? "profile_picture",
    };
}
