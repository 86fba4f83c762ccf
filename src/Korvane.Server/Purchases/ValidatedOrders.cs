using System.Text.Json;
using System.Text.Json.Nodes;
using Korvane.Server.Storage;

namespace Korvane.Server.Purchases;

/// <summary>
/// The orders whose receipts were validated for a player, with the gold each may still credit: one record per player
/// ("orders", player id) of order id → {gold, credited}. A gold increase above the plain grant bound uses one up.
/// </summary>
internal static class ValidatedOrders
{
    private const string Kind = "orders";

    /// <summary>The order id and product id a test-store receipt names, or nulls.</summary>
    public static (string? OrderId, string? ProductId) Read(string signedData)
    {
        try
        {
            if (JsonNode.Parse(signedData) is not JsonObject o)
                return (null, null);
            return (Text(o, "orderId"), Text(o, "productId"));
        }
        catch (JsonException)
        {
            return (null, null);
        }
    }

    /// <summary>Records a validated order once (true); a replayed validation leaves the record as it stands (false).</summary>
    public static bool Add(ServerStore store, string playerId, string orderId, long gold)
    {
        var orders = store.GetRecord(Kind, playerId);
        if (orders.ContainsKey(orderId))
            return false;
        orders[orderId] = new JsonObject { ["gold"] = gold, ["credited"] = false };
        store.SetRecord(Kind, playerId, orders);
        return true;
    }

    /// <summary>Whether the order's gold has been credited.</summary>
    public static bool IsCredited(ServerStore store, string playerId, string orderId) =>
        store.GetRecord(Kind, playerId)[orderId]?["credited"]?.GetValue<bool>() == true;

    /// <summary>Marks the oldest uncredited order that covers the amount as credited; false when none does.</summary>
    public static bool TryCredit(ServerStore store, string playerId, long amount)
    {
        var orders = store.GetRecord(Kind, playerId);
        foreach (var (_, node) in orders)
        {
            if (node is not JsonObject order || order["credited"]?.GetValue<bool>() != false)
                continue;
            if ((order["gold"]?.GetValue<long>() ?? 0) < amount)
                continue;
            order["credited"] = true;
            store.SetRecord(Kind, playerId, orders);
            return true;
        }
        return false;
    }

    private static string? Text(JsonObject o, string name) => o[name] is JsonValue v && v.TryGetValue(out string? s) ? s : null;
}
