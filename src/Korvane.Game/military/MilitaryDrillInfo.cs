/*
 * Reads one drill's type and unlock level from its configuration row. MilitaryDrillsManager
 * creates it, keys it by type and then writes the two saved percentages, which stay 0 when nothing
 * was saved.
 */
using System.Text.Json.Nodes;
using Korvane.Game.backend.config;

namespace Korvane.Game.military;

/// <summary>One drill; engagement and depletion come with the drills feature.</summary>
public sealed class MilitaryDrillInfo
{
    public MilitaryDrillInfo(JsonObject row)
    {
        string type = JsonRead.RequiredString(row, "drill_influence_type");
        // TryParse also accepts numeric text for values without a member, so IsDefined is needed
        // to reject those.
        if (!Enum.TryParse(type, ignoreCase: false, out eMilitaryDrillType parsed) || !Enum.IsDefined(parsed))
            throw new InvalidDataException($"\"drill_type\" \"{type}\" is no drill type");
        DrillType = parsed;
        UnlockPlayerLevel = JsonRead.RequiredInt(row, "unlock_player_level");
    }

    public eMilitaryDrillType DrillType { get; }
    public int UnlockPlayerLevel { get; }
    public float CurrentEngagementPercentage { get; set; }
    public float CurrentInfluencePercentage { get; set; }
}
