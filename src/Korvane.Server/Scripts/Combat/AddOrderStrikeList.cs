using System.Text.Json.Nodes;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Combat;

/// <summary>An order to strike back at the attacker of a battle-log entry, given to the player's alliance. Only a
/// member of that alliance can give it, and only on a defence of the player's own log against that attacker; the
/// entry's revenge is then done (kept here, so a reload does not offer it again) and the strike joins the
/// alliance's list. A defence answers one retaliation: one already avenged (or ordered to another alliance) is refused.</summary>
public sealed class AddOrderStrikeList : ServerScript
{
    public const string AlreadyAnswered = "DEFENCE_ALREADY_ANSWERED";

    public AddOrderStrikeList() : base(ShortCodes.AddOrderStrikeList, ScriptAttribute.Text("opponentId"), ScriptAttribute.Text("allianceId"), ScriptAttribute.Text("battleLogID")) { }

    public override void Run(ScriptContext context)
    {
        string opponentId = ScriptInput.Id(context, "opponentId");
        string allianceId = ScriptInput.Id(context, "allianceId");
        string battleLogId = ScriptInput.Id(context, "battleLogID");
        if (!context.Store.IsTeamMember(allianceId, context.PlayerId))
            throw ScriptContext.Refuse(WireErrors.NotAuthorized + ": allianceId");
        var entry = BattleLogBook.Find(context.Store, context.PlayerId, battleLogId)
            ?? throw ScriptContext.Refuse(WireErrors.NotFound + ": battleLogID");
        if (ScriptInput.String(entry["defender"]?["_id"]) != context.PlayerId || ScriptInput.String(entry["attacker"]?["_id"]) != opponentId)
            throw ScriptContext.Refuse(WireErrors.InvalidAttribute + ": opponentId");
        // One strike per battle-log entry and alliance: a repeated order keeps the first.
        string strikeId = allianceId + ":" + battleLogId;
        if (context.Store.HasRecord(StrikeRecord.Kind, strikeId))
            return;
        // One defence answers one retaliation: a defence already avenged takes no strike.
        if (BattleLogBook.Answered(entry))
            throw ScriptContext.Refuse(AlreadyAnswered);
        BattleLogBook.MarkRevenge(context.Store, context.PlayerId, battleLogId);
        context.Store.SetRecord(StrikeRecord.Kind, strikeId, new JsonObject
        {
            ["strikeID"] = strikeId,
            ["opponentId"] = opponentId,
            ["allianceId"] = allianceId,
            ["battleLogID"] = battleLogId,
            ["orderedBy"] = context.PlayerId,
            ["time_ticks"] = context.UtcNow.Ticks,
        });
        StrikeRecord.AddToAlliance(context.Store, allianceId, strikeId);
    }
}
