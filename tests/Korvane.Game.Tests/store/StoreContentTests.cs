/*
 * Reads the inventory document from the served bundle with the same rule classes the game uses,
 * and checks the content, not the code. The first test looks at packs, their ids and the names in
 * the language file; the second at deals, their products and their dates. A failure here normally
 * means that a content file needs correcting.
 */
using System.Text.Json.Nodes;
using Korvane.Game.Platform;
using Korvane.Game.backend.config;
using Korvane.Game.Tests.config;
using Korvane.Rules.Store;

namespace Korvane.Game.Tests.Store;

/// <summary>The shipped store content: a pack of every kind with its name in every language, ids clear of the saved
/// values, and deals whose packs, products and dates the game and the server can read.</summary>
public sealed class StoreContentTests
{
    private static JsonObject Inventory() => ConfigManager.Read(ServedBundle.Load(), "inventory");

    [Fact]
    public void Every_kind_has_a_pack_every_pack_and_deal_a_name_in_every_language_and_no_id_is_a_saved_value()
    {
        var doc = Inventory();
        var packs = ItemCatalogue.Read(doc);
        // A list entry that the reader left out would show up as a difference in the counts.
        Assert.Equal((doc[ItemCatalogue.ListName] as JsonArray)!.Count, packs.Count);
        // What remains of the enum after removing the packs' kinds are kinds without a pack.
        Assert.Empty(Enum.GetValues<eInventoryItemType>().Except(packs.Select(p => p.ItemType)));
        Assert.Equal(4, packs.Where(p => p.ItemType == eInventoryItemType.Shield).Select(p => ShieldRules.OfGrade(p.SubType)).Distinct().Count());
        Assert.DoesNotContain(eShieldType.None, packs.Where(p => p.ItemType == eInventoryItemType.Shield).Select(p => ShieldRules.OfGrade(p.SubType)));
        Assert.Empty(ItemCatalogue.ClashingIds(packs));
        Assert.Equal(packs.Count, packs.Select(p => p.PackId).Distinct().Count());

        var lang = JsonNode.Parse(File.ReadAllText(Path.Combine(GameApp.ContentFolder, "data", "json", "lang.json")))!["languages"]!.AsArray();
        foreach (var language in lang)
        {
            var ids = language!["keys"]!.AsArray().Select(k => (string)k!["text_id"]!).ToHashSet();
            Assert.DoesNotContain(packs, p => !ids.Contains(p.PackName));
            // Takes any pack id and drops the messages, since just the names matter here; the next
            // test checks the rest.
            Assert.DoesNotContain(DealRules.Read(doc, _ => true, _ => { }), d => !ids.Contains(d.DisplayName));
        }
    }

    [Fact]
    public void The_deals_name_packs_of_the_catalogue_sell_under_their_own_products_and_have_readable_dates()
    {
        var doc = Inventory();
        var packs = ItemCatalogue.Read(doc);
        var logged = new List<string>();
        // The reader asks this predicate whether a deal's pack exists and reports problems to the
        // list, so an empty list means it had no complaint.
        var deals = DealRules.Read(doc, id => ItemCatalogue.Find(packs, id) != null, logged.Add);
        Assert.Empty(logged);
        Assert.True(deals.Count >= 4);
        Assert.True(deals.Select(d => d.Affordability).Distinct().Count() >= 4, "deals across the spender tiers");
        Assert.Equal(deals.Count, deals.Select(d => d.StoreIAPID).Distinct().Count());
        Assert.All(deals, d => Assert.Contains(d.StoreIAPID, IAPManager.DealProductIds));
        // Both ends of a deal are checked; a condition of another type than Date passes without
        // being parsed.
        foreach (var d in deals)
            foreach (var (type, value) in new[] { (d.StartConditionType, d.StartConditionValue), (d.EndConditionType, d.EndConditionValue) })
                Assert.True(type != eDealConditionType.Date || DealRules.TryDate(value, out _), d.DealName + ": " + value);
    }
}
