using System.Text.Json.Nodes;
using Korvane.Server.Storage;

namespace Korvane.Server.Scripts.Military;

/// <summary>The player's healing run: the server record that the combined first call serves as "healing_data".</summary>
internal static class HealingRecord
{
    public const string Kind = "healing";

    /// <summary>Completes the run: each "heal_qty" moves from injured to owned in the profile's unit rows, and the
    /// record empties. An empty record moves nothing.</summary>
    public static void Complete(ServerStore store, string playerId)
    {
        var record = store.GetRecord(Kind, playerId);
        if (record["units"] is JsonArray units && units.Count > 0)
        {
            var profile = store.GetProfile(playerId);
            var rows = ScriptInput.Array(profile, "units");
            foreach (var entry in units)
            {
                string? id = ScriptInput.String(entry?["unit_id"]);
                long qty = ScriptInput.Long(entry?["heal_qty"]);
                if (rows.OfType<JsonObject>().FirstOrDefault(r => ScriptInput.String(r["unitId"]) == id) is not { } row || qty <= 0)
                    continue;
                long injured = ScriptInput.Long(row["injuredQty"]);
                long moved = Math.Min(qty, injured);
                row["injuredQty"] = injured - moved;
                row["ownedQty"] = ScriptInput.Long(row["ownedQty"]) + moved;
            }
            store.SetProfile(playerId, profile);
        }
        store.SetRecord(Kind, playerId, []);
    }

    /// <summary>Completes a run whose time ran out (the client may have been closed when it did).</summary>
    public static void CompleteIfRunOut(ServerStore store, string playerId, DateTime utcNow)
    {
        var record = store.GetRecord(Kind, playerId);
        if (record["units"] is not JsonArray || !record.ContainsKey("startTicks"))
            return;
        long end = ScriptInput.Long(record["startTicks"]) + ScriptInput.Long(record["healingTime"]) * TimeSpan.TicksPerSecond;
        if (end <= utcNow.Ticks)
            Complete(store, playerId);
    }
}
