using System.Text.Json.Nodes;
using Korvane.Rules.Campaign;
using Korvane.Server.Economy;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Campaign;

/// <summary>What the special operations share: the operation named by "spOpsId", unlocked by its mission's completion,
/// and the state of its attack and cool-down on the server's clock.</summary>
internal static class SpOpsState
{
    public static SpOpsRow Operation(ScriptContext context, JsonObject values)
    {
        string id = ScriptInput.Id(context, "spOpsId");
        if (CampaignState.Content(context).Operation(id) is not { } op)
            throw CampaignState.Refuse(context, CampaignState.Unknown, "no operation " + id);
        if (!CampaignState.Completed(values, op.MissionIdToUnlockOnCompletion))
            throw CampaignState.Refuse(context, CampaignState.Locked, id + " is locked until " + op.MissionIdToUnlockOnCompletion + " is completed");
        return op;
    }

    public static string StartKey(SpOpsRow op) => op.Id + CampaignKeys.AttackStartSuffix;

    public static string CompletionKey(SpOpsRow op) => op.Id + CampaignKeys.LastCompletionSuffix;

    /// <summary>Seconds left of the running attack (0: none); a time limit run out ends it here (progress lost).</summary>
    public static long Remaining(ScriptContext context, JsonObject values, SpOpsRow op)
    {
        long start = CampaignState.Ticks(values, StartKey(op));
        if (start == 0)
            return 0;
        long left = SpOpsRules.TimeRemaining(start, op.TimeToComplete, context.UtcNow.Ticks);
        // A click made in time may arrive a little late; beyond that the attack has failed.
        if (left + Sources.ClockSlackSeconds > 0)
            return Math.Max(left, 1);
        values.Remove(StartKey(op));
        CampaignState.SetFloat(values, op.Id, 0);
        return 0;
    }

    public static string[] Keys(SpOpsRow op) => [op.Id, StartKey(op), CompletionKey(op)];
}

/// <summary>Starts a special operation's attack: unlocked, no attack running, no cool-down running (beyond the clock's
/// slack), the required units held and the supply of a click at hand (starting costs none). The server's clock starts
/// the time limit.</summary>
public sealed class StartSpOps : ServerScript
{
    public StartSpOps() : base(ShortCodes.StartSpOps, ScriptAttribute.Text("spOpsId")) { }

    public override void Run(ScriptContext context)
    {
        var values = CampaignState.Values(context);
        var op = SpOpsState.Operation(context, values);
        if (SpOpsState.Remaining(context, values, op) > 0)
            throw CampaignState.Refuse(context, CampaignState.Running, op.Id + " is already running", SpOpsState.Keys(op));
        long completed = CampaignState.Ticks(values, SpOpsState.CompletionKey(op));
        if (completed != 0)
        {
            if (SpOpsRules.NextOpsWaitTime(completed, op.NextOpsTime, context.UtcNow.Ticks) > Sources.ClockSlackSeconds)
                throw CampaignState.Refuse(context, CampaignState.CoolingDown, op.Id + " is cooling down", SpOpsState.Keys(op));
            values.Remove(SpOpsState.CompletionKey(op));
        }
        CampaignState.CheckUnits(context, op.Units);
        if (Balances.Get(context.Store, context.PlayerId, Resource.Supply) < op.SupplyRequired)
            throw Balances.Refuse(context, Balances.InsufficientFunds, "supply for " + op.Id, "server_refused_funds_msg");
        CampaignState.SetTicks(values, SpOpsState.StartKey(op), context.UtcNow.Ticks);
        CampaignState.SetFloat(values, op.Id, 0);
        CampaignState.Save(context, values);
        context.ScriptData = new JsonObject { ["spOpsId"] = op.Id, ["timeRemaining"] = op.TimeToComplete };
    }
}

/// <summary>One click of a running special operation: inside its time limit (with the clock's slack), the required
/// units held, the click's supply taken. No cash or XP per click; the click that takes the progress above 99 wins it:
/// the attack ends, the cool-down starts and the operation's reward is owed until the game's popup pays it.</summary>
public sealed class EngageSpOps : ServerScript
{
    public EngageSpOps() : base(ShortCodes.EngageSpOps, ScriptAttribute.Text("spOpsId")) { }

    public override void Run(ScriptContext context)
    {
        var values = CampaignState.Values(context);
        var op = SpOpsState.Operation(context, values);
        if (SpOpsState.Remaining(context, values, op) <= 0)
            throw CampaignState.Refuse(context, CampaignState.NotRunning, op.Id + " has no attack running", SpOpsState.Keys(op));
        CampaignState.CheckUnits(context, op.Units);
        Balances.Take(context, Resource.Supply, op.SupplyRequired, "operation " + op.Id);
        values = CampaignState.Values(context);
        float percentage = TaskRules.Stored(CampaignState.Float(values, op.Id) + op.EngagePercentage);
        bool won = percentage >= 100;
        if (won)
        {
            percentage = 0;
            values.Remove(SpOpsState.StartKey(op));
            CampaignState.SetTicks(values, SpOpsState.CompletionKey(op), context.UtcNow.Ticks);
            CampaignState.Owe(context, values, CampaignKeys.SpOpsSource + ":" + op.Id, op.CashReward, op.GoldReward,
                CampaignState.HeldXP(context, long.MaxValue, op.XPReward), op.SkillPointsReward);
        }
        CampaignState.SetFloat(values, op.Id, percentage);
        CampaignState.Save(context, values);
        context.ScriptData = new JsonObject { ["spOpsId"] = op.Id, ["percentage"] = (double)percentage, ["won"] = won };
    }
}

/// <summary>Ends an owed campaign reward ("source": "sector:ID" or "spops:ID") when the game's popup pays it: its XP
/// and skill points, held to the owed amounts, are credited; its cash and gold come with the game's "UpdateCash" and
/// "UpdateGold" of the same source, sent before. A source not owed (never completed, or paid already) is refused.</summary>
public sealed class CollectCampaignReward : ServerScript
{
    public CollectCampaignReward() : base(ShortCodes.CollectCampaignReward, ScriptAttribute.Text("source"),
        ScriptAttribute.Int32("xp"), ScriptAttribute.Int32("skillPoints")) { }

    public override void Run(ScriptContext context)
    {
        string source = ScriptInput.Id(context, "source");
        var (xp, points) = CampaignState.Settle(context, source, context.Int32("xp"), context.Int32("skillPoints"));
        context.ScriptData = new JsonObject { ["source"] = source, ["xp"] = xp, ["skillPoints"] = points };
    }
}
