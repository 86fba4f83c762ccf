using System.Text.Json.Nodes;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Combat;

/// <summary>The strikes of one alliance ("result", strike documents oldest first), for its members only. A strike
/// record that cannot be read is left out and logged; the rest of the list still answers.</summary>
public sealed class GetStrikeList : ServerScript
{
    public GetStrikeList() : base(ShortCodes.GetStrikeList, ScriptAttribute.Text("allianceId")) { }

    public override void Run(ScriptContext context)
    {
        string allianceId = ScriptInput.Id(context, "allianceId");
        if (!context.Store.IsTeamMember(allianceId, context.PlayerId))
            throw ScriptContext.Refuse(WireErrors.NotAuthorized + ": allianceId");
        var result = new JsonArray();
        foreach (var strikeId in StrikeRecord.OfAlliance(context.Store, allianceId))
        {
            try
            {
                var record = context.Store.GetRecord(StrikeRecord.Kind, strikeId);
                if (ScriptInput.String(record["allianceId"]) != allianceId || ScriptInput.String(record["opponentId"]) is null)
                    throw new FormatException("no alliance or target");
                result.Add(GetStrikeInfo.Document(context, strikeId, record));
            }
            catch (Exception e) when (e is FormatException or System.Text.Json.JsonException or InvalidOperationException)
            {
                Console.Error.WriteLine($"[server] strike {strikeId} of alliance {allianceId} skipped: {e.Message}");
            }
        }
        context.ScriptData = new JsonObject { ["result"] = result };
    }
}
