using System.Text.Json.Nodes;
using Korvane.Rules.Content;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Military;

/// <summary>A captain recruited or ranked up: its row in the profile document's "captains", owned, with the rank, as
/// the captain rules allow (<see cref="CaptainRules"/>). The server takes the price (cash, or gold for a premium
/// captain) and pays the cash reward of the assignment whose completion raised a captain; the time of each rank up
/// is kept in the record "captainRanks" for the wait before the next assignment.</summary>
public sealed class UpdateCaptain : ServerScript
{
    public const string RanksKind = "captainRanks";

    public UpdateCaptain() : base(ShortCodes.UpdateCaptain, ScriptAttribute.Text("captainId"), ScriptAttribute.Int32("rank")) { }

    public override void Run(ScriptContext context)
    {
        string id = ScriptInput.Id(context, "captainId");
        int rank = context.Int32("rank");
        var kind = Forces.Content(context).Captain(id) ?? throw Forces.Refuse(context, CaptainRules.Unknown);
        string player = context.PlayerId;
        // A refusal hands the game the captain as the server holds it.
        JsonObject Held(Storage.ServerStore store) => new()
        {
            ["captain"] = Forces.HeldRow(store, player, "captains", "captainId", id)?.DeepClone()
                ?? new JsonObject { ["captainId"] = id, ["isOwn"] = false, ["rank"] = 1 },
        };
        var profile = context.Store.GetProfile(context.PlayerId);
        var rows = ScriptInput.Array(profile, "captains");
        var row = rows.OfType<JsonObject>().FirstOrDefault(r => ScriptInput.String(r["captainId"]) == id);
        bool owned = row?["isOwn"] is JsonValue own && own.TryGetValue(out bool isOwn) && isOwn;
        int saved = Math.Clamp((int)(row == null ? 1 : ScriptInput.Long(row["rank"])), 1, kind.Ranks.Count);
        var ranked = context.Store.GetRecord(RanksKind, context.PlayerId);
        long? since = ranked[id] is JsonValue at && at.TryGetValue(out long ticks) ? Forces.SecondsSince(ticks, context.UtcNow) : null;
        long Owned(string unitId) => Combat.UnitRows.Find(profile, unitId) is { } unit ? Combat.UnitRows.Int(unit, "ownedQty", 0) : 0;
        if (CaptainRules.Check(kind, owned, saved, rank, Forces.PlayerLevel(context), since, Owned, out var price, out var completed) is { } refusal)
            throw Forces.Refuse(context, refusal, Held);
        Forces.Pay(context, price.Gold, price.Amount, "captain " + id);
        if (owned)
        {
            ranked[id] = context.UtcNow.Ticks;
            context.Store.SetRecord(RanksKind, context.PlayerId, ranked);
        }
        else
            Economy.DailyGoals.Count(context, eDailyGoalType.RecruitCaptain, 1);
        // The game reports the reward too ("UpdateCash" with the assignment as its source): that report adds nothing more.
        if (completed != null)
        {
            Economy.Balances.Credit(context, Economy.Resource.Cash, completed.CashReward, "assignment of " + id, clientReports: true);
            Economy.GoalCounters.Tally(context, nameof(eAchievementIDs.CompleteAssignments), 1);
        }
        if (row == null)
            rows.Add(row = new JsonObject { ["captainId"] = id });
        row["isOwn"] = true;
        row["rank"] = rank;
        context.Store.SetProfile(context.PlayerId, profile);
    }
}
