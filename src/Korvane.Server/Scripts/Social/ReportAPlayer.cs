/*
 * Files each report under the reported player's id, not the caller's, so one record gathers the
 * "reporters" entries of everyone who reported that player.
 */
using System.Text.Json.Nodes;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Social;

/// <summary>Records a report of another player for moderation; each player counts once per reported player.</summary>
public sealed class ReportAPlayer : ServerScript
{
    public const string Kind = "playerReports";

    public ReportAPlayer() : base(ShortCodes.ReportAPlayer, ScriptAttribute.Text("reportedPlayerId")) { }

    public override void Run(ScriptContext context)
    {
        string reported = ScriptInput.OtherPlayer(context, "reportedPlayerId");
        var record = context.Store.GetRecord(Kind, reported);
        var reporters = ScriptInput.Array(record, "reporters");
        // A repeat report returns before the write, so the entry keeps the time of the caller's
        // first report.
        if (reporters.Any(r => ScriptInput.String(r?["playerId"]) == context.PlayerId))
            return;
        reporters.Add(new JsonObject { ["playerId"] = context.PlayerId, ["time_ticks"] = context.UtcNow.Ticks });
        context.Store.SetRecord(Kind, reported, record);
    }
}
