using System.Text.Json;
using System.Text.Json.Nodes;

namespace Korvane.Server.Scripts.Military;

/// <summary>The drills' "influence_percentage" by drill type, read from the served bundle's "military_drill".</summary>
internal static class DrillConfig
{
    public static float InfluencePercentage(BackendServer server, string drillType)
    {
        string path = Path.Combine(server.ContentFolder, World.GameContent.BundleFolderName, "military_drill.json");
        if (!File.Exists(path))
            return 0;
        var rows = JsonNode.Parse(File.ReadAllText(path))?["military_drill_config"] as JsonArray;
        foreach (var row in rows ?? [])
            if (ScriptInput.String(row?["drill_influence_type"]) == drillType && row?["influence_percentage"] is JsonValue v
                && v.GetValueKind() == JsonValueKind.Number)
                return (float)v.GetValue<double>();
        return 0;
    }
}
