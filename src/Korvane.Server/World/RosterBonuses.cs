using System.Text.Json.Nodes;
using Korvane.Rules.Battle;

namespace Korvane.Server.World;

/// <summary>
/// The bonus percents of a profile document's roster as the server holds them at a moment, added in the order the game
/// adds them: the owned captains' (by command: army, navy and airforce each stat, missiles attack and health), the
/// hired mercenaries' (by unit type), the skills' ("attackBonus", "defenseBonus", "healthBonus", every kind), the
/// drills' (by command, every stat, at the engagement left by their depletion) and the running attack, defense and
/// health boosters' (every kind).
/// </summary>
public sealed class RosterBonuses
{
    private readonly List<(CaptainKind Kind, int Rank)> m_captains = [];
    private readonly List<(UnitType Type, string Stat, float Percent)> m_mercenaries = [];
    private readonly float m_attack, m_defense, m_health;
    private readonly Dictionary<UnitCommand, float> m_drills = [];
    private readonly float? m_attackBooster, m_defenseBooster, m_healthBooster;

    public RosterBonuses(GameContent content, JsonObject profile, long nowTicks)
    {
        foreach (var row in (profile["captains"] as JsonArray ?? []).OfType<JsonObject>())
        {
            if (row["isOwn"]?.GetValueKind() == System.Text.Json.JsonValueKind.True && Text(row["captainId"]) is { } id
                && content.Captain(id) is { Ranks.Count: > 0 } kind)
                m_captains.Add((kind, Math.Clamp(Int(row["rank"], 1), 1, kind.Ranks.Count)));
        }
        foreach (var node in profile["mercenaries"] as JsonArray ?? [])
        {
            if (Text(node) is { } id && content.Mercenary(id) is { } mercenary)
                m_mercenaries.Add((mercenary.BattleUnitType, mercenary.InfluenceStat, mercenary.InfluencingPercentage));
        }
        m_attack = Int(profile["attackBonus"], 0);
        m_defense = Int(profile["defenseBonus"], 0);
        m_health = Int(profile["healthBonus"], 0);
        foreach (var row in (profile["militaryDrills"] as JsonArray ?? []).OfType<JsonObject>())
        {
            if (DrillCommand(Text(row["militaryDrillType"])) is { } command && DrillNow(content, row, nowTicks) is { } drill)
                m_drills[command] = drill.Influence;
        }
        m_attackBooster = Booster(profile, Korvane.Rules.Store.eBoosterType.IncreaseAttack, nowTicks);
        m_defenseBooster = Booster(profile, Korvane.Rules.Store.eBoosterType.IncreaseDefense, nowTicks);
        m_healthBooster = Booster(profile, Korvane.Rules.Store.eBoosterType.IncreaseHealth, nowTicks);
    }

    /// <summary>The drill row's key of its time of last session (the server's clock), from which it depletes.</summary>
    public const string EngagedKey = "engagedTicks";

    /// <summary>A drill row's engagement and influence now: depleted since its last session by the drill rules (a
    /// row from before the server kept that time stands as stored); null for an unknown drill.</summary>
    public static (float Engagement, float Influence)? DrillNow(GameContent content, JsonObject row, long nowTicks)
    {
        if (content.Drill(Text(row["militaryDrillType"]) ?? "") is not { } kind)
            return null;
        float held = row["currentEngagementPercentage"] is JsonValue e && e.TryGetValue(out double v) ? (float)v : 0f;
        long engaged = Int64(row[EngagedKey]);
        if (engaged <= 0)
            return (held, row["currentInfluencePercentage"] is JsonValue i && i.TryGetValue(out double f) ? (float)f : DrillRules.Influence(kind.InfluencePercentage, held));
        float now = DrillRules.Depleted(kind, held, Math.Max(0, (nowTicks - engaged) / TimeSpan.TicksPerSecond));
        return (now, DrillRules.Influence(kind.InfluencePercentage, now));
    }

    private static UnitCommand? DrillCommand(string? type) => type switch
    {
        "army" => UnitCommand.Army,
        "navy" => UnitCommand.Navy,
        "airforce" => UnitCommand.Airforce,
        "defense" => UnitCommand.Defense,
        _ => null,
    };

    /// <summary>The owned captains, each with its rank.</summary>
    public IReadOnlyList<(CaptainKind Kind, int Rank)> Captains => m_captains;

    /// <summary>The population of a command an attack may take: the owned captains' capacities.</summary>
    public long CommandCapacity(UnitCommand command)
    {
        long total = 0;
        foreach (var (kind, rank) in m_captains)
        {
            if (kind.Command == command.ToString())
                total += kind.Ranks[rank - 1].Capacity;
        }
        return total;
    }

    // Each command and type's bonuses, added up once: a roster's kinds share a few of them.
    private readonly Dictionary<(UnitCommand, UnitType), (float, float, float)> m_for = [];

    /// <summary>A kind's attack, defense and health bonus percents.</summary>
    public (float Attack, float Defense, float Health) For(UnitCommand command, UnitType type)
    {
        if (!m_for.TryGetValue((command, type), out var bonuses))
            m_for[(command, type)] = bonuses = Add(command, type);
        return bonuses;
    }

    private (float Attack, float Defense, float Health) Add(UnitCommand command, UnitType type)
    {
        float a = 0, d = 0, h = 0;
        a += Captain(command, "Attack");
        d += Captain(command, "Defense");
        h += Captain(command, "Health");
        a += Mercenary(type, "Attack");
        d += Mercenary(type, "Defense");
        h += Mercenary(type, "Health");
        a += m_attack;
        d += m_defense;
        h += m_health;
        if (m_drills.TryGetValue(command, out float drill))
        {
            a += drill;
            d += drill;
            h += drill;
        }
        a += m_attackBooster ?? 0;
        d += m_defenseBooster ?? 0;
        h += m_healthBooster ?? 0;
        return (a, d, h);
    }

    private float Captain(UnitCommand command, string stat)
    {
        if (command == UnitCommand.Defense || (command == UnitCommand.Missiles && stat == "Defense"))
            return 0;
        float total = 0;
        foreach (var (kind, rank) in m_captains)
        {
            if (kind.InfluenceCommand == command.ToString() && kind.InfluenceStat == stat)
                total += kind.Ranks[rank - 1].Percent;
        }
        return total;
    }

    private float Mercenary(UnitType type, string stat)
    {
        // The game's mercenaries raise these five types only.
        if (type == UnitType.None)
            return 0;
        float total = 0;
        foreach (var m in m_mercenaries)
        {
            if (m.Type == type && m.Stat == stat)
                total += m.Percent;
        }
        return total;
    }

    /// <summary>The percent of a booster that runs on the profile now ("{kind}ActiveTime", "{kind}ActivatedTicks",
    /// kept by the server as it runs one), or null.</summary>
    public static float? Booster(JsonObject profile, Korvane.Rules.Store.eBoosterType type, long nowTicks) =>
        Korvane.Rules.Intelligence.Visibility.BoosterActive(Int64(profile[type + "ActiveTime"]), Int64(profile[type + "ActivatedTicks"]), nowTicks)
            ? Korvane.Rules.Store.BoosterRules.Percent(type) : null;

    private static long Int64(JsonNode? node) => node is JsonValue v && v.TryGetValue(out long l) ? l : 0;

    private static string? Text(JsonNode? node) => node is JsonValue v && v.TryGetValue(out string? s) ? s : null;

    // A number as read from a stored document (a long or a double) or as the server's own code wrote it (an int too:
    // a value held in memory converts to no other type).
    internal static int Int(JsonNode? node, int fallback) =>
        node is JsonValue v && v.TryGetValue(out long l) ? (int)Math.Clamp(l, int.MinValue, int.MaxValue)
        : node is JsonValue i && i.TryGetValue(out int n) ? n
        : node is JsonValue d && d.TryGetValue(out double x) && double.IsFinite(x) ? (int)Math.Clamp(x, int.MinValue, int.MaxValue) : fallback;
}
