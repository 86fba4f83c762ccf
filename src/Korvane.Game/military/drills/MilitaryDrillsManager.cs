using System.Text.Json.Nodes;
using Korvane.Game.backend.config;
using Korvane.Game.player;

namespace Korvane.Game.military;

/// <summary>A profile's four drills from "military_drill_config", with the saved rows applied.</summary>
public sealed class MilitaryDrillsManager
{
    private readonly Dictionary<eMilitaryDrillType, MilitaryDrillInfo> m_drillList = [];

    public MilitaryDrillsManager(JsonObject config, IReadOnlyDictionary<string, MilitaryDrillData> drillDataList,
        eProfileObjectType objectType = eProfileObjectType.OpponentProfile)
    {
        bool player = objectType == eProfileObjectType.PlayerProfile;
        foreach (var row in JsonRead.Rows(JsonRead.RequiredArray(config, "military_drill_config"), "military_drill_config"))
        {
            var drill = new MilitaryDrillInfo(row);
            if (!m_drillList.TryAdd(drill.DrillType, drill))
                throw new InvalidDataException($"drill \"{drill.DrillType}\" is given twice");
            if (drillDataList.TryGetValue(drill.DrillType.ToString(), out var saved))
            {
                drill.CurrentEngagementPercentage = saved.CurrentEngagementPercentage;
                drill.CurrentInfluencePercentage = saved.CurrentInfluencePercentage;
            }
            // The player's own saved state is newer than the server's row: depletions never reach the server.
            if (player)
                drill.KeepStateAcrossRestarts();
        }
    }

    public IReadOnlyDictionary<eMilitaryDrillType, MilitaryDrillInfo> MilitaryDrillList => m_drillList;

    /// <summary>At most one depletion step per drill whose clock has come; true when any drill changed.</summary>
    public bool CheckDepletePercentage()
    {
        bool changed = false;
        foreach (var drill in m_drillList.Values)
        {
            if (drill.CurrentEngagementPercentage > 0 && drill.NextDepleteTime <= 0)
            {
                drill.DepleteEngagementPercentage();
                changed = true;
            }
        }
        return changed;
    }
}
