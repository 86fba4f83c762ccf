using System.Text.Json.Nodes;
using Korvane.Rules.Store;
using Korvane.Server.Economy;
using Korvane.Server.Scripts.Combat;
using Korvane.Server.Scripts.Military;
using Korvane.Server.World;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Store;

/// <summary>
/// Shortens one of the player's running timers as the server holds it: by an owned speed-up pack that fits the timer
/// ("packId": taken, its seconds skipped), or by a rewarded video ("video" 1: once per run, 25 % of what is left when
/// the run's full duration is above "ad_based_skip_perc_change_offset", else 50 %). "timerType" is one of
/// "UnitHealing", "FacilityUpgradeTimer", "UnitUpgradeTimer", "DefenseUpgradeTimer", "DefenseRepairing";
/// "targetId" the facility or unit id. The game's own reports of the shortened timer then agree with the server's,
/// so a completion costs no gold for the skipped time. A timer that does not run, a pack not owned or not fitting,
/// or a second video on one run is refused.
/// </summary>
public sealed class SpeedUpTimer : ServerScript
{
    public const string NotRunning = "TIMER_NOT_RUNNING", WrongPack = "SPEEDUP_PACK_DOES_NOT_FIT", VideoUsed = "SPEEDUP_VIDEO_USED";

    public SpeedUpTimer() : base(ShortCodes.SpeedUpTimer, ScriptAttribute.Text("timerType"), ScriptAttribute.Text("targetId"),
        ScriptAttribute.Text("packId").AsOptional(), ScriptAttribute.Int32("video").AsOptional()) { }

    public override void Run(ScriptContext context)
    {
        string type = context.Text("timerType");
        // Healing has no target: the id may be empty.
        string target = context.Text("targetId");
        if (target.Length > ScriptInput.MaxIdLength)
            throw ScriptContext.Refuse(WireErrors.InvalidAttribute + ": targetId");
        bool video = context.Has("video") && context.Int32("video") == 1;
        bool healing = type is "UnitHealing" or "DefenseRepairing";
        if (type is not ("UnitHealing" or "FacilityUpgradeTimer" or "UnitUpgradeTimer" or "DefenseUpgradeTimer" or "DefenseRepairing"))
            throw ScriptContext.Refuse(WireErrors.InvalidAttribute + ": timerType");
        long packSeconds = 0;
        if (!video)
        {
            var pack = StoreContent.For(context.Server.ContentFolder).Pack(context.Has("packId") ? context.Text("packId") : "")
                ?? throw ScriptContext.Refuse(UseInventoryPack.UnknownPack);
            if (!SpeedUpRules.Fits(pack.ItemType, healing))
                throw ScriptContext.Refuse(WrongPack);
            packSeconds = pack.ContentQuantity;
        }
        long offset = (long)context.Server.Content.TuningValue("ad_based_skip_perc_change_offset", SpeedUpRules.DefaultChangeOffset);
        switch (type)
        {
            case "UnitHealing":
                Healing(context, packSeconds, video, offset);
                break;
            case "FacilityUpgradeTimer":
                var facility = context.Server.Content.Facility(target) ?? throw ScriptContext.Refuse(NotRunning);
                UnitRowsDue(context);
                if (FacilityUpgrades.Running(context, facility) is not { Remaining: > 0 } running)
                    throw ScriptContext.Refuse(NotRunning);
                long skip = video ? SpeedUpRules.VideoSkip(running.Remaining, SpeedUpRules.VideoPercent(running.Full, offset)) : packSeconds;
                if (!FacilityUpgrades.Skip(context, facility, skip, video))
                    throw ScriptContext.Refuse(VideoUsed);
                break;
            case "UnitUpgradeTimer" or "DefenseUpgradeTimer":
                Upgrade(context, target, packSeconds, video, offset);
                break;
            default:
                // A defence's repair runs on the game's clock only: the pack is taken, a video once a day per defence.
                if (video && !OncePerRun(context, "repairVideos", target + ":" + GiftRules.DayNumber(context.UtcNow)))
                    throw ScriptContext.Refuse(VideoUsed);
                break;
        }
        if (!video)
            OwnedPacks.Add(context, context.Text("packId"), -1);
    }

    private static void UnitRowsDue(ScriptContext context) =>
        UnitRows.ApplyDueUpgrades(context.Store, GameContent.For(context.Server.ContentFolder), context.PlayerId, context.UtcNow);

    private static void Healing(ScriptContext context, long packSeconds, bool video, long offset)
    {
        var record = context.Store.GetRecord(HealingRecord.Kind, context.PlayerId);
        long start = ScriptInput.Long(record["startTicks"]);
        long length = ScriptInput.Long(record["healingTime"]);
        long left = (start + length * TimeSpan.TicksPerSecond - context.UtcNow.Ticks) / TimeSpan.TicksPerSecond;
        if (record["units"] is not JsonArray { Count: > 0 } || left <= 0)
            throw ScriptContext.Refuse(NotRunning);
        long skip = packSeconds;
        if (video)
        {
            if (record["video"] is JsonValue)
                throw ScriptContext.Refuse(VideoUsed);
            record["video"] = 1;
            skip = SpeedUpRules.VideoSkip(left, SpeedUpRules.VideoPercent(length, offset));
        }
        record["healingTime"] = Math.Max(0, length - skip);
        context.Store.SetRecord(HealingRecord.Kind, context.PlayerId, record);
    }

    private static void Upgrade(ScriptContext context, string unitId, long packSeconds, bool video, long offset)
    {
        UnitRowsDue(context);
        var timers = context.Store.GetRecord(UnitRows.UpgradesKind, context.PlayerId);
        if (timers[unitId] is not JsonObject timer)
            throw ScriptContext.Refuse(NotRunning);
        long end = ScriptInput.Long(timer["end"]);
        long left = (end - context.UtcNow.Ticks) / TimeSpan.TicksPerSecond;
        long skip = packSeconds;
        if (video)
        {
            if (timer["video"] is JsonValue)
                throw ScriptContext.Refuse(VideoUsed);
            timer["video"] = 1;
            var kind = GameContent.For(context.Server.ContentFolder).Unit(unitId);
            var profile = context.Store.GetProfile(context.PlayerId);
            int level = UnitRows.Find(profile, unitId) is { } row ? UnitRows.Int(row, "level", 1) : 1;
            long full = kind != null && level < kind.MaxLevel ? kind.Level(level + 1).UpgradeTime : left;
            skip = SpeedUpRules.VideoSkip(left, SpeedUpRules.VideoPercent(full, offset));
        }
        timer["end"] = end - skip * TimeSpan.TicksPerSecond;
        context.Store.SetRecord(UnitRows.UpgradesKind, context.PlayerId, timers);
    }

    /// <summary>Marks a video on a run the server does not time; false when it had one.</summary>
    private static bool OncePerRun(ScriptContext context, string name, string id)
    {
        var ledger = Balances.Ledger(context);
        if (ledger[name] is not JsonObject marks)
            ledger[name] = marks = [];
        if (marks.ContainsKey(id))
            return false;
        marks[id] = true;
        Balances.SaveLedger(context, ledger);
        return true;
    }
}
