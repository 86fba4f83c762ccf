using System.Text.Json.Nodes;
using Korvane.Wire;

namespace Korvane.Server.Scripts;

/// <summary>Checked reads of the attributes and records that several scripts share.</summary>
internal static class ScriptInput
{
    public const int MaxIdLength = 100;

    /// <summary>A non-empty id of at most <see cref="MaxIdLength"/> characters.</summary>
    public static string Id(ScriptContext context, string name)
    {
        string id = context.Text(name);
        return Checks.IsText(id, MaxIdLength) ? id : throw ScriptContext.Refuse(WireErrors.InvalidAttribute + ": " + name);
    }

    /// <summary>A non-empty text of at most <paramref name="maxLength"/> characters.</summary>
    public static string Text(ScriptContext context, string name, int maxLength)
    {
        string text = context.Text(name);
        return Checks.IsText(text, maxLength) ? text : throw ScriptContext.Refuse(WireErrors.InvalidAttribute + ": " + name);
    }

    /// <summary>The id of another existing player; the sender's own id and unknown ids are refused.</summary>
    public static string OtherPlayer(ScriptContext context, string name)
    {
        string id = Id(context, name);
        if (id == context.PlayerId)
            throw ScriptContext.Refuse(WireErrors.InvalidAttribute + ": " + name);
        return context.Store.GetAccount(id) != null ? id : throw ScriptContext.Refuse(WireErrors.NotFound + ": " + name);
    }

    public static string? String(JsonNode? node) => node is JsonValue v && v.TryGetValue(out string? s) ? s : null;

    public static long Long(JsonNode? node) => TryWhole(node, out long n) ? n : 0;

    /// <summary>A whole number as parsed from a document (a long) or as the server's own code set it earlier in the
    /// same request (an int: a value held in memory converts to no other type).</summary>
    public static bool TryWhole(JsonNode? node, out long value)
    {
        value = 0;
        if (node is not JsonValue v)
            return false;
        if (v.TryGetValue(out value))
            return true;
        if (!v.TryGetValue(out int small))
            return false;
        value = small;
        return true;
    }

    /// <summary>The array under <paramref name="name"/>, added when missing.</summary>
    public static JsonArray Array(JsonObject record, string name)
    {
        if (record[name] is not JsonArray list)
            record[name] = list = [];
        return list;
    }

    /// <summary>Drops the oldest entries so that at most <paramref name="max"/> stay.</summary>
    public static void KeepLast(JsonArray list, int max)
    {
        while (list.Count > max)
            list.RemoveAt(0);
    }

    /// <summary>The next number of a record's own sequence, kept under "seq"; cursors handed to clients are these.</summary>
    public static long NextSeq(JsonObject record)
    {
        long next = Long(record["seq"]) + 1;
        record["seq"] = next;
        return next;
    }
}
