using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using Korvane.Rules.Battle;
using Korvane.Rules.Power;

namespace Korvane.Server.World;

/// <summary>
/// The power of a profile document's roster by the rules library's power rule, from what the server holds at a
/// moment: each kind's power of one unit (its level's stats, a defense's health as its repair has brought it, the
/// bonuses of <see cref="RosterBonuses"/>) times its ready units, plus each owned captain's command capacity and the
/// income per hour of the income properties. The same for players and outposts.
/// </summary>
public static class RosterPower
{
    // Each content's table, read once: every profile written computes its power.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameContent, StrongBox<PowerTable?>> s_tables = new();

    /// <summary>The power table of the content; null without one.</summary>
    public static PowerTable? Table(GameContent content) => s_tables.GetValue(content, c => new StrongBox<PowerTable?>(Read(c))).Value;

    private static PowerTable? Read(GameContent content)
    {
        var rows = new Dictionary<string, PowerWeight>(StringComparer.Ordinal);
        foreach (var name in new[] { "attack", "defense", "health", "commanding", "income", "army", "navy", "airforce", "missiles", "defenses" })
        {
            if (content.PowerStat(name) is { } row)
                rows[name] = new PowerWeight(row.Equalizer, row.Weightage);
        }
        return rows.Count == 0 ? null : new PowerTable(rows);
    }

    /// <summary>The roster's power; 0 when the content has no power table.</summary>
    public static long Of(GameContent content, JsonObject profile, long nowTicks) =>
        Table(content) is { } table ? Of(table, content, profile, new RosterBonuses(content, profile, nowTicks), nowTicks) : 0;

    /// <summary>The roster's power with the table and the roster's bonuses already at hand.</summary>
    public static long Of(PowerTable table, GameContent content, JsonObject profile, RosterBonuses bonuses, long nowTicks)
    {
        long total = 0;
        foreach (var row in (profile["units"] as JsonArray ?? []).OfType<JsonObject>())
        {
            if (row["unitId"] is not JsonValue v || !v.TryGetValue(out string? unitId) || content.Unit(unitId) is not { } kind)
                continue;
            int qty = RosterBonuses.Int(row["ownedQty"], 0);
            if (qty <= 0)
                continue;
            total += OfUnit(table, kind, RosterBonuses.Int(row["level"], 1), Health(kind, row, nowTicks), bonuses) * qty;
        }
        if (bonuses.Captains.Count > 0)
            total += PowerRule.OfCaptains(table, bonuses.Captains.Select(c => c.Kind.Ranks[c.Rank - 1].Capacity));
        long income = IncomePerHour(content, profile);
        if (income > 0)
            total += PowerRule.OfIncome(table, income);
        return total;
    }

    /// <summary>The income per hour of the document's income properties ("incomePropeties": each kind's income times
    /// the number owned), as the game adds it up.</summary>
    public static long IncomePerHour(GameContent content, JsonObject profile)
    {
        long total = 0;
        foreach (var row in (profile["base"]?["incomePropeties"] as JsonArray ?? []).OfType<JsonObject>())
        {
            if (row["propertyId"] is JsonValue v && v.TryGetValue(out string? id) && content.Income(id) is { } kind)
                total += kind.IncomePerHour * Math.Max(0, RosterBonuses.Int(row["ownedQty"], 0));
        }
        return total;
    }

    /// <summary>One unit's power of a kind at a level with the roster's bonuses.</summary>
    public static long OfUnit(PowerTable table, UnitKind kind, int level, float health, RosterBonuses bonuses)
    {
        var stats = kind.Level(level);
        var (a, d, h) = bonuses.For(kind.BattleCommand, kind.BattleType);
        return PowerRule.OfUnit(table, kind.BattleCommand, stats.AttackStat, stats.DefenseStat, health, a, d, h);
    }

    /// <summary>One unit's health now: a damaged defense's as its repair since the damage ("damageTimeTicks") has
    /// brought it from the saved health (<see cref="DefenseRepair"/>; never above full), else the level's.</summary>
    public static float Health(UnitKind kind, JsonObject row, long nowTicks)
    {
        float full = kind.Level(RosterBonuses.Int(row["level"], 1)).HealthStat;
        if (kind.BattleCommand != Korvane.Rules.Battle.UnitCommand.Defense || row["health"] is not JsonValue)
            return full;
        int health = RosterBonuses.Int(row["health"], -1);
        if (health < 0)
            return full;
        long damaged = row["damageTimeTicks"] is JsonValue t && t.TryGetValue(out long ticks) ? ticks : 0;
        if (damaged <= 0)
            return full;
        return DefenseRepair.HealthNow(full, Math.Min(health, full), RosterBonuses.Int(row["ownedQty"], 0),
            (nowTicks - damaged) / TimeSpan.TicksPerSecond, out _);
    }
}
