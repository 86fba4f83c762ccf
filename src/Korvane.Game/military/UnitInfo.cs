/*
 * Models a unit kind from its configuration row, with one UnitUpgradeInfo per level, and carries
 * it through loading, battle and healing. LoadOwnData applies the saved counts and level. For a
 * battle, SelectedQty and then CurrentTotalHealth are set, ReduceTotalHealth turns damage into
 * losses, and ResetBattleAttributes clears them. CalcPower depends on the bonus percentages, so it
 * must run again after they change.
 */
using System.Text.Json.Nodes;
using Korvane.Game.backend.config;
using Korvane.Game.player;

namespace Korvane.Game.military;

/// <summary>One level row of a unit kind, as far as the battle needs it.</summary>
public sealed class UnitUpgradeInfo
{
    public UnitUpgradeInfo(JsonObject row)
    {
        AttackStat = JsonRead.RequiredFloat(row, "attack_stat");
        DefenseStat = JsonRead.RequiredFloat(row, "defense_stat");
        HealthStat = JsonRead.RequiredFloat(row, "health_stat");
        Upkeep = JsonRead.RequiredLong(row, "upkeep");
    }

    public float AttackStat { get; }
    public float DefenseStat { get; }
    public float HealthStat { get; }
    public long Upkeep { get; }
}

/// <summary>One unit kind of a profile's roster: its current level's stats, the saved counts, its power and the
/// per-battle fields.</summary>
public sealed class UnitInfo
{
    private readonly List<UnitUpgradeInfo> m_upgrades = [];
    /// <summary>
    /// Health of a single unit, while m_currentTotalHealth is the pool of all selected units in the
    /// battle.
    /// </summary>
    private float m_currentHealth;
    private float m_currentTotalHealth;

    public UnitInfo(JsonObject row, eUnitCommandType command, int indexOfList)
    {
        ID = JsonRead.RequiredString(row, "unit_id");
        // An unknown type becomes None and an unknown speed Normal, so neither stops the load.
        UnitType = Enum.TryParse(JsonRead.RequiredString(row, "unit_type"), out eUnitType type) ? type : eUnitType.None;
        UnitSpeed = Enum.TryParse(JsonRead.RequiredString(row, "unit_speed"), out eUnitSpeed speed) ? speed : eUnitSpeed.Normal;
        UnitCommandType = command;
        IndexOfList = indexOfList;
        UnitSize = JsonRead.RequiredInt(row, "unit_size");
        UnlockLevel = JsonRead.RequiredInt(row, "unlock_level");
        foreach (var level in JsonRead.Rows(JsonRead.RequiredArray(row, "upgrades"), "upgrades"))
            m_upgrades.Add(new UnitUpgradeInfo(level));
        // CurrentLevelObj relies on at least one row: Math.Clamp throws when its upper bound is
        // below 1.
        if (m_upgrades.Count == 0)
            throw new InvalidDataException($"unit \"{ID}\" has no level rows");
        CurrentLevel = 1;
        m_currentHealth = CurrentLevelObj.HealthStat;
    }

    public string ID { get; }
    public eUnitCommandType UnitCommandType { get; }
    public eUnitType UnitType { get; }
    public eUnitSpeed UnitSpeed { get; }
    public int IndexOfList { get; }
    public int UnitSize { get; }
    public int UnlockLevel { get; }
    public int OwnedQty { get; private set; }
    public int InjuredQty { get; private set; }
    public int HealingQty { get; set; }
    public int CurrentLevel { get; private set; }
    public float AttackBonusPercent { get; set; }
    public float DefenseBonusPercent { get; set; }
    public float HealthBonusPercent { get; set; }
    public long Power { get; private set; }
    public float CurrentHealth => m_currentHealth;
    public float PreviousHealth { get; private set; }
    public int SelectedQty { get; set; }
    public int InjuredPerc { get; private set; }
    public int CurrentInjuredQty { get; private set; }
    public int KillQty { get; private set; }
    public int UsedInBattle { get; set; }

    /// <summary>
    /// Levels count from 1 and the list from 0. With 5 rows, level 7 reads the fifth row and level
    /// 0 the first; CurrentLevel itself is not corrected.
    /// </summary>
    public UnitUpgradeInfo CurrentLevelObj => m_upgrades[Math.Clamp(CurrentLevel, 1, m_upgrades.Count) - 1];

    public long Upkeep => CurrentLevelObj.Upkeep;

    public float AttackBonus => CurrentLevelObj.AttackStat * AttackBonusPercent / 100f;
    public float DefenseBonus => CurrentLevelObj.DefenseStat * DefenseBonusPercent / 100f;
    public float HealthBonus => m_currentHealth * HealthBonusPercent / 100f;
    /// <summary>
    /// Uses the present health per unit, whereas TotalMaxHealth uses the level's full health, so
    /// the two differ once a unit is damaged.
    /// </summary>
    public float TotalHealth => (m_currentHealth + m_currentHealth * HealthBonusPercent / 100f) * SelectedQty;
    public float TotalMaxHealth
    {
        get
        {
            float h = CurrentLevelObj.HealthStat;
            return (h + h * HealthBonusPercent / 100f) * SelectedQty;
        }
    }
    /// <summary>
    /// Units lost in this battle no longer fight: 10 selected with 3 injured leaves 7 counted.
    /// </summary>
    public float TotalAttack => (CurrentLevelObj.AttackStat + AttackBonus) * (SelectedQty - KillQty - CurrentInjuredQty);
    public float TotalDefense => (CurrentLevelObj.DefenseStat + DefenseBonus) * (SelectedQty - KillQty - CurrentInjuredQty);

    /// <summary>Setting it starts a battle for the kind and keeps the per-unit health as the previous health.</summary>
    public float CurrentTotalHealth
    {
        get => m_currentTotalHealth;
        set
        {
            m_currentTotalHealth = value;
            // ReduceTotalHealth writes the field directly and so bypasses this, which keeps
            // PreviousHealth at its value from the start of the battle.
            PreviousHealth = m_currentHealth;
        }
    }

    /// <summary>Lowers the remaining battle health (not below 0) and turns the loss into this battle's injured,
    /// killed or damaged state.</summary>
    public void ReduceTotalHealth(float damage)
    {
        m_currentTotalHealth -= damage;
        if (m_currentTotalHealth <= 0)
            m_currentTotalHealth = 0;
        float max = TotalMaxHealth;
        // Percent of full health left; a zero maximum counts as nothing left and avoids a division
        // by zero.
        float r = max > 0 ? m_currentTotalHealth / max * 100f : 0;
        // The fraction is dropped, so 66.6 percent left gives 33.
        InjuredPerc = (int)(100 - r);
        switch (UnitCommandType)
        {
            case eUnitCommandType.Missiles:
                float h = CurrentLevelObj.HealthStat;
                // Rounding up keeps a partly damaged missile alive. With 10 missiles of 50 health
                // and no bonus, 380 health left is 7.6 missiles, so 8 remain and 2 are killed.
                KillQty = SelectedQty - (int)MathF.Ceiling(m_currentTotalHealth / (h + h * HealthBonusPercent / 100f));
                break;
            case eUnitCommandType.Defense:
                // Damage lowers the health of each unit instead of the count: 76 percent left of a
                // 200 stat gives 152. It is derived from the level's stat, so repeated hits do not
                // compound.
                m_currentHealth = Math.Max(0, r * CurrentLevelObj.HealthStat / 100f);
                break;
            default:
                // Recomputed from the whole loss on each hit, not added up. Halves go to the even
                // number: 10 units at 25 percent give 2, at 35 percent 4.
                CurrentInjuredQty = (int)Math.Round(SelectedQty * InjuredPerc / 100.0, MidpointRounding.ToEven);
                KillQty = 0;
                break;
        }
    }

    /// <summary>Clears this battle's fields when the result screen closes.</summary>
    public void ResetBattleAttributes()
    {
        // The per-unit health is not reset here, so damage to defense units outlasts the battle.
        SelectedQty = 0;
        InjuredPerc = 0;
        KillQty = 0;
        CurrentInjuredQty = 0;
        UsedInBattle = 0;
    }

    /// <summary>Moves the healed units back to the owned ones; the number moved.</summary>
    public int HealCompleted()
    {
        int healed = HealingQty;
        OwnedQty += healed;
        // Units being healed are still counted as injured until now, so they must leave that count
        // as they rejoin the owned ones.
        InjuredQty -= healed;
        HealingQty = 0;
        return healed;
    }

    public void LoadOwnData(UnitData saved)
    {
        OwnedQty = saved.OwnedQty;
        InjuredQty = saved.InjuredQty;
        CurrentLevel = saved.Level;
        // Must follow the level, because the health stat is read from that level's row.
        m_currentHealth = CurrentLevelObj.HealthStat;
    }

    /// <summary>The kind's power with its bonuses, all in single precision, cut toward zero.</summary>
    public long CalcPower()
    {
        var m = PowerCalculationMatrix.Instance.PowerCalculatioInfoList;
        var row = CurrentLevelObj;
        float attack = row.AttackStat;
        float defense = row.DefenseStat;
        float health = m_currentHealth;
        float a = (attack + attack * AttackBonusPercent / 100f) * m[ePowerCalculationStat.attack].StatEqualizer * m[ePowerCalculationStat.attack].StatWeightage;
        float d = (defense + defense * DefenseBonusPercent / 100f) * m[ePowerCalculationStat.defense].StatEqualizer * m[ePowerCalculationStat.defense].StatWeightage;
        // A kind with both attack and defense gets their average, one with a single stat gets it
        // whole: 30 and 10 give 20, while 30 and 0 give 30.
        float power = a > 0 && d > 0 ? (a + d) * 0.5f : a + d;
        // Uses the present health, so a damaged defense unit has less power. The result is for one
        // unit, as no quantity enters it.
        power += (health + health * HealthBonusPercent / 100f) * m[ePowerCalculationStat.health].StatEqualizer * m[ePowerCalculationStat.health].StatWeightage;
        power *= m[CommandStat].StatWeightage;
        Power = (long)power;
        return Power;
    }

    /// <summary>
    /// Picks the final weight in CalcPower; commands not named here, Defense among them, use the
    /// defenses entry.
    /// </summary>
    private ePowerCalculationStat CommandStat => UnitCommandType switch
    {
        eUnitCommandType.Army => ePowerCalculationStat.army,
        eUnitCommandType.Navy => ePowerCalculationStat.navy,
        eUnitCommandType.Airforce => ePowerCalculationStat.airforce,
        eUnitCommandType.Missiles => ePowerCalculationStat.missiles,
        _ => ePowerCalculationStat.defenses,
    };
}
