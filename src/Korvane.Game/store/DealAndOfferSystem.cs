using System.Text.Json.Nodes;
using Korvane.Game.backend.storage;
using Korvane.Game.player;

namespace Korvane.Game.store;

/// <summary>The deals of "hot_deals" (document "inventory") in configuration order, and those offered to the
/// player, chosen once per start-up by spender tier, level, the local date and the sales left.</summary>
public sealed class DealAndOfferSystem
{
    private readonly List<DealInfo> m_deals = [];
    private readonly List<DealInfo> m_dealsAvailable = [];

    public static DealAndOfferSystem Instance => Single<DealAndOfferSystem>.Instance;

    public IReadOnlyList<DealInfo> Deals => m_deals;

    public IReadOnlyList<DealInfo> DealsAvailableList => m_dealsAvailable;

    /// <summary>Rebuilds the deals; a content naming a pack the catalogue lacks is left out and logged.</summary>
    public void LoadData(JsonObject document)
    {
        m_deals.Clear();
        var deals = DealRules.Read(document, id => InventorySystem.Instance.Find(id) != null, line => Console.Error.WriteLine("Deals: " + line));
        var entries = (document[DealRules.ListName] as JsonArray ?? []).ToList();
        for (int i = 0; i < deals.Count; i++)
            m_deals.Add(new DealInfo(deals[i], entries[i]!.ToJsonString()));
    }

    /// <summary>The deals offered at the level today; a deal whose date cannot be read is left out and logged.</summary>
    public void CheckDealsAvailable(int currentPlayerLevel)
    {
        m_dealsAvailable.Clear();
        var today = DateOnly.FromDateTime(MyProfile.Clock.UtcNow.ToLocalTime());
        foreach (var deal in m_deals)
        {
            foreach (var (type, value) in new[] { (deal.StartConditionType, deal.StartConditionValue), (deal.EndConditionType, deal.EndConditionValue) })
                if (type == eDealConditionType.Date && !DealRules.TryDate(value, out _))
                    Console.Error.WriteLine($"Deals: \"{deal.DealName}\": the date \"{value}\" is not of the form {DealRules.DateFormat}; left out");
            var (offered, remaining) = DealRules.Availability(deal.Deal, MyProfile.Instance.Affordability, currentPlayerLevel, today,
                SoldCount(deal.DealName), ServerPlayerPref.GetInt(deal.DealName + DealRules.PurchasedSuffix, 0) != 0);
            if (!offered)
                continue;
            deal.RemainingQty = remaining;
            m_dealsAvailable.Add(deal);
        }
    }

    /// <summary>The deal of that name sold under the product, from today's catalogue; or, when the name is unknown,
    /// the first deal sold under the product.</summary>
    public DealInfo? Find(string? dealName, string productId) =>
        m_deals.FirstOrDefault(d => d.DealName == dealName && d.StoreIAPID == productId) ?? m_deals.FirstOrDefault(d => d.StoreIAPID == productId);

    private static long SoldCount(string dealName)
    {
        foreach (var entry in ServerPlayerPref.ScriptData?["SharedData"] as JsonArray ?? [])
            if (entry?["dataType"] is JsonValue t && t.TryGetValue(out string? type) && type == dealName)
                return entry["SaleQty"] is JsonValue q && q.TryGetValue(out long sold) ? sold : 0;
        return 0;
    }
}
