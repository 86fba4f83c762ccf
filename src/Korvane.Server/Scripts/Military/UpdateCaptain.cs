using System.Text.Json.Nodes;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Military;

/// <summary>A captain recruited or ranked up: its row in the profile document's "captains", owned, with the rank.</summary>
public sealed class UpdateCaptain : ServerScript
{
    public const int MaxRank = 1000;

    public UpdateCaptain() : base(ShortCodes.UpdateCaptain, ScriptAttribute.Text("captainId"), ScriptAttribute.Int32("rank")) { }

    public override void Run(ScriptContext context)
    {
        string id = ScriptInput.Id(context, "captainId");
        int rank = context.Int32("rank");
        if (rank is < 1 or > MaxRank)
            throw ScriptContext.Refuse(WireErrors.InvalidAttribute + ": rank");
        var profile = context.Store.GetProfile(context.PlayerId);
        var rows = ScriptInput.Array(profile, "captains");
        var row = rows.OfType<JsonObject>().FirstOrDefault(r => ScriptInput.String(r["captainId"]) == id);
        if (row == null)
            rows.Add(row = new JsonObject { ["captainId"] = id });
        row["isOwn"] = true;
        row["rank"] = rank;
        context.Store.SetProfile(context.PlayerId, profile);
    }
}
