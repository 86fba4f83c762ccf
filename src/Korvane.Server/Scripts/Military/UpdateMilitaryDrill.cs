using System.Text.Json.Nodes;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Military;

/// <summary>Keeps a drill's engagement percentage in the profile document's "militaryDrills" rows, with its current
/// influence: the drill's "influence_percentage" x engagement / 100.</summary>
public sealed class UpdateMilitaryDrill : ServerScript
{
    private static readonly string[] s_types = ["army", "navy", "airforce", "defense"];

    public UpdateMilitaryDrill() : base(ShortCodes.UpdateMilitaryDrill, ScriptAttribute.Text("militaryDrillType"), ScriptAttribute.Int32("currentEngagementPercentage")) { }

    public override void Run(ScriptContext context)
    {
        string type = context.Text("militaryDrillType");
        int percentage = context.Int32("currentEngagementPercentage");
        if (!s_types.Contains(type, StringComparer.Ordinal) || percentage is < 0 or > 100)
            throw ScriptContext.Refuse(WireErrors.InvalidAttribute);
        var profile = context.Store.GetProfile(context.PlayerId);
        var rows = ScriptInput.Array(profile, "militaryDrills");
        var row = rows.OfType<JsonObject>().FirstOrDefault(r => ScriptInput.String(r["militaryDrillType"]) == type);
        if (row == null)
            rows.Add(row = new JsonObject { ["militaryDrillType"] = type });
        row["currentEngagementPercentage"] = percentage;
        // The drill's bonus at this engagement, in single precision as the client computes it.
        float influence = DrillConfig.InfluencePercentage(context.Server, type) * percentage / 100f;
        row["currentInfluencePercentage"] = (double)(decimal)influence;
        context.Store.SetProfile(context.PlayerId, profile);
    }
}
