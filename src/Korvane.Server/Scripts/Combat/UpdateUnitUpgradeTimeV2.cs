using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Server.World;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Combat;

/// <summary>
/// A unit upgrade's timer: a start ("upgradeTicks" above 0) keeps the start and the end (the server's now plus the
/// next level's duration from the content; "upgradeTime" is only bounded) and the saved start value the client reads
/// at its next load, once the server has taken the next level's price and checked its facility gate and that no
/// other upgrade of the group (defenses, or the other units) runs; "0" completes the running upgrade, taking the
/// gold of its remaining time (<see cref="Prices.TimeToGold"/>, the clock slack forgiven) when it is not due yet.
/// The level is raised by the server only (here on completion, otherwise once the end has passed); the client never
/// reports one. A start earlier than the running one's keeps the server's end; a later one means the running upgrade
/// completed. A completion without a running upgrade, or a start on a unit at its last level, is refused.
/// </summary>
public sealed class UpdateUnitUpgradeTimeV2 : ServerScript
{
    /// <summary>No upgrade runs longer than this (the longest level in the catalogue is far shorter).</summary>
    public const long MaxUpgradeSeconds = 60L * 86400;

    public UpdateUnitUpgradeTimeV2() : base(ShortCodes.UpdateUnitUpgradeTimeV2,
        ScriptAttribute.Text("unitId"), ScriptAttribute.Int64("upgradeTime"), ScriptAttribute.Text("upgradeTicks")) { }

    public override void Run(ScriptContext context)
    {
        string unitId = ScriptInput.Id(context, "unitId");
        long seconds = context.Int64("upgradeTime");
        var content = GameContent.For(context.Server.ContentFolder);
        var kind = content.Unit(unitId) ?? throw ScriptContext.Refuse(WireErrors.NotFound + ": unitId");
        if (!long.TryParse(context.Text("upgradeTicks"), NumberStyles.None, CultureInfo.InvariantCulture, out long start)
            || seconds < 0 || seconds > MaxUpgradeSeconds || start > context.UtcNow.Ticks + TimeSpan.TicksPerDay)
            throw ScriptContext.Refuse(WireErrors.InvalidAttribute);

        bool wasRunning = context.Store.GetRecord(UnitRows.UpgradesKind, context.PlayerId).ContainsKey(unitId);
        UnitRows.ApplyDueUpgrades(context.Store, content, context.PlayerId, context.UtcNow);
        var timers = context.Store.GetRecord(UnitRows.UpgradesKind, context.PlayerId);
        var values = context.Store.GetScriptData(context.PlayerId);
        string key = UnitRows.StartKey(unitId);
        if (start == 0 || seconds == 0)
        {
            // An upgrade whose end had just passed was raised above; its completion report changes nothing more.
            if (wasRunning && !timers.ContainsKey(unitId))
                return;
            if (!timers.ContainsKey(unitId))
                throw ScriptContext.Refuse(WireErrors.InvalidAttribute + ": no upgrade runs");
            if (timers[unitId] is JsonObject timer)
                Economy.Balances.TakeTimeLeft(context, ScriptInput.Long(timer["end"]), "early completion of " + unitId);
            var profile = context.Store.GetProfile(context.PlayerId);
            UnitRows.RaiseLevel(profile, content, unitId);
            context.Store.SetProfile(context.PlayerId, profile);
            timers.Remove(unitId);
            values.Remove(key);
        }
        else
        {
            if (timers[unitId] is JsonObject running && start > ScriptInput.Long(running["start"]))
            {
                // A later start while one runs: the client (its clock ahead of ours) completed the running upgrade
                // and started the next, so the completed one is raised first.
                var profile = context.Store.GetProfile(context.PlayerId);
                UnitRows.RaiseLevel(profile, content, unitId);
                context.Store.SetProfile(context.PlayerId, profile);
                timers.Remove(unitId);
            }
            if (timers[unitId] is JsonObject runningNow)
            {
                // An earlier start of the running upgrade: the saved start follows, the server's end stands.
                runningNow["start"] = start;
            }
            else
            {
                var profile = context.Store.GetProfile(context.PlayerId);
                int level = UnitRows.Find(profile, unitId) is { } row ? UnitRows.Int(row, "level", 1) : 1;
                if (level >= kind.MaxLevel)
                    throw ScriptContext.Refuse(WireErrors.InvalidAttribute + ": last level");
                StartChecks(context, content, timers, kind, profile, level);
                var next = kind.Level(level + 1);
                Economy.Balances.Take(context, Economy.Purchases.CurrencyOf(next.UpgradeCostType), next.UpgradeCost, "upgrade of " + unitId);
                timers[unitId] = new JsonObject { ["start"] = start, ["end"] = context.UtcNow.Ticks + next.UpgradeTime * TimeSpan.TicksPerSecond };
            }
            values[key] = start.ToString(CultureInfo.InvariantCulture);
        }
        context.Store.SetRecord(UnitRows.UpgradesKind, context.PlayerId, timers);
        context.Store.SetScriptData(context.PlayerId, values);
    }

    /// <summary>A new upgrade: its level's facility gate open, and no other upgrade of its group running.</summary>
    private static void StartChecks(ScriptContext context, GameContent content, JsonObject timers, UnitKind kind, JsonObject profile, int level)
    {
        var row = kind.Level(level);
        if (row.UnlockLevelOfPropertyID is { Length: > 0 } gate && Economy.Sources.FacilityLevel(profile, gate) < row.UnlockPropertyLevel)
            throw Economy.Balances.Refuse(context, Economy.Purchases.Locked, $"{kind.Id} needs {gate} at level {row.UnlockPropertyLevel}",
                "server_refused_locked_msg", Economy.Purchases.UnitAdopt(context.PlayerId, kind.Id));
        foreach (var (other, timer) in timers)
        {
            if (other != kind.Id && content.Unit(other) is { } otherKind && otherKind.IsDefense == kind.IsDefense
                && timer is JsonObject t && ScriptInput.Long(t["end"]) > context.UtcNow.Ticks)
                throw Economy.Balances.Refuse(context, Economy.Purchases.LimitReached, $"{other} is upgrading", "server_refused_busy_msg",
                    Economy.Purchases.UnitAdopt(context.PlayerId, kind.Id));
        }
    }
}
