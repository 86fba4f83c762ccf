using System.Text.Json.Nodes;
using Korvane.Game.backend.config;

namespace Korvane.Game.military;

/// <summary>One rank row of a captain.</summary>
public sealed class CapRankInfo
{
    public CapRankInfo(JsonObject row)
    {
        Rank = JsonRead.RequiredInt(row, "rank");
        CommmandCapacity = JsonRead.RequiredInt(row, "command_capacity");
        InfluencingPercentage = JsonRead.RequiredFloat(row, "influencing_value");
        UpgradeCost = JsonRead.RequiredLong(row, "upgrade_cost");
        UnlockPlayerLevel = JsonRead.RequiredInt(row, "unlock_player_level");
    }

    public int Rank { get; }
    public int CommmandCapacity { get; }
    public float InfluencingPercentage { get; }
    /// <summary>The price of reaching this rank.</summary>
    public long UpgradeCost { get; }
    /// <summary>The player level from which this rank can be bought.</summary>
    public int UnlockPlayerLevel { get; }
}

/// <summary>The stat and the command that a captain's influence raises.</summary>
public sealed class CaptainInfluencingFactor
{
    public CaptainInfluencingFactor(JsonObject factor)
    {
        InflueningStat = EnumText.Parse<eStats>(JsonRead.RequiredString(factor, "influencing_stats"), "influencing_stats");
        InfluencingCommandType = EnumText.Parse<eUnitCommandType>(JsonRead.RequiredString(factor, "command_type"), "command_type");
    }

    public eStats InflueningStat { get; }
    public eUnitCommandType InfluencingCommandType { get; }
}
