using System.Text.Json;
using System.Text.Json.Nodes;

namespace Korvane.Server.Scripts.Properties;

/// <summary>
/// The served bundle's property tables as far as the server checks them: each facility's highest level and each
/// income property's highest owned quantity. Without the tables (no content), nothing is bounded by them.
/// </summary>
public sealed class PropertyTables
{
    private readonly Dictionary<string, int> m_facilityMaxLevel = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> m_incomeMaxOwned = new(StringComparer.Ordinal);

    public PropertyTables(string contentFolder)
    {
        if (!Directory.Exists(contentFolder))
            return;
        foreach (string file in Directory.EnumerateFiles(contentFolder, "properties.json", SearchOption.AllDirectories))
        {
            try
            {
                if (JsonNode.Parse(File.ReadAllText(file)) is not JsonObject doc)
                    continue;
                foreach (var row in Rows(doc, "facility_properties"))
                {
                    if (Id(row) is { } id)
                        m_facilityMaxLevel[id] = Rows(row, "levels").Select(l => (int?)Number(l, "level") ?? 0).DefaultIfEmpty(0).Max();
                }
                foreach (var row in Rows(doc, "income_properties"))
                {
                    if (Id(row) is { } id)
                        m_incomeMaxOwned[id] = Rows(row, "max_qty_limits").Select(l => Number(l, "max_limit") ?? 0).DefaultIfEmpty(0).Max();
                }
            }
            catch (JsonException)
            {
                // a table the bundle packer would refuse too
            }
        }
    }

    /// <summary>Whether a facility may stand at the level: a known facility within its table (0: not built yet).</summary>
    public bool IsFacilityLevel(string id, int level) =>
        m_facilityMaxLevel.Count == 0 || (m_facilityMaxLevel.TryGetValue(id, out int max) && level >= 0 && level <= max);

    /// <summary>Whether a player may own this many of an income property: a known one, within its largest limit.</summary>
    public bool IsIncomeQuantity(string id, long owned) =>
        m_incomeMaxOwned.Count == 0 || (m_incomeMaxOwned.TryGetValue(id, out long max) && owned >= 0 && owned <= max);

    private static IEnumerable<JsonObject> Rows(JsonObject parent, string name) =>
        parent[name] is JsonArray array ? array.OfType<JsonObject>() : [];

    private static string? Id(JsonObject row) => row["property_id"] is JsonValue v && v.TryGetValue(out string? id) ? id : null;

    private static long? Number(JsonObject row, string name) => row[name] is JsonValue v && v.TryGetValue(out long n) ? n : null;
}
