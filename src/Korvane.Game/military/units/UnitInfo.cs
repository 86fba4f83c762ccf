using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Game.backend.config;
using Korvane.Game.backend.storage;
using Korvane.Game.battle;
using Korvane.Game.frame.util;
using Korvane.Game.player;

namespace Korvane.Game.military;

/// <summary>
/// One unit kind of one profile's roster: the catalogue part from configuration, the saved state from the server,
/// its bonuses and power, its upgrade timer, a defense's repair and the fields of the battle in progress. Every
/// change of its owned, injured or health state is reported at once under the owner's player id; the client never
/// reports a level and never writes the saved upgrade start.
/// </summary>
public sealed class UnitInfo
{
    /// <summary>The saved value holding the UTC ticks at which a unit's running upgrade started ({0} = unit id).</summary>
    public const string UpgradeStartedKeyFormat = "UpgradeStartedTimeTickOf{0}";

    private readonly eProfileObjectType m_objectType;
    private readonly string m_playerId;
    private readonly UnitKind m_kind;
    private readonly string m_id;
    private readonly eUnitCommandType m_unitCommandType;
    private readonly eUnitType m_unitType;
    private readonly eUnitSpeed m_unitSpeed;
    private readonly string m_imageName;
    private readonly int m_unlockLevel;
    private readonly int m_unitSize;
    private readonly int m_deployMaxLimit;
    private readonly List<UnitUpgradeInfo> m_upgradeInfoList = [];
    private readonly List<int> m_maxQtyLimits = [];
    private readonly IReadOnlyList<UnitDamageMatrix> m_damageMatrix;
    private int m_ownedQty;
    private int m_currentLevel;
    private long m_upgradeStartedTimeTicks;
    private bool m_isUpgradeInProgress;
    private float m_currentHealth;
    private float m_prevHealth;
    private long m_damageTimeTicks;
    private float m_damageHealth;
    private long m_currentPower;
    private float m_attackBonusPercentage;
    private float m_defenseBonusPercentage;
    private float m_healthBonusPercentage;
    private int m_selectedQty;
    private float m_currentTotalHealth;
    private int m_injuredPerc;
    private int m_injuredQty;
    private int m_healingQty;
    private int m_currentInjuredQty;
    private int m_killQty;
    private int m_usedInBattle;
    private int m_indexOfList;

    public UnitInfo(eProfileObjectType objectType, string playerId, UnitKind kind, eUnitCommandType command,
        IReadOnlyList<UnitDamageMatrix> damageMatrix)
    {
        m_objectType = objectType;
        m_playerId = playerId;
        m_kind = kind;
        m_id = kind.Id;
        m_unitType = UnitEnumNames.Parse<eUnitType>(kind.UnitType, $"unit \"{m_id}\": \"unit_type\"");
        m_unitSpeed = UnitEnumNames.Parse<eUnitSpeed>(kind.UnitSpeed, $"unit \"{m_id}\": \"unit_speed\"");
        m_imageName = kind.ImageName;
        m_unlockLevel = kind.UnlockLevel;
        m_unitSize = kind.UnitSize;
        m_deployMaxLimit = kind.DeployMaxLimit;
        foreach (var level in kind.Levels)
            m_upgradeInfoList.Add(new UnitUpgradeInfo(level));

        m_unitCommandType = command;
        m_currentLevel = 1;
        m_damageMatrix = damageMatrix;
        m_currentHealth = m_upgradeInfoList[0].HealthStat;

        if (m_objectType == eProfileObjectType.PlayerProfile)
        {
            string saved = ServerPlayerPref.GetString(string.Format(CultureInfo.InvariantCulture, UpgradeStartedKeyFormat, m_id), "0") ?? "0";
            if (long.TryParse(saved, NumberStyles.Integer, CultureInfo.InvariantCulture, out long start) && start > 0)
            {
                m_upgradeStartedTimeTicks = start;
                m_isUpgradeInProgress = true;
            }
        }

        CalcPower();

        if (command == eUnitCommandType.Defense)
            m_maxQtyLimits.AddRange(kind.MaxQtyByHqLevel);
    }

    public eProfileObjectType ObjectType => m_objectType;
    public string PlayerId => m_playerId;
    public string ID => m_id;

    /// <summary>The catalogue's kind, as the rules read it.</summary>
    public UnitKind Kind => m_kind;
    public eUnitCommandType UnitCommandType => m_unitCommandType;
    public eUnitType UnitType => m_unitType;
    public eUnitSpeed UnitSpeed => m_unitSpeed;
    public string ImageName => m_imageName;
    public int UnlockLevel => m_unlockLevel;
    public int UnitSize => m_unitSize;
    public int DeployMaxLimit => m_deployMaxLimit;
    public IReadOnlyList<UnitUpgradeInfo> UpgradeInfoList => m_upgradeInfoList;
    public int OwnedQty => m_ownedQty;
    public int CurrentLevel => m_currentLevel;
    public bool IsUpgradeInProgress => m_isUpgradeInProgress;
    public long UpgradeStartedTimeTicks => m_upgradeStartedTimeTicks;
    public float CurrentHealth => m_currentHealth;
    public float PreviousHealth => m_prevHealth;
    public long DamageTimeTicks => m_damageTimeTicks;
    public float DamageHealth => m_damageHealth;
    public long CurrentPower => m_currentPower;
    public float AttackBonusPercentage => m_attackBonusPercentage;
    public float DefenseBonusPercentage => m_defenseBonusPercentage;
    public float HealthBonusPercentage => m_healthBonusPercentage;
    public int SelectedQty { get => m_selectedQty; set => m_selectedQty = value; }
    public int InjuredPerc => m_injuredPerc;
    public int InjuredQty => m_injuredQty;
    public int HealingQty { get => m_healingQty; set => m_healingQty = value; }
    public int CurrentInjuredQty => m_currentInjuredQty;
    public int KillQty => m_killQty;
    public int UsedInBattle { get => m_usedInBattle; set => m_usedInBattle = value; }
    public IReadOnlyList<int> MaxQtyLimits => m_maxQtyLimits;
    public int IndexOfList { get => m_indexOfList; internal set => m_indexOfList = value; }
    public IReadOnlyList<UnitDamageMatrix> DamageMatrix => m_damageMatrix;

    /// <summary>The row of the current level.</summary>
    public UnitUpgradeInfo CurrentLevelObj
    {
        get
        {
            if (m_upgradeInfoList.Count == 0)
                Debug.WriteLine("unable to find " + m_id + " upgradeInfo");
            return m_upgradeInfoList[m_currentLevel - 1];
        }
    }

    /// <summary>The row of the next level; test <see cref="IsMaxLevel"/> first, the last level has none.</summary>
    public UnitUpgradeInfo NextLevelObj => m_upgradeInfoList[m_currentLevel];

    public bool IsMaxLevel => m_currentLevel >= m_upgradeInfoList.Count;

    public float AttackBonus => CurrentLevelObj.AttackStat * m_attackBonusPercentage / 100f;
    public float DefenseBonus => CurrentLevelObj.DefenseStat * m_defenseBonusPercentage / 100f;
    public float HealthBonus => m_currentHealth * m_healthBonusPercentage / 100f;

    public float TotalHealth => (m_currentHealth + m_currentHealth * m_healthBonusPercentage / 100f) * m_selectedQty;

    public float TotalMaxHealth
    {
        get
        {
            float health = CurrentLevelObj.HealthStat;
            return (health + health * m_healthBonusPercentage / 100f) * m_selectedQty;
        }
    }

    public float TotalAttack => (CurrentLevelObj.AttackStat + AttackBonus) * (m_selectedQty - m_killQty - m_currentInjuredQty);
    public float TotalDefense => (CurrentLevelObj.DefenseStat + DefenseBonus) * (m_selectedQty - m_killQty - m_currentInjuredQty);

    /// <summary>Remaining battle health of the selected units after the last battle.</summary>
    public float CurrentTotalHealth => m_currentTotalHealth;

    private static long NowTicks => MyProfile.Clock.UtcNow.Ticks;

    private static long SecondsSince(long ticks) => (NowTicks - ticks) / TimeSpan.TicksPerSecond;

    // ---------------------------------------------------------------- saved state

    /// <summary>Applies a saved row: counts, level, a defense's health and repair; a battle-log side's battle fields.</summary>
    public void LoadOwnData(UnitData data)
    {
        m_ownedQty = data.Quantity;
        // A level beyond the rows (a catalogue that lost levels) stands at the last one rather than failing.
        m_currentLevel = Math.Clamp(data.CurrentLevel, 1, m_upgradeInfoList.Count);
        m_injuredQty = data.InjuredQty;
        float full = CurrentLevelObj.HealthStat;
        if (m_unitCommandType == eUnitCommandType.Defense)
            m_currentHealth = data.Health < 0 ? full : Math.Min(data.Health, full);
        else
            m_currentHealth = full;

        if (m_objectType != eProfileObjectType.PlayerProfile)
            m_selectedQty = m_ownedQty;
        if (m_objectType == eProfileObjectType.BattleLogProfile)
        {
            m_currentInjuredQty = data.InjuredQty;
            m_killQty = data.KilledQty;
            m_usedInBattle = data.UsedInBattle;
            m_prevHealth = data.PreviousHealth;
            return;
        }

        if (m_unitCommandType != eUnitCommandType.Defense)
            return;
        m_damageHealth = m_currentHealth;
        m_damageTimeTicks = data.DamageTimeTicks;
        bool own = m_objectType == eProfileObjectType.PlayerProfile;
        if (m_damageTimeTicks > 0)
        {
            BringRepairUpToDate(own);
        }
        else if (m_currentHealth < full)
        {
            m_currentHealth = full;
            m_damageHealth = full;
            if (own)
                Report(full, data.DamageTimeTicks);
        }
    }

    // ---------------------------------------------------------------- bonuses and power

    /// <summary>Sets every bonus percent to 0 (the first step of the roster's rebuild) without recomputing power.</summary>
    internal void ClearBonusPercentages()
    {
        m_attackBonusPercentage = 0;
        m_defenseBonusPercentage = 0;
        m_healthBonusPercentage = 0;
    }

    public void AddBonusPercetage(eStats stat, float value)
    {
        switch (stat)
        {
            case eStats.Attack:
                m_attackBonusPercentage += value;
                break;
            case eStats.Defense:
                m_defenseBonusPercentage += value;
                break;
            case eStats.Health:
                m_healthBonusPercentage += value;
                break;
        }
        CalcPower();
    }

    /// <summary>The power of one unit with its bonuses, by the power rule.</summary>
    public long CalcPower()
    {
        var row = CurrentLevelObj;
        m_currentPower = Korvane.Rules.Power.PowerRule.OfUnit(PowerCalculationMatrix.Instance.Table, (Korvane.Rules.Battle.UnitCommand)m_unitCommandType,
            row.AttackStat, row.DefenseStat, m_currentHealth, m_attackBonusPercentage, m_defenseBonusPercentage, m_healthBonusPercentage);
        return m_currentPower;
    }

    // ---------------------------------------------------------------- upgrades

    /// <summary>Starts the upgrade to the next level now; the caller has checked the cap, gate, rule and price.</summary>
    public void StartUpgrade()
    {
        if (IsMaxLevel)
            return;
        m_upgradeStartedTimeTicks = NowTicks;
        PvPSystem.UpdateUnitUpgradeTime(m_id, NextLevelObj.UpgradeTime, m_upgradeStartedTimeTicks.ToString(CultureInfo.InvariantCulture));
        m_isUpgradeInProgress = true;
    }

    /// <summary>Seconds the running upgrade still needs; 0 or below once due. A start saved on a kind already at its
    /// last level has no next row to time it against and counts as due, so the tick clears it.</summary>
    public long TimeRemainingToCompleteUpgrade
    {
        get
        {
            if (m_upgradeStartedTimeTicks <= 0)
                return 0;
            if (IsMaxLevel)
                return 0;
            return NextLevelObj.UpgradeTime - SecondsSince(m_upgradeStartedTimeTicks);
        }
    }

    /// <summary>Applies the next level now; at the last level it only clears the upgrade state and answers false.</summary>
    public bool Upgrade()
    {
        m_upgradeStartedTimeTicks = 0;
        m_isUpgradeInProgress = false;
        if (IsMaxLevel)
            return false;
        float gain = NextLevelObj.HealthStat - CurrentLevelObj.HealthStat;
        m_currentLevel++;
        m_currentHealth += gain;
        m_damageHealth += gain;
        Report(m_damageHealth, m_damageTimeTicks);
        CalcPower();
        return true;
    }

    /// <summary>Moves the running upgrade's start back by the seconds; completes it when nothing remains. Reports the
    /// remaining time and the start either way; true when it completed.</summary>
    public bool SkipTime(long seconds)
    {
        if (m_upgradeStartedTimeTicks <= 0)
            return false;
        m_upgradeStartedTimeTicks -= seconds * TimeSpan.TicksPerSecond;
        long remaining = TimeRemainingToCompleteUpgrade;
        bool completed = false;
        if (remaining <= 0)
        {
            Upgrade();
            remaining = 0;
            completed = true;
        }
        PvPSystem.UpdateUnitUpgradeTime(m_id, remaining, m_upgradeStartedTimeTicks.ToString(CultureInfo.InvariantCulture));
        return completed;
    }

    // ---------------------------------------------------------------- owned quantities

    /// <summary>The counts and level the server holds (a refused change); nothing is reported.</summary>
    public void AdoptServerRow(int owned, int injured, int level)
    {
        m_ownedQty = Math.Max(0, owned);
        m_injuredQty = Math.Max(0, injured);
        m_currentLevel = Math.Clamp(level, 1, m_upgradeInfoList.Count);
        CalcPower();
    }

    /// <summary>Adds units; new defense buildings arrive whole, so the health and its baseline are averaged.</summary>
    public int AddOwned(int n)
    {
        if (n <= 0)
            return m_ownedQty;
        if (m_unitCommandType == eUnitCommandType.Defense)
        {
            float full = CurrentLevelObj.HealthStat;
            int o = m_ownedQty;
            m_currentHealth = (m_currentHealth * o + full * n) / (o + n);
            m_damageHealth = (m_damageHealth * o + full * n) / (o + n);
        }
        m_ownedQty += n;
        Report(m_damageHealth, m_damageTimeTicks);
        return m_ownedQty;
    }

    /// <summary>Removes units; 0 or more than owned changes nothing. A defense sold down to 0 ends its repair.</summary>
    public int SubtrackOwned(int n)
    {
        if (n <= 0 || n > m_ownedQty)
            return m_ownedQty;
        m_ownedQty -= n;
        if (m_unitCommandType == eUnitCommandType.Defense && m_ownedQty == 0)
        {
            m_damageTimeTicks = 0;
            m_damageHealth = CurrentLevelObj.HealthStat;
        }
        Report(m_damageHealth, m_damageTimeTicks);
        return m_ownedQty;
    }

    /// <summary>Moves the units of the finished healing run back to the ready ones; the hospital reports it.</summary>
    public int HealCompleted()
    {
        int healed = m_healingQty;
        m_ownedQty += healed;
        m_injuredQty -= healed;
        m_healingQty = 0;
        return healed;
    }

    // ---------------------------------------------------------------- battle

    /// <summary>The kind as a battle takes it: the units selected, one unit's stats at its level and health now, and
    /// the bonus percents of every source.</summary>
    public Korvane.Rules.Battle.BattleKind BattleKind()
    {
        var row = CurrentLevelObj;
        return new Korvane.Rules.Battle.BattleKind(m_id, (Korvane.Rules.Battle.UnitType)m_unitType, (Korvane.Rules.Battle.UnitCommand)m_unitCommandType,
            (Korvane.Rules.Battle.UnitSpeed)m_unitSpeed, m_selectedQty, row.AttackStat, row.DefenseStat, row.HealthStat, m_currentHealth,
            m_attackBonusPercentage, m_defenseBonusPercentage, m_healthBonusPercentage);
    }

    /// <summary>Takes what a battle did to the kind: its remaining health, this battle's injured and lost units,
    /// missiles fired, a defense's lower health.</summary>
    public void TakeBattleResult(Korvane.Rules.Battle.BattleUnitInfo unit)
    {
        m_prevHealth = m_currentHealth;
        m_currentTotalHealth = unit.CurrentHealth;
        m_injuredPerc = unit.InjuredPercent;
        m_currentInjuredQty = unit.InjuredQty;
        m_killQty = unit.KilledQty;
        m_usedInBattle = unit.UsedInBattle;
        if (m_unitCommandType == eUnitCommandType.Defense)
            m_currentHealth = unit.UnitHealth;
    }

    /// <summary>Takes what the server's battle did to the kind, as its booking lists it ("ownedQty" the units that
    /// fought, "injuredQty", "killedQty", "usedInBattle", a defense's "health" and "prevHealth"): the result screen shows
    /// the server's battle, whatever the game fought on the record it holds.</summary>
    public void TakeServerResult(System.Text.Json.Nodes.JsonObject row)
    {
        static int N(System.Text.Json.Nodes.JsonNode? n) => n is System.Text.Json.Nodes.JsonValue v && v.TryGetValue(out long l) ? (int)Math.Clamp(l, 0, int.MaxValue) : 0;
        static float? F(System.Text.Json.Nodes.JsonNode? n) => n is System.Text.Json.Nodes.JsonValue v && v.TryGetValue(out double d) && double.IsFinite(d) ? (float)d : null;
        m_selectedQty = N(row["ownedQty"]);
        m_currentInjuredQty = N(row["injuredQty"]);
        m_killQty = N(row["killedQty"]);
        m_usedInBattle = N(row["usedInBattle"]);
        if (m_unitCommandType == eUnitCommandType.Defense)
        {
            m_prevHealth = F(row["prevHealth"]) ?? m_prevHealth;
            m_currentHealth = F(row["health"]) ?? m_currentHealth;
        }
    }

    /// <summary>The kills of hospital overflow, set by the roster; at most this battle's injured.</summary>
    internal void DieOfOverflow(int killed)
    {
        m_killQty = killed;
        m_currentInjuredQty -= killed;
    }

    /// <summary>Applies this battle to the kind's saved state and reports it.</summary>
    public void UpdateQty(bool report = true)
    {
        if (m_unitCommandType == eUnitCommandType.Defense)
        {
            if (m_currentHealth < CurrentLevelObj.HealthStat)
            {
                m_damageTimeTicks = NowTicks;
                m_damageHealth = m_currentHealth;
            }
            if (report)
                Report(m_currentHealth, m_damageTimeTicks);
            return;
        }
        m_injuredQty += m_currentInjuredQty;
        int lost = m_currentInjuredQty + m_killQty;
        if (report)
            SubtrackOwned(lost);
        else if (lost > 0 && lost <= m_ownedQty)
            m_ownedQty -= lost;
    }

    internal void ResetBattleAttributes()
    {
        m_selectedQty = 0;
        m_injuredPerc = 0;
        m_killQty = 0;
        m_currentInjuredQty = 0;
        m_usedInBattle = 0;
    }

    // ---------------------------------------------------------------- defense repair

    /// <summary>Seconds of repair left; reading it brings the repair up to date and reports a completed one.</summary>
    public long RepairRemainingTime
    {
        get
        {
            if (m_damageTimeTicks <= 0)
                return 0;
            if (BringRepairUpToDate(report: true))
                return 0;
            return Math.Max(0, RepairMaxTime - SecondsSince(m_damageTimeTicks));
        }
    }

    /// <summary>The whole repair's duration: the missing health of every unit through the health-to-time table.</summary>
    public long RepairMaxTime => Prices.HealthToTime((CurrentLevelObj.HealthStat - m_damageHealth) * m_ownedQty);

    /// <summary>Moves the repair start back by the seconds (instant repair, speed-ups).</summary>
    public void DefenseRepair(long seconds)
    {
        if (m_damageTimeTicks <= 0)
            return;
        m_damageTimeTicks -= seconds * TimeSpan.TicksPerSecond;
        if (RepairRemainingTime > 0)
            Report(m_damageHealth, m_damageTimeTicks);
    }

    /// <summary>The whole roster of the kind is repaired at one constant rate from the baseline; true when the
    /// repair is complete (then reported when asked). Nothing left to repair (no units, or a baseline already at full
    /// health) completes it at once instead of dividing by a zero duration.</summary>
    private bool BringRepairUpToDate(bool report)
    {
        float full = CurrentLevelObj.HealthStat;
        m_currentHealth = Korvane.Rules.Battle.DefenseRepair.HealthNow(full, m_damageHealth, m_ownedQty, SecondsSince(m_damageTimeTicks), out bool complete);
        if (!complete)
            return false;
        m_currentHealth = full;
        m_damageTimeTicks = 0;
        m_damageHealth = full;
        if (report)
            Report(full, 0);
        return true;
    }

    private void Report(float health, long damageTimeTicks) =>
        PvPSystem.UpdateUnit(m_playerId, m_id, m_ownedQty, m_injuredQty, (int)health, damageTimeTicks);
}
