using System.Text.Json.Nodes;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Combat;

/// <summary>A strike record, for members of the alliance it was ordered to.</summary>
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
        context.ScriptData = new JsonObject { ["info"] = record };
    }
}
