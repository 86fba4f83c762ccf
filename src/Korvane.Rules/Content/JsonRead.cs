/*
 * Typed reads of single keys from a JsonObject, which the row readers of the rules use to build
 * their records. The required reads test the node's kind and throw through one shared helper,
 * while the optional ones fall back to null or to a value the caller gives. Numbers go through two
 * private parsers that work on the JSON text of the node, and the int reads narrow the long ones.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Korvane.Rules.Content;

/// <summary>Reads of configuration and profile documents: a required value that is absent or of the wrong kind
/// throws <see cref="InvalidDataException"/> naming the key, so a broken document is found at once.</summary>
public static class JsonRead
{
    public static JsonObject RequiredObject(JsonObject o, string key) =>
        o[key] as JsonObject ?? throw Missing(key, "an object");

    public static JsonArray RequiredArray(JsonObject o, string key) =>
        o[key] as JsonArray ?? throw Missing(key, "a list");

    public static JsonArray? OptionalArray(JsonObject o, string key) => o[key] as JsonArray;

    public static string RequiredString(JsonObject o, string key) =>
        o[key] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : throw Missing(key, "a text");

    /// <summary>
    /// A value of another kind counts as absent here, unlike in OptionalLong and OptionalInt, which
    /// throw on it.
    /// </summary>
    public static string? OptionalString(JsonObject o, string key, string? absent = null) =>
        o[key] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : absent;

    public static long RequiredLong(JsonObject o, string key) =>
        TryLong(o[key], out long value) ? value : throw Missing(key, "a whole number");

    /// <summary>
    /// Only a missing key gives the fallback; a key present with null or a text still throws.
    /// </summary>
    public static long OptionalLong(JsonObject o, string key, long absent) =>
        o.ContainsKey(key) ? RequiredLong(o, key) : absent;

    /// <summary>
    /// A whole number outside int, such as 3000000000, passes the long read and then throws
    /// OverflowException from the checked cast, so callers that skip broken rows must catch that
    /// too.
    /// </summary>
    public static int RequiredInt(JsonObject o, string key) => checked((int)RequiredLong(o, key));

    public static int OptionalInt(JsonObject o, string key, int absent) =>
        o.ContainsKey(key) ? RequiredInt(o, key) : absent;

    public static float RequiredFloat(JsonObject o, string key) =>
        TryDouble(o[key], out double value) ? (float)value : throw Missing(key, "a number");

    public static bool RequiredBool(JsonObject o, string key) =>
        o[key] is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False
            ? v.GetValue<bool>() : throw Missing(key, "true or false");

    /// <summary>Each element of a list as an object; a non-object element is an error.</summary>
    public static IEnumerable<JsonObject> Rows(JsonArray list, string key) =>
        list.Select(e => e as JsonObject ?? throw new InvalidDataException($"an element of \"{key}\" is not an object"));

    private static bool TryLong(JsonNode? node, out long value)
    {
        value = 0;
        // Only an optional sign and digits are accepted: -5 passes, while 5.0 and 1e3 fail
        // although JSON calls them numbers.
        return node is JsonValue v && v.GetValueKind() == JsonValueKind.Number
            && long.TryParse(v.ToJsonString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    private static bool TryDouble(JsonNode? node, out double value)
    {
        value = 0;
        return node is JsonValue v && v.GetValueKind() == JsonValueKind.Number
            && double.TryParse(v.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    private static InvalidDataException Missing(string key, string kind) => new($"\"{key}\" must be {kind}");
}
