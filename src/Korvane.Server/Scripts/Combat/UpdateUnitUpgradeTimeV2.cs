using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Server.World;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Combat;

/// <summary>
/// A unit upgrade's timer: a start ("upgradeTicks" above 0) keeps the start and the end (now plus "upgradeTime") and
/// the saved start value the client reads at its next load; "0" completes the running upgrade at once. The level is
/// raised by the server only (here on completion, otherwise once the end has passed); the client never reports one. A
/// start earlier than the running one's is a skip (the end moves); a later one means the running upgrade completed.
/// A completion without a running upgrade, or a start on a unit at its last level, is refused.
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
            if (!timers.ContainsKey(unitId))
            {
                var row = UnitRows.Find(context.Store.GetProfile(context.PlayerId), unitId);
                if (row != null && UnitRows.Int(row, "level", 1) >= kind.MaxLevel)
                    throw ScriptContext.Refuse(WireErrors.InvalidAttribute + ": last level");
            }
            timers[unitId] = new JsonObject { ["start"] = start, ["end"] = context.UtcNow.Ticks + seconds * TimeSpan.TicksPerSecond };
            values[key] = start.ToString(CultureInfo.InvariantCulture);
        }
        context.Store.SetRecord(UnitRows.UpgradesKind, context.PlayerId, timers);
        context.Store.SetScriptData(context.PlayerId, values);
    }
}
