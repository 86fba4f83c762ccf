using System.Text.Json.Nodes;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Military;

/// <summary>Keeps a drill's engagement percentage in the profile document's "militaryDrills" rows.</summary>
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
        {
            // The client reads both percentages of every row; a drill's influence starts at none.
            row = new JsonObject { ["militaryDrillType"] = type, ["currentInfluencePercentage"] = 0 };
            rows.Add(row);
        }
        row["currentEngagementPercentage"] = percentage;
        context.Store.SetProfile(context.PlayerId, profile);
    }
}
