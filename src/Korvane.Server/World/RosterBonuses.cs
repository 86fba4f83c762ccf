using System.Text.Json.Nodes;
using Korvane.Rules.Battle;

namespace Korvane.Server.World;

/// <summary>
/// The bonus percents of a profile document's roster as the server holds them, added in the order the game adds
/// them: the owned captains' (by command: army, navy and airforce each stat, missiles attack and health), the hired
/// mercenaries' (by unit type) and the skills' ("attackBonus", "defenseBonus", "healthBonus", every kind). Drills and
/// boosters are kept by the client only and are not counted.
/// </summary>
public sealed class RosterBonuses
{
    private readonly List<(CaptainKind Kind, int Rank)> m_captains = [];
    private readonly List<(UnitType Type, string Stat, float Percent)> m_mercenaries = [];
    private readonly float m_attack, m_defense, m_health;

    public RosterBonuses(GameContent content, BattleContent battle, JsonObject profile)
    {
        foreach (var row in (profile["captains"] as JsonArray ?? []).OfType<JsonObject>())
        {
            if (row["isOwn"]?.GetValueKind() == System.Text.Json.JsonValueKind.True && Text(row["captainId"]) is { } id
                && content.Captain(id) is { Ranks.Count: > 0 } kind)
                m_captains.Add((kind, Math.Clamp(Int(row["rank"], 1), 1, kind.Ranks.Count)));
        }
        foreach (var node in profile["mercenaries"] as JsonArray ?? [])
        {
            if (Text(node) is { } id && battle.Mercenary(id) is { } mercenary)
                m_mercenaries.Add(mercenary);
        }
        m_attack = Int(profile["attackBonus"], 0);
        m_defense = Int(profile["defenseBonus"], 0);
        m_health = Int(profile["healthBonus"], 0);
    }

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

    /// <summary>A kind's attack, defense and health bonus percents.</summary>
    public (float Attack, float Defense, float Health) For(UnitCommand command, UnitType type)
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

    internal static int Int(JsonNode? node, int fallback) =>
        node is JsonValue v && v.TryGetValue(out long l) ? (int)Math.Clamp(l, int.MinValue, int.MaxValue)
        : node is JsonValue d && d.TryGetValue(out double x) && double.IsFinite(x) ? (int)Math.Clamp(x, int.MinValue, int.MaxValue) : fallback;
}
