using System.Text.Json.Nodes;

namespace Korvane.Server.Scripts.Properties;

/// <summary>The rows of the profile document's "base" node, one per property id.</summary>
internal static class BaseRows
{
    public const int MaxIdLength = 100;

    /// <summary>Sets one field of the row of a property id in the list, adding the row when there is none.</summary>
    public static void Upsert(JsonObject profile, string list, string propertyId, string field, JsonNode value)
    {
        if (profile["base"] is not JsonObject baseNode)
            profile["base"] = baseNode = [];
        if (baseNode[list] is not JsonArray rows)
            baseNode[list] = rows = [];
        var row = rows.OfType<JsonObject>().FirstOrDefault(r => r["propertyId"] is JsonValue v && v.TryGetValue(out string? id) && id == propertyId);
        if (row == null)
        {
            row = new JsonObject { ["propertyId"] = propertyId };
            rows.Add(row);
        }
        row[field] = value;
    }
}
