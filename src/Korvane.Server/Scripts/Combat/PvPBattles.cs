using System.Text.Json.Nodes;
using Korvane.Server.Storage;
using Korvane.Server.World;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Combat;

/// <summary>
/// An attacker's record of the opponents the server handed out to them and the phase state of the attack on each
/// ("currentPhase" = the phase to fight next, "maxPhase", "lastAttackTimeTick", and the cash taken in the open
/// phase). It is what makes a change to another player's record acceptable: only the defender of a battle the server
/// served to this attacker, while the phase to fight is open (served, within the allowed phases, its preparation time
/// over), within the loot rule and the defender's real roster. A battle outside the list (a revenge on a player who
/// attacked the sender, or the execution of an open strike of the sender's alliance) opens one phase of its own
/// against that defender, kept apart from the list's statuses ("outside") until the battle's report books it.
/// Everything else is refused.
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

    /// <summary>The status of the open phase against a defender, or a refusal: the defender was not handed out, is a
    /// bot, has had every phase, or the preparation time after the last phase has not passed.</summary>
    public static JsonObject OpenPhase(ScriptContext context, string defenderId)
    {
        if (Store.Shields.IsUp(context.Store.GetProfile(defenderId), context.UtcNow))
            throw ScriptContext.Refuse(Store.Shields.Shielded);
        var record = Record(context.Store, context.PlayerId);
        if (Statuses(record)[defenderId] is not JsonObject status)
            return OpenOutsidePhase(context, record, defenderId);
        if (IsBot(context.Store.GetProfile(defenderId)))
            throw ScriptContext.Refuse(OutOfBounds + ": a computer-run opponent");
        long phase = ScriptInput.Long(status["currentPhase"]);
        if (phase < 1 || phase > ScriptInput.Long(status["maxPhase"]))
            throw ScriptContext.Refuse(OutOfBounds + ": no phase left");
        long last = ScriptInput.Long(status["lastAttackTimeTick"]);
        var content = GameContent.For(context.Server.ContentFolder);
        if (last > 0 && context.UtcNow.Ticks < last + PreparationSeconds(content, phase) * TimeSpan.TicksPerSecond)
            throw ScriptContext.Refuse(OutOfBounds + ": the phase is not open yet");
        return status;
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

    public static bool IsBot(JsonObject profile) => profile.ContainsKey("isBot");

    /// <summary>The defender's looted cash: a negative amount within the lootable share of the cash the defender had
    /// when the phase opened (what was taken in this phase counts against it).</summary>
    public static void TakeLoot(ScriptContext context, string defenderId, long quantity)
    {
        if (quantity >= 0)
            throw ScriptContext.Refuse(OutOfBounds + ": a defender only loses cash");
        var status = OpenPhase(context, defenderId);
        var account = context.Store.GetAccount(defenderId)!;
        long taken = ScriptInput.Long(status["cashTaken"]);
        int level = (int)Math.Max(1, ScriptInput.Long(context.Store.GetProfile(defenderId)["playerLevel"]));
        long share = GameContent.For(context.Server.ContentFolder).LootableCash(account.Cash + taken, level);
        long loot = -quantity;
        if (taken + loot > share || !context.Store.TryAddCash(defenderId, quantity))
            throw ScriptContext.Refuse(OutOfBounds + ": beyond the loot rule");
        status["cashTaken"] = taken + loot;
        Save(context, defenderId, status);
    }

    /// <summary>A defender's unit change: a kind the defender really has, whose ready and injured units can only
    /// turn injured or be lost (defenses lose none, only health, never above full), with a repair start not in the
    /// future.</summary>
    public static void ChangeDefenderUnit(ScriptContext context, string defenderId, UnitKind kind, int owned, int injured, int health, long damageTicks)
    {
        OpenPhase(context, defenderId);
        var profile = context.Store.GetProfile(defenderId);
        var row = UnitRows.Find(profile, kind.Id) ?? throw ScriptContext.Refuse(OutOfBounds + ": not in the defender's roster");
        int so = UnitRows.Int(row, "ownedQty", 0), si = UnitRows.Int(row, "injuredQty", 0);
        int level = UnitRows.Int(row, "level", 1);
        bool within = owned >= 0 && owned <= so && injured >= si && owned + injured <= so + si
            && damageTicks >= 0 && damageTicks <= context.UtcNow.Ticks;
        if (kind.IsDefense)
            within &= owned == so && injured == si && health >= 0 && health <= kind.FullHealth(level);
        if (!within || so + si == 0)
            throw ScriptContext.Refuse(OutOfBounds + ": beyond the defender's roster");
        row["ownedQty"] = owned;
        row["injuredQty"] = injured;
        if (kind.IsDefense)
        {
            row["health"] = health;
            row["damageTimeTicks"] = damageTicks;
        }
        context.Store.SetProfile(defenderId, profile);
    }

    /// <summary>A defender's power after the battle: never negative and never above what it was.</summary>
    public static void LowerDefenderPower(ScriptContext context, string defenderId, long power)
    {
        OpenPhase(context, defenderId);
        var profile = context.Store.GetProfile(defenderId);
        if (power < 0 || power > ScriptInput.Long(profile["power"]))
            throw ScriptContext.Refuse(OutOfBounds + ": beyond the defender's power");
        profile["power"] = power;
        context.Store.SetProfile(defenderId, profile);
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
