/*
 * Closes an alliance strike on a member's report: the input is checked first, then membership and
 * repetition against the stored record, and only then is the record written, so a refused report
 * stores nothing.
 */
using System.Text.Json.Nodes;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Combat;

/// <summary>A member of the strike's alliance reports it executed with the battle's result. A strike is executed
/// once: a second report is refused.</summary>
public sealed class StrikeExecuted : ServerScript
{
    public const string AlreadyExecuted = "STRIKE_ALREADY_EXECUTED";

    public StrikeExecuted() : base(ShortCodes.StrikeExecuted, ScriptAttribute.Text("strikeID"), ScriptAttribute.Text("result")) { }

    public override void Run(ScriptContext context)
    {
        string strikeId = ScriptInput.Text(context, "strikeID", 2 * ScriptInput.MaxIdLength + 1);
        string result = context.Text("result");
        // The match is exact and case-sensitive, so "won" is refused.
        if (result is not ("WON" or "LOST"))
            throw ScriptContext.Refuse(WireErrors.InvalidAttribute + ": result");
        var record = context.Store.GetRecord(StrikeRecord.Kind, strikeId);
        // A record without an allianceId gets the same refusal as a non-member.
        if (ScriptInput.String(record["allianceId"]) is not { } allianceId || !context.Store.IsTeamMember(allianceId, context.PlayerId))
            throw ScriptContext.Refuse(WireErrors.NotFound);
        // The key's presence alone decides; StrikeRecord.OpenAgainst tests the same key, so a
        // reported strike no longer admits an attack.
        if (record.ContainsKey("strikeExecuted"))
            throw ScriptContext.Refuse(AlreadyExecuted);
        record["strikeExecuted"] = new JsonObject
        {
            ["playerId"] = context.PlayerId,
            ["playerName"] = context.Store.GetAccount(context.PlayerId)?.DisplayName,
            ["result"] = result,
        };
        context.Store.SetRecord(StrikeRecord.Kind, strikeId, record);
    }
}
