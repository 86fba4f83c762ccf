using System.Text.Json.Nodes;
using Korvane.Server.Storage;

namespace Korvane.Server.Scripts.Military;

/// <summary>The player's mercenary contracts: mercenary id to the UTC ticks at which the contract ends. A mercenary
/// stays in the profile document's "mercenaries" only while its contract runs.</summary>
internal static class MercenaryContracts
{
    public const string Kind = "mercenaries";

    /// <summary>Drops every mercenary whose contract has ended from the profile's "mercenaries"; true when the
    /// profile changed (the caller saves it).</summary>
    public static bool DropExpired(ServerStore store, string playerId, JsonObject profile, DateTime utcNow)
    {
        if (profile["mercenaries"] is not JsonArray hired || hired.Count == 0)
            return false;
        var contracts = store.GetRecord(Kind, playerId);
        bool changed = false;
        for (int i = hired.Count - 1; i >= 0; i--)
        {
            string? id = ScriptInput.String(hired[i]);
            if (id != null && ScriptInput.Long(contracts[id]) > utcNow.Ticks)
                continue;
            hired.RemoveAt(i);
            if (id != null)
                contracts.Remove(id);
            changed = true;
        }
        if (changed)
            store.SetRecord(Kind, playerId, contracts);
        return changed;
    }
}
