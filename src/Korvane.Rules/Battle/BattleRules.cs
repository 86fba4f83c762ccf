using System.Text.Json.Nodes;

namespace Korvane.Rules.Battle;

/// <summary>
/// The battle's program-wide rules: each speed class's speed value, the attack order (which kind acts first among
/// equally ready ones), each kind's target preferences ("battle_logic") and the matchup table ("advantage_config":
/// strong against a type hits at x1.5, weak at x0.5). Read once from the content; a battle only reads it.
/// </summary>
public sealed class BattleRules
{
    private static readonly UnitType[] s_allTypes =
        [UnitType.Infantry, UnitType.Tactical, UnitType.ArmoredVehicle, UnitType.Artillary, UnitType.Defense, UnitType.None];

    private readonly int[] m_speedValues = new int[5];
    private readonly List<string> m_attackOrder = [];
    private readonly Dictionary<string, int> m_rank = new(StringComparer.Ordinal);
    private readonly Dictionary<string, UnitType[]> m_priorities = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (int Strong, int Weak)> m_matchups = new(StringComparer.Ordinal);
    private readonly Dictionary<UnitSpeed, int> m_speeds = [];
    // What a battle looks up for each kind, in one place: its rank, targets and matchup.
    private readonly Dictionary<string, KindRules> m_kinds = new(StringComparer.Ordinal);

    /// <summary>One kind's rank in the attack order, preferred targets and matchup masks.</summary>
    internal readonly record struct KindRules(int Rank, UnitType[] Targets, int Strong, int Weak);

    /// <summary>Rules with no speeds, order, preferences or matchups (every kind at speed 0, hitting any type).</summary>
    public static BattleRules Empty { get; } = new();

    public IReadOnlyDictionary<UnitSpeed, int> SpeedValues => m_speeds;
    public IReadOnlyList<string> AttackOrder => m_attackOrder;
    public IReadOnlyDictionary<string, UnitType[]> Priorities => m_priorities;

    /// <summary>The rules of a "battle_logic" document and the rows of "advantage_config" (none: no matchups). A broken
    /// document (a repeated speed or unit, a name that is no member, a missing value) throws
    /// <see cref="InvalidDataException"/>.</summary>
    public static BattleRules Parse(JsonObject battleLogic, JsonArray? advantages = null)
    {
        var rules = new BattleRules();
        foreach (var row in Rows(battleLogic, "speed_config"))
        {
            var speed = Parse<UnitSpeed>(Text(row, "unit_speed"), "unit_speed");
            int value = row["speed_value"] is JsonValue v && v.TryGetValue(out int n) ? n
                : throw new InvalidDataException("\"speed_config\": \"speed_value\" is missing or no whole number");
            if (value < 0)
                throw new InvalidDataException($"\"speed_config\" gives the speed \"{speed}\" a value below 0");
            if (!rules.m_speeds.TryAdd(speed, value))
                throw new InvalidDataException($"\"speed_config\" gives the speed \"{speed}\" twice");
            rules.m_speedValues[(int)speed] = value;
        }
        foreach (var id in Array(battleLogic, "attack_order"))
        {
            string text = id is JsonValue v && v.TryGetValue(out string? s) ? s : throw new InvalidDataException("an \"attack_order\" element is not a text");
            rules.m_rank.TryAdd(text, rules.m_attackOrder.Count);
            rules.m_attackOrder.Add(text);
        }
        foreach (var row in Rows(battleLogic, "attack_order_priority_v2"))
        {
            string id = Text(row, "unit_id");
            var types = Array(row, "attack_order").Select(n => Parse<UnitType>(n is JsonValue v && v.TryGetValue(out string? s) ? s : "", "attack_order")).ToArray();
            if (!rules.m_priorities.TryAdd(id, types))
                throw new InvalidDataException($"\"attack_order_priority_v2\" gives the unit \"{id}\" twice");
        }
        foreach (var row in (advantages ?? []).Select(n => n as JsonObject ?? throw new InvalidDataException("an \"advantage_config\" row is not an object")))
        {
            string id = Text(row, "unit_id");
            int strong = Mask(row, "strong_vs"), weak = Mask(row, "week_vs");
            if (!rules.m_matchups.TryAdd(id, (strong, weak)))
                throw new InvalidDataException($"\"advantage_config\" repeats the unit \"{id}\"");
        }
        foreach (string id in rules.m_rank.Keys.Concat(rules.m_priorities.Keys).Concat(rules.m_matchups.Keys))
            rules.m_kinds[id] = rules.Look(id);
        return rules;
    }

    /// <summary>The speed value of a speed class; 0 when the rules give none.</summary>
    public int SpeedValue(UnitSpeed speed) => (uint)speed < (uint)m_speedValues.Length ? m_speedValues[(int)speed] : 0;

    /// <summary>A kind's place in the attack order; those it does not name come after all named ones.</summary>
    public int Rank(string id) => m_rank.TryGetValue(id, out int rank) ? rank : int.MaxValue;

    /// <summary>The types a kind hits, in preference; a kind the rules give no preference may hit any type.</summary>
    public UnitType[] Targets(string id) => m_priorities.TryGetValue(id, out var types) && types.Length > 0 ? types : s_allTypes;

    /// <summary>The type masks (bit = type) a kind is strong and weak against.</summary>
    public (int Strong, int Weak) Matchup(string id) => m_matchups.GetValueOrDefault(id);

    /// <summary>All three of a kind's rules with one look-up (a kind the rules do not name gets the defaults).</summary>
    internal KindRules Kind(string id) => m_kinds.TryGetValue(id, out var kind) ? kind : s_unnamed;

    private static readonly KindRules s_unnamed = new(int.MaxValue, s_allTypes, 0, 0);

    private KindRules Look(string id)
    {
        var (strong, weak) = Matchup(id);
        return new KindRules(Rank(id), Targets(id), strong, weak);
    }

    private static int Mask(JsonObject row, string key)
    {
        int mask = 0;
        foreach (var n in row[key] as JsonArray ?? [])
            mask |= 1 << (int)Parse<UnitType>(n is JsonValue v && v.TryGetValue(out string? s) ? s : "", key);
        return mask;
    }

    private static IEnumerable<JsonObject> Rows(JsonObject node, string key) =>
        Array(node, key).Select(n => n as JsonObject ?? throw new InvalidDataException($"a \"{key}\" row is not an object"));

    private static JsonArray Array(JsonObject node, string key) =>
        node[key] as JsonArray ?? throw new InvalidDataException($"\"{key}\" is missing or not a list");

    private static string Text(JsonObject row, string key) =>
        row[key] is JsonValue v && v.TryGetValue(out string? s) ? s : throw new InvalidDataException($"\"{key}\" is missing or not a text");

    /// <summary>Content names members by their exact text, case included.</summary>
    public static T Parse<T>(string? name, string what) where T : struct, Enum =>
        !string.IsNullOrEmpty(name) && !name.Contains(',') && Enum.TryParse(name, ignoreCase: false, out T value) && Enum.IsDefined(value)
        && !char.IsDigit(name.TrimStart('-')[0])
            ? value
            : throw new InvalidDataException($"{what} \"{name}\" is no {typeof(T).Name} member");
}
