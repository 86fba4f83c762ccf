using System.Text.Json.Nodes;
using Korvane.Game.backend.config;
using Korvane.Game.frame.util;

namespace Korvane.Game.player.@base;

/// <summary>One level row of a facility. The level's duration is not in the table: it follows from the cost through
/// the conversion table, fixed when the row is read (a level that costs 0 takes 0 seconds).</summary>
public sealed class PropertyUpgradeLevelInfo
{
    public PropertyUpgradeLevelInfo(JsonObject row)
    {
        Level = JsonRead.RequiredInt(row, "level");
        Cost = JsonRead.RequiredLong(row, "cost");
        Time = Utility.CashCostToTime(Cost);
        InfluecingValue = JsonRead.RequiredLong(row, "influencing_value");
        InfluecingValueEx = JsonRead.RequiredLong(row, "influencing_value_ex");
        UnlockPlayerLevel = JsonRead.OptionalInt(row, "unlock_player_level", 0);
        UnlockLevelOfPropertyID = JsonRead.OptionalString(row, "unlock_level_of_property_id");
        if (UnlockLevelOfPropertyID != null)
            UnlockPropertyLevel = JsonRead.RequiredInt(row, "unlock_property_level");
        Power = JsonRead.RequiredLong(row, "power");
    }

    public int Level { get; set; }
    public long Cost { get; set; }
    public long Time { get; set; }
    public long InfluecingValue { get; set; }
    public long InfluecingValueEx { get; set; }
    public int UnlockPlayerLevel { get; set; }
    public string? UnlockLevelOfPropertyID { get; set; }
    public int UnlockPropertyLevel { get; set; }
    public long Power { get; set; }
}
