using System.Text.Json;
using System.Text.Json.Nodes;

namespace Korvane.Server.Purchases;

/// <summary>
/// How much gold one increase may add, read from the served bundle: a gold pack's quantity by its store id, and the
/// largest single gold grant anywhere else in the bundle (level rewards, deals, achievements). The client is the one
/// that adds rewards, so the server cannot tell which grant an increase stands for; it can bound it.
/// </summary>
public sealed class GoldBounds
{
    private const string ShopTable = "gold_shop_config", DealTable = "hot_deals";
    private readonly Dictionary<string, long> m_packs = new(StringComparer.Ordinal);

    /// <summary>Reads every JSON document under the content folder; a missing folder gives bounds of 0.</summary>
    public GoldBounds(string contentFolder)
    {
        if (!Directory.Exists(contentFolder))
            return;
        foreach (string file in Directory.EnumerateFiles(contentFolder, "*.json", SearchOption.AllDirectories))
        {
            try
            {
                Walk(JsonNode.Parse(File.ReadAllText(file)), null, inShop: false);
            }
            catch (JsonException)
            {
                // a document the bundle packer would refuse too; it grants nothing
            }
        }
        LargestPack = m_packs.Count == 0 ? 0 : m_packs.Values.Max();
    }

    /// <summary>The largest gold grant outside the gold packs.</summary>
    public long LargestGrant { get; private set; }

    public long LargestPack { get; }

    /// <summary>The gold of the pack or deal sold under a store id; a product neither lists may hold up to the
    /// largest pack.</summary>
    public long PackGold(string? productId) =>
        productId != null && m_packs.TryGetValue(productId, out long gold) ? gold : LargestPack;

    private void Walk(JsonNode? node, string? key, bool inShop)
    {
        switch (node)
        {
            case JsonObject obj:
                if (inShop && obj["store_id"] is JsonValue id && id.TryGetValue(out string? storeId) && obj["quantity"] is JsonValue q && q.TryGetValue(out long quantity))
                    m_packs[storeId] = quantity;
                foreach (var (name, child) in obj)
                {
                    // A deal's gold is paid against its validated order, like a gold pack's, never as a plain grant.
                    if (name == DealTable)
                        ReadDeals(child as JsonArray);
                    else
                        Walk(child, name, inShop || name == ShopTable);
                }
                break;
            case JsonArray array:
                foreach (var child in array)
                    Walk(child, key, inShop);
                break;
            case JsonValue value when !inShop && key != null && IsGoldGrant(key) && value.TryGetValue(out double amount):
                LargestGrant = Math.Max(LargestGrant, (long)Math.Min(amount, long.MaxValue));
                break;
        }
    }

    private void ReadDeals(JsonArray? deals)
    {
        foreach (var deal in deals?.OfType<JsonObject>() ?? [])
        {
            if (deal["store_id"] is JsonValue id && id.TryGetValue(out string? storeId)
                && deal["gold_quantity"] is JsonValue q && q.TryGetValue(out long gold))
                m_packs[storeId] = Math.Max(gold, m_packs.GetValueOrDefault(storeId));
        }
    }

    // "gold_reward", "war_gold_deal"…; a rate is a price, not a grant.
    private static bool IsGoldGrant(string key) =>
        key.Contains("gold", StringComparison.OrdinalIgnoreCase) && !key.Contains("rate", StringComparison.OrdinalIgnoreCase);
}
