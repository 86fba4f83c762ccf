using Korvane.Game.military;
using Korvane.Game.player;

namespace Korvane.Game.battle;

/// <summary>One unit kind of one side in a battle: it stands for all units of that kind taken into the battle.</summary>
public sealed class BattleUnitInfo
{
    private eProfileObjectType m_objectType;
    private UnitInfo m_unitInfo = null!;
    private string m_id = "";
    private eUnitType m_unitType;
    private float m_speed;
    private float m_totalHealth;
    private float m_totalDamage;
    private float m_currentSpeed;
    private float m_currentHealth;

    // Looked up once per battle from the program-wide tables, so a turn reads no map.
    internal int m_attackOrderRank;
    internal eUnitType[] m_targetPriority = [];
    internal int m_strongMask;
    internal int m_weakMask;

    public BattleUnitInfo(eProfileObjectType objectType, UnitInfo unitInfo, IReadOnlyDictionary<eUnitSpeed, int> speedValues)
    {
        Init(objectType, unitInfo, speedValues.TryGetValue(unitInfo.UnitSpeed, out int speed) ? speed : 0);
        BattleLogicV2.BindRules(this, unitInfo);
    }

    internal BattleUnitInfo()
    {
    }

    public eProfileObjectType ObjectType => m_objectType;
    public UnitInfo UnitInfoObj => m_unitInfo;
    public string ID => m_id;
    public eUnitType UnitType => m_unitType;
    public float CurrentSpeed => m_currentSpeed;
    public float TotalHealth => m_totalHealth;
    public float TotalDamage => m_totalDamage;
    public float CurrentHealth => m_currentHealth;

    internal void Init(eProfileObjectType objectType, UnitInfo unitInfo, int speed)
    {
        m_objectType = objectType;
        m_unitInfo = unitInfo;
        m_id = unitInfo.ID;
        m_unitType = unitInfo.UnitType;
        m_speed = speed;
        float total = unitInfo.TotalHealth;
        unitInfo.CurrentTotalHealth = total;
        m_totalHealth = total;
        m_currentHealth = total;
        m_currentSpeed = m_speed;
        m_totalDamage = CalcDamage();
        m_attackOrderRank = int.MaxValue;
        m_targetPriority = [];
        m_strongMask = 0;
        m_weakMask = 0;
    }

    /// <summary>An attacking missile fires one unit's attack whatever the quantity taken; other attackers strike
    /// with their whole attack, defenders with their whole defense.</summary>
    private float CalcDamage()
    {
        if (m_objectType != eProfileObjectType.PlayerProfile)
            return m_unitInfo.TotalDefense;
        if (m_unitType == eUnitType.Artillary)
            return m_unitInfo.CurrentLevelObj.AttackStat + m_unitInfo.AttackBonus;
        return m_unitInfo.TotalAttack;
    }

    public void ReduceHealth(float damage)
    {
        m_unitInfo.ReduceTotalHealth(damage);
        m_currentHealth = m_unitInfo.CurrentTotalHealth;
        m_totalDamage = CalcDamage();
    }

    /// <summary>After an attacking missile's shot: the shot uses up one unit.</summary>
    public void DestroyHealth()
    {
        m_currentHealth = 0;
        if (m_unitInfo.CurrentTotalHealth > 0)
        {
            m_unitInfo.ReduceTotalHealth(m_unitInfo.CurrentLevelObj.HealthStat + m_unitInfo.HealthBonus);
            m_unitInfo.UsedInBattle += 1;
            m_currentHealth = m_unitInfo.CurrentTotalHealth;
        }
    }

    public void IncreaseCurrentSpeed() => m_currentSpeed += m_speed;

    public void ResetCurrentSpeed() => m_currentSpeed = 0;

    internal bool IsStrongVs(eUnitType type) => (m_strongMask & (1 << (int)type)) != 0;

    internal bool IsWeakVs(eUnitType type) => (m_weakMask & (1 << (int)type)) != 0;

    /// <summary>The hit's multiplier against a unit type: strong wins over weak.</summary>
    internal float Multiplier(eUnitType type) => IsStrongVs(type) ? 1.5f : IsWeakVs(type) ? 0.5f : 1f;
}
