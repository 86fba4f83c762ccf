using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Korvane.Game.backend.config;
using Korvane.Game.player;
using Korvane.Game.store;

namespace Korvane.Game.military;

/// <summary>
/// One profile's unit roster: the kinds of the five commands from the configuration joined with the profile's
/// saved rows, with its totals, upkeep, power, the bonus rebuild, the upgrade tick and the battle steps.
/// </summary>
public sealed class UnitManager
{
    /// <summary>The configuration lists in roster order.</summary>
    public static readonly IReadOnlyList<(string Key, eUnitCommandType Command)> CommandLists =
    [
        ("army_units", eUnitCommandType.Army),
        ("navy_units", eUnitCommandType.Navy),
        ("airforce_units", eUnitCommandType.Airforce),
        ("missiles_units", eUnitCommandType.Missiles),
        ("defense_units", eUnitCommandType.Defense),
    ];

    private static readonly eUnitType[] s_mercenaryTypes =
        [eUnitType.ArmoredVehicle, eUnitType.Artillary, eUnitType.Infantry, eUnitType.Tactical, eUnitType.Defense];

    private static readonly (eMilitaryDrillType Drill, eUnitCommandType Command)[] s_drillCommands =
    [
        (eMilitaryDrillType.army, eUnitCommandType.Army),
        (eMilitaryDrillType.navy, eUnitCommandType.Navy),
        (eMilitaryDrillType.airforce, eUnitCommandType.Airforce),
        (eMilitaryDrillType.defense, eUnitCommandType.Defense),
    ];

    private static readonly (eBoosterType Booster, eStats Stat)[] s_boosterStats =
    [
        (eBoosterType.IncreaseAttack, eStats.Attack),
        (eBoosterType.IncreaseDefense, eStats.Defense),
        (eBoosterType.IncreaseHealth, eStats.Health),
    ];

    private readonly eProfileObjectType m_objectType;
    private readonly string m_playerId;
    private readonly List<UnitInfo> m_unitList = [];
    private readonly Dictionary<string, UnitInfo> m_allUnitList = new(StringComparer.Ordinal);
    private readonly List<UnitDamageMatrix> m_damageMatrix = [];
    private long m_totalUpkeep;
    private long m_reservedUpkeep;
    private long m_actualUpkeep;

    public UnitManager(eProfileObjectType objectType, string playerId)
    {
        m_objectType = objectType;
        m_playerId = playerId;
    }

    public eProfileObjectType ObjectType => m_objectType;
    public string PlayerId => m_playerId;
    public IReadOnlyList<UnitInfo> UnitList => m_unitList;
    public IReadOnlyDictionary<string, UnitInfo> AllUnitList => m_allUnitList;
    public IReadOnlyList<UnitDamageMatrix> DamageMatrix => m_damageMatrix;
    public long TotalUpkeep => m_totalUpkeep;
    public long ReservedUpkeep => m_reservedUpkeep;
    public long ActualUpkeep => m_actualUpkeep;

    // ---------------------------------------------------------------- loading

    /// <summary>Builds the roster from the "Units" node and applies the saved row of each kind's id; saved rows of
    /// ids no kind has are ignored. A repeated unit id, a kind without level rows or a missing key is a
    /// configuration error.</summary>
    public void LoadData(JsonObject data, IReadOnlyDictionary<string, UnitData> unitDataList)
    {
        m_unitList.Clear();
        m_allUnitList.Clear();
        m_damageMatrix.Clear();
        foreach (var row in JsonRead.Rows(JsonRead.RequiredArray(data, "damage_matrix"), "damage_matrix"))
            m_damageMatrix.Add(new UnitDamageMatrix(row));
        foreach (var (key, command) in CommandLists)
        {
            if (data[key] is not JsonObject holder)
                continue;
            foreach (var row in JsonRead.Rows(JsonRead.RequiredArray(holder, key), key))
            {
                var unit = new UnitInfo(m_objectType, m_playerId, UnitKind.Read(row, key), command, m_damageMatrix);
                if (m_allUnitList.ContainsKey(unit.ID))
                    throw new InvalidDataException($"unit id \"{unit.ID}\" is given twice");
                if (unitDataList.TryGetValue(unit.ID, out var saved))
                    unit.LoadOwnData(saved);
                unit.IndexOfList = m_unitList.Count;
                m_unitList.Add(unit);
                m_allUnitList.Add(unit.ID, unit);
            }
        }
        if (m_objectType == eProfileObjectType.PlayerProfile)
            UpdateUpkeep();
    }

    /// <summary>Merges fresh saved rows (the profile update after an attack) into the kinds of the same id.</summary>
    public void UpdateData(IReadOnlyDictionary<string, UnitData> unitDataList)
    {
        foreach (var unit in m_unitList)
        {
            if (unitDataList.TryGetValue(unit.ID, out var saved))
                unit.LoadOwnData(saved);
        }
        if (m_objectType == eProfileObjectType.PlayerProfile)
            UpdateUpkeep();
    }

    // ---------------------------------------------------------------- totals

    /// <summary>Ready army, navy and airforce units.</summary>
    public long GetTotalUnits() => Sum(IsTroop, u => u.OwnedQty);

    public long GetTotalUnits(eUnitCommandType command) => Sum(u => u.UnitCommandType == command, u => u.OwnedQty);

    /// <summary>The population compared with the barracks capacity: every kind but defenses, injured included.</summary>
    public long GetTotalUnitsSize() =>
        Sum(u => u.UnitCommandType != eUnitCommandType.Defense, u => (long)(u.OwnedQty + u.InjuredQty) * u.UnitSize);

    /// <summary>The ready population of one command.</summary>
    public long GetTotalUnitsSize(eUnitCommandType command) =>
        Sum(u => u.UnitCommandType == command, u => (long)u.OwnedQty * u.UnitSize);

    public long GetTotalSelectedUnits() => Sum(IsTroop, u => u.SelectedQty);

    /// <summary>The hospital load.</summary>
    public long GetTotalInjuredUnitsSize() => Sum(_ => true, u => (long)u.InjuredQty * u.UnitSize);

    public long GetTotalCurrentInjuredUnits() => Sum(_ => true, u => u.CurrentInjuredQty);

    public long GetTotalCurrentInjuredUnitsSize() => Sum(_ => true, u => (long)u.CurrentInjuredQty * u.UnitSize);

    public long GetTotalKilledUnits() => Sum(u => u.UnitCommandType != eUnitCommandType.Missiles, u => u.KillQty);

    public long GetTotalLootCapacity() =>
        Sum(u => u.SelectedQty > 0, u => u.CurrentLevelObj.LootCapacity * (u.SelectedQty - u.KillQty));

    /// <summary>The kinds a player level unlocks, in roster order.</summary>
    public List<UnitInfo> GetUnlockUnitsOnThisLevel(int playerLevel) => m_unitList.Where(u => u.UnlockLevel == playerLevel).ToList();

    private static bool IsTroop(UnitInfo u) => u.UnitCommandType is eUnitCommandType.Army or eUnitCommandType.Navy or eUnitCommandType.Airforce;

    private long Sum(Func<UnitInfo, bool> counted, Func<UnitInfo, long> value)
    {
        long total = 0;
        foreach (var unit in m_unitList)
        {
            if (counted(unit))
                total += value(unit);
        }
        return total;
    }

    // ---------------------------------------------------------------- power, bonuses, upkeep

    /// <summary>Every kind's power times its ready units; defenses first recompute theirs (it changes as they repair).</summary>
    public long GetTotalPower()
    {
        long total = 0;
        foreach (var unit in m_unitList)
        {
            if (unit.UnitCommandType == eUnitCommandType.Defense)
                unit.CalcPower();
            total += unit.CurrentPower * unit.OwnedQty;
        }
        return total;
    }

    public void SetInfluencingPercentage(eStats stat, float percent)
    {
        foreach (var unit in m_unitList)
            unit.AddBonusPercetage(stat, percent);
    }

    public void SetInfluencingPercentage(eUnitCommandType command, eStats stat, float percent)
    {
        foreach (var unit in m_unitList)
        {
            if (unit.UnitCommandType == command)
                unit.AddBonusPercetage(stat, percent);
        }
    }

    public void SetInfluencingPercentage(eUnitType unitType, eStats stat, float percent)
    {
        foreach (var unit in m_unitList)
        {
            if (unit.UnitType == unitType)
                unit.AddBonusPercetage(stat, percent);
        }
    }

    /// <summary>
    /// Rebuilds every bonus percent from scratch, in this fixed order: captains by command, mercenaries by unit type,
    /// the player's skills, drills by command, then the running attack, defense and health boosters. Each source is
    /// read through its manager's own query (<see cref="CaptainsManager.GetInfluencingPercetage"/>,
    /// <see cref="MercenariesManager.GetInfluencingPercetage"/>, <see cref="MilitaryDrillInfo.CurrentInfluencePercentage"/>,
    /// <see cref="BoosterInfo.InfluencingFactor"/>); a manager that is absent adds nothing.
    /// </summary>
    public void SetupInfluencingPercetage(CaptainsManager? captainMgr, MercenariesManager? mercMgr, float playerAttackBonus,
        float playerDefenseBonus, float playerHealthBonus, MilitaryDrillsManager? drillsMgr, BoostersManager? boostersMgr)
    {
        foreach (var unit in m_unitList)
        {
            unit.ClearBonusPercentages();
            unit.CalcPower();
        }

        if (captainMgr != null)
        {
            foreach (var command in (ReadOnlySpan<eUnitCommandType>)[eUnitCommandType.Army, eUnitCommandType.Navy, eUnitCommandType.Airforce])
            {
                SetInfluencingPercentage(command, eStats.Attack, captainMgr.GetInfluencingPercetage(command, eStats.Attack));
                SetInfluencingPercentage(command, eStats.Defense, captainMgr.GetInfluencingPercetage(command, eStats.Defense));
                SetInfluencingPercentage(command, eStats.Health, captainMgr.GetInfluencingPercetage(command, eStats.Health));
            }
            SetInfluencingPercentage(eUnitCommandType.Missiles, eStats.Attack, captainMgr.GetInfluencingPercetage(eUnitCommandType.Missiles, eStats.Attack));
            SetInfluencingPercentage(eUnitCommandType.Missiles, eStats.Health, captainMgr.GetInfluencingPercetage(eUnitCommandType.Missiles, eStats.Health));
        }

        if (mercMgr != null)
        {
            foreach (var type in s_mercenaryTypes)
            {
                SetInfluencingPercentage(type, eStats.Attack, mercMgr.GetInfluencingPercetage(type, eStats.Attack));
                SetInfluencingPercentage(type, eStats.Defense, mercMgr.GetInfluencingPercetage(type, eStats.Defense));
                SetInfluencingPercentage(type, eStats.Health, mercMgr.GetInfluencingPercetage(type, eStats.Health));
            }
        }

        SetInfluencingPercentage(eStats.Attack, playerAttackBonus);
        SetInfluencingPercentage(eStats.Defense, playerDefenseBonus);
        SetInfluencingPercentage(eStats.Health, playerHealthBonus);

        if (drillsMgr != null)
        {
            foreach (var (drill, command) in s_drillCommands)
            {
                float percent = drillsMgr.MilitaryDrillList.TryGetValue(drill, out var info) ? info.CurrentInfluencePercentage : 0f;
                SetInfluencingPercentage(command, eStats.Attack, percent);
                SetInfluencingPercentage(command, eStats.Defense, percent);
                SetInfluencingPercentage(command, eStats.Health, percent);
            }
        }

        if (boostersMgr != null)
        {
            foreach (var (booster, stat) in s_boosterStats)
            {
                if (boostersMgr.BoosterList.TryGetValue(booster, out var info) && info.IsActive)
                    SetInfluencingPercentage(stat, info.InfluencingFactor);
            }
        }
    }

    /// <summary>Total, reserved and actual upkeep: injured units and the dearer level of a running upgrade are
    /// reserved, ready units at their level are actual. Written to the local player's statistics.</summary>
    public void UpdateUpkeep()
    {
        long total = 0, reserved = 0, actual = 0;
        foreach (var unit in m_unitList)
        {
            long u = unit.CurrentLevelObj.Upkeep;
            long o = unit.OwnedQty, i = unit.InjuredQty;
            total += u * (o + i);
            reserved += u * i;
            // A kind at its last level has no dearer level to reserve, even with a stale upgrade start.
            if (unit.IsUpgradeInProgress && !unit.IsMaxLevel)
            {
                long d = (unit.NextLevelObj.Upkeep - u) * (o + i);
                total += d;
                reserved += d;
            }
            actual += u * o;
        }
        m_totalUpkeep = total;
        m_reservedUpkeep = reserved;
        m_actualUpkeep = actual;
        if (MyProfile.Instance.StatsObj is { } stats)
        {
            stats.TotolUpkeep = total;
            stats.ReservedUpkeep = reserved;
            stats.ActualUpkeep = actual;
        }
    }

    // ---------------------------------------------------------------- upgrades

    /// <summary>The first army, navy, airforce or missile kind whose upgrade still has time left.</summary>
    public UnitInfo? AnyUnitUpgrading => m_unitList.FirstOrDefault(u => u.UnitCommandType != eUnitCommandType.Defense && u.TimeRemainingToCompleteUpgrade > 0);

    /// <summary>The first defense kind whose upgrade still has time left.</summary>
    public UnitInfo? AnyDefenseUpgrading => m_unitList.FirstOrDefault(u => u.UnitCommandType == eUnitCommandType.Defense && u.TimeRemainingToCompleteUpgrade > 0);

    /// <summary>Applies at most one due upgrade, the first in roster order, and returns its kind; none when nothing
    /// is due. A stale start on a kind at its last level is cleared without counting as a completed upgrade.</summary>
    public UnitInfo? CheckUpgradeCompleted()
    {
        foreach (var unit in m_unitList)
        {
            if (!unit.IsUpgradeInProgress || unit.TimeRemainingToCompleteUpgrade > 0)
                continue;
            return unit.Upgrade() ? unit : null;
        }
        return null;
    }

    // ---------------------------------------------------------------- battle

    /// <summary>Hospital overflow: the population beyond capacity dies from this battle's injured, weakest kinds
    /// first; a rest smaller than one unit's size kills nobody.</summary>
    public void ProcessUnitDie(long population)
    {
        long p = population;
        if (p <= 0)
            return;
        foreach (var unit in m_unitList.Where(u => u.CurrentInjuredQty > 0).OrderBy(u => u.CurrentPower).ToList())
        {
            long size = Math.Max(1, unit.UnitSize);
            long injured = (long)unit.CurrentInjuredQty * size;
            if (injured >= p)
            {
                unit.DieOfOverflow((int)(p / size));
                return;
            }
            unit.DieOfOverflow(unit.CurrentInjuredQty);
            p -= injured;
        }
    }

    /// <summary>Applies the battle to every kind that fought and, for the player, recomputes upkeep. A battle the
    /// server books itself is not reported again (<paramref name="report"/> false).</summary>
    public void UpdateUnits(bool report = true)
    {
        foreach (var unit in m_unitList)
        {
            if (unit.SelectedQty > 0)
                unit.UpdateQty(report);
        }
        if (m_objectType == eProfileObjectType.PlayerProfile)
            UpdateUpkeep();
    }

    /// <summary>Clears the battle fields when the result screen closes.</summary>
    public void ResetUnitsAttributes()
    {
        foreach (var unit in m_unitList)
            unit.ResetBattleAttributes();
    }

    /// <summary>The unit text of a battle report: every kind that fought, in roster order.</summary>
    public string GetJSON()
    {
        var sb = new StringBuilder("{\"units\":[");
        bool first = true;
        foreach (var unit in m_unitList)
        {
            if (unit.SelectedQty <= 0)
                continue;
            if (!first)
                sb.Append(',');
            first = false;
            sb.Append("{\"unitId\":\"").Append(unit.ID)
                .Append("\",\"ownedQty\":").Append(Int(unit.SelectedQty))
                .Append(",\"level\":").Append(Int(unit.CurrentLevel))
                .Append(",\"injuredQty\":").Append(Int(unit.CurrentInjuredQty))
                .Append(",\"killedQty\":").Append(Int(unit.KillQty))
                .Append(",\"usedInBattle\":").Append(Int(unit.UsedInBattle))
                .Append(",\"health\":").Append(Number(unit.CurrentHealth))
                .Append(",\"prevHealth\":").Append(Number(unit.PreviousHealth))
                .Append('}');
        }
        return sb.Append("]}").ToString();
    }

    private static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Number(float value) => float.IsFinite(value) ? value.ToString("G7", CultureInfo.InvariantCulture) : "0";
}
