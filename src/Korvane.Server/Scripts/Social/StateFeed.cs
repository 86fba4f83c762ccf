using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Server.Storage;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Social;

/// <summary>A state's chat: {"seq": n, "feeds": [line, ...]}, the newest last, each line {"seq", "from", "feedMsg",
/// "time_ticks"}. Only players of the state read and write it; a reader's muted players' lines are left out of what
/// that reader is sent.</summary>
internal static class StateFeed
{
    public const string Kind = "stateFeed";
    public const int MaxLines = 100;

    /// <summary>The state id, refused unless it is the sender's own state. A profile without "stateId" is in the
    /// state "" (as the boards count it), whose chat is kept under <see cref="NoStateKey"/>.</summary>
    public static string OwnState(ScriptContext context)
    {
        string stateId = context.Text("stateId");
        if (stateId.Length > ScriptInput.MaxIdLength || (ScriptInput.String(context.Store.GetProfile(context.PlayerId)["stateId"]) ?? "") != stateId)
            throw ScriptContext.Refuse(WireErrors.NotAuthorized + ": stateId");
        return Key(stateId);
    }

    public const string NoStateKey = "-";

    /// <summary>The record key of a state's chat.</summary>
    public static string Key(string stateId) => stateId.Length == 0 ? NoStateKey : stateId;

    public static long LastRetrieve(ScriptContext context)
    {
        long last = context.Int64("lastRetrieveDT");
        return last >= 0 ? last : throw ScriptContext.Refuse(WireErrors.InvalidAttribute + ": lastRetrieveDT");
    }

    /// <summary>Adds a line of a player to a state's chat.</summary>
    public static void Add(ServerStore store, string stateId, string playerId, string text, DateTime utcNow)
    {
        var record = store.GetRecord(Kind, stateId);
        var feeds = ScriptInput.Array(record, "feeds");
        feeds.Add(new JsonObject
        {
            ["seq"] = ScriptInput.NextSeq(record),
            ["from"] = playerId,
            ["feedMsg"] = text,
            ["time_ticks"] = utcNow.Ticks,
        });
        ScriptInput.KeepLast(feeds, MaxLines);
        store.SetRecord(Kind, stateId, record);
    }

    /// <summary>The reply to a reader: the lines after the cursor but those of players the reader muted, each with
    /// its id ("_id": {"$oid"}), sender ("playerId" and the sender's document "from"), text and time, and the cursor
    /// to send next.</summary>
    public static JsonObject Since(ServerStore store, string stateId, long last, string readerId)
    {
        var record = store.GetRecord(Kind, stateId);
        var muted = PlayerIdList.Read(store, PlayerIdList.Muted, readerId).ToHashSet(StringComparer.Ordinal);
        var lines = new JsonArray();
        foreach (var line in ScriptInput.Array(record, "feeds").OfType<JsonObject>())
        {
            long seq = ScriptInput.Long(line["seq"]);
            string from = ScriptInput.String(line["from"]) ?? "";
            if (seq <= last || muted.Contains(from))
                continue;
            lines.Add(new JsonObject
            {
                ["_id"] = new JsonObject { ["$oid"] = stateId + ":" + seq.ToString(CultureInfo.InvariantCulture) },
                ["playerId"] = from,
                ["feedMsg"] = line["feedMsg"]?.DeepClone(),
                ["time_ticks"] = line["time_ticks"]?.DeepClone(),
                ["from"] = PlayerIdList.Document(store, from),
            });
        }
        return new JsonObject { ["feeds"] = lines, ["retrieveDT"] = ScriptInput.Long(record["seq"]) };
    }
}
