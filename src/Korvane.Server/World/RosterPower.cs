using System.Text.Json.Nodes;

namespace Korvane.Server.World;

/// <summary>
/// The power of a profile document's roster, computed as the game computes a loaded profile's power: each unit kind's
/// power of one unit (attack and defense, averaged when both are above 0, plus health, each raised by the captains'
/// bonus percents and weighted by the power table, then by its command's weight, cut toward zero) times its ready
/// units, plus each owned captain's command capacity weighted by the table. It covers what a computer-run
/// opponent's document holds (units, captains); players report their own power, with their skills, mercenaries,
/// drills, boosters and income.
/// </summary>
public static class RosterPower
{
    private static readonly Dictionary<string, string> s_commandOf = new(StringComparer.Ordinal)
    {
        ["army_units"] = "Army", ["navy_units"] = "Navy", ["airforce_units"] = "Airforce", ["missiles_units"] = "Missiles", ["defense_units"] = "Defense",
    };

    private static readonly Dictionary<string, string> s_weightOf = new(StringComparer.Ordinal)
    {
        ["Army"] = "army", ["Navy"] = "navy", ["Airforce"] = "airforce", ["Missiles"] = "missiles", ["Defense"] = "defenses",
    };

    /// <summary>The roster's power; 0 when the content has no power table.</summary>
    public static long Of(GameContent content, JsonObject profile)
    {
        if (content.PowerStat("attack") is not { } attack || content.PowerStat("defense") is not { } defense
            || content.PowerStat("health") is not { } health)
            return 0;
        var owned = new List<(CaptainKind Kind, int Rank)>();
        foreach (var row in (profile["captains"] as JsonArray ?? []).OfType<JsonObject>())
        {
            if (row["isOwn"]?.GetValueKind() == System.Text.Json.JsonValueKind.True && ScriptText(row["captainId"]) is { } id
                && content.Captain(id) is { Ranks.Count: > 0 } kind)
                owned.Add((kind, Math.Clamp(Int(row["rank"], 1), 1, kind.Ranks.Count)));
        }

        long total = 0;
        foreach (var row in (profile["units"] as JsonArray ?? []).OfType<JsonObject>())
        {
            if (ScriptText(row["unitId"]) is not { } unitId || content.Unit(unitId) is not { MaxLevel: > 0 } kind
                || kind.StatsByLevel.Count != kind.MaxLevel)
                continue;
            int qty = Int(row["ownedQty"], 0);
            if (qty <= 0)
                continue;
            string command = s_commandOf.GetValueOrDefault(kind.Command, "Defense");
            if (content.PowerStat(s_weightOf[command]) is not { } weight)
                continue;
            int level = Math.Clamp(Int(row["level"], 1), 1, kind.MaxLevel);
            var (a0, d0) = kind.StatsByLevel[level - 1];
            float h0 = kind.FullHealth(level);
            float ap = Bonus(owned, command, "Attack"), dp = Bonus(owned, command, "Defense"), hp = Bonus(owned, command, "Health");
            float a = a0 + a0 * ap / 100f;
            a *= attack.Equalizer;
            a *= attack.Weightage;
            float d = d0 + d0 * dp / 100f;
            d *= defense.Equalizer;
            d *= defense.Weightage;
            float baseValue = a > 0 && d > 0 ? (a + d) * 0.5f : a + d;
            float h = h0 + h0 * hp / 100f;
            h *= health.Equalizer;
            h *= health.Weightage;
            float p = baseValue + h;
            p *= weight.Weightage;
            total += (long)p * qty;
        }

        if (owned.Count > 0 && content.PowerStat("commanding") is { } commanding)
        {
            double sum = 0;
            foreach (var (kind, rank) in owned)
            {
                float share = commanding.Equalizer * (float)kind.Ranks[rank - 1].Capacity;
                share *= commanding.Weightage;
                sum += share;
            }
            total += (long)sum;
        }
        return total;
    }

    /// <summary>The owned captains' bonus percent for one command and stat. Captains raise no defense building, and a
    /// missile's defense not at all.</summary>
    private static float Bonus(List<(CaptainKind Kind, int Rank)> owned, string command, string stat)
    {
        if (command == "Defense" || (command == "Missiles" && stat == "Defense"))
            return 0;
        float total = 0;
        foreach (var (kind, rank) in owned)
        {
            if (kind.InfluenceCommand == command && kind.InfluenceStat == stat)
                total += kind.Ranks[rank - 1].Percent;
        }
        return total;
    }

    private static string? ScriptText(JsonNode? node) =>
        node is JsonValue v && v.TryGetValue(out string? s) ? s : null;

    private static int Int(JsonNode? node, int fallback) =>
        node is JsonValue v && v.TryGetValue(out long l) ? (int)Math.Clamp(l, int.MinValue, int.MaxValue)
        : node is JsonValue d && d.TryGetValue(out double x) && double.IsFinite(x) ? (int)Math.Clamp(x, int.MinValue, int.MaxValue) : fallback;
}
