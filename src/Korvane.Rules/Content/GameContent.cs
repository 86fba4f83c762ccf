using System.Collections.Concurrent;
using System.Text.Json.Nodes;

namespace Korvane.Rules.Content;

/// <summary>
/// The catalogue of the configuration bundle, as the game and the server read it: units, the level table,
/// facilities, income properties, captains, mercenaries, drills, trophy bands, the power table and the tuning values.
/// It is built from the bundle's documents by name; a document the bundle lacks leaves its part empty, and a
/// document that is there but broken is an <see cref="InvalidDataException"/> naming the key.
/// </summary>
public sealed class GameContent
{
    /// <summary>The bundle's short code, also the name of its folder in the server's content.</summary>
    public const string BundleFolderName = "ANDROID_DATA_v0_1";

    /// <summary>The unit documents and the command key each holds its rows under.</summary>
    public static readonly IReadOnlyList<(string Document, string Command)> UnitDocuments =
    [
        ("ArmyUnits", "army_units"), ("NavyUnits", "navy_units"), ("AirforceUnits", "airforce_units"),
        ("MissileUnits", "missiles_units"), ("DefenseUnits", "defense_units"),
    ];

    /// <summary>The catalogue without any document.</summary>
    public static readonly GameContent Empty = new(_ => null);

    private static readonly ConcurrentDictionary<string, GameContent> s_folders = new(StringComparer.Ordinal);

    private readonly Dictionary<string, UnitKind> m_units = new(StringComparer.Ordinal);
    private readonly List<UnitKind> m_unitOrder = [];
    private readonly List<LevelRow> m_levels = [];
    private readonly Dictionary<string, FacilityKind> m_facilities = new(StringComparer.Ordinal);
    private readonly List<FacilityKind> m_facilityOrder = [];
    private readonly Dictionary<string, IncomeKind> m_incomes = new(StringComparer.Ordinal);
    private readonly List<IncomeKind> m_incomeOrder = [];
    private readonly Dictionary<string, CaptainKind> m_captains = new(StringComparer.Ordinal);
    private readonly List<CaptainKind> m_captainOrder = [];
    private readonly Dictionary<string, MercenaryKind> m_mercenaries = new(StringComparer.Ordinal);
    private readonly List<MercenaryKind> m_mercenaryOrder = [];
    private readonly Dictionary<string, DrillKind> m_drills = new(StringComparer.Ordinal);
    private readonly List<TrophyBand> m_trophies = [];
    private readonly Dictionary<string, float> m_tuning = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (float Equalizer, float Weightage)> m_power = new(StringComparer.Ordinal);

    /// <summary>Reads the catalogue from documents by name (null: the bundle has no such document).</summary>
    public GameContent(Func<string, JsonObject?> document)
    {
        // Read when first fought with: the game checks and reads these documents in its own step of the load.
        var logic = document("battle_logic");
        var matchups = logic == null ? null : document("damage_matrix")?["advantage_config"] as JsonArray;
        m_battleRules = new Lazy<Battle.BattleRules>(() => logic == null ? Battle.BattleRules.Empty : Battle.BattleRules.Parse(logic, matchups));
        foreach (var (name, command) in UnitDocuments)
        {
            if (document(name) is not { } doc)
                continue;
            foreach (var row in Rows(doc, command))
            {
                var kind = UnitKind.Read(row, command);
                if (!m_units.TryAdd(kind.Id, kind))
                    throw new InvalidDataException($"unit \"{kind.Id}\" is given twice");
                m_unitOrder.Add(kind);
            }
        }
        if (document("player_level") is { } levels)
            m_levels.AddRange(Rows(levels, "player_level_data").Select(LevelRow.Read));
        if (document("properties") is { } properties)
        {
            foreach (var kind in Rows(properties, "facility_properties").Select(FacilityKind.Read))
            {
                m_facilities[kind.Id] = kind;
                m_facilityOrder.Add(kind);
            }
            foreach (var kind in Rows(properties, "income_properties").Select(IncomeKind.Read))
            {
                m_incomes[kind.Id] = kind;
                m_incomeOrder.Add(kind);
            }
        }
        if (document("captains") is { } captains)
        {
            foreach (var kind in Rows(captains, "captains").Select(CaptainKind.Read))
            {
                m_captains[kind.Id] = kind;
                m_captainOrder.Add(kind);
            }
        }
        if (document("mercenaries") is { } mercenaries)
        {
            foreach (var kind in Rows(mercenaries, "mercenaries").Select(MercenaryKind.Read))
            {
                m_mercenaries[kind.Id] = kind;
                m_mercenaryOrder.Add(kind);
            }
        }
        if (document("military_drill") is { } drills)
        {
            foreach (var kind in Rows(drills, "military_drill_config").Select(DrillKind.Read))
                m_drills[kind.Type] = kind;
        }
        if (document("trophies") is { } trophies)
            m_trophies.AddRange(Rows(trophies, "trophies_config").Select(TrophyBand.Read));
        if (document("power_calc") is { } power)
        {
            foreach (var row in Rows(power, "power_matrix"))
                m_power[JsonRead.RequiredString(row, "stat_name")] = (JsonRead.RequiredFloat(row, "stat_equalizer"), JsonRead.RequiredFloat(row, "stat_weightage"));
        }
        if (document("gerenal_config") is { } tuning)
        {
            foreach (var row in Rows(tuning, "data_keys"))
                m_tuning[JsonRead.RequiredString(row, "data_key")] = JsonRead.RequiredFloat(row, "data_val");
        }
        Campaign = Korvane.Rules.Campaign.CampaignContent.Read(document("missions"), document("spops"));
        Settlement = Battle.SettlementTuning.Read(name => TuningValue(name, 0));
    }

    /// <summary>The battle rules ("battle_logic" and the matchups of "damage_matrix"); empty without them.</summary>
    public Battle.BattleRules BattleRules => m_battleRules.Value;

    private readonly Lazy<Battle.BattleRules> m_battleRules;

    /// <summary>The settlement's tuning values.</summary>
    public Battle.SettlementTuning Settlement { get; }

    /// <summary>The campaign's missions and the special operations.</summary>
    public Korvane.Rules.Campaign.CampaignContent Campaign { get; }

    /// <summary>The catalogue of a folder of documents ("name.json"), read once per folder; a missing folder gives
    /// the empty catalogue.</summary>
    public static GameContent FromFolder(string bundleFolder) =>
        s_folders.GetOrAdd(Path.GetFullPath(bundleFolder), folder => Directory.Exists(folder) ? new GameContent(name => ReadFile(folder, name)) : Empty);

    /// <summary>The catalogue of a server's content folder (the bundle's folder inside it).</summary>
    public static GameContent For(string contentFolder) => FromFolder(Path.Combine(contentFolder, BundleFolderName));

    public IReadOnlyList<UnitKind> Units => m_unitOrder;

    public UnitKind? Unit(string id) => m_units.GetValueOrDefault(id);

    public IReadOnlyList<LevelRow> Levels => m_levels;

    public int TopLevel => m_levels.Count;

    /// <summary>The row of a player level, clamped to the table; null without a table.</summary>
    public LevelRow? Level(int level) => m_levels.Count == 0 ? null : m_levels[Math.Clamp(level, 1, m_levels.Count) - 1];

    /// <summary>Whether the level is a row of the table.</summary>
    public bool HasLevel(int level) => level >= 1 && level <= m_levels.Count;

    public IReadOnlyList<FacilityKind> Facilities => m_facilityOrder;

    public FacilityKind? Facility(string id) => m_facilities.GetValueOrDefault(id);

    public bool HasFacility(string id) => m_facilities.ContainsKey(id);

    public int FacilityLevels(string id) => Facility(id)?.MaxLevel ?? 0;

    /// <summary>"influencing_value" of a facility's level row (the barracks' population capacity); 0 without it.</summary>
    public long FacilityValue(string id, int level) => Facility(id)?.Value(level) ?? 0;

    public IReadOnlyList<IncomeKind> IncomeKinds => m_incomeOrder;

    public IncomeKind? Income(string id) => m_incomes.GetValueOrDefault(id);

    public IReadOnlyList<string> IncomeProperties => m_incomeOrder.Select(k => k.Id).ToList();

    public IReadOnlyList<CaptainKind> CaptainKinds => m_captainOrder;

    /// <summary>Each captain's id, unlock level and number of ranks.</summary>
    public IReadOnlyList<(string Id, int UnlockLevel, int Ranks)> Captains => m_captainOrder.Select(c => (c.Id, c.UnlockLevel, c.Ranks.Count)).ToList();

    public CaptainKind? Captain(string id) => m_captains.GetValueOrDefault(id);

    public IReadOnlyList<MercenaryKind> Mercenaries => m_mercenaryOrder;

    public MercenaryKind? Mercenary(string id) => m_mercenaries.GetValueOrDefault(id);

    /// <summary>A drill by its type ("army", "navy", …).</summary>
    public DrillKind? Drill(string type) => m_drills.GetValueOrDefault(type);

    public IReadOnlyCollection<DrillKind> Drills => m_drills.Values;

    public IReadOnlyList<TrophyBand> TrophyBands => m_trophies;

    /// <summary>The power table's equalizer and weightage of a stat ("attack", "army", "commanding", …); null without it.</summary>
    public (float Equalizer, float Weightage)? PowerStat(string name) => m_power.TryGetValue(name, out var v) ? v : null;

    /// <summary>A tuning value cut to whole numbers, or the fallback when the bundle lacks it.</summary>
    public long Tuning(string name, long fallback) => m_tuning.TryGetValue(name, out float v) ? (long)MathF.Truncate(v) : fallback;

    /// <summary>A tuning value as it stands, or the fallback when the bundle lacks it.</summary>
    public float TuningValue(string name, float fallback) => m_tuning.TryGetValue(name, out float v) ? v : fallback;

    /// <summary>The share of a player's cash an attacker may loot: the level row's percent, halves to even.</summary>
    public long LootableCash(long cash, int level) => Level(level)?.LootableCash(cash) ?? 0;

    private static IEnumerable<JsonObject> Rows(JsonObject doc, string key) => JsonRead.Rows(JsonRead.RequiredArray(doc, key), key);

    private static JsonObject? ReadFile(string folder, string name)
    {
        string path = Path.Combine(folder, name + ".json");
        if (!File.Exists(path))
            return null;
        return JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? throw new InvalidDataException($"document \"{name}\" is not a JSON object");
    }
}
