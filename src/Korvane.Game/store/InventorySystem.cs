using System.Text.Json.Nodes;
using Korvane.Game.backend.storage;

namespace Korvane.Game.store;

/// <summary>The item catalogue ("inventory_config" of the "inventory" document) in configuration order, each pack
/// with the count the player owns (a saved value under the pack id, which the server keeps: it changes the count
/// itself when a pack is bought, used or credited, and the game mirrors that change locally).</summary>
public sealed class InventorySystem
{
    private readonly List<InventoryItemInfo> m_inventoryList = [];

    public static InventorySystem Instance => Single<InventorySystem>.Instance;

    public IReadOnlyList<InventoryItemInfo> InventoryList => m_inventoryList;

    /// <summary>Rebuilds the catalogue from the document, re-reading the owned counts; a pack whose id is a saved
    /// value the game keeps for something else fails the load, naming it.</summary>
    public void LoadData(JsonObject document)
    {
        m_inventoryList.Clear();
        var packs = ItemCatalogue.Read(document);
        if (ItemCatalogue.ClashingIds(packs) is { Count: > 0 } clashes)
            throw new InvalidDataException("item pack ids clash with saved values: " + string.Join(", ", clashes));
        m_inventoryList.AddRange(packs.Select(p => new InventoryItemInfo(p)));
    }

    /// <summary>The first pack with that id, or null.</summary>
    public InventoryItemInfo? Find(string packId) => m_inventoryList.FirstOrDefault(p => p.PackId == packId);

    /// <summary>True when the player owns a pack of the kind.</summary>
    public bool OwnsPackOfType(eInventoryItemType kind) => m_inventoryList.Any(p => p.ItemType == kind && p.Quantity > 0);
}

/// <summary>One pack of the catalogue with the player's owned count.</summary>
public sealed class InventoryItemInfo
{
    private readonly ItemPack m_pack;
    private int m_quantity;

    public InventoryItemInfo(ItemPack pack)
    {
        m_pack = pack;
        m_quantity = ServerPlayerPref.GetInt(pack.PackId, 0);
    }

    public ItemPack Pack => m_pack;
    public string PackId => m_pack.PackId;
    public string PackName => m_pack.PackName;
    public eInventoryItemType ItemType => m_pack.ItemType;
    public string ItemSubType => m_pack.SubType;
    public string PackImage => m_pack.PackImage;
    public long ContentQuantity => m_pack.ContentQuantity;
    public int Cost => m_pack.Cost;
    public bool AvailableInShop => m_pack.AvailableInShop;
    public bool AvailableAsBooster => m_pack.AvailableAsBooster;
    public int Quantity => m_quantity;

    /// <summary>Adds to the owned count in the local copy of the saved values; the server adds the same by its own
    /// rule (a purchase, a credited order), so nothing is uploaded.</summary>
    public void AddQuantity(int val)
    {
        m_quantity += val;
        ServerPlayerPref.SetKeptByServer(PackId, m_quantity);
    }

    /// <summary>Takes packs when enough are owned (else nothing changes), as the server takes them on the use's
    /// request.</summary>
    public bool ConsumeQuantity(int val)
    {
        if (m_quantity < val)
            return false;
        m_quantity -= val;
        ServerPlayerPref.SetKeptByServer(PackId, m_quantity);
        return true;
    }
}
