/*
 * Keeps one BoosterInfo per booster type for a single profile; the list is empty until LoadData
 * runs, and each load replaces the entries, so a BoosterInfo held from before no longer belongs to
 * the list.
 */
using System.Text.Json.Nodes;
using Korvane.Game.backend.config;
using Korvane.Game.player;

namespace Korvane.Game.store;

/// <summary>A profile's six boosters, one entry per booster type, built from its profile document at each load.</summary>
public sealed class BoostersManager
{
    private readonly eProfileObjectType m_objectType;
    private readonly Dictionary<eBoosterType, BoosterInfo> m_boosterList = [];

    public BoostersManager(eProfileObjectType objectType) => m_objectType = objectType;

    public eProfileObjectType ObjectType => m_objectType;
    public IReadOnlyDictionary<eBoosterType, BoosterInfo> BoosterList => m_boosterList;

    public void LoadData(JsonObject data)
    {
        m_boosterList.Clear();
        // Keys are the type's name plus a suffix. A missing key reads as 0, and a start of 0 means
        // not running.
        foreach (var type in Enum.GetValues<eBoosterType>())
            m_boosterList[type] = new BoosterInfo(m_objectType, type,
                JsonRead.OptionalLong(data, type + "ActiveTime", 0), JsonRead.OptionalLong(data, type + "ActivatedTicks", 0));
    }
}
