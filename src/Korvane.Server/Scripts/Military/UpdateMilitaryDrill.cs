using System.Text.Json.Nodes;
using Korvane.Rules.Content;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Military;

/// <summary>A drill session: the drill's engagement percentage in the profile document's "militaryDrills" rows, with
/// its current influence, as the drill rules allow (<see cref="DrillRules"/>): from the drill's unlock level, at most
/// one session above the engagement the server holds, taking the session's supply and ammo. The server keeps its engagement depleted by time (the time of
/// the last change in the record "drills"), so the stored engagement is the lower of the report and one session
/// above the depleted one.</summary>
public sealed class UpdateMilitaryDrill : ServerScript
{
    public const string ChangedKind = "drills";

    public UpdateMilitaryDrill() : base(ShortCodes.UpdateMilitaryDrill, ScriptAttribute.Text("militaryDrillType"), ScriptAttribute.Int32("currentEngagementPercentage")) { }

    public override void Run(ScriptContext context)
    {
        string type = context.Text("militaryDrillType");
        int percentage = context.Int32("currentEngagementPercentage");
        if (percentage is < 0 or > 100)
            throw ScriptContext.Refuse(WireErrors.InvalidAttribute + ": currentEngagementPercentage");
        var kind = Forces.Content(context).Drill(type) ?? throw Forces.Refuse(context, DrillRules.Unknown);
        var profile = context.Store.GetProfile(context.PlayerId);
        if (Forces.PlayerLevel(context) < kind.UnlockPlayerLevel)
            throw Forces.Refuse(context, DrillRules.Locked);
        var rows = ScriptInput.Array(profile, "militaryDrills");
        var row = rows.OfType<JsonObject>().FirstOrDefault(r => ScriptInput.String(r["militaryDrillType"]) == type);
        float held = row?["currentEngagementPercentage"] is JsonValue e && e.TryGetValue(out double v) ? (float)v : 0f;
        string player = context.PlayerId;
        if (percentage > DrillRules.AfterSession(held, kind.EngagementPercentage))
            throw Forces.Refuse(context, DrillRules.BeyondSession, store => new JsonObject
            {
                // The game takes the drill as the server holds it.
                ["drill"] = Forces.HeldRow(store, player, "militaryDrills", "militaryDrillType", type)?.DeepClone()
                    ?? new JsonObject { ["militaryDrillType"] = type, ["currentEngagementPercentage"] = 0 },
            });
        var changed = context.Store.GetRecord(ChangedKind, context.PlayerId);
        long seconds = changed[type] is JsonValue c && c.TryGetValue(out long ticks) ? Forces.SecondsSince(ticks, context.UtcNow) : 0;
        float engagement = MathF.Min(percentage, DrillRules.AfterSession(DrillRules.Depleted(kind, held, seconds), kind.EngagementPercentage));
        Economy.Balances.Take(context, Economy.Resource.Supply, kind.SupplyRequired, type + " drill");
        Economy.Balances.Take(context, Economy.Resource.Ammo, kind.AmmoRequired, type + " drill");
        Economy.GoalCounters.Tally(context, nameof(eAchievementIDs.CompleteMilitaryDrills), 1);
        changed[type] = context.UtcNow.Ticks;
        context.Store.SetRecord(ChangedKind, context.PlayerId, changed);
        if (row == null)
            rows.Add(row = new JsonObject { ["militaryDrillType"] = type });
        row["currentEngagementPercentage"] = (int)engagement;
        // The drill's bonus at this engagement, in single precision as the client computes it.
        row["currentInfluencePercentage"] = (double)(decimal)DrillRules.Influence(kind.InfluencePercentage, (int)engagement);
        context.Store.SetProfile(context.PlayerId, profile);
    }
}
