using Korvane.Rules.Battle;

namespace Korvane.Rules.Power;

/// <summary>One stat's row of the power table: its equalizer and weightage.</summary>
public readonly record struct PowerWeight(float Equalizer, float Weightage);

/// <summary>The power table ("power_calc"): each stat's row by its name ("attack", "army", "commanding", ...). A
/// missing row throws <see cref="KeyNotFoundException"/> in the computation that needs it.</summary>
public sealed class PowerTable(IReadOnlyDictionary<string, PowerWeight> rows)
{
    public PowerWeight Row(string name) =>
        rows.TryGetValue(name, out var row) ? row : throw new KeyNotFoundException($"the power table has no \"{name}\" row");

    public PowerWeight Attack => Row("attack");
    public PowerWeight Defense => Row("defense");
    public PowerWeight Health => Row("health");
    public PowerWeight Commanding => Row("commanding");
    public PowerWeight Income => Row("income");

    public PowerWeight Of(UnitCommand command) => Row(command switch
    {
        UnitCommand.Army => "army",
        UnitCommand.Navy => "navy",
        UnitCommand.Airforce => "airforce",
        UnitCommand.Missiles => "missiles",
        _ => "defenses",
    });
}

/// <summary>
/// The power rule, one for the client's bars and the server's boards: a unit's power (attack and defense, averaged
/// when both are above 0, plus health, each raised by its bonus percent and weighted by the table, then by its
/// command's weight, in single precision and cut toward zero) times its ready units, plus each owned captain's
/// command capacity and the income per hour, weighted by the table.
/// </summary>
public static class PowerRule
{
    /// <summary>The power of one unit of a kind: the level's attack and defense, the unit's health now.</summary>
    public static long OfUnit(PowerTable table, UnitCommand command, float attackStat, float defenseStat, float health,
        float attackPercent, float defensePercent, float healthPercent)
    {
        float a = attackStat + attackStat * attackPercent / 100f;
        a *= table.Attack.Equalizer;
        a *= table.Attack.Weightage;
        float d = defenseStat + defenseStat * defensePercent / 100f;
        d *= table.Defense.Equalizer;
        d *= table.Defense.Weightage;
        float baseValue = a > 0 && d > 0 ? (a + d) * 0.5f : a + d;
        float h = health + health * healthPercent / 100f;
        h *= table.Health.Equalizer;
        h *= table.Health.Weightage;
        float p = baseValue + h;
        p *= table.Of(command).Weightage;
        return (long)p;
    }

    /// <summary>The owned captains' share: each one's command capacity weighted, summed in double precision.</summary>
    public static long OfCaptains(PowerTable table, IEnumerable<int> capacities)
    {
        double sum = 0;
        foreach (int capacity in capacities)
        {
            float share = table.Commanding.Equalizer * (float)capacity;
            share *= table.Commanding.Weightage;
            sum += share;
        }
        return (long)sum;
    }

    /// <summary>The income per hour's share.</summary>
    public static long OfIncome(PowerTable table, float incomePerHour)
    {
        float weighted = table.Income.Equalizer * incomePerHour;
        weighted *= table.Income.Weightage;
        return (long)weighted;
    }
}
