using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Korvane.Rules.Store;
using Korvane.Server.World;

namespace Korvane.Server.Scripts.Store;

/// <summary>What the store's scripts read of the served bundle: the item catalogue of the document "inventory",
/// read by the same rules as the game's. Read once per content folder.</summary>
public sealed class StoreContent
{
    private static readonly ConcurrentDictionary<string, StoreContent> s_cache = new(StringComparer.Ordinal);

    private StoreContent(string folder)
    {
        string path = Path.Combine(folder, "inventory.json");
        var document = File.Exists(path) ? JsonNode.Parse(File.ReadAllText(path)) as JsonObject : null;
        Packs = ItemCatalogue.Read(document);
        Gifts = GiftTables.Read(document);
    }

    public static StoreContent For(string contentFolder) =>
        s_cache.GetOrAdd(Path.GetFullPath(Path.Combine(contentFolder, GameContent.BundleFolderName)), f => new StoreContent(f));

    public IReadOnlyList<ItemPack> Packs { get; }

    /// <summary>The drop tables of the free gift and the mystery pack.</summary>
    public IReadOnlyList<GiftTable> Gifts { get; }

    public ItemPack? Pack(string packId) => ItemCatalogue.Find(Packs, packId);

    /// <summary>Whether a saved-value key is a pack's owned count, which only the store's scripts change.</summary>
    public bool IsPackCount(string key) => Packs.Any(p => p.PackId == key);
}

/// <summary>The owned pack counts in the player's saved values (script data), under the pack ids.</summary>
internal static class OwnedPacks
{
    public static long Count(JsonObject scriptData, string packId) => Math.Max(0, ScriptInput.Long(scriptData[packId]));

    /// <summary>Adds (or with a negative count takes) packs; taking more than owned is refused.</summary>
    public static void Add(ScriptContext context, string packId, long count)
    {
        var data = context.Store.GetScriptData(context.PlayerId);
        long owned = Count(data, packId) + count;
        if (owned < 0)
            throw ScriptContext.Refuse(UseInventoryPack.NotOwned);
        data[packId] = owned;
        context.Store.SetScriptData(context.PlayerId, data);
    }

    /// <summary>Takes one of the first owned pack that matches, or refuses.</summary>
    public static ItemPack TakeFirst(ScriptContext context, Func<ItemPack, bool> match)
    {
        var data = context.Store.GetScriptData(context.PlayerId);
        var pack = StoreContent.For(context.Server.ContentFolder).Packs.FirstOrDefault(p => match(p) && Count(data, p.PackId) > 0)
            ?? throw ScriptContext.Refuse(UseInventoryPack.NotOwned);
        Add(context, pack.PackId, -1);
        return pack;
    }
}
