using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json.Nodes;

namespace Korvane.Server.World;

/// <summary>One unit kind of the served configuration, as far as the server's checks need it.</summary>
public sealed record UnitKind(string Id, string Command, int UnlockLevel, int UnitSize, IReadOnlyList<float> HealthByLevel,
    IReadOnlyList<long> UpkeepByLevel, IReadOnlyList<int> MaxQtyByHqLevel)
{
    /// <summary>Attack and defense of one unit per level, entry 0 for level 1 (empty when the rows lack them).</summary>
    public IReadOnlyList<(float Attack, float Defense)> StatsByLevel { get; init; } = [];

    /// <summary>The unit type's name ("Infantry", "Artillary", …); a defender's artillery never fights.</summary>
    public string Type { get; init; } = "";

    public int MaxLevel => HealthByLevel.Count;

    public bool IsDefense => Command == "defense_units";

    /// <summary>Full health of one unit at a level (clamped to the rows).</summary>
    public float FullHealth(int level) => HealthByLevel[Math.Clamp(level, 1, MaxLevel) - 1];
}

/// <summary>A captain kind of the served configuration (see <see cref="GameContent.Captain"/>).</summary>
public sealed record CaptainKind(string Command, string InfluenceCommand, string InfluenceStat, IReadOnlyList<(int Capacity, float Percent)> Ranks)
{
    /// <summary>The player level each rank unlocks at, entry 0 for rank 1.</summary>
    public IReadOnlyList<int> RankUnlockLevels { get; init; } = [];
}

/// <summary>How the server builds and runs its outposts ("world.json" beside the bundle; documented in the file).</summary>
public sealed record WorldTuning
{
    public static readonly WorldTuning Default = new();

    public IReadOnlyList<double> OutpostStrength { get; init; } = [0.8, 1.3, 0.9, 1.1];
    public double OutpostDefenseShare { get; init; } = 0.5;
    public int OutpostDefenseFromLevel { get; init; } = 4;
    /// <summary>The days since the world began at which an outpost gains a level; after the last, one every
    /// <see cref="OutpostLevelEveryDays"/>.</summary>
    public IReadOnlyList<int> OutpostLevelUpDays { get; init; } = [1, 3, 6, 10, 15, 21, 28];
    public int OutpostLevelEveryDays { get; init; } = 7;
    public long OutpostIncomePerLevelHour { get; init; } = 100;
    public long OutpostCashPerLevelMax { get; init; } = 20000;
    public int OutpostTrophyDriftPerHour { get; init; } = 10;
    /// <summary>Every how many outposts one is a computer-run player that attacks (0: none).</summary>
    public int RaiderEvery { get; init; } = 4;
    public int RaiderIntervalHours { get; init; } = 6;
    public int RaidsPerVictimDay { get; init; } = 2;
    public int RaidGraceHours { get; init; } = 1;
    public int RaidTrophyBand { get; init; } = 400;

    public static WorldTuning Read(string path)
    {
        if (!File.Exists(path) || JsonNode.Parse(File.ReadAllText(path)) is not JsonObject o)
            return Default;
        var d = Default;
        var strength = (o["outpost_strength"] as JsonArray)?.Select(n => (double)n!).Where(v => v > 0).ToList();
        var days = (o["outpost_level_up_days"] as JsonArray)?.Select(n => (int)n!).Where(v => v > 0).Order().ToList();
        return new WorldTuning
        {
            OutpostStrength = strength is { Count: > 0 } ? strength : d.OutpostStrength,
            OutpostDefenseShare = (double?)o["outpost_defense_share"] ?? d.OutpostDefenseShare,
            OutpostDefenseFromLevel = (int?)o["outpost_defense_from_level"] ?? d.OutpostDefenseFromLevel,
            OutpostLevelUpDays = days ?? d.OutpostLevelUpDays,
            OutpostLevelEveryDays = Math.Max(1, (int?)o["outpost_level_every_days"] ?? d.OutpostLevelEveryDays),
            OutpostIncomePerLevelHour = Math.Max(0, (long?)o["outpost_income_per_level_hour"] ?? d.OutpostIncomePerLevelHour),
            OutpostCashPerLevelMax = Math.Max(0, (long?)o["outpost_cash_per_level_max"] ?? d.OutpostCashPerLevelMax),
            OutpostTrophyDriftPerHour = Math.Max(0, (int?)o["outpost_trophy_drift_per_hour"] ?? d.OutpostTrophyDriftPerHour),
            RaiderEvery = Math.Max(0, (int?)o["raider_every"] ?? d.RaiderEvery),
            RaiderIntervalHours = Math.Max(1, (int?)o["raider_interval_hours"] ?? d.RaiderIntervalHours),
            RaidsPerVictimDay = Math.Max(0, (int?)o["raids_per_victim_day"] ?? d.RaidsPerVictimDay),
            RaidGraceHours = Math.Max(0, (int?)o["raid_grace_hours"] ?? d.RaidGraceHours),
            RaidTrophyBand = Math.Max(0, (int?)o["raid_trophy_band"] ?? d.RaidTrophyBand),
        };
    }

    /// <summary>The levels an outpost has gained by a number of whole days since the world began.</summary>
    public int LevelsGained(long days)
    {
        int gained = OutpostLevelUpDays.Count(d => d <= days);
        long last = OutpostLevelUpDays.Count == 0 ? 0 : OutpostLevelUpDays[^1];
        if (days > last)
            gained += (int)Math.Min(int.MaxValue / 2, (days - last) / OutpostLevelEveryDays);
        return gained;
    }
}

/// <summary>
/// What the server reads of the configuration bundle it serves (the folder "ANDROID_DATA_v0_1" of its content): the
/// unit catalogue, the level table's loot shares, facility level counts and capacities, captains and the tuning
/// values of attack phases. Read once per folder; a server without the bundle has an empty catalogue.
/// </summary>
public sealed class GameContent
{
    public const string BundleFolderName = "ANDROID_DATA_v0_1";

    private static readonly ConcurrentDictionary<string, GameContent> s_cache = new(StringComparer.Ordinal);
    private static readonly string[] s_unitDocuments = ["ArmyUnits", "NavyUnits", "AirforceUnits", "MissileUnits", "DefenseUnits"];
    private static readonly string[] s_unitKeys = ["army_units", "navy_units", "airforce_units", "missiles_units", "defense_units"];

    private readonly Dictionary<string, UnitKind> m_units = new(StringComparer.Ordinal);
    private readonly List<UnitKind> m_unitOrder = [];
    private readonly List<JsonObject> m_levels = [];
    private readonly Dictionary<string, JsonArray> m_facilityLevels = new(StringComparer.Ordinal);
    private readonly List<string> m_incomeProperties = [];
    private readonly List<(string Id, int UnlockLevel, int Ranks)> m_captains = [];
    private readonly Dictionary<string, float> m_tuning = new(StringComparer.Ordinal);
    private readonly Dictionary<string, CaptainKind> m_captainRanks = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (float Equalizer, float Weightage)> m_power = new(StringComparer.Ordinal);

    private GameContent(string folder)
    {
        World = WorldTuning.Read(Path.Combine(folder, "..", "world.json"));
        if (!Directory.Exists(folder))
            return;
        for (int i = 0; i < s_unitDocuments.Length; i++)
        {
            if (Read(folder, s_unitDocuments[i])?[s_unitKeys[i]] is not JsonArray rows)
                continue;
            foreach (var row in rows.OfType<JsonObject>())
            {
                var levels = row["upgrades"] as JsonArray ?? [];
                var kind = new UnitKind(
                    (string)row["unit_id"]!, s_unitKeys[i], (int)row["unlock_level"]!, (int)row["unit_size"]!,
                    levels.OfType<JsonObject>().Select(l => (float)l["health_stat"]!).ToList(),
                    levels.OfType<JsonObject>().Select(l => (long)l["upkeep"]!).ToList(),
                    (row["max_qty_limits"] as JsonArray ?? []).OfType<JsonObject>().Select(l => (int)l["max_limit"]!).ToList())
                {
                    StatsByLevel = levels.OfType<JsonObject>().Select(l => ((float)(l["attack_stat"] ?? 0), (float)(l["defense_stat"] ?? 0))).ToList(),
                    Type = (string?)row["unit_type"] ?? "",
                };
                m_units[kind.Id] = kind;
                m_unitOrder.Add(kind);
            }
        }
        if (Read(folder, "player_level")?["player_level_data"] is JsonArray levelRows)
            m_levels.AddRange(levelRows.OfType<JsonObject>());
        if (Read(folder, "properties") is { } properties)
        {
            foreach (var f in (properties["facility_properties"] as JsonArray ?? []).OfType<JsonObject>())
                m_facilityLevels[(string)f["property_id"]!] = f["levels"] as JsonArray ?? [];
            foreach (var p in (properties["income_properties"] as JsonArray ?? []).OfType<JsonObject>())
                m_incomeProperties.Add((string)p["property_id"]!);
        }
        foreach (var c in (Read(folder, "captains")?["captains"] as JsonArray ?? []).OfType<JsonObject>())
        {
            m_captains.Add(((string)c["captain_id"]!, (int)(c["unlock_player_level"] ?? 1), (c["ranks"] as JsonArray)?.Count ?? 0));
            m_captainRanks[(string)c["captain_id"]!] = new CaptainKind(
                (string?)c["command_type"] ?? "", (string?)c["influencing_factor"]?["command_type"] ?? "", (string?)c["influencing_factor"]?["influencing_stats"] ?? "",
                (c["ranks"] as JsonArray ?? []).OfType<JsonObject>().Select(r => ((int)(r["command_capacity"] ?? 0), (float)(r["influencing_value"] ?? 0))).ToList())
            {
                RankUnlockLevels = (c["ranks"] as JsonArray ?? []).OfType<JsonObject>().Select(r => (int)(r["unlock_player_level"] ?? 1)).ToList(),
            };
        }
        foreach (var row in (Read(folder, "power_calc")?["power_matrix"] as JsonArray ?? []).OfType<JsonObject>())
            m_power[(string)row["stat_name"]!] = ((float)(row["stat_equalizer"] ?? 0), (float)(row["stat_weightage"] ?? 0));
        foreach (var k in (Read(folder, "gerenal_config")?["data_keys"] as JsonArray ?? []).OfType<JsonObject>())
            m_tuning[(string)k["data_key"]!] = (float)k["data_val"]!;
    }

    /// <summary>The content of a server's content folder.</summary>
    public static GameContent For(string contentFolder) =>
        s_cache.GetOrAdd(Path.GetFullPath(Path.Combine(contentFolder, BundleFolderName)), f => new GameContent(f));

    public IReadOnlyList<UnitKind> Units => m_unitOrder;

    /// <summary>How the outposts are built.</summary>
    public WorldTuning World { get; }

    public UnitKind? Unit(string id) => m_units.GetValueOrDefault(id);

    public int TopLevel => m_levels.Count;

    public IReadOnlyList<string> IncomeProperties => m_incomeProperties;

    public IReadOnlyList<(string Id, int UnlockLevel, int Ranks)> Captains => m_captains;

    /// <summary>A captain of the configuration: the command it leads, the command and stat its bonus raises, and per
    /// rank (entry 0 for rank 1) its command capacity and bonus percent.</summary>
    public CaptainKind? Captain(string id) => m_captainRanks.GetValueOrDefault(id);

    /// <summary>The power table's equalizer and weightage of a stat ("attack", "army", "commanding", …); null without it.</summary>
    public (float Equalizer, float Weightage)? PowerStat(string name) => m_power.TryGetValue(name, out var v) ? v : null;

    public bool HasFacility(string id) => m_facilityLevels.ContainsKey(id);

    public int FacilityLevels(string id) => m_facilityLevels.TryGetValue(id, out var levels) ? levels.Count : 0;

    /// <summary>"influencing_value" of a facility's level row (the barracks' population capacity); 0 without it.</summary>
    public long FacilityValue(string id, int level) =>
        m_facilityLevels.TryGetValue(id, out var levels) && level >= 1 && level <= levels.Count ? (long)(levels[level - 1]?["influencing_value"] ?? 0) : 0;

    /// <summary>A tuning value cut to whole numbers, or the fallback when the bundle lacks it.</summary>
    public long Tuning(string name, long fallback) => m_tuning.TryGetValue(name, out float v) ? (long)MathF.Truncate(v) : fallback;

    /// <summary>The share of a player's cash an attacker may loot: the level row's percent, halves to even.</summary>
    public long LootableCash(long cash, int level)
    {
        if (m_levels.Count == 0 || cash <= 0)
            return 0;
        var row = m_levels[Math.Clamp(level, 1, m_levels.Count) - 1];
        float percent = (float)(row["possible_loot_percentage"] ?? 0);
        float share = percent * cash / 100f;
        return (long)MathF.Round(share, MidpointRounding.ToEven);
    }

    private static JsonObject? Read(string folder, string name)
    {
        string path = Path.Combine(folder, name + ".json");
        return File.Exists(path) ? JsonNode.Parse(File.ReadAllText(path)) as JsonObject : null;
    }

    internal static string Ticks(long ticks) => ticks.ToString(CultureInfo.InvariantCulture);
}
