using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Korvane.Rules.Battle;

namespace Korvane.Server.World;

/// <summary>One unit kind as the server's battles take it: its type, speed, command and per level (entry 0 for level
/// 1) one unit's attack, defense, health and loot capacity.</summary>
public sealed record BattleUnitKind(string Id, UnitType Type, UnitSpeed Speed, UnitCommand Command, int UnitSize,
    IReadOnlyList<(float Attack, float Defense, float Health, long Loot)> Levels)
{
    public (float Attack, float Defense, float Health, long Loot) Level(int level) => Levels[Math.Clamp(level, 1, Levels.Count) - 1];
}

/// <summary>
/// What the server's battles read of the bundle it serves: the battle rules ("battle_logic" and the matchups of
/// "damage_matrix"), the units' battle stats, the mercenaries' bonuses, the level table's battle rewards and the
/// tuning values of the settlement. Read once per folder; a unit row whose stats are out of bounds is refused at load.
/// </summary>
public sealed class BattleContent
{
    private static readonly ConcurrentDictionary<string, BattleContent> s_cache = new(StringComparer.Ordinal);
    private static readonly (string Document, string Key, UnitCommand Command)[] s_unitDocuments =
    [
        ("ArmyUnits", "army_units", UnitCommand.Army), ("NavyUnits", "navy_units", UnitCommand.Navy),
        ("AirforceUnits", "airforce_units", UnitCommand.Airforce), ("MissileUnits", "missiles_units", UnitCommand.Missiles),
        ("DefenseUnits", "defense_units", UnitCommand.Defense),
    ];

    private readonly Dictionary<string, BattleUnitKind> m_units = new(StringComparer.Ordinal);
    private readonly List<BattleUnitKind> m_unitOrder = [];
    private readonly Dictionary<string, (UnitType Type, string Stat, float Percent)> m_mercenaries = new(StringComparer.Ordinal);
    private readonly List<JsonObject> m_levels = [];
    private readonly Dictionary<string, float> m_tuning = new(StringComparer.Ordinal);

    private BattleContent(string folder)
    {
        Rules = BattleRules.Empty;
        if (!Directory.Exists(folder))
            return;
        if (Read(folder, "battle_logic") is { } logic)
            Rules = BattleRules.Parse(logic, Read(folder, "damage_matrix")?["advantage_config"] as JsonArray);
        foreach (var (document, key, command) in s_unitDocuments)
        {
            foreach (var row in (Read(folder, document)?[key] as JsonArray ?? []).OfType<JsonObject>())
            {
                string id = (string)row["unit_id"]!;
                var levels = (row["upgrades"] as JsonArray ?? []).OfType<JsonObject>().Select(l => (
                    BattleKind.CheckedStat((float)(l["attack_stat"] ?? 0), $"unit \"{id}\": \"attack_stat\""),
                    BattleKind.CheckedStat((float)(l["defense_stat"] ?? 0), $"unit \"{id}\": \"defense_stat\""),
                    BattleKind.CheckedStat((float)(l["health_stat"] ?? 0), $"unit \"{id}\": \"health_stat\""),
                    (long)(l["loot_capacity"] ?? 0))).ToList();
                if (levels.Count == 0)
                    continue;
                var kind = new BattleUnitKind(id, BattleRules.Parse<UnitType>((string?)row["unit_type"], "unit_type"),
                    BattleRules.Parse<UnitSpeed>((string?)row["unit_speed"], "unit_speed"), command, (int)(row["unit_size"] ?? 1), levels);
                if (m_units.TryAdd(id, kind))
                    m_unitOrder.Add(kind);
            }
        }
        foreach (var m in (Read(folder, "mercenaries")?["mercenaries"] as JsonArray ?? []).OfType<JsonObject>())
        {
            if (m["influencing_factor"] is not JsonObject factor)
                continue;
            m_mercenaries[(string)m["merc_id"]!] = (BattleRules.Parse<UnitType>((string?)factor["unit_type"], "unit_type"),
                (string?)factor["influencing_stats"] ?? "", (float)(m["influencing_value"] ?? 0));
        }
        if (Read(folder, "player_level")?["player_level_data"] is JsonArray levelRows)
            m_levels.AddRange(levelRows.OfType<JsonObject>());
        foreach (var k in (Read(folder, "gerenal_config")?["data_keys"] as JsonArray ?? []).OfType<JsonObject>())
            m_tuning[(string)k["data_key"]!] = (float)k["data_val"]!;
        Settlement = new SettlementTuning(
            [Tuning("pvp_battle_1_reward_bonus"), Tuning("pvp_battle_2_reward_bonus"), Tuning("pvp_battle_3_reward_bonus")],
            [Tuning("pvp_battle_1_xp_bonus"), Tuning("pvp_battle_2_xp_bonus"), Tuning("pvp_battle_3_xp_bonus")],
            Tuning("pvp_bot_battle_xp_gain_perc"), Tuning("pvp_xp_offset_multiplier"),
            Tuning("pvp_xp_min_offset_multiplier"), Tuning("pvp_xp_max_offset_multiplier"));
    }

    /// <summary>The battle content of a server's content folder.</summary>
    public static BattleContent For(string contentFolder) =>
        s_cache.GetOrAdd(Path.GetFullPath(Path.Combine(contentFolder, GameContent.BundleFolderName)), f => new BattleContent(f));

    public BattleRules Rules { get; }

    public SettlementTuning Settlement { get; } = SettlementTuning.None;

    public BattleUnitKind? Unit(string id) => m_units.GetValueOrDefault(id);

    /// <summary>The kinds in the game's roster order: army, navy, airforce, missiles, defenses, each in its file's order.</summary>
    public IReadOnlyList<BattleUnitKind> Units => m_unitOrder;

    /// <summary>A mercenary's bonus: the unit type and stat it raises and by how many percent.</summary>
    public (UnitType Type, string Stat, float Percent)? Mercenary(string id) => m_mercenaries.TryGetValue(id, out var m) ? m : null;

    /// <summary>A tuning value in single precision, as the client reads it; 0 when the bundle lacks it.</summary>
    public float Tuning(string name, float fallback = 0) => m_tuning.TryGetValue(name, out float v) ? v : fallback;

    /// <summary>A whole-number column of a level's row (clamped to the table); 0 without it.</summary>
    public long LevelValue(int level, string key) =>
        m_levels.Count == 0 ? 0 : (long)(m_levels[Math.Clamp(level, 1, m_levels.Count) - 1][key] ?? 0);

    /// <summary>Whether the level is a row of the table.</summary>
    public bool HasLevel(int level) => level >= 1 && level <= m_levels.Count;

    private static JsonObject? Read(string folder, string name)
    {
        string path = Path.Combine(folder, name + ".json");
        return File.Exists(path) ? JsonNode.Parse(File.ReadAllText(path)) as JsonObject : null;
    }
}
