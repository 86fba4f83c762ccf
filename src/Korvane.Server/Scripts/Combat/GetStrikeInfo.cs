using System.Text.Json.Nodes;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Combat;

/// <summary>A strike record, for members of the alliance it was ordered to, as the strike document: its id, the
/// target, the member who ordered it, the order time and, once executed, who did and with which result.</summary>
public sealed class GetStrikeInfo : ServerScript
{
    public GetStrikeInfo() : base(ShortCodes.GetStrikeInfo, ScriptAttribute.Text("strikeID")) { }

    public override void Run(ScriptContext context)
    {
        string strikeId = ScriptInput.Text(context, "strikeID", 2 * ScriptInput.MaxIdLength + 1);
        var record = context.Store.GetRecord(StrikeRecord.Kind, strikeId);
        // An unknown strike and another alliance's strike answer alike, so ids cannot be probed.
        if (ScriptInput.String(record["allianceId"]) is not { } allianceId || !context.Store.IsTeamMember(allianceId, context.PlayerId))
            throw ScriptContext.Refuse(WireErrors.NotFound);
        context.ScriptData = new JsonObject { ["info"] = Document(context, strikeId, record) };
    }

    internal static JsonObject Document(ScriptContext context, string strikeId, JsonObject record)
    {
        string opponentId = ScriptInput.String(record["opponentId"]) ?? "";
        string memberId = ScriptInput.String(record["orderedBy"]) ?? "";
        var opponent = context.Store.GetAccount(opponentId) != null ? context.Store.GetProfile(opponentId) : [];
        var info = new JsonObject
        {
            ["_id"] = new JsonObject { ["$oid"] = strikeId },
            ["opponent"] = new JsonObject
            {
                ["playerId"] = opponentId,
                ["playerName"] = context.Store.GetAccount(opponentId)?.DisplayName,
                ["allianceCode"] = opponent["allianceCode"]?.DeepClone(),
                ["playerLevel"] = Math.Max(1, ScriptInput.Long(opponent["playerLevel"])),
            },
            ["member"] = new JsonObject { ["playerId"] = memberId, ["playerName"] = context.Store.GetAccount(memberId)?.DisplayName },
            ["orderTimeTick"] = ScriptInput.Long(record["time_ticks"]),
        };
        if (record["strikeExecuted"] is JsonObject executed)
            info["strikeExecuted"] = executed.DeepClone();
        return info;
    }
}
