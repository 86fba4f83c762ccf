/*
 * Builds two synthetic armies and the rules for them, then times one battle from the first turn to
 * the last. Setup runs once for each Kinds value and fills the two arrays and the battle object,
 * which every measured call then reuses. Battle clears that object, adds both sides and steps
 * turns until ProcessTurn returns false. All inputs come from the loop index, with no random
 * source, so each run starts from the same armies.
 */
using BenchmarkDotNet.Attributes;
using Korvane.Rules.Battle;

namespace Korvane.Bench;

/// <summary>One whole battle of 1,000 units against 1,000 in 5, 20 or 80 kinds a side (every fighting type and
/// speed, missiles on the attacker's side, matchups and target preferences for every kind, end threshold 10 %),
/// simulated to its end on a reused battle object. The 5-kind battle is the reference the others are compared with.</summary>
[MemoryDiagnoser]
public class BattleBench
{
    private const int UnitsPerSide = 1000;
    private BattleKind[] m_attacker = [], m_defender = [];
    private BattleLogicV2 m_battle = null!;

    [Params(5, 20, 80)]
    public int Kinds { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var types = new[] { UnitType.Infantry, UnitType.Tactical, UnitType.ArmoredVehicle, UnitType.Artillary };
        var priorities = new System.Text.Json.Nodes.JsonArray();
        var advantages = new System.Text.Json.Nodes.JsonArray();
        var order = new System.Text.Json.Nodes.JsonArray();
        var sides = new List<BattleKind>[] { [], [] };
        // Both sides go through the same body, so each kind gets its unit, target preferences,
        // matchups and place in the order together, joined by the id ("a0", "d0" and so on).
        for (int side = 0; side < 2; side++)
            for (int i = 0; i < Kinds; i++)
            {
                // The defender's missiles never fight, so it fields the three other types only.
                var type = side == 0 ? types[i % 4] : types[i % 3];
                string id = (side == 0 ? "a" : "d") + i;
                // Spreads the division's remainder over the first kinds so that a side always
                // totals 1,000: with 80 kinds, 1000 / 80 is 12 with 40 left over, so kinds 0 to 39
                // get 13 units and the rest 12.
                int qty = UnitsPerSide / Kinds + (i < UnitsPerSide % Kinds ? 1 : 0);
                sides[side].Add(new BattleKind(id, type, type == UnitType.Artillary ? UnitCommand.Missiles : UnitCommand.Army,
                    (UnitSpeed)(i % 5), qty, 8 + i % 20, 6 + i % 4, 40 + 3 * (i % 20), 40 + 3 * (i % 20)));
                var prefs = new System.Text.Json.Nodes.JsonArray();
                // The three types other than Artillary, rotated by the index: i = 1 gives
                // Tactical, ArmoredVehicle, Infantry. Artillary is left out because the defender
                // never fields it.
                for (int k = 0; k < 3; k++)
                    prefs.Add(types[(i + k) % 3].ToString());
                priorities.Add(new System.Text.Json.Nodes.JsonObject { ["unit_id"] = id, ["attack_order"] = prefs });
                advantages.Add(new System.Text.Json.Nodes.JsonObject
                {
                    ["unit_id"] = id,
                    ["strong_vs"] = new System.Text.Json.Nodes.JsonArray(types[(i + 1) % 3].ToString()),
                    ["week_vs"] = new System.Text.Json.Nodes.JsonArray(types[(i + 2) % 3].ToString()),
                });
                // Inserting at the front reverses the order of creation: the defender's last kind
                // comes first and "a0" comes last.
                order.Insert(0, id);
            }
        var speeds = new System.Text.Json.Nodes.JsonArray();
        foreach (var speed in Enum.GetValues<UnitSpeed>())
            speeds.Add(new System.Text.Json.Nodes.JsonObject { ["unit_speed"] = speed.ToString(), ["speed_value"] = 5 - (int)speed });
        var rules = BattleRules.Parse(new System.Text.Json.Nodes.JsonObject
        {
            ["speed_config"] = speeds, ["attack_order"] = order, ["attack_order_priority_v2"] = priorities,
        }, advantages);
        m_attacker = sides[0].ToArray();
        m_defender = sides[1].ToArray();
        m_battle = new BattleLogicV2(rules, 10);
        // One battle is played here so that the summary below has final figures to print.
        Battle();
        Console.WriteLine($"// {Kinds} kinds: {m_battle.TurnCount} turns, {m_battle.PlayerRemainingHealthSteps.Count + m_battle.OpponentRemainingHealthSteps.Count} steps, attacker {m_battle.PlayerCurrentHealth} of {m_battle.PlayerTotalHealth}, defender {m_battle.OpponentCurrentHealth} of {m_battle.OpponentTotalHealth}");
    }

    [Benchmark]
    public float Battle()
    {
        m_battle.Clear();
        m_battle.AddPlayerUnits(m_attacker);
        m_battle.AddOpponentUnits(m_defender);
        while (m_battle.ProcessTurn())
        {
        }
        // Returning a value that depends on both sides keeps the work from being optimised away,
        // as BenchmarkDotNet consumes what a benchmark returns.
        return m_battle.PlayerCurrentHealth - m_battle.OpponentCurrentHealth;
    }
}
