using System.Text.Json.Nodes;
using Korvane.Server.Storage;
using Korvane.Server.World;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Combat;

/// <summary>
/// An attacker's record of the opponents the server handed out to them and the phase state of the attack on each
/// ("currentPhase" = the phase to fight next, "maxPhase", "lastAttackTimeTick"). The server fights and books each
/// battle itself (<see cref="ServedBattle"/>); a client's report of a change to the defender's record changes nothing
/// and is answered only for a defender of a battle served to the sender. A battle outside the list (a revenge on a
/// player who attacked the sender, or the execution of an open strike of the sender's alliance) is kept apart from the
/// list's statuses ("outside") until the battle's report books it.
/// </summary>
internal static class PvPBattles
{
    public const string Kind = "pvpOpponents";
    public const string NotServed = "NOT_SERVED_OPPONENT";
    public const string OutOfBounds = "OUTSIDE_BATTLE_BOUNDS";

    public static JsonObject Record(ServerStore store, string attackerId) => store.GetRecord(Kind, attackerId);

    public static JsonObject Statuses(JsonObject record)
    {
        if (record["status"] is not JsonObject status)
            record["status"] = status = [];
        return status;
    }

    /// <summary>The record of the attackers a human player was handed out to in the last hour, by attacker.</summary>
    public const string ServedToKind = "pvpServedTo";

    /// <summary>Whether an opponent may be handed out to the attacker now: not one whose phases the attacker fought
    /// through within the content's rematch wait ("pvp_rematch_wait_time" for players, "pvp_outpost_rematch_wait_time"
    /// for outposts, so trophies are not farmed on one outpost), and not a player already handed out to the content's
    /// number of other attackers in the last hour ("pvp_max_attackers_per_hour").</summary>
    /// <param name="servedTo">The opponent's record of attackers it was handed out to, when the caller has read it.</param>
    public static bool MayServe(ScriptContext context, JsonObject record, GameContent content, string opponentId, bool isBot, JsonObject? servedTo = null)
    {
        long now = context.UtcNow.Ticks;
        if (Statuses(record)[opponentId] is JsonObject status && ScriptInput.Long(status["currentPhase"]) > ScriptInput.Long(status["maxPhase"]))
        {
            float wait = content.TuningValue(isBot ? "pvp_outpost_rematch_wait_time" : "pvp_rematch_wait_time", 0);
            if (now < ScriptInput.Long(status["lastAttackTimeTick"]) + (long)(wait * TimeSpan.TicksPerSecond))
                return false;
        }
        if (isBot)
            return true;
        servedTo ??= ServedTo(context, opponentId);
        if (servedTo[context.PlayerId] is JsonValue mine && ScriptInput.Long(mine) > now - TimeSpan.TicksPerHour)
            return true;
        long cap = (long)content.TuningValue("pvp_max_attackers_per_hour", float.MaxValue);
        return servedTo.Count(e => e.Key != context.PlayerId && ScriptInput.Long(e.Value) > now - TimeSpan.TicksPerHour) < cap;
    }

    /// <summary>Counts a human opponent as handed out to the attacker now (the last hour's record kept).</summary>
    public static void CountServed(ScriptContext context, string opponentId, JsonObject? servedTo = null)
    {
        servedTo ??= ServedTo(context, opponentId);
        long hourAgo = context.UtcNow.Ticks - TimeSpan.TicksPerHour;
        foreach (var key in servedTo.Where(e => ScriptInput.Long(e.Value) <= hourAgo).Select(e => e.Key).ToList())
            servedTo.Remove(key);
        if (servedTo[context.PlayerId] is JsonValue mine && ScriptInput.Long(mine) > hourAgo)
            return;
        servedTo[context.PlayerId] = context.UtcNow.Ticks;
        context.Store.SetRecord(ServedToKind, opponentId, servedTo);
    }

    /// <summary>The attackers a human opponent was handed out to, each with the time it last was.</summary>
    public static JsonObject ServedTo(ScriptContext context, string opponentId) => context.Store.GetRecord(ServedToKind, opponentId);

    /// <summary>Hands an opponent out to the attacker: a fresh status at phase 1, or the one kept from before.</summary>
    public static JsonObject Serve(JsonObject record, GameContent content, string opponentId, bool isBot)
    {
        var statuses = Statuses(record);
        // A status whose phases were all fought starts over when the opponent is handed out again.
        if (statuses[opponentId] is JsonObject kept && ScriptInput.Long(kept["currentPhase"]) <= ScriptInput.Long(kept["maxPhase"]))
            return kept;
        var status = new JsonObject
        {
            ["currentPhase"] = 1,
            ["maxPhase"] = isBot ? 1 : (int)content.Tuning("max_attack_phase", 3),
            ["lastAttackTimeTick"] = 0L,
            ["cashTaken"] = 0L,
        };
        statuses[opponentId] = status;
        return status;
    }


    /// <summary>When the wait before an opponent's next phase ends (0: no wait).</summary>
    public static long PhaseOpensAt(GameContent content, JsonObject status)
    {
        long last = ScriptInput.Long(status["lastAttackTimeTick"]);
        return last <= 0 ? 0 : last + PreparationSeconds(content, ScriptInput.Long(status["currentPhase"])) * TimeSpan.TicksPerSecond;
    }

    public static long PreparationSeconds(GameContent content, long phase) =>
        phase == 3 ? content.Tuning("pvp_battle_phase3_preparation_time", 15) : content.Tuning("pvp_battle_phase2_preparation_time", 15);

    public static void Save(ScriptContext context, string defenderId, JsonObject status)
    {
        var record = Record(context.Store, context.PlayerId);
        var container = status[OutsideKey] is not null ? Container(record, OutsideKey) : Statuses(record);
        container[defenderId] = status.DeepClone();
        context.Store.SetRecord(Kind, context.PlayerId, record);
    }

    private const string OutsideKey = "outside";

    private static JsonObject Container(JsonObject record, string key)
    {
        if (record[key] is not JsonObject container)
            record[key] = container = [];
        return container;
    }

    // The phase of a revenge or of a strike's execution: open while the defence to avenge or the strike is, until the
    // battle's report books it (CloseOutsidePhase).
    private static JsonObject OpenOutsidePhase(ScriptContext context, JsonObject record, string defenderId)
    {
        bool open = BattleLogBook.OpenDefence(context.Store, context.PlayerId, defenderId) != null
            || StrikeRecord.OpenAgainst(context.Store, context.PlayerId, defenderId) != null;
        if (!open)
            throw ScriptContext.Refuse(NotServed);
        if (IsBot(context.Store.GetProfile(defenderId)))
            throw ScriptContext.Refuse(OutOfBounds + ": a computer-run opponent");
        return Container(record, OutsideKey)[defenderId] as JsonObject
            ?? new JsonObject { ["currentPhase"] = 0, ["cashTaken"] = 0L, [OutsideKey] = true };
    }

    /// <summary>Ends the phase of a battle outside the list once its report is booked: what it took stands, and the
    /// next revenge or strike on that defender starts its own.</summary>
    public static void CloseOutsidePhase(ScriptContext context, string defenderId)
    {
        var record = Record(context.Store, context.PlayerId);
        if (record[OutsideKey] is JsonObject outside && outside.Remove(defenderId))
            context.Store.SetRecord(Kind, context.PlayerId, record);
    }

    /// <summary>The profile member that marks a computer-run account.</summary>
    public static readonly string[] BotMarker = ["isBot"];

    public static bool IsBot(JsonObject profile) => profile.ContainsKey(BotMarker[0]);

    /// <summary>A client's report of a change to a defender's record ("UpdateCash", "UpdateUnit", "UpdatePower" with
    /// the defender's id): the server books the defender's side of a battle from its own result, so such a report
    /// changes nothing. It is answered for a defender of a battle the server served to the sender (a listed opponent,
    /// an open revenge or strike, or a battle already booked), so a stored outbox of an older client still goes
    /// through; for anyone else it is refused.</summary>
    public static void AcceptDefenderReport(ScriptContext context, string defenderId)
    {
        var record = Record(context.Store, context.PlayerId);
        if (Statuses(record)[defenderId] is JsonObject || (record[OutsideKey] as JsonObject)?[defenderId] is JsonObject)
            return;
        if (BattleLogBook.FoughtAgainst(context.Store, context.PlayerId, defenderId))
            return;
        OpenOutsidePhase(context, record, defenderId);
    }

    /// <summary>The other player's id named by a script's "playerID", which must exist; null for the sender's own.</summary>
    public static string? Defender(ScriptContext context)
    {
        string id = ScriptInput.Id(context, "playerID");
        if (id == context.PlayerId)
            return null;
        return context.Store.GetAccount(id) != null ? id : throw ScriptContext.Refuse(WireErrors.NotFound + ": playerID");
    }
}
