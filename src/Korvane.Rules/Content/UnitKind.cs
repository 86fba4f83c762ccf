using System.Text.Json.Nodes;

namespace Korvane.Rules.Content;

/// <summary>One level row of a unit kind: what the level costs, yields and gates. The upgrade to this level lasts
/// the cash-cost-to-time of its upgrade price.</summary>
public sealed class UnitLevel
{
    public int Level { get; private init; }
    public string CostType { get; private init; } = "";
    public string UpgradeCostType { get; private init; } = "";
    public long BuyCost { get; private init; }
    public long SellCost { get; private init; }
    public long Upkeep { get; private init; }
    public long HealCost { get; private init; }
    public long UpgradeCost { get; private init; }

    /// <summary>Seconds the upgrade to this level takes.</summary>
    public long UpgradeTime { get; private init; }
    public long LootCapacity { get; private init; }
    public float AttackStat { get; private init; }
    public float DefenseStat { get; private init; }
    public float HealthStat { get; private init; }
    public string? UnlockLevelOfPropertyID { get; private init; }
    public int UnlockPropertyLevel { get; private init; }

    /// <summary>A row of "upgrades"; every key but the property gate is required.</summary>
    public static UnitLevel Read(JsonObject row)
    {
        string? gate = JsonRead.OptionalString(row, "unlock_level_of_property_id");
        long upgradeCost = JsonRead.RequiredLong(row, "upgrade_cost");
        return new UnitLevel
        {
            Level = JsonRead.RequiredInt(row, "unit_level"),
            CostType = JsonRead.RequiredString(row, "cost_type"),
            UpgradeCostType = JsonRead.RequiredString(row, "upgrade_cost_type"),
            BuyCost = JsonRead.RequiredLong(row, "buy_cost"),
            SellCost = JsonRead.RequiredLong(row, "sell_cost"),
            Upkeep = JsonRead.RequiredLong(row, "upkeep"),
            HealCost = JsonRead.RequiredLong(row, "heal_cost"),
            UpgradeCost = upgradeCost,
            UpgradeTime = Prices.CashCostToTime(upgradeCost),
            LootCapacity = JsonRead.RequiredLong(row, "loot_capacity"),
            // Stats beyond the rules' bound (or not finite) are content errors, refused here rather than fought with.
            AttackStat = Battle.BattleKind.CheckedStat(JsonRead.RequiredFloat(row, "attack_stat"), "\"attack_stat\""),
            DefenseStat = Battle.BattleKind.CheckedStat(JsonRead.RequiredFloat(row, "defense_stat"), "\"defense_stat\""),
            HealthStat = Battle.BattleKind.CheckedStat(JsonRead.RequiredFloat(row, "health_stat"), "\"health_stat\""),
            UnlockLevelOfPropertyID = gate,
            UnlockPropertyLevel = gate != null ? JsonRead.RequiredInt(row, "unlock_property_level") : 0,
        };
    }
}

/// <summary>
/// One unit kind of the catalogue: its command ("army_units", …, "defense_units"), type, speed and picture, the
/// player level that unlocks it, the room one unit takes in the barracks, the deploy limit, its level rows and, for
/// defenses, how many the headquarters allows at each of its levels.
/// </summary>
public sealed class UnitKind
{
    public const string DefenseCommand = "defense_units";
    public const string MissileCommand = "missiles_units";

    public string Id { get; private init; } = "";
    public string Command { get; private init; } = "";
    public string UnitType { get; private init; } = "";
    public string UnitSpeed { get; private init; } = "";
    public string ImageName { get; private init; } = "";
    public int UnlockLevel { get; private init; }
    public int UnitSize { get; private init; }
    public int DeployMaxLimit { get; private init; }
    public IReadOnlyList<UnitLevel> Levels { get; private init; } = [];

    /// <summary>Entry i: the most a headquarters of level i + 1 allows (defenses only; empty for the others).</summary>
    public IReadOnlyList<int> MaxQtyByHqLevel { get; private init; } = [];

    /// <summary>The type, speed and command as the battle rules take them.</summary>
    public Battle.UnitType BattleType { get; private init; }
    public Battle.UnitSpeed BattleSpeed { get; private init; }
    public Battle.UnitCommand BattleCommand { get; private init; }

    public int MaxLevel => Levels.Count;

    public bool IsDefense => Command == DefenseCommand;

    public bool IsMissile => Command == MissileCommand;

    /// <summary>The row of a level, clamped to the rows.</summary>
    public UnitLevel Level(int level) => Levels[Math.Clamp(level, 1, MaxLevel) - 1];

    /// <summary>Full health of one unit at a level (clamped to the rows).</summary>
    public float FullHealth(int level) => Level(level).HealthStat;

    public IReadOnlyList<float> HealthByLevel { get; private init; } = [];

    public IReadOnlyList<long> UpkeepByLevel { get; private init; } = [];

    /// <summary>Attack and defense of one unit per level, entry 0 for level 1.</summary>
    public IReadOnlyList<(float Attack, float Defense)> StatsByLevel { get; private init; } = [];

    /// <summary>The most a headquarters of a level allows of this defense; no cap (int.MaxValue) for a unit without
    /// limits, 0 before the headquarters stands.</summary>
    public int MaxQuantity(int hqLevel)
    {
        if (MaxQtyByHqLevel.Count == 0)
            return int.MaxValue;
        return hqLevel < 1 ? 0 : MaxQtyByHqLevel[Math.Min(hqLevel, MaxQtyByHqLevel.Count) - 1];
    }

    /// <summary>The battle command of a command's document key ("army_units", …, "defense_units").</summary>
    public static Battle.UnitCommand BattleCommandOf(string command) => command switch
    {
        "army_units" => Battle.UnitCommand.Army,
        "navy_units" => Battle.UnitCommand.Navy,
        "airforce_units" => Battle.UnitCommand.Airforce,
        MissileCommand => Battle.UnitCommand.Missiles,
        DefenseCommand => Battle.UnitCommand.Defense,
        _ => throw new InvalidDataException($"\"{command}\" is no unit command"),
    };

    /// <summary>A unit row of a command's document; a kind without level rows is an error.</summary>
    public static UnitKind Read(JsonObject row, string command)
    {
        string id = JsonRead.RequiredString(row, "unit_id");
        var levels = JsonRead.OptionalArray(row, "upgrades") is { } upgrades
            ? JsonRead.Rows(upgrades, "upgrades").Select(UnitLevel.Read).ToList()
            : [];
        if (levels.Count == 0)
            throw new InvalidDataException($"unit \"{id}\" has no level rows");
        var limits = command == DefenseCommand && JsonRead.OptionalArray(row, "max_qty_limits") is { } list
            ? JsonRead.Rows(list, "max_qty_limits").Select(l => JsonRead.RequiredInt(l, "max_limit")).ToList()
            : [];
        return new UnitKind
        {
            Id = id,
            Command = command,
            UnitType = JsonRead.RequiredString(row, "unit_type"),
            UnitSpeed = JsonRead.RequiredString(row, "unit_speed"),
            BattleType = Battle.BattleRules.Parse<Battle.UnitType>(JsonRead.RequiredString(row, "unit_type"), $"unit \"{id}\": \"unit_type\""),
            BattleSpeed = Battle.BattleRules.Parse<Battle.UnitSpeed>(JsonRead.RequiredString(row, "unit_speed"), $"unit \"{id}\": \"unit_speed\""),
            BattleCommand = BattleCommandOf(command),
            ImageName = JsonRead.RequiredString(row, "unit_image_name"),
            UnlockLevel = JsonRead.RequiredInt(row, "unlock_level"),
            UnitSize = JsonRead.RequiredInt(row, "unit_size"),
            DeployMaxLimit = JsonRead.RequiredInt(row, "deploy_max_limit"),
            Levels = levels,
            MaxQtyByHqLevel = limits,
            HealthByLevel = levels.Select(l => l.HealthStat).ToList(),
            UpkeepByLevel = levels.Select(l => l.Upkeep).ToList(),
            StatsByLevel = levels.Select(l => (l.AttackStat, l.DefenseStat)).ToList(),
        };
    }
}
