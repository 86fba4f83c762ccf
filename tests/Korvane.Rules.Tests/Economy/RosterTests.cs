using System.Text.Json.Nodes;
using Korvane.Rules.Content;
using Korvane.Rules.Economy;

namespace Korvane.Rules.Tests.Economy;

/// <summary>The caps both sides check a purchase against, on a small catalogue: a headquarters (4 then 8 defenses,
/// 3 then 6 properties), barracks of 10 then 20, a soldier of size 2 unlocked at level 3, a tower capped at 1 (its list ends there),
/// and a shop capped at 2 for the first headquarters level only.</summary>
public sealed class RosterTests
{
    private static readonly GameContent s_content = new(name => name switch
    {
        "ArmyUnits" => Doc("""{ "army_units": [ { "unit_id": "soldier", "unit_type": "Infantry", "unit_speed": "Slow", "unit_image_name": "s", "unlock_level": 3, "unit_size": 2, "deploy_max_limit": 9, "upgrades": [ LEVEL ] } ] }"""),
        "DefenseUnits" => Doc("""{ "defense_units": [ { "unit_id": "tower", "unit_type": "Defense", "unit_speed": "Slow", "unit_image_name": "t", "unlock_level": 1, "unit_size": 0, "deploy_max_limit": 9, "upgrades": [ LEVEL ], "max_qty_limits": [ { "max_limit": 1 } ] } ] }"""),
        "properties" => Doc("""
            { "facility_properties": [
                { "property_id": "hq", "levels": [ { "level": 1, "cost": 0, "influencing_value": 3, "influencing_value_ex": 4, "power": 1 }, { "level": 2, "cost": 0, "influencing_value": 6, "influencing_value_ex": 8, "power": 2 } ] },
                { "property_id": "barrack", "levels": [ { "level": 1, "cost": 5000, "influencing_value": 10, "influencing_value_ex": 0, "power": 1 }, { "level": 2, "cost": 20000, "influencing_value": 20, "influencing_value_ex": 0, "power": 2 } ] } ],
              "income_properties": [ { "property_id": "shop", "income_per_hour": 10, "base_cost": 100, "inflation_percentage": 10, "selling_cost": 50, "buy_max_limit": 5, "max_qty_limits": [ { "max_limit": 2 } ] } ] }
            """),
        _ => null,
    });

    private const string Level = """{ "unit_level": 1, "cost_type": "Cash", "upgrade_cost_type": "Cash", "buy_cost": 100, "sell_cost": 40, "upkeep": 1, "heal_cost": 1, "upgrade_cost": 0, "loot_capacity": 1, "attack_stat": 1, "defense_stat": 1, "health_stat": 10 }""";

    private static JsonObject Doc(string text) => JsonNode.Parse(text.Replace("LEVEL", Level))!.AsObject();

    private static UnitKind Soldier => s_content.Unit("soldier")!;

    private static UnitKind Tower => s_content.Unit("tower")!;

    [Theory]
    // player level, barracks, headquarters, soldiers held, towers held, kind, added: the answer
    [InlineData(3, 1, 1, 4, 0, "soldier", 1, Refusal.None)]           // 10 of 10 after
    [InlineData(3, 1, 1, 4, 0, "soldier", 2, Refusal.PopulationFull)] // one past the barracks
    [InlineData(3, 2, 1, 4, 0, "soldier", 6, Refusal.None)]           // the next barracks level holds 20
    [InlineData(2, 2, 1, 0, 0, "soldier", 1, Refusal.Locked)]         // a level before its unlock
    [InlineData(3, 0, 1, 0, 0, "soldier", 1, Refusal.PopulationFull)] // no barracks: room for none
    [InlineData(1, 1, 1, 0, 0, "tower", 1, Refusal.None)]
    [InlineData(1, 1, 1, 0, 1, "tower", 1, Refusal.KindLimit)]        // the first headquarters allows one tower
    [InlineData(1, 1, 2, 0, 1, "tower", 1, Refusal.KindLimit)]        // past its list: the last limit stands
    [InlineData(1, 1, 0, 0, 0, "tower", 1, Refusal.DefensesFull)]     // no headquarters: no defenses
    public void An_addition_fits_the_level_the_barracks_and_the_headquarters(int level, int barrack, int hq, int soldiers, int towers, string kind, int added, Refusal answer)
    {
        var roster = new List<HeldUnits> { new(Soldier, soldiers, 0, 1), new(Tower, towers, 0, 1) };
        Assert.Equal(answer, Roster.CheckAdd(s_content, roster, s_content.Unit(kind)!, added, level, barrack, hq));
    }

    [Fact]
    public void Injured_units_take_their_room_in_the_barracks_and_defenses_none()
    {
        var roster = new List<HeldUnits> { new(Soldier, 2, 3, 1), new(Tower, 2, 0, 1) };
        Assert.Equal(10, Roster.Population(roster));
    }

    [Theory]
    [InlineData(1, 1, 0, 1, Refusal.None)]
    [InlineData(1, 1, 1, 2, Refusal.KindLimit)]      // the shop's own cap of 2 at the first headquarters level
    [InlineData(2, 1, 0, 1, Refusal.KindLimit)]      // no limit listed for the second level: none sold
    [InlineData(1, 3, 0, 1, Refusal.PropertiesFull)] // all kinds together: 3 at the first level
    public void A_property_purchase_fits_the_headquarters(int hq, long inAll, long ofKind, int qty, Refusal answer) =>
        Assert.Equal(answer, Roster.CheckPropertyPurchase(s_content, s_content.Income("shop")!, inAll, ofKind, qty, hq));

    [Fact]
    public void A_propertys_price_rises_with_every_unit_ever_bought()
    {
        var shop = s_content.Income("shop")!;
        Assert.Equal((100L, 110L, 100L + 110 + 121), (shop.UnitPrice(0), shop.UnitPrice(1), shop.TotalPrice(0, 3)));
        Assert.Equal(0, shop.TotalPrice(5, 0));
    }
}
