using Korvane.Game.backend.config;

namespace Korvane.Game.store;

/// <summary>The rows of "inventory_config" (the item catalogue) of the "inventory" document.</summary>
public sealed class InventorySystem() : ConfigRows("inventory_config")
{
    public static InventorySystem Instance => Single<InventorySystem>.Instance;
}
