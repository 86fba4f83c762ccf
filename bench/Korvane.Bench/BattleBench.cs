using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Korvane.Game.battle;
using Korvane.Game.military;
using Korvane.Game.player;

namespace Korvane.Bench;

/// <summary>One whole battle of 1,000 units against 1,000 (20 kinds of 50 a side, every fighting type and speed,
/// missiles on the attacker's side), simulated to its end on a reused battle object.</summary>
[MemoryDiagnoser]
public class BattleBench
{
    private const int KindsPerSide = 20;
    private const int UnitsPerKind = 50;
    private UnitManager m_attacker = null!, m_defender = null!;
    private List<UnitInfo> m_attackerUnits = null!, m_defenderUnits = null!;
    private readonly BattleLogicV2 m_battle = new(10);

    /// <summary>Hits recorded by the last battle (both sides), for the report.</summary>
    public int Hits { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        var rows = new JsonArray();
        foreach (var name in Enum.GetNames<ePowerCalculationStat>())
            rows.Add(new JsonObject { ["stat_name"] = name, ["stat_equalizer"] = 1, ["stat_weightage"] = 1 });
        PowerCalculationMatrix.Instance.LoadData(new JsonObject { ["power_matrix"] = rows });

        var ids = new List<string>();
        var units = new JsonObject { ["damage_matrix"] = new JsonArray(), ["advantage_config"] = new JsonArray() };
        var army = new JsonArray();
        var missiles = new JsonArray();
        var priorities = new JsonArray();
        var types = new[] { eUnitType.Infantry, eUnitType.Tactical, eUnitType.ArmoredVehicle, eUnitType.Artillary };
        for (int side = 0; side < 2; side++)
            for (int i = 0; i < KindsPerSide; i++)
            {
                // The defender's missiles never fight, so it fields the three other types only.
                var type = side == 0 ? types[i % 4] : types[i % 3];
                string id = (side == 0 ? "a" : "d") + i;
                ids.Add(id);
                (type == eUnitType.Artillary ? missiles : army).Add(Row(id, type, (eUnitSpeed)(i % 5), 8 + i, 6 + i % 4, 40 + 3 * i));
                var prefs = new JsonArray();
                for (int k = 0; k < 3; k++)
                    prefs.Add(types[(i + k) % 3].ToString());
                priorities.Add(new JsonObject { ["unit_id"] = id, ["attack_order"] = prefs });
                units["advantage_config"]!.AsArray().Add(new JsonObject
                {
                    ["unit_id"] = id,
                    ["strong_vs"] = new JsonArray(types[(i + 1) % 3].ToString()),
                    ["week_vs"] = new JsonArray(types[(i + 2) % 3].ToString()),
                });
            }
        units["army_units"] = new JsonObject { ["army_units"] = army };
        units["missiles_units"] = new JsonObject { ["missiles_units"] = missiles };
        var speeds = new JsonArray();
        foreach (var speed in Enum.GetValues<eUnitSpeed>())
            speeds.Add(new JsonObject { ["unit_speed"] = speed.ToString(), ["speed_value"] = 5 - (int)speed });
        var order = new JsonArray();
        foreach (var id in ids.AsEnumerable().Reverse())
            order.Add(id);
        BattleLogicV2.LoadBattleLogicData(new JsonObject { ["speed_config"] = speeds, ["attack_order"] = order, ["attack_order_priority_v2"] = priorities });
        UnitAdvantageList.Instance.LoadData(units);

        m_attacker = Roster(eProfileObjectType.PlayerProfile, units, "a");
        m_defender = Roster(eProfileObjectType.OpponentProfile, units, "d");
        m_attackerUnits = m_attacker.UnitList.Where(u => u.ID.StartsWith('a')).ToList();
        m_defenderUnits = m_defender.UnitList.Where(u => u.ID.StartsWith('d')).ToList();
        Battle();
        Console.WriteLine($"// battle: {m_battle.TurnCount} turns, {Hits} hits, attacker {m_battle.PlayerCurrentHealth} of {m_battle.PlayerTotalHealth}, defender {m_battle.OpponentCurrentHealth} of {m_battle.OpponentTotalHealth}");
    }

    private static UnitManager Roster(eProfileObjectType side, JsonObject units, string prefix)
    {
        var saved = new Dictionary<string, UnitData>(StringComparer.Ordinal);
        for (int i = 0; i < KindsPerSide; i++)
            saved[prefix + i] = new UnitData(new JsonObject { ["unitId"] = prefix + i, ["ownedQty"] = UnitsPerKind });
        var roster = new UnitManager(side, prefix);
        roster.LoadData(units, saved);
        return roster;
    }

    private static JsonObject Row(string id, eUnitType type, eUnitSpeed speed, float attack, float defense, float health) => new()
    {
        ["unit_id"] = id, ["unit_type"] = type.ToString(), ["unit_speed"] = speed.ToString(), ["unit_image_name"] = id,
        ["unlock_level"] = 1, ["unit_size"] = 1, ["deploy_max_limit"] = 100,
        ["upgrades"] = new JsonArray(new JsonObject
        {
            ["unit_level"] = 1, ["cost_type"] = "Cash", ["upgrade_cost_type"] = "Cash", ["buy_cost"] = 10, ["sell_cost"] = 5,
            ["upkeep"] = 1, ["heal_cost"] = 1, ["upgrade_cost"] = 0, ["loot_capacity"] = 1,
            ["attack_stat"] = attack, ["defense_stat"] = defense, ["health_stat"] = health,
        }),
    };

    [Benchmark]
    public float Battle()
    {
        m_attacker.ResetUnitsAttributes();
        m_defender.ResetUnitsAttributes();
        for (int i = 0; i < m_attackerUnits.Count; i++)
            m_attackerUnits[i].SelectedQty = UnitsPerKind;
        for (int i = 0; i < m_defenderUnits.Count; i++)
            m_defenderUnits[i].SelectedQty = UnitsPerKind;
        m_battle.Clear();
        m_battle.AddPlayerUnits(m_attackerUnits);
        m_battle.AddOpponentUnits(m_defenderUnits);
        while (m_battle.ProcessTurn())
        {
        }
        Hits = m_battle.PlayerRemainingHealthSteps.Count + m_battle.OpponentRemainingHealthSteps.Count;
        return m_battle.PlayerCurrentHealth - m_battle.OpponentCurrentHealth;
    }
}
