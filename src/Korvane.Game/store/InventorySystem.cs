using Korvane.Game.backend.config;
using Korvane.Game.backend.storage;

namespace Korvane.Game.store;

/// <summary>The rows of "inventory_config" (the item catalogue) of the "inventory" document.</summary>
public sealed class InventorySystem() : ConfigRows("inventory_config")
{
    public static InventorySystem Instance => Single<InventorySystem>.Instance;

    /// <summary>True when the player owns a pack of the given type ("Supplies", "Ammo") with a quantity above 0.</summary>
    public bool OwnsPackOfType(string packType) => Rows.Any(row =>
        row["pack_type"]?.GetValue<string>() == packType
        && row["pack_id"]?.GetValue<string>() is { } id && ServerPlayerPref.GetInt(id, 0) > 0);

    /// <summary>Adds to the owned count of the catalogue pack (a server-kept value); false when the pack is not in
    /// the catalogue.</summary>
    public bool AddOwnedQuantity(string packId, int quantity)
    {
        if (!Rows.Any(row => row["pack_id"]?.GetValue<string>() == packId))
            return false;
        ServerPlayerPref.SetInt(packId, ServerPlayerPref.GetInt(packId, 0) + quantity);
        return true;
    }
}
