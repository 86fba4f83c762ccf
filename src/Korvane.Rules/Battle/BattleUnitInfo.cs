namespace Korvane.Rules.Battle;

/// <summary>One unit kind of one side in a battle: it stands for all units of that kind taken into the battle, and
/// keeps what the battle did to them (injured, killed, missiles fired, a defense's health).</summary>
public sealed class BattleUnitInfo
{
    private BattleKind m_kind;
    private float m_totalHealth;
    private float m_currentTotalHealth;
    private float m_totalDamage;
    private float m_totalMaxHealth;
    private float m_unitDamage;
    private float m_health;
    private int m_injuredPerc;
    private int m_currentInjuredQty;
    private int m_killQty;
    private int m_usedInBattle;

    // Looked up once per battle from the rules, so a turn reads no map.
    internal int m_attackOrderRank;
    internal UnitType[] m_targetPriority = [];
    internal int m_strongMask;
    internal int m_weakMask;
    internal long m_speed;
    internal int m_speedClass;
    internal long m_lastActed;
    internal int m_index;
    internal int m_sortedAt;
    internal bool m_inBattle;

    internal BattleUnitInfo()
    {
    }

    /// <summary>One kind on its own, as a battle would take it (for a look at what a hit does to it).</summary>
    public static BattleUnitInfo For(in BattleKind kind, bool attacker, BattleRules? rules = null)
    {
        var unit = new BattleUnitInfo();
        unit.Init(attacker, 0, kind, rules ?? BattleRules.Empty);
        return unit;
    }

    public bool IsAttacker { get; private set; }
    /// <summary>The kind's place in the list its side was added from.</summary>
    public int Source { get; private set; }
    public BattleKind Kind => m_kind;
    public string ID => m_kind.Id;
    public UnitType UnitType => m_kind.Type;
    public UnitCommand Command => m_kind.Command;
    public int SelectedQty => m_kind.Qty;
    /// <summary>The kind's health when the battle started.</summary>
    public float TotalHealth => m_totalHealth;
    /// <summary>What is left of that health.</summary>
    public float CurrentHealth => m_currentTotalHealth;
    public float TotalDamage => m_totalDamage;
    /// <summary>Still in the battle: not destroyed, not all fired.</summary>
    public bool InBattle => m_inBattle;
    public int InjuredPercent => m_injuredPerc;
    /// <summary>Units of an army, navy or airforce kind injured in this battle.</summary>
    public int InjuredQty => m_currentInjuredQty;
    /// <summary>Whole units lost: missiles destroyed or fired.</summary>
    public int KilledQty => m_killQty;
    /// <summary>Missiles fired.</summary>
    public int UsedInBattle => m_usedInBattle;
    /// <summary>The health of one unit after the battle (a defense loses health, not units).</summary>
    public float UnitHealth => m_health;

    internal void Init(bool attacker, int source, in BattleKind kind, BattleRules rules)
    {
        kind.Check();
        IsAttacker = attacker;
        Source = source;
        m_kind = kind;
        m_health = kind.Health;
        m_injuredPerc = m_currentInjuredQty = m_killQty = m_usedInBattle = 0;
        m_totalHealth = (kind.Health + kind.Health * kind.HealthBonusPercent / 100f) * kind.Qty;
        m_currentTotalHealth = m_totalHealth;
        float health = kind.HealthStat;
        m_totalMaxHealth = (health + health * kind.HealthBonusPercent / 100f) * kind.Qty;
        m_unitDamage = attacker ? kind.AttackStat + AttackBonus : kind.DefenseStat + DefenseBonus;
        m_totalDamage = CalcDamage();
        var named = rules.Kind(kind.Id);
        m_attackOrderRank = named.Rank;
        m_targetPriority = named.Targets;
        m_strongMask = named.Strong;
        m_weakMask = named.Weak;
        m_speed = rules.SpeedValue(kind.Speed);
        m_speedClass = (int)kind.Speed;
        m_lastActed = -1;
        m_inBattle = true;
    }

    private float AttackBonus => m_kind.AttackStat * m_kind.AttackBonusPercent / 100f;
    private float DefenseBonus => m_kind.DefenseStat * m_kind.DefenseBonusPercent / 100f;
    private float HealthBonus => m_health * m_kind.HealthBonusPercent / 100f;
    private int Standing => m_kind.Qty - m_killQty - m_currentInjuredQty;

    /// <summary>An attacking missile fires one unit's attack whatever the quantity taken; other attackers strike
    /// with their whole attack, defenders with their whole defense (of the units still standing).</summary>
    private float CalcDamage() =>
        IsAttacker && m_kind.Type == UnitType.Artillary ? m_unitDamage : m_unitDamage * Standing;

    /// <summary>The hit's multiplier against a unit type: strong wins over weak.</summary>
    internal float Multiplier(UnitType type) =>
        (m_strongMask & (1 << (int)type)) != 0 ? 1.5f : (m_weakMask & (1 << (int)type)) != 0 ? 0.5f : 1f;

    /// <summary>Lowers the remaining health and turns the loss into this battle's injured (army, navy, airforce),
    /// lost whole missiles, or a defense's lower health. Counts are worked in 64 bits.</summary>
    public void ReduceHealth(float damage)
    {
        m_currentTotalHealth -= damage;
        if (m_currentTotalHealth <= 0)
            m_currentTotalHealth = 0;
        float max = m_totalMaxHealth;
        float r = max > 0 ? m_currentTotalHealth / max * 100f : 0f;
        m_injuredPerc = (int)(100f - r);
        switch (m_kind.Command)
        {
            case UnitCommand.Missiles:
            {
                float health = m_kind.HealthStat;
                float one = health + health * m_kind.HealthBonusPercent / 100f;
                long standing = one > 0 ? (long)MathF.Ceiling(m_currentTotalHealth / one) : 0;
                m_killQty = (int)Math.Clamp(m_kind.Qty - standing, 0, m_kind.Qty);
                break;
            }
            case UnitCommand.Defense:
                m_health = Math.Max(0f, r * m_kind.HealthStat / 100f);
                break;
            default:
                m_currentInjuredQty = InjuredOf(m_kind.Qty, m_injuredPerc);
                m_killQty = 0;
                break;
        }
        m_totalDamage = CalcDamage();
    }

    /// <summary>The percentage of the quantity, rounded half to even and kept within 0 and the quantity: in whole
    /// numbers, exactly what the rounding of the quotient in floating point gives (it is exact below 2^53, and a
    /// quotient's fraction is a multiple of 0.01, so it is one half only when the remainder is 50).</summary>
    internal static int InjuredOf(int qty, int percent)
    {
        long n = (long)qty * percent;
        if (n <= 0)
            return 0;
        long q = n / 100, rest = n - q * 100;
        if (rest > 50 || (rest == 50 && (q & 1) != 0))
            q++;
        return (int)Math.Min(q, qty);
    }

    /// <summary>After an attacking missile's shot: the shot uses up one unit.</summary>
    internal void Fire()
    {
        if (m_currentTotalHealth > 0)
        {
            ReduceHealth(m_kind.HealthStat + HealthBonus);
            m_usedInBattle += 1;
        }
    }

    /// <summary>Readiness at a turn: the speed times the turns since the kind last acted.</summary>
    internal long Readiness(long turn) => m_speed * (turn - m_lastActed);
}
