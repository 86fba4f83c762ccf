using Korvane.Server.World;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Combat;

/// <summary>
/// The phase report of a list attack: the opponent must have been handed out to the sender with its phase open, and
/// the reported phase must be the next one. The phase state is kept after each phase (last attack now, loot counter
/// emptied) and a human defender is told of the attack ("attack_notification"); once every phase is fought the
/// opponent leaves the sender's list. The server fights the battle itself on the units the report names
/// (<see cref="ServedBattle"/>) and books both sides, their trophies, counters and battle-log entries from its own
/// result (<see cref="BattleLogBook"/>), which it answers; the report's winner and extra data move nothing. An attack outside the list (phase 0) advances nothing and is booked only as a
/// revenge, against an opponent who attacked the sender in a logged battle not yet avenged (that defence then answers
/// no other revenge), or as the execution of an open strike of the sender's alliance against that opponent (that
/// strike then answers no other battle); its defender is told of the attack too.
/// </summary>
public sealed class UpdatePvPBattlePhase : ServerScript
{
    public UpdatePvPBattlePhase() : base(ShortCodes.UpdatePvPBattlePhase, ScriptAttribute.Text("opponentId"), ScriptAttribute.Int32("currentPhase"),
        ScriptAttribute.Int32("maxPhase"), ScriptAttribute.Text("winnerId"), ScriptAttribute.Json("attackerUnits"),
        ScriptAttribute.Json("defenderUnits"), ScriptAttribute.Json("extraData")) { }

    public override void Run(ScriptContext context)
    {
        string opponentId = ScriptInput.Id(context, "opponentId");
        // A shielded player is not attacked, whatever was handed out before the shield went up.
        if (Store.Shields.IsUp(context.Store.GetProfileMembers(opponentId, Store.Shields.Members), context.UtcNow))
            throw ScriptContext.Refuse(Store.Shields.Shielded);
        int phase = context.Int32("currentPhase");
        if (phase == 0)
        {
            bool revenge = BattleLogBook.OpenDefence(context.Store, context.PlayerId, opponentId) != null;
            string? strike = revenge ? null : StrikeRecord.OpenAgainst(context.Store, context.PlayerId, opponentId);
            if (!revenge && strike == null)
                throw ScriptContext.Refuse(PvPBattles.NotServed + ": no defence against this opponent to avenge and no open strike on it");
            TakeAmmo(context);
            var outside = ServedBattle.FightAndBook(context, opponentId, 0, context.Json("attackerUnits"));
            BattleLogBook.Book(context, opponentId, 0, outside);
            Economy.GoalCounters.Battle(context, revenge);
            if (strike != null)
                StrikeRecord.MarkBattleBooked(context.Store, strike);
            else
                BattleLogBook.MarkRevengeBooked(context.Store, context.PlayerId, opponentId);
            PvPBattles.CloseOutsidePhase(context, opponentId);
            Notify(context, opponentId, outside);
            Answer(context, opponentId, outside);
            return;
        }
        var record = PvPBattles.Record(context.Store, context.PlayerId);
        if (PvPBattles.Statuses(record)[opponentId] is not System.Text.Json.Nodes.JsonObject status)
            throw ScriptContext.Refuse(PvPBattles.NotServed);
        long current = ScriptInput.Long(status["currentPhase"]);
        long max = ScriptInput.Long(status["maxPhase"]);
        if (phase != current + 1 || current < 1 || current > max || context.Int32("maxPhase") != max)
            throw ScriptContext.Refuse(PvPBattles.OutOfBounds + ": not the next phase");
        var content = GameContent.For(context.Server.ContentFolder);
        if (context.UtcNow.Ticks < PvPBattles.PhaseOpensAt(content, status))
            throw ScriptContext.Refuse(PvPBattles.OutOfBounds + ": the phase is not open yet");

        status["currentPhase"] = phase;
        status["lastAttackTimeTick"] = context.UtcNow.Ticks;
        status["cashTaken"] = 0L;
        if (phase > max && record["list"] is System.Text.Json.Nodes.JsonArray list)
        {
            var left = list.FirstOrDefault(n => ScriptInput.String(n) == opponentId);
            if (left != null)
                list.Remove(left);
        }
        context.Store.SetRecord(PvPBattles.Kind, context.PlayerId, record);
        TakeAmmo(context);
        var outcome = ServedBattle.FightAndBook(context, opponentId, (int)current, context.Json("attackerUnits"));
        BattleLogBook.Book(context, opponentId, (int)current, outcome);
        Economy.GoalCounters.Battle(context, revenge: false);
        Notify(context, opponentId, outcome);
        Answer(context, opponentId, outcome);
    }

    /// <summary>Each attack takes the ammo of the attacker's level ("pvp_battle_ammo_required"), refused without it.</summary>
    private static void TakeAmmo(ScriptContext context) =>
        Economy.Balances.Take(context, Economy.Resource.Ammo, context.Server.Content.Level(Economy.Balances.Level(context))?.PvPBattleAmmoRequired ?? 0, "an attack");

    /// <summary>The reply: what the server booked ("battle": the winner and the numbers) and the sender's
    /// "profileUpdate", which the client adopts whatever it reported.</summary>
    private static void Answer(ScriptContext context, string opponentId, ServedBattle.Outcome outcome)
    {
        var battle = outcome.Extra();
        battle["winnerId"] = outcome.WinnerId;
        // The replay's steps as the server's battle took them, so a client can tell its replay is the server's.
        battle["attackerSteps"] = Steps(outcome.Battle.PlayerRemainingHealthSteps);
        battle["defenderSteps"] = Steps(outcome.Battle.OpponentRemainingHealthSteps);
        // Each side's health its steps are measured against, for the replay's bars.
        battle["attackerHealth"] = (double)outcome.Battle.PlayerSurrenderHealth;
        battle["defenderHealth"] = (double)outcome.Battle.OpponentSurrenderHealth;
        // What each kind that fought lost, for the result screen: the sender's own, and of the defender's the kinds
        // the sender's intelligence may see.
        battle["attackerUnits"] = outcome.AttackerUnits["units"]?.DeepClone();
        var seen = new System.Text.Json.Nodes.JsonObject { ["_id"] = opponentId, ["units"] = outcome.DefenderUnits["units"]?.DeepClone() };
        foreach (var key in new[] { Korvane.Rules.Intelligence.Visibility.AntiScoutBooster + "ActiveTime", Korvane.Rules.Intelligence.Visibility.AntiScoutBooster + "ActivatedTicks", "allianceId" })
            seen[key] = outcome.DefenderProfile[key]?.DeepClone();
        Opponents.Cut(context.Store, context.Server.Content, context.PlayerId, seen, context.UtcNow);
        battle["defenderUnits"] = seen["units"]?.DeepClone() ?? new System.Text.Json.Nodes.JsonArray();
        context.ScriptData = new System.Text.Json.Nodes.JsonObject
        {
            ["battle"] = battle,
            ["profileUpdate"] = GetProfileUpdate.Build(context, outcome.AttackerProfile),
        };
    }

    private static System.Text.Json.Nodes.JsonArray Steps(IReadOnlyList<float> steps)
    {
        var array = new System.Text.Json.Nodes.JsonArray();
        foreach (float step in steps)
            array.Add((double)step);
        return array;
    }

    /// <summary>The attack filed into a human defender's inbox with the attacker's name and the defence's result, its
    /// flag raised in the defender's profile of the outcome, which the booking writes (<see cref="BattleLogBook.Book"/>
    /// calls it).</summary>
    internal static void FileAttack(ScriptContext context, string opponentId, ServedBattle.Outcome outcome)
    {
        if (!PvPBattles.IsBot(outcome.DefenderProfile) && context.Store.GetAccount(opponentId) != null)
            Social.NotificationsRecord.File(context.Store, opponentId, "Attack", new System.Text.Json.Nodes.JsonObject
            {
                ["opponentName"] = context.Store.GetAccount(context.PlayerId)!.DisplayName,
                ["result"] = outcome.AttackerWon ? "LOST" : "WON",
            }, context.UtcNow, profile: outcome.DefenderProfile);
    }

    /// <summary>A human defender's client refreshes its own record from the server when told of the attack, and the
    /// defender's alliance hears of it.</summary>
    internal static void Notify(ScriptContext context, string opponentId, ServedBattle.Outcome outcome)
    {
        if (!PvPBattles.IsBot(outcome.DefenderProfile) && context.Store.GetAccount(opponentId) != null)
        {
            Social.AllianceFeed.MemberAttacked(context, opponentId, outcome.DefenderProfile);
            context.Push(opponentId, new System.Text.Json.Nodes.JsonObject
            {
                ["type"] = "attack_notification",
                ["attackerId"] = context.PlayerId,
                ["attackerName"] = context.Store.GetAccount(context.PlayerId)!.DisplayName,
            });
        }
    }
}
