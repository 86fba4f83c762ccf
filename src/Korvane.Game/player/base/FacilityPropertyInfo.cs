using System.Text.Json.Nodes;
using Korvane.Game.backend.config;

namespace Korvane.Game.player.@base;

/// <summary>A facility with its level rows and saved level. Build and upgrade timers come with the base feature.</summary>
public class FacilityPropertyInfo : BasePropertyInfo
{
    protected readonly eProfileObjectType m_objectType;
    protected readonly List<PropertyUpgradeLevelInfo> m_upgradeLevels = [];

    public FacilityPropertyInfo(eProfileObjectType objectType, JsonObject entry, int savedLevel)
    {
        m_objectType = objectType;
        PropertyID = JsonRead.RequiredString(entry, "property_id");
        PropertyImage = JsonRead.OptionalString(entry, "property_image");
        if (JsonRead.OptionalArray(entry, "levels") is { } levels)
            foreach (var row in JsonRead.Rows(levels, "levels"))
                m_upgradeLevels.Add(new PropertyUpgradeLevelInfo(row));
        CurrentLevel = savedLevel;
    }

    public IReadOnlyList<PropertyUpgradeLevelInfo> UpgradeLevels => m_upgradeLevels;
    public int CurrentLevel { get; protected set; }
    public int IndexOfList { get; set; }
    public int MaxLevel => m_upgradeLevels.Count;
    public bool IsMaxLevel => CurrentLevel >= MaxLevel;
    public PropertyUpgradeLevelInfo? CurrentLevelInfo => CurrentLevel >= 1 && CurrentLevel <= m_upgradeLevels.Count ? m_upgradeLevels[CurrentLevel - 1] : null;
    public PropertyUpgradeLevelInfo? NextLevelInfo => m_upgradeLevels.Count == 0 ? null : m_upgradeLevels[Math.Min(CurrentLevel, m_upgradeLevels.Count - 1)];
}
