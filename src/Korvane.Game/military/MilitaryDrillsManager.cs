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

    /// <summary>Lowers the engagement of every drill whose next deplete time has come; true when one was lowered.
    /// Deplete times come with the drills feature, so until then no drill runs down.</summary>
    public bool CheckDepletePercentage() => false;
}
