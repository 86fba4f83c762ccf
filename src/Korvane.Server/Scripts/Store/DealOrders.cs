using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Korvane.Rules.Store;
using Korvane.Server.Storage;
using Korvane.Server.World;

namespace Korvane.Server.Scripts.Store;

/// <summary>What a validated deal order gives besides its gold (which the game's gold report takes against the
/// order): the deal's packs, its bought mark when it may be bought once, and a sale on its shared counter when it
/// ends by sales; credited once, when the order's receipt is first validated. The deal is the one the served
/// "hot_deals" sells under the order's store product.</summary>
public static class DealOrders
{
    private static readonly ConcurrentDictionary<string, IReadOnlyList<Deal>> s_deals = new(StringComparer.Ordinal);

    public static IReadOnlyList<Deal> Deals(string contentFolder) =>
        s_deals.GetOrAdd(Path.GetFullPath(Path.Combine(contentFolder, GameContent.BundleFolderName)), folder =>
        {
            string path = Path.Combine(folder, "inventory.json");
            var document = File.Exists(path) ? JsonNode.Parse(File.ReadAllText(path)) as JsonObject : null;
            var packs = StoreContent.For(contentFolder);
            return DealRules.Read(document, id => packs.Pack(id) != null, line => Console.Error.WriteLine("[server] " + line));
        });

    /// <summary>Credits the deal sold under <paramref name="productId"/>, if any, to the player; returns it.</summary>
    public static Deal? Credit(ServerStore store, string contentFolder, string playerId, string? productId)
    {
        var deal = Deals(contentFolder).FirstOrDefault(d => d.StoreIAPID == productId);
        if (deal == null)
            return null;
        var data = store.GetScriptData(playerId);
        foreach (var content in deal.DealContents)
            data[content.PackId] = OwnedPacks.Count(data, content.PackId) + content.Quantity;
        if (!deal.RepeatPurchage)
            data[deal.DealName + DealRules.PurchasedSuffix] = 1;
        store.SetScriptData(playerId, data);
        if (deal.EndConditionType == eDealConditionType.Quantity)
            store.IncreaseSharedNumber(deal.DealName, "SaleQty");
        return deal;
    }

    /// <summary>The sales so far of each deal that ends by sales, for the game's availability check: one object
    /// per deal with "dataType" (its name) and "SaleQty".</summary>
    public static JsonArray SharedData(ServerStore store, string contentFolder) =>
        new(Deals(contentFolder).Where(d => d.EndConditionType == eDealConditionType.Quantity)
            .Select(d => (JsonNode)new JsonObject { ["dataType"] = d.DealName, ["SaleQty"] = store.GetSharedNumber(d.DealName, "SaleQty") }).ToArray());
}
