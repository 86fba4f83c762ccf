using System.Text.Json.Nodes;
using Korvane.Game.backend.config;
using Korvane.Game.player;
using Korvane.Game.store;

namespace Korvane.Game.military;

/// <summary>A profile's unit roster, as far as loading, upkeep and power need it.</summary>
public sealed class UnitManager
{
    private static readonly (string Key, eUnitCommandType Command)[] s_lists =
    [
        ("army_units", eUnitCommandType.Army),
        ("navy_units", eUnitCommandType.Navy),
        ("airforce_units", eUnitCommandType.Airforce),
        ("missiles_units", eUnitCommandType.Missiles),
        ("defense_units", eUnitCommandType.Defense),
    ];

    private readonly eProfileObjectType m_objectType;
    private readonly string m_playerId;
    private readonly List<UnitInfo> m_unitList = [];

    public UnitManager(eProfileObjectType objectType, string playerId)
    {
        m_objectType = objectType;
        m_playerId = playerId;
    }

    public string PlayerId => m_playerId;
    public IReadOnlyList<UnitInfo> UnitList => m_unitList;
    public long TotalUpkeep { get; private set; }

    /// <summary>Builds every unit kind from the "Units" node and merges the saved row of the same id.</summary>
    public void LoadData(JsonObject data, IReadOnlyDictionary<string, UnitData> unitDataList)
    {
        m_unitList.Clear();
        JsonRead.RequiredArray(data, "damage_matrix");
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (key, command) in s_lists)
        {
            if (data[key] is not JsonObject holder)
                continue;
            foreach (var row in JsonRead.Rows(JsonRead.RequiredArray(holder, key), key))
            {
                var unit = new UnitInfo(row, command, m_unitList.Count);
                if (!ids.Add(unit.ID))
                    throw new InvalidDataException($"unit id \"{unit.ID}\" is given twice");
                if (unitDataList.TryGetValue(unit.ID, out var saved))
                    unit.LoadOwnData(saved);
                m_unitList.Add(unit);
            }
        }
        if (m_objectType == eProfileObjectType.PlayerProfile)
            UpdateUpkeep();
    }

    /// <summary>Applies fresh saved unit rows (a profile update) to the roster's units of the same id.</summary>
    public void LoadUnitsData(JsonArray units)
    {
        foreach (var row in JsonRead.Rows(units, "units"))
        {
            var saved = new UnitData(row);
            m_unitList.FirstOrDefault(u => u.ID == saved.UnitID)?.LoadOwnData(saved);
        }
        if (m_objectType == eProfileObjectType.PlayerProfile)
            UpdateUpkeep();
    }

    /// <summary>Upkeep of the local player (running upgrades come with the unit feature).</summary>
    public void UpdateUpkeep()
    {
        long total = 0, reserved = 0, charged = 0;
        foreach (var unit in m_unitList)
        {
            long upkeep = unit.Upkeep;
            total += upkeep * (unit.OwnedQty + unit.InjuredQty);
            reserved += upkeep * unit.InjuredQty;
            charged += upkeep * unit.OwnedQty;
        }
        TotalUpkeep = total;
        var stats = MyProfile.Instance.StatsObj;
        if (stats == null)
            return;
        stats.TotolUpkeep = total;
        stats.ReservedUpkeep = reserved;
        stats.ActualUpkeep = charged;
    }

    /// <summary>Sets the bonus percentages again from the player's skills and recomputes every unit's power. The
    /// captains', mercenaries', drills' and boosters' shares come with their features.</summary>
    public void SetupInfluencingPercetage(CaptainsManager captainMgr, MercenariesManager mercMgr, float playerAttackBonus,
        float playerDefenseBonus, float playerHealthBonus, MilitaryDrillsManager drillsMgr, BoostersManager? boostersMgr)
    {
        foreach (var unit in m_unitList)
        {
            unit.AttackBonusPercent = playerAttackBonus;
            unit.DefenseBonusPercent = playerDefenseBonus;
            unit.HealthBonusPercent = playerHealthBonus;
            unit.CalcPower();
        }
    }

    /// <summary>Clears every kind's battle fields.</summary>
    public void ResetUnitsAttributes()
    {
        foreach (var unit in m_unitList)
            unit.ResetBattleAttributes();
    }

    public long GetTotalUnits(eUnitCommandType command) =>
        m_unitList.Where(u => u.UnitCommandType == command).Sum(u => (long)u.OwnedQty);

    public long GetTotalUnitsSize() => m_unitList.Sum(u => (long)u.UnitSize * (u.OwnedQty + u.InjuredQty));

    public long GetTotalPower()
    {
        long total = 0;
        foreach (var unit in m_unitList)
            total += unit.CalcPower() * unit.OwnedQty;
        return total;
    }
}
