/*
 * Turns short hand-written unit records and two JSON rule texts into battles that the tests can
 * step through. A test lists its kinds for each side, NewBattle converts them and fills a
 * BattleLogicV2, RunToEnd plays it out, and Steps renders the recorded healths as text to compare.
 * Unit ids tie it together: a kind's id must match the ids in the rule texts for its order,
 * targets and matchups to apply.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Rules.Battle;

namespace Korvane.Rules.Tests.Battle;

/// <summary>A unit kind for a hand-made side: stats of its one level and how many fight.</summary>
public sealed record Kind(string Id, UnitType Type, UnitSpeed Speed, float Attack, float Defense, float Health, int Qty)
{
    /// <summary>
    /// Worked out from Type only at construction: a `with` that changes Type keeps the old Command
    /// unless that is set too.
    /// </summary>
    public UnitCommand Command { get; init; } = Type switch
    {
        UnitType.Artillary => UnitCommand.Missiles,
        UnitType.Defense => UnitCommand.Defense,
        _ => UnitCommand.Army,
    };

    /// <summary>
    /// Health goes in twice, as the stat and as the health fought with, so a side starts unhurt: 10
    /// units of 10 give 100.
    /// </summary>
    public BattleKind ToBattle() => new(Id, Type, Command, Speed, Qty, Attack, Defense, Health, Health);
}

/// <summary>Small rule sets and sides built from plain records.</summary>
public static class BattleFixture
{
    /// <summary>
    /// attack_order settles which of a side's equally ready kinds acts first; each unit's own list
    /// gives the target types it tries, in turn.
    /// </summary>
    public const string Logic = """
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
    /// An inf dealing 100 takes 50 off a tank (x0.5); a tank dealing 64 takes 96 off an inf (x1.5).
    /// </summary>
    public const string Advantages = """
    [
      { "unit_id": "inf", "strong_vs": [ "Tactical" ], "week_vs": [ "ArmoredVehicle" ] },
      { "unit_id": "tank", "strong_vs": [ "Infantry" ], "week_vs": [] }
    ]
    """;

    public static BattleRules TestRules(string logic = Logic, string advantages = Advantages) =>
        BattleRules.Parse(JsonNode.Parse(logic)!.AsObject(), JsonNode.Parse(advantages)!.AsArray());

    /// <summary>Both sides added, in the kinds' order.</summary>
    public static BattleLogicV2 NewBattle(float endPercent, Kind[] attacker, Kind[] defender, BattleRules? rules = null)
    {
        var battle = new BattleLogicV2(rules ?? TestRules(), endPercent);
        battle.AddPlayerUnits(attacker.Select(k => k.ToBattle()).ToArray());
        battle.AddOpponentUnits(defender.Select(k => k.ToBattle()).ToArray());
        return battle;
    }

    public static int RunToEnd(BattleLogicV2 battle)
    {
        // Starts at 1 because the call that returns false is counted too; a battle over at its
        // first call gives 1.
        int turns = 1;
        while (battle.ProcessTurn())
            turns++;
        return turns;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point on every machine; 271.5 and 4 print without
    /// padding, and no steps give an empty string.
    /// </summary>
    public static string Steps(IReadOnlyList<float> steps) =>
        string.Join(" ", steps.Select(s => s.ToString("0.###", CultureInfo.InvariantCulture)));
}
