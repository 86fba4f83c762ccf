/*
 * Pins down the store's rules in three groups: reading the item catalogue, buying packs with the
 * effects of shields, boosters and spending tiers, and deciding whether a deal is offered.
 * Catalogue and deal entries are written as JSON text and go through the real readers, while
 * purchases and deal checks use records built in code. Time, date, gold and sales are arguments,
 * so no test depends on the clock or on a stored player. Most cases sit on a border, one value on
 * each side of it.
 */
using System.Text.Json.Nodes;
using Korvane.Rules.Store;

namespace Korvane.Rules.Tests.Store;

public sealed class ItemCatalogueTests
{
    private static JsonObject Doc(params string[] entries) =>
        JsonNode.Parse("{\"inventory_config\":[" + string.Join(",", entries) + "]}")!.AsObject();

    /// <summary>
    /// A valid entry that other tests alter by replacing the quoted id; the closing quote in the
    /// search text keeps a_name from being changed too.
    /// </summary>
    private const string Supply = """{"pack_id":"a","pack_name":"a_name","pack_type":"Supplies","content_quantity":5,"cost":10,"available_in_shop":1,"available_as_booster":0}""";

    [Fact]
    public void An_unreadable_entry_is_left_out_and_the_rest_load_in_order_with_the_first_of_an_id_found()
    {
        // Entry b lacks its quantity, c has a type that is not known and d has a word for a
        // number, so these three drop out. The last entry is valid and repeats the id a.
        var packs = ItemCatalogue.Read(Doc(
            Supply,
            """{"pack_id":"b","pack_type":"Cash","cost":1}""",
            """{"pack_id":"c","pack_type":"Diamonds","content_quantity":1,"cost":1}""",
            """{"pack_id":"d","pack_type":"Gold","content_quantity":"many","cost":1}""",
            """{"pack_id":"e","pack_type":"Unit","pack_subtype":"rifleman","pack_image":"rifleman","content_quantity":10,"cost":3}""",
            """{"pack_id":"a","pack_type":"Ammo","content_quantity":7,"cost":2}"""));
        // The repeated id stays in the list; it is Find that settles on the first, the Supplies
        // pack and not the Ammo one.
        Assert.Equal(["a", "e", "a"], packs.Select(p => p.PackId));
        var first = ItemCatalogue.Find(packs, "a")!;
        Assert.Equal(eInventoryItemType.Supplies, first.ItemType);
        Assert.True(first.AvailableInShop);
        // Flags absent read as false; a unit pack shows the unit's listing picture.
        Assert.False(packs[1].AvailableInShop || packs[1].AvailableAsBooster);
        Assert.Equal("images/units/listing/rifleman", packs[1].PicturePath);
        // Without a picture name the path ends at the folder.
        Assert.Equal("images/inventory/", first.PicturePath);
    }

    [Fact]
    public void A_pack_id_that_is_a_saved_value_of_the_game_is_named()
    {
        // Three kinds of clash are tried: a whole saved name, an id ending in Purchased and one
        // starting with UpgradeStartedTimeTickOf. The plain id a must not be reported.
        var packs = ItemCatalogue.Read(Doc(Supply.Replace("\"a\"", "\"SkillPoints\""), Supply.Replace("\"a\"", "\"starter_dealPurchased\""),
            Supply.Replace("\"a\"", "\"UpgradeStartedTimeTickOfrifleman\""), Supply));
        Assert.Equal(["SkillPoints", "starter_dealPurchased", "UpgradeStartedTimeTickOfrifleman"], ItemCatalogue.ClashingIds(packs));
    }
}

public sealed class StoreRuleTests
{
    /// <summary>
    /// One pack costs 10 gold and is sold in the shop; the gold amounts in the purchase cases
    /// follow from that price.
    /// </summary>
    private static readonly ItemPack Pack = new("p", "p", eInventoryItemType.Supplies, "", "", 5, 10, true, false);

    /// <summary>
    /// Eleven packs would cost 110 of the 1000 gold, so only the count can refuse them. Ten cost
    /// exactly 100: 100 gold is enough and 99 is not.
    /// </summary>
    [Theory]
    [InlineData(0, 1000, "PACK_COUNT_OUT_OF_BOUNDS")]
    [InlineData(1, 10, null)]
    [InlineData(10, 100, null)]
    [InlineData(11, 1000, "PACK_COUNT_OUT_OF_BOUNDS")]
    [InlineData(10, 99, "INSUFFICIENT_GOLD")]
    public void Buying_takes_one_to_ten_packs_the_gold_covers(int count, long gold, string? refusal)
    {
        Assert.Equal(refusal, PackPurchase.Refusal(Pack, count, gold));
        // One pack with 1000 gold would pass, which leaves the shop flag as the only ground for
        // refusal.
        Assert.Equal("PACK_NOT_SOLD", PackPurchase.Refusal(Pack with { AvailableInShop = false }, 1, 1000));
    }

    [Fact]
    public void A_shield_or_booster_ends_on_its_last_whole_second()
    {
        var start = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // With a tenth of a second left the answer is still 1, and it becomes 0 only when the full
        // 28800 seconds have passed.
        Assert.Equal(1, ShieldRules.Remaining(start.Ticks, 28800, start.AddSeconds(28799.9)));
        Assert.Equal(0, ShieldRules.Remaining(start.Ticks, 28800, start.AddSeconds(28800)));
        Assert.False(ShieldRules.IsUp("EightHrs", start.Ticks, 28800, start.AddSeconds(28800)));
        Assert.True(ShieldRules.IsUp("EightHrs", start.Ticks, 28800, start.AddSeconds(28799)));
        // The name None counts as no shield, even at the very start of a running period.
        Assert.False(ShieldRules.IsUp("None", start.Ticks, 28800, start));
        // Zero ticks lies far in the past, and the answer must stop at 0 and not go negative.
        Assert.Equal(0, ShieldRules.Remaining(0, 28800, start));
        Assert.Equal(eShieldType.OneDay, ShieldRules.OfGrade("SilverShield"));
        // A grade that is not known gives None and does not throw.
        Assert.Equal(eShieldType.None, ShieldRules.OfGrade("WoodenShield"));
    }

    [Theory]
    [InlineData(10, 12)] // 12.5 rounds to even
    [InlineData(30, 38)] // 37.5 rounds to even
    public void The_xp_booster_adds_a_quarter_rounded_to_even(int xp, int boosted) => Assert.Equal(boosted, BoosterRules.BoostedXp(xp));

    /// <summary>
    /// One second is the smallest time worth shortening, and the booster must not bring it down to
    /// zero.
    /// </summary>
    [Fact]
    public void A_healing_time_of_one_second_stays_one() => Assert.Equal(1, BoosterRules.ShortenedHealing(1));

    /// <summary>
    /// The amounts 0, 10 and 100 each belong to the lower tier, and a negative spend counts as no
    /// spend.
    /// </summary>
    [Theory]
    [InlineData(-1f, eAffordability.NonSpender)]
    [InlineData(0f, eAffordability.NonSpender)]
    [InlineData(0.01f, eAffordability.LowSpender)]
    [InlineData(10f, eAffordability.LowSpender)]
    [InlineData(10.01f, eAffordability.MediumSpender)]
    [InlineData(100f, eAffordability.MediumSpender)]
    [InlineData(100.01f, eAffordability.HighSpender)]
    public void The_spender_tier_bounds_are_inclusive_above(float spend, eAffordability tier) => Assert.Equal(tier, DealRules.TierOf(spend));
}

public sealed class DealRuleTests
{
    /// <summary>
    /// The fixed day that the date cases are measured against.
    /// </summary>
    private static readonly DateOnly Today = new(2026, 6, 15);

    /// <summary>
    /// Builds a deal in which only the conditions, the tier and the repeat flag vary. By default it
    /// is open to every tier and can be bought once.
    /// </summary>
    private static Deal D(eDealConditionType start, string startVal, eDealConditionType end, string endVal,
        eAffordability tier = eAffordability.None, bool repeat = false) =>
        new("d", "D", "", "iap_deal_pack1", 1.99f, 100, 50, 10, start, startVal, end, endVal, tier, repeat, "", []);

    /// <summary>
    /// The defaults describe a level 5 player who has spent nothing, faces no earlier sales and has
    /// not bought the deal, so a test names only what it changes.
    /// </summary>
    private static bool Offered(Deal d, int level = 5, eAffordability tier = eAffordability.NonSpender, long sold = 0, bool bought = false) =>
        DealRules.Availability(d, tier, level, Today, sold, bought).Offered;

    [Fact]
    public void A_deal_is_offered_to_its_tier_or_to_every_tier()
    {
        // Level 5 lies well within 1 to 99, so the tier alone decides.
        var low = D(eDealConditionType.PlayerLevel, "1", eDealConditionType.PlayerLevel, "99", eAffordability.LowSpender);
        Assert.False(Offered(low, tier: eAffordability.NonSpender));
        Assert.True(Offered(low, tier: eAffordability.LowSpender));
        Assert.True(Offered(D(eDealConditionType.PlayerLevel, "1", eDealConditionType.PlayerLevel, "99"), tier: eAffordability.HighSpender));
    }

    /// <summary>
    /// The start level is included and the end level is not: 5 to 10 covers levels 5 to 9.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(9, true)]
    [InlineData(10, false)]
    public void A_level_deal_runs_from_its_start_level_to_below_its_end(int level, bool offered) =>
        Assert.Equal(offered, Offered(D(eDealConditionType.PlayerLevel, "5", eDealConditionType.PlayerLevel, "10"), level));

    [Theory]
    [InlineData("2026-06-15", "2026-06-16", true)]
    [InlineData("2026-06-01", "2026-06-15", false)] // the end date is no longer a deal day
    [InlineData("2026-06-16", "2026-07-01", false)]
    [InlineData("15/06/2026", "2026-07-01", false)] // a date in another form is not read
    [InlineData("2026-06-01", "next week", false)]
    public void A_date_deal_runs_from_its_start_date_to_before_its_end(string from, string until, bool offered) =>
        Assert.Equal(offered, Offered(D(eDealConditionType.Date, from, eDealConditionType.Date, until)));

    [Fact]
    public void A_deal_that_ends_by_sales_is_offered_while_some_remain_and_one_that_starts_by_sales_never()
    {
        // The end value is the stock: 100 sold of 100 closes the deal, while 99 sold leaves one,
        // which is the second part of the answer below.
        var sold = D(eDealConditionType.PlayerLevel, "1", eDealConditionType.Quantity, "100", repeat: true);
        Assert.False(Offered(sold, sold: 100));
        Assert.Equal((true, 1), DealRules.Availability(sold, eAffordability.NonSpender, 5, Today, 99, false));
        // The end condition still holds at level 5, so the refusal comes from the start condition.
        Assert.False(Offered(D(eDealConditionType.Quantity, "1", eDealConditionType.PlayerLevel, "99")));
    }

    [Fact]
    public void A_one_time_deal_bought_is_offered_no_more_and_a_repeatable_one_stays()
    {
        Assert.False(Offered(D(eDealConditionType.PlayerLevel, "1", eDealConditionType.PlayerLevel, "99"), bought: true));
        Assert.True(Offered(D(eDealConditionType.PlayerLevel, "1", eDealConditionType.PlayerLevel, "99", repeat: true), bought: true));
    }

    [Fact]
    public void Reading_leaves_out_a_content_the_catalogue_lacks_and_refuses_a_member_that_names_nothing()
    {
        // A complete entry with two contents; the failing cases below each spoil one member of it
        // by text replacement.
        const string entry = """
            {"deal_name":"d","store_id":"iap_deal_pack1","price_point":1.99,"gold_quantity":100,"additional_val_percetange":50,
             "additional_gold_value":10,"start_condition_type":"PlayerLevel","start_condition_val":"1","end_condition_type":"Date",
             "end_condition_val":"2030-01-01","affordability":"None","repeat_purchase":"Yes",
             "deal_contents":[{"pack_id":"known","pack_quantity":2},{"pack_id":"gone","pack_quantity":3}]}
            """;
        var logged = new List<string>();
        // The second argument says which pack ids exist and the third receives the log lines. A
        // missing pack costs the deal that content and one log line, not the deal itself.
        var deal = Assert.Single(DealRules.Read(JsonNode.Parse("{\"hot_deals\":[" + entry + "]}")!.AsObject(), id => id == "known", logged.Add));
        Assert.Equal([new DealContentInfo("known", 2)], deal.DealContents);
        Assert.True(deal.RepeatPurchage);
        Assert.Contains("gone", Assert.Single(logged));
        // Here each pack id is accepted, so only the tier name Whales can cause the exception. The
        // next line removes the gold amount and expects the same failure, not a default of zero.
        Assert.Throws<FormatException>(() => DealRules.Read(JsonNode.Parse("{\"hot_deals\":[" + entry.Replace("\"None\"", "\"Whales\"") + "]}")!.AsObject(), _ => true, _ => { }));
        Assert.Throws<FormatException>(() => DealRules.Read(JsonNode.Parse("{\"hot_deals\":[" + entry.Replace("\"gold_quantity\":100,", "") + "]}")!.AsObject(), _ => true, _ => { }));
    }
}
