using System.Text.Json.Nodes;

namespace Korvane.Rules.Content;

/// <summary>One level row of a facility. The level's duration is not in the table: it follows from the cost through
/// the conversion table (a level that costs 0 takes 0 seconds).</summary>
public sealed class FacilityLevel
{
    public int Level { get; private init; }
    public long Cost { get; private init; }

    /// <summary>Seconds the build or upgrade to this level takes.</summary>
    public long Time { get; private init; }
    public long InfluencingValue { get; private init; }
    public long InfluencingValueEx { get; private init; }
    public int UnlockPlayerLevel { get; private init; }
    public string? UnlockLevelOfPropertyID { get; private init; }
    public int UnlockPropertyLevel { get; private init; }
    public long Power { get; private init; }

    public static FacilityLevel Read(JsonObject row)
    {
        string? gate = JsonRead.OptionalString(row, "unlock_level_of_property_id");
        long cost = JsonRead.RequiredLong(row, "cost");
        return new FacilityLevel
        {
            Level = JsonRead.RequiredInt(row, "level"),
            Cost = cost,
            Time = Prices.CashCostToTime(cost),
            InfluencingValue = JsonRead.RequiredLong(row, "influencing_value"),
            InfluencingValueEx = JsonRead.RequiredLong(row, "influencing_value_ex"),
            UnlockPlayerLevel = JsonRead.OptionalInt(row, "unlock_player_level", 0),
            UnlockLevelOfPropertyID = gate,
            UnlockPropertyLevel = gate != null ? JsonRead.RequiredInt(row, "unlock_property_level") : 0,
            Power = JsonRead.RequiredLong(row, "power"),
        };
    }
}

/// <summary>A facility of the base ("hq", "barrack", "hospital", "bankfacility", …) and its level rows.</summary>
public sealed class FacilityKind
{
    public string Id { get; private init; } = "";
    public string? Image { get; private init; }
    public IReadOnlyList<FacilityLevel> Levels { get; private init; } = [];

    public int MaxLevel => Levels.Count;

    /// <summary>The row of a level, or null outside the rows (0: not built).</summary>
    public FacilityLevel? Level(int level) => level >= 1 && level <= Levels.Count ? Levels[level - 1] : null;

    /// <summary>"influencing_value" of a level (the barracks' population, the headquarters' …); 0 outside the rows.</summary>
    public long Value(int level) => Level(level)?.InfluencingValue ?? 0;

    public static FacilityKind Read(JsonObject row) => new()
    {
        Id = JsonRead.RequiredString(row, "property_id"),
        Image = JsonRead.OptionalString(row, "property_image"),
        Levels = JsonRead.OptionalArray(row, "levels") is { } levels ? JsonRead.Rows(levels, "levels").Select(FacilityLevel.Read).ToList() : [],
    };
}

/// <summary>An income property: its income, its price that rises with every unit ever bought, its selling price,
/// its gate and how many the headquarters allows at each of its levels.</summary>
public sealed class IncomeKind
{
    public string Id { get; private init; } = "";
    public string? Image { get; private init; }
    public long IncomePerHour { get; private init; }
    public long BaseCost { get; private init; }
    public float InflationPercentage { get; private init; }
    public long SellingCost { get; private init; }
    public string? UnlockLevelOfPropertyID { get; private init; }
    public int UnlockPropertyLevel { get; private init; }
    public int BuyMaxLimit { get; private init; }

    /// <summary>Entry i: the most a headquarters of level i + 1 allows.</summary>
    public IReadOnlyList<int> MaxQtyLimits { get; private init; } = [];

    /// <summary>The largest limit of any level (0 without limits).</summary>
    public int LargestLimit => MaxQtyLimits.Count == 0 ? 0 : MaxQtyLimits.Max();

    /// <summary>The price of the next unit after a number ever bought: the base cost raised once per unit.</summary>
    public long UnitPrice(int everBought)
    {
        long price = BaseCost;
        for (int i = 0; i < everBought; i++)
            price = NextPrice(price);
        return price;
    }

    /// <summary>The price of buying qty units after a number ever bought; 0 for qty of 0 or less.</summary>
    public long TotalPrice(int everBought, int qty)
    {
        long total = 0;
        long price = UnitPrice(everBought);
        for (int i = 0; i < qty; i++)
        {
            total += price;
            price = NextPrice(price);
        }
        return total;
    }

    // Computed in single precision, halves to the even neighbour, as the prices were always computed.
    private long NextPrice(long price) =>
        price + (long)MathF.Round((float)price * InflationPercentage / 100.0f, MidpointRounding.ToEven);

    public static IncomeKind Read(JsonObject row)
    {
        string? gate = JsonRead.OptionalString(row, "unlock_level_of_property_id");
        return new IncomeKind
        {
            Id = JsonRead.RequiredString(row, "property_id"),
            Image = JsonRead.OptionalString(row, "property_image"),
            IncomePerHour = JsonRead.RequiredLong(row, "income_per_hour"),
            BaseCost = JsonRead.RequiredLong(row, "base_cost"),
            InflationPercentage = JsonRead.RequiredFloat(row, "inflation_percentage"),
            SellingCost = JsonRead.RequiredLong(row, "selling_cost"),
            UnlockLevelOfPropertyID = gate,
            UnlockPropertyLevel = gate != null ? JsonRead.RequiredInt(row, "unlock_property_level") : 0,
            BuyMaxLimit = JsonRead.RequiredInt(row, "buy_max_limit"),
            MaxQtyLimits = JsonRead.OptionalArray(row, "max_qty_limits") is { } limits
                ? JsonRead.Rows(limits, "max_qty_limits").Select(l => JsonRead.RequiredInt(l, "max_limit")).ToList()
                : [],
        };
    }
}
