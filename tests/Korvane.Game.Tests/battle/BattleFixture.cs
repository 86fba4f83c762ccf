/*
 * Builds the input of battle tests from small JSON texts and a few unit kinds, so that a test can
 * state just the stats that matter. LoadRules loads the power matrix and the battle rules. Roster
 * turns Kind values into a UnitsNode and saved quantities, loads both into a UnitManager and
 * selects every unit for battle. Steps turns a list of numbers into a short text that is easy to
 * compare. The rules are loaded into shared static state, so they stay in force for later tests
 * until loaded again.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Game.battle;
using Korvane.Game.military;
using Korvane.Game.player;

namespace Korvane.Game.Tests.battle;

/// <summary>A unit kind for a hand-made roster: stats of its one level and how many fight.</summary>
public sealed record Kind(string Id, eUnitType Type, eUnitSpeed Speed, float Attack, float Defense, float Health, int Qty);

/// <summary>Small rule sets and rosters built from configuration text, as the game builds them.</summary>
public static class BattleFixture
{
    /// <summary>
    /// The rules know units by the ids listed here, so a Kind should use one of them if its place
    /// in the attack order matters. The target names, "Artillary" included, are spelled like the
    /// eUnitType members and must stay so.
    /// </summary>
    public const string Rules = """
    {
      "speed_config": [
        { "unit_speed": "VeryFast", "speed_value": 5 }, { "unit_speed": "Fast", "speed_value": 4 },
        { "unit_speed": "Normal", "speed_value": 3 }, { "unit_speed": "Slow", "speed_value": 2 },
        { "unit_speed": "VerySlow", "speed_value": 1 }
      ],
      "attack_order": [ "gunner", "sentry", "scout", "guard", "rocket", "striker", "inf", "tank", "bunker" ],
      "attack_order_priority_v2": [
        { "unit_id": "inf", "attack_order": [ "ArmoredVehicle", "Infantry" ] },
        { "unit_id": "tank", "attack_order": [ "Infantry", "ArmoredVehicle" ] },
        { "unit_id": "scout", "attack_order": [ "Infantry" ] },
        { "unit_id": "gunner", "attack_order": [ "Infantry" ] },
        { "unit_id": "guard", "attack_order": [ "Infantry" ] },
        { "unit_id": "sentry", "attack_order": [ "Infantry" ] },
        { "unit_id": "striker", "attack_order": [ "Tactical", "Infantry" ] },
        { "unit_id": "rocket", "attack_order": [ "Defense" ] },
        { "unit_id": "bunker", "attack_order": [ "Artillary", "Infantry" ] }
      ]
    }
    """;

    /// <summary>
    /// The pairs go by unit id on one side and unit type on the other. UnitsNode starts with an
    /// empty advantage_config, so a test that wants these puts them in itself.
    /// </summary>
    public const string Advantages = """
    [
      { "unit_id": "inf", "strong_vs": [ "Tactical" ], "week_vs": [ "ArmoredVehicle" ] },
      { "unit_id": "tank", "strong_vs": [ "Infantry" ], "week_vs": [] }
    ]
    """;

    public static void LoadRules(string rules = Rules)
    {
        PowerCalculationMatrix.Instance.LoadData(PowerMatrix());
        GameBattle.LoadRules(JsonNode.Parse(rules)!.AsObject(), null);
    }

    /// <summary>
    /// One row is made for each member of the enum, so a new stat is covered without a change here.
    /// Every equalizer and weightage is 1, so no stat is favoured by its setting.
    /// </summary>
    public static JsonObject PowerMatrix()
    {
        var rows = new JsonArray();
        foreach (var name in Enum.GetNames<ePowerCalculationStat>())
            rows.Add(new JsonObject { ["stat_name"] = name, ["stat_equalizer"] = 1, ["stat_weightage"] = 1 });
        return new JsonObject { ["power_matrix"] = rows };
    }

    /// <summary>The "Units" node holding the kinds, each in the list of its command.</summary>
    public static JsonObject UnitsNode(IEnumerable<Kind> kinds)
    {
        var node = new JsonObject { ["damage_matrix"] = new JsonArray(), ["advantage_config"] = new JsonArray() };
        foreach (var kind in kinds)
        {
            // The list follows from the type: Artillary goes to the missiles, Defense to the
            // defenses, and all others to the army.
            string list = kind.Type switch
            {
                eUnitType.Artillary => "missiles_units",
                eUnitType.Defense => "defense_units",
                _ => "army_units",
            };
            // The list sits inside an object of the same name, as in
            // node["army_units"]["army_units"]. It is made when the first kind needs it, so a
            // command without units has no entry.
            if (node[list] is not JsonObject holder)
                node[list] = holder = new JsonObject { [list] = new JsonArray() };
            // There is a single upgrade, level 1, and it carries the stats of the kind. The other
            // numbers are small fixed values that a test does not choose.
            var row = new JsonObject
            {
                ["unit_id"] = kind.Id, ["unit_type"] = kind.Type.ToString(), ["unit_speed"] = kind.Speed.ToString(),
                ["unit_image_name"] = kind.Id, ["unlock_level"] = 1, ["unit_size"] = 1, ["deploy_max_limit"] = 100,
                ["upgrades"] = new JsonArray(new JsonObject
                {
                    ["unit_level"] = 1, ["cost_type"] = "Cash", ["upgrade_cost_type"] = "Cash", ["buy_cost"] = 10,
                    ["sell_cost"] = 5, ["upkeep"] = 1, ["heal_cost"] = 1, ["upgrade_cost"] = 0, ["loot_capacity"] = 1,
                    ["attack_stat"] = kind.Attack, ["defense_stat"] = kind.Defense, ["health_stat"] = kind.Health,
                }),
            };
            // Only defense units get a quantity limit of their own, set at 100,000.
            if (kind.Type == eUnitType.Defense)
                row["max_qty_limits"] = new JsonArray(new JsonObject { ["max_limit"] = 100_000 });
            holder[list]!.AsArray().Add(row);
        }
        return node;
    }

    /// <summary>A roster of one side with each kind's quantity owned and taken into the battle.</summary>
    public static UnitManager Roster(eProfileObjectType side, params Kind[] kinds)
    {
        // Entries are kept by id, so the kinds of one roster need distinct ids: a repeated id
        // would overwrite the earlier quantity.
        var saved = new Dictionary<string, UnitData>(StringComparer.Ordinal);
        foreach (var kind in kinds)
            saved[kind.Id] = new UnitData(new JsonObject { ["unitId"] = kind.Id, ["ownedQty"] = kind.Qty });
        var roster = new UnitManager(side, side == eProfileObjectType.PlayerProfile ? "p1" : "o1");
        // Loading comes before the selection, which looks the units up in UnitList and throws if
        // an id is not there.
        roster.LoadData(UnitsNode(kinds), saved);
        foreach (var kind in kinds)
            roster.UnitList.First(u => u.ID == kind.Id).SelectedQty = kind.Qty;
        return roster;
    }

    /// <summary>
    /// Numbers are cut to at most three decimals and joined by spaces, with a point whatever the
    /// machine's culture: 1, 0.5 and 0.1234 give "1 0.5 0.123". An empty list gives an empty text.
    /// </summary>
    public static string Steps(IReadOnlyList<float> steps) =>
        string.Join(" ", steps.Select(s => s.ToString("0.###", CultureInfo.InvariantCulture)));
}
