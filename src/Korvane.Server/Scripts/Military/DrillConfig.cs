namespace Korvane.Server.Scripts.Military;

/// <summary>The drills' "influence_percentage" by drill type, from the served catalogue.</summary>
internal static class DrillConfig
{
    public static float InfluencePercentage(BackendServer server, string drillType) =>
        server.Content.Drill(drillType)?.InfluencePercentage ?? 0;
}
