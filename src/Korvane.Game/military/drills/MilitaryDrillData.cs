/*
 * Reads one saved drill row into read-only values, which MilitaryDrillsManager copies onto the
 * configured drill before the player's own saved state is restored over them.
 */
using System.Text.Json.Nodes;
using Korvane.Game.backend.config;

namespace Korvane.Game.military;

/// <summary>A saved drill row of a profile document.</summary>
public sealed class MilitaryDrillData
{
    public MilitaryDrillData(JsonObject row)
    {
        MilitaryDrillType = JsonRead.RequiredString(row, "militaryDrillType");
        // Applied through a setter that starts the depletion clock when the value is above 0.
        CurrentEngagementPercentage = JsonRead.RequiredFloat(row, "currentEngagementPercentage");
        CurrentInfluencePercentage = JsonRead.RequiredFloat(row, "currentInfluencePercentage");
    }

    public string MilitaryDrillType { get; }
    public float CurrentEngagementPercentage { get; }
    public float CurrentInfluencePercentage { get; }
}
