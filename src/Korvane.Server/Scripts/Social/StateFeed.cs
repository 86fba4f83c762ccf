using System.Text.Json.Nodes;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Social;

/// <summary>A state's chat: {"seq": n, "feeds": [line, ...]}, the newest last. Only players of the state read and
/// write it.</summary>
internal static class StateFeed
{
    public const string Kind = "stateFeed";
    public const int MaxLines = 100;
    public const int MaxMessageLength = 300;

    /// <summary>The state id, refused unless it is the sender's own state.</summary>
    public static string OwnState(ScriptContext context)
    {
        string stateId = ScriptInput.Id(context, "stateId");
        if (ScriptInput.String(context.Store.GetProfile(context.PlayerId)["stateId"]) != stateId)
            throw ScriptContext.Refuse(WireErrors.NotAuthorized + ": stateId");
        return stateId;
    }

    public static long LastRetrieve(ScriptContext context)
    {
        long last = context.Int64("lastRetrieveDT");
        return last >= 0 ? last : throw ScriptContext.Refuse(WireErrors.InvalidAttribute + ": lastRetrieveDT");
    }

    /// <summary>The reply: the lines after the cursor and the cursor to send next.</summary>
    public static JsonObject Since(JsonObject record, long last) => new()
    {
        ["feeds"] = new JsonArray(ScriptInput.Array(record, "feeds").Where(l => ScriptInput.Long(l?["seq"]) > last).Select(l => l?.DeepClone()).ToArray()),
        ["retrieveDT"] = ScriptInput.Long(record["seq"]),
    };
}
