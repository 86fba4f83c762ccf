using System.Text.Json.Nodes;
using Korvane.Game.backend.config;

namespace Korvane.Game.military;

/// <summary>A profile's drills from "military_drill_config", with the saved percentages applied.</summary>
public sealed class MilitaryDrillsManager
{
    private readonly Dictionary<eMilitaryDrillType, MilitaryDrillInfo> m_militaryDrillList = [];

    public MilitaryDrillsManager(JsonObject config, IReadOnlyDictionary<string, MilitaryDrillData> drillDataList)
    {
        foreach (var row in JsonRead.Rows(JsonRead.RequiredArray(config, "military_drill_config"), "military_drill_config"))
        {
            var drill = new MilitaryDrillInfo(row);
            if (!m_militaryDrillList.TryAdd(drill.DrillType, drill))
                throw new InvalidDataException($"drill \"{drill.DrillType}\" is given twice");
            if (drillDataList.TryGetValue(drill.DrillType.ToString(), out var saved))
            {
                drill.CurrentEngagementPercentage = saved.CurrentEngagementPercentage;
                drill.CurrentInfluencePercentage = saved.CurrentInfluencePercentage;
            }
        }
    }

    public IReadOnlyDictionary<eMilitaryDrillType, MilitaryDrillInfo> MilitaryDrillList => m_militaryDrillList;
}
