using System.Text.Json.Nodes;

namespace Korvane.Rules.Content;

/// <summary>One rank of a captain: the command capacity it gives, its bonus percent, the price to reach it and the
/// player level it needs.</summary>
public sealed record CaptainRank(int Rank, int Capacity, float Percent, long UpgradeCost, int UnlockPlayerLevel)
{
    public static CaptainRank Read(JsonObject row) => new(
        JsonRead.RequiredInt(row, "rank"), JsonRead.RequiredInt(row, "command_capacity"), JsonRead.RequiredFloat(row, "influencing_value"),
        JsonRead.RequiredLong(row, "upgrade_cost"), JsonRead.RequiredInt(row, "unlock_player_level"));
}

/// <summary>A unit an assignment asks for: its id, the least level and the count.</summary>
public sealed record AssignmentUnit(string UnitId, int Level, int Count);

/// <summary>One assignment of a captain: what it takes, how long it runs and what it pays.</summary>
public sealed class CaptainAssignment
{
    public int Number { get; private init; }
    public int AmmoRequired { get; private init; }
    public float EngagementPercentage { get; private init; }
    public long TimeToComplete { get; private init; }
    public long NextAssignmentTime { get; private init; }
    public long CashReward { get; private init; }
    public int XPReward { get; private init; }
    public int GoldReward { get; private init; }
    public int SkillPointsReward { get; private init; }
    public int RequiredBattleCount { get; private init; }
    public IReadOnlyList<AssignmentUnit> Units { get; private init; } = [];

    public static CaptainAssignment Read(JsonObject row)
    {
        var units = new List<AssignmentUnit>();
        for (int i = 1; i <= 6; i++)
        {
            if (JsonRead.OptionalString(row, $"unit{i}_id") is { } id)
                units.Add(new AssignmentUnit(id, JsonRead.RequiredInt(row, $"unit{i}_level"), JsonRead.RequiredInt(row, $"unit{i}_count")));
        }
        return new CaptainAssignment
        {
            Number = JsonRead.RequiredInt(row, "assignment_number"),
            AmmoRequired = JsonRead.RequiredInt(row, "ammo_required"),
            EngagementPercentage = JsonRead.RequiredFloat(row, "engage_percentage"),
            TimeToComplete = JsonRead.RequiredLong(row, "time_to_complete"),
            NextAssignmentTime = JsonRead.RequiredLong(row, "next_assignment_time"),
            CashReward = JsonRead.RequiredLong(row, "cash_reward"),
            XPReward = JsonRead.RequiredInt(row, "xp_reward"),
            GoldReward = JsonRead.RequiredInt(row, "gold_reward"),
            SkillPointsReward = JsonRead.RequiredInt(row, "skill_points_reward"),
            RequiredBattleCount = JsonRead.RequiredInt(row, "required_battle_count"),
            Units = units,
        };
    }
}

/// <summary>A captain of the catalogue: the command it leads ("Army", …), how it is acquired and unlocked, what
/// recruiting costs, the command and stat its bonus raises, its assignments and its ranks (entry 0 for rank 1).</summary>
public sealed class CaptainKind
{
    public string Id { get; private init; } = "";
    public string ImageName { get; private init; } = "";
    public string Command { get; private init; } = "";
    public string AcquireBy { get; private init; } = "";
    public int UnlockLevel { get; private init; }
    public string AssignmentImageName { get; private init; } = "";
    public string InfluenceCommand { get; private init; } = "";
    public string InfluenceStat { get; private init; } = "";
    public string CostType { get; private init; } = "";
    public long RecruitCost { get; private init; }
    public IReadOnlyList<CaptainAssignment> Assignments { get; private init; } = [];
    public IReadOnlyList<CaptainRank> Ranks { get; private init; } = [];

    public static CaptainKind Read(JsonObject row)
    {
        string id = JsonRead.RequiredString(row, "captain_id");
        var factor = JsonRead.RequiredObject(row, "influencing_factor");
        var ranks = JsonRead.OptionalArray(row, "ranks") is { } r ? JsonRead.Rows(r, "ranks").Select(CaptainRank.Read).ToList() : [];
        if (ranks.Count == 0)
            throw new InvalidDataException($"captain \"{id}\" has no rank rows");
        return new CaptainKind
        {
            Id = id,
            ImageName = JsonRead.RequiredString(row, "cap_image_name"),
            Command = JsonRead.RequiredString(row, "command_type"),
            AcquireBy = JsonRead.RequiredString(row, "acquire_by"),
            UnlockLevel = JsonRead.RequiredInt(row, "unlock_player_level"),
            AssignmentImageName = JsonRead.RequiredString(row, "assignment_image_name"),
            InfluenceStat = JsonRead.RequiredString(factor, "influencing_stats"),
            InfluenceCommand = JsonRead.RequiredString(factor, "command_type"),
            CostType = JsonRead.RequiredString(row, "cost_type"),
            RecruitCost = JsonRead.RequiredLong(row, "recruit_cost"),
            Assignments = JsonRead.OptionalArray(row, "assignments") is { } a ? JsonRead.Rows(a, "assignments").Select(CaptainAssignment.Read).ToList() : [],
            Ranks = ranks,
        };
    }
}

/// <summary>A mercenary of the catalogue: its hire price, how the price rises per hire and its ceiling, the contract's
/// length, the unit type and stat its bonus raises by how much, and the player level that unlocks it.</summary>
public sealed class MercenaryKind
{
    public string Id { get; private init; } = "";
    public string ImageName { get; private init; } = "";
    public string CostType { get; private init; } = "";
    public long HireCost { get; private init; }
    public float InflationPercentage { get; private init; }
    public long MaxCost { get; private init; }
    public long ContractTime { get; private init; }
    public string InfluenceStat { get; private init; } = "";
    public string InfluenceUnitType { get; private init; } = "";
    public float InfluencingPercentage { get; private init; }
    public int UnlockLevel { get; private init; }

    /// <summary>The unit type the bonus raises, as the battle rules take it.</summary>
    public Battle.UnitType BattleUnitType { get; private init; }

    public static MercenaryKind Read(JsonObject row)
    {
        var factor = JsonRead.RequiredObject(row, "influencing_factor");
        return new MercenaryKind
        {
            Id = JsonRead.RequiredString(row, "merc_id"),
            ImageName = JsonRead.RequiredString(row, "merc_image"),
            CostType = JsonRead.RequiredString(row, "cost_type"),
            HireCost = JsonRead.RequiredLong(row, "hire_cost"),
            InflationPercentage = JsonRead.RequiredFloat(row, "inflation_percentage"),
            MaxCost = JsonRead.RequiredLong(row, "max_cost"),
            ContractTime = JsonRead.RequiredLong(row, "contract_time"),
            InfluenceStat = JsonRead.RequiredString(factor, "influencing_stats"),
            InfluenceUnitType = JsonRead.RequiredString(factor, "unit_type"),
            BattleUnitType = Battle.BattleRules.Parse<Battle.UnitType>(JsonRead.RequiredString(factor, "unit_type"), "mercenary \"unit_type\""),
            InfluencingPercentage = JsonRead.RequiredFloat(row, "influencing_value"),
            UnlockLevel = JsonRead.RequiredInt(row, "unlock_level"),
        };
    }
}

/// <summary>A military drill of the catalogue: the command it trains ("army", …), its bonus, unlock level, the
/// supply and ammo one session takes, the engagement one session adds, and how engagement depletes over time.</summary>
public sealed class DrillKind
{
    public string Type { get; private init; } = "";
    public float InfluencePercentage { get; private init; }
    public int UnlockPlayerLevel { get; private init; }
    public int SupplyRequired { get; private init; }
    public int AmmoRequired { get; private init; }
    public float EngagementPercentage { get; private init; }
    public float DepletePercentage { get; private init; }
    public long DepleteTime { get; private init; }
    public int XPReward { get; private init; }

    public static DrillKind Read(JsonObject row) => new()
    {
        Type = JsonRead.RequiredString(row, "drill_influence_type"),
        InfluencePercentage = JsonRead.RequiredFloat(row, "influence_percentage"),
        UnlockPlayerLevel = JsonRead.RequiredInt(row, "unlock_player_level"),
        SupplyRequired = JsonRead.RequiredInt(row, "supply_required"),
        AmmoRequired = JsonRead.RequiredInt(row, "ammo_required"),
        EngagementPercentage = JsonRead.RequiredFloat(row, "engagement_percentage"),
        DepletePercentage = JsonRead.RequiredFloat(row, "deplete_percentage"),
        DepleteTime = JsonRead.RequiredLong(row, "deplete_time"),
        XPReward = JsonRead.RequiredInt(row, "xp_reward"),
    };
}
