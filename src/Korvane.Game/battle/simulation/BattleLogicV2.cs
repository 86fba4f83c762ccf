using System.Text.Json.Nodes;
using Korvane.Engine.Core;
using Korvane.Game.backend.config;
using Korvane.Game.military;
using Korvane.Game.player;

namespace Korvane.Game.battle;

/// <summary>
/// One deterministic, turn-based battle of the attacker's chosen units against the defender's roster. The caller
/// adds both sides and calls <see cref="ProcessTurn"/> until it answers false, then reads the healths, the
/// surrender healths and the replay steps. The rules (speed classes, attack order, target preferences) are
/// program-wide and loaded from "battle_logic".
/// </summary>
public sealed class BattleLogicV2
{
    /// <summary>A battle in which no hit lowers any health for this many turns in a row cannot move again (no
    /// unit left deals damage); it ends there as if its end threshold had been reached.</summary>
    public const int MaxTurnsWithoutLoss = 10_000;

    /// <summary>The most turns one battle plays; it then ends as if its end threshold had been reached.</summary>
    public const int MaxTurns = 1_000_000;

    private static readonly eUnitType[] s_allTypes =
        [eUnitType.Infantry, eUnitType.Tactical, eUnitType.ArmoredVehicle, eUnitType.Artillary, eUnitType.Defense, eUnitType.None];

    private static Dictionary<eUnitSpeed, int> m_unitSpeedValueList = [];
    private static List<string> m_attackOrderList = [];
    private static Dictionary<string, int> s_attackOrderRank = new(StringComparer.Ordinal);
    private static Dictionary<string, eUnitType[]> m_attackOrderPriorityList = new(StringComparer.Ordinal);

    private readonly List<BattleUnitInfo> m_playerUnitList = [];
    private readonly List<BattleUnitInfo> m_opponentUnitList = [];
    private readonly List<float> m_playerRemainingHealthSteps = [];
    private readonly List<float> m_opponentRemainingHealthSteps = [];
    private readonly List<BattleUnitInfo> m_pool = [];
    private int m_poolUsed;
    private readonly float m_battleEndHealthPerc;
    private float m_playerTotalHealth, m_opponentTotalHealth;
    private float m_playerCurrentHealth, m_opponentCurrentHealth;
    private float m_battleEndHealth;
    private float m_playerSurrenderHealth, m_opponentSurrenderHealth;
    private bool m_playerTurnPriorityToggle = true;
    private bool m_isOver;
    private int m_turns, m_turnsWithoutLoss;

    static BattleLogicV2() => StaticState.RegisterReset(() =>
    {
        m_unitSpeedValueList = [];
        m_attackOrderList = [];
        s_attackOrderRank = new(StringComparer.Ordinal);
        m_attackOrderPriorityList = new(StringComparer.Ordinal);
    });

    /// <summary>A battle with the end threshold of the general tuning table.</summary>
    public BattleLogicV2()
        : this(GameConfigDataManager.Instance.GetFloat("pvp_battle_end_total_health_percentage"))
    {
    }

    /// <summary>A battle that stops once both sides together keep this percentage of their starting health.</summary>
    public BattleLogicV2(float battleEndTotalHealthPercentage) => m_battleEndHealthPerc = battleEndTotalHealthPercentage / 100f;

    public static IReadOnlyDictionary<eUnitSpeed, int> UnitSpeedValueList => m_unitSpeedValueList;
    public static IReadOnlyList<string> AttackOrderList => m_attackOrderList;
    public static IReadOnlyDictionary<string, eUnitType[]> AttackOrderPriorityList => m_attackOrderPriorityList;

    public IReadOnlyList<BattleUnitInfo> PlayerUnitList => m_playerUnitList;
    public IReadOnlyList<BattleUnitInfo> OpponentUnitList => m_opponentUnitList;
    public float PlayerTotalHealth => m_playerTotalHealth;
    public float OpponentTotalHealth => m_opponentTotalHealth;
    public float PlayerCurrentHealth => m_playerCurrentHealth;
    public float OpponentCurrentHealth => m_opponentCurrentHealth;
    public float PlayerSurrenderHealth => m_playerSurrenderHealth;
    public float OpponentSurrenderHealth => m_opponentSurrenderHealth;
    public IReadOnlyList<float> PlayerRemainingHealthSteps => m_playerRemainingHealthSteps;
    public IReadOnlyList<float> OpponentRemainingHealthSteps => m_opponentRemainingHealthSteps;
    public float BattleEndHealth => m_battleEndHealth;

    /// <summary>Turns played so far.</summary>
    public int TurnCount => m_turns;

    /// <summary>Replaces the rules from the "battle_logic" document; a broken document changes nothing.</summary>
    public static void LoadBattleLogicData(JsonObject data)
    {
        var speeds = new Dictionary<eUnitSpeed, int>();
        foreach (var row in JsonRead.Rows(JsonRead.RequiredArray(data, "speed_config"), "speed_config"))
        {
            var speed = EnumText.Parse<eUnitSpeed>(JsonRead.RequiredString(row, "unit_speed"), "unit_speed");
            if (!speeds.TryAdd(speed, JsonRead.RequiredInt(row, "speed_value")))
                throw new InvalidDataException($"\"speed_config\" gives the speed \"{speed}\" twice");
        }

        var order = new List<string>();
        var rank = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var id in JsonRead.RequiredArray(data, "attack_order"))
        {
            string text = id is JsonValue v && v.TryGetValue(out string? s) ? s : throw new InvalidDataException("an \"attack_order\" element is not a text");
            rank.TryAdd(text, order.Count);
            order.Add(text);
        }

        var priorities = new Dictionary<string, eUnitType[]>(StringComparer.Ordinal);
        foreach (var row in JsonRead.Rows(JsonRead.RequiredArray(data, "attack_order_priority_v2"), "attack_order_priority_v2"))
        {
            string id = JsonRead.RequiredString(row, "unit_id");
            var types = JsonRead.RequiredArray(row, "attack_order")
                .Select(n => EnumText.Parse<eUnitType>(n is JsonValue v && v.TryGetValue(out string? s) ? s : "", "attack_order"))
                .ToArray();
            if (!priorities.TryAdd(id, types))
                throw new InvalidDataException($"\"attack_order_priority_v2\" gives the unit \"{id}\" twice");
        }

        m_unitSpeedValueList = speeds;
        m_attackOrderList = order;
        s_attackOrderRank = rank;
        m_attackOrderPriorityList = priorities;
    }

    /// <summary>Empties the battle for another one, keeping what it allocated.</summary>
    public void Clear()
    {
        m_playerUnitList.Clear();
        m_opponentUnitList.Clear();
        m_playerRemainingHealthSteps.Clear();
        m_opponentRemainingHealthSteps.Clear();
        m_poolUsed = 0;
        m_playerTotalHealth = m_opponentTotalHealth = 0;
        m_playerCurrentHealth = m_opponentCurrentHealth = 0;
        m_battleEndHealth = 0;
        m_playerSurrenderHealth = m_opponentSurrenderHealth = 0;
        m_playerTurnPriorityToggle = true;
        m_isOver = false;
        m_turns = m_turnsWithoutLoss = 0;
    }

    /// <summary>The attacker's side: every kind with units selected. Called once, before the defender's.</summary>
    public void AddPlayerUnits(IReadOnlyList<UnitInfo> units)
    {
        for (int i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            if (unit.SelectedQty <= 0)
                continue;
            var battleUnit = NewUnit(eProfileObjectType.PlayerProfile, unit);
            m_playerUnitList.Add(battleUnit);
            m_playerTotalHealth += battleUnit.TotalHealth;
        }
        m_playerCurrentHealth = m_playerTotalHealth;
        m_battleEndHealth += m_battleEndHealthPerc * m_playerTotalHealth;
    }

    /// <summary>The defender's side from its whole roster: its missiles never fight, nor kinds without health.</summary>
    public void AddOpponentUnits(IReadOnlyList<UnitInfo> units)
    {
        for (int i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            if (unit.SelectedQty <= 0 || unit.UnitType == eUnitType.Artillary || unit.TotalHealth <= 0)
                continue;
            var battleUnit = NewUnit(eProfileObjectType.OpponentProfile, unit);
            m_opponentUnitList.Add(battleUnit);
            m_opponentTotalHealth += battleUnit.TotalHealth;
        }
        m_opponentCurrentHealth = m_opponentTotalHealth;
        m_battleEndHealth += m_battleEndHealthPerc * m_opponentTotalHealth;
    }

    private BattleUnitInfo NewUnit(eProfileObjectType side, UnitInfo unit)
    {
        if (m_poolUsed == m_pool.Count)
            m_pool.Add(new BattleUnitInfo());
        var battleUnit = m_pool[m_poolUsed++];
        battleUnit.Init(side, unit, m_unitSpeedValueList.TryGetValue(unit.UnitSpeed, out int speed) ? speed : 0);
        BindRules(battleUnit, unit);
        return battleUnit;
    }

    /// <summary>Looks a unit's attack order, target preferences and matchups up once for the whole battle.</summary>
    internal static void BindRules(BattleUnitInfo battleUnit, UnitInfo unit)
    {
        battleUnit.m_attackOrderRank = s_attackOrderRank.TryGetValue(unit.ID, out int rank) ? rank : int.MaxValue;
        // A kind the rules give no preference may hit any type.
        battleUnit.m_targetPriority = m_attackOrderPriorityList.TryGetValue(unit.ID, out var types) && types.Length > 0 ? types : s_allTypes;
        if (UnitAdvantageList.Instance.AdvantageList.TryGetValue(unit.ID, out var advantage))
        {
            for (int i = 0; i < advantage.StrongVsList.Count; i++)
                battleUnit.m_strongMask |= 1 << (int)advantage.StrongVsList[i];
            for (int i = 0; i < advantage.WeekVsList.Count; i++)
                battleUnit.m_weakMask |= 1 << (int)advantage.WeekVsList[i];
        }
    }

    /// <summary>Plays one turn; true while the battle goes on.</summary>
    public bool ProcessTurn()
    {
        if (m_isOver)
            return false;
        if (m_playerTotalHealth <= 0 || m_opponentTotalHealth <= 0)
            return End();

        float playerMax = MaxSpeed(m_playerUnitList);
        float opponentMax = MaxSpeed(m_opponentUnitList);
        if (m_playerUnitList.Count == 0 && m_opponentUnitList.Count == 0)
            return End();

        bool playerActs;
        if (playerMax > opponentMax)
            playerActs = true;
        else if (opponentMax > playerMax)
            playerActs = false;
        else
        {
            playerActs = m_playerTurnPriorityToggle;
            m_playerTurnPriorityToggle = !m_playerTurnPriorityToggle;
        }

        var actor = SelectReady(playerActs ? m_playerUnitList : m_opponentUnitList, playerActs ? playerMax : opponentMax);
        actor.ResetCurrentSpeed();

        var target = SelectAttackTarget(actor);
        if (target == null)
            return End();

        float damage = actor.TotalDamage * actor.Multiplier(target.UnitType);
        float before = target.CurrentHealth;
        target.ReduceHealth(damage);
        bool targetIsPlayer = target.ObjectType == eProfileObjectType.PlayerProfile;
        if (target.CurrentHealth <= 0)
            (targetIsPlayer ? m_playerUnitList : m_opponentUnitList).Remove(target);
        CalcCurrentTotalHealth(target.ObjectType);

        bool ended = false;
        if (targetIsPlayer)
        {
            if (m_playerCurrentHealth <= 0)
            {
                m_playerCurrentHealth = 0;
                ended = true;
            }
            m_playerRemainingHealthSteps.Add(m_playerCurrentHealth);
        }
        else
        {
            if (m_opponentCurrentHealth <= 0)
            {
                m_opponentCurrentHealth = 0;
                ended = true;
            }
            m_opponentRemainingHealthSteps.Add(m_opponentCurrentHealth);
        }
        if (m_playerCurrentHealth + m_opponentCurrentHealth <= m_battleEndHealth)
            ended = true;

        bool lost = target.CurrentHealth < before;
        if (actor.UnitType == eUnitType.Artillary && actor.ObjectType == eProfileObjectType.PlayerProfile)
        {
            float own = actor.CurrentHealth;
            actor.DestroyHealth();
            lost |= actor.CurrentHealth < own;
            // A kind whose units are all fired has nothing left to fire or to lose.
            if (actor.CurrentHealth <= 0)
                m_playerUnitList.Remove(actor);
        }

        for (int i = 0; i < m_playerUnitList.Count; i++)
            m_playerUnitList[i].IncreaseCurrentSpeed();
        for (int i = 0; i < m_opponentUnitList.Count; i++)
            m_opponentUnitList[i].IncreaseCurrentSpeed();

        m_turns++;
        m_turnsWithoutLoss = lost ? 0 : m_turnsWithoutLoss + 1;
        if (ended || m_turns >= MaxTurns || m_turnsWithoutLoss >= MaxTurnsWithoutLoss)
            return End();
        return true;
    }

    private static float MaxSpeed(List<BattleUnitInfo> list)
    {
        float max = float.NegativeInfinity;
        for (int i = 0; i < list.Count; i++)
            if (list[i].CurrentSpeed > max)
                max = list[i].CurrentSpeed;
        return max;
    }

    /// <summary>The ready unit of a side that acts: of those at the side's highest readiness, the one whose id
    /// comes first in the attack order (list order among equals and among ids the order does not name).</summary>
    private static BattleUnitInfo SelectReady(List<BattleUnitInfo> list, float max)
    {
        BattleUnitInfo? best = null;
        for (int i = 0; i < list.Count; i++)
        {
            var unit = list[i];
            if (unit.CurrentSpeed == max && (best == null || unit.m_attackOrderRank < best.m_attackOrderRank))
                best = unit;
        }
        return best!;
    }

    /// <summary>The tie-break among equally ready units of one side: the first candidate, in list order, whose id
    /// is the first id of the attack order that any candidate bears; the first candidate when none is named.</summary>
    public BattleUnitInfo SelectUnitBasedOnAttackOrder(IReadOnlyList<BattleUnitInfo> candidates)
    {
        if (candidates.Count == 0)
            throw new ArgumentException("no candidate", nameof(candidates));
        foreach (string id in m_attackOrderList)
            for (int i = 0; i < candidates.Count; i++)
                if (candidates[i].ID == id)
                    return candidates[i];
        return candidates[0];
    }

    /// <summary>The unit the actor hits: of the first preferred type present on the other side, the only one; else
    /// the strongest that the hit finishes; else the weakest. None when no preferred type is present.</summary>
    public BattleUnitInfo? SelectAttackTarget(BattleUnitInfo actor)
    {
        var others = actor.ObjectType == eProfileObjectType.PlayerProfile ? m_opponentUnitList : m_playerUnitList;
        var preferences = actor.m_targetPriority;
        for (int p = 0; p < preferences.Length; p++)
        {
            var type = preferences[p];
            float expected = actor.TotalDamage * actor.Multiplier(type);
            BattleUnitInfo? first = null, finished = null, weakest = null;
            int count = 0;
            for (int i = 0; i < others.Count; i++)
            {
                var unit = others[i];
                if (unit.UnitType != type)
                    continue;
                count++;
                first ??= unit;
                float health = unit.CurrentHealth;
                if (health <= expected && (finished == null || health > finished.CurrentHealth))
                    finished = unit;
                if (weakest == null || health < weakest.CurrentHealth)
                    weakest = unit;
            }
            if (count == 1)
                return first;
            if (count > 1)
                return finished ?? weakest;
        }
        return null;
    }

    /// <summary>Sets a side's current health to the sum of its units' remaining health.</summary>
    public void CalcCurrentTotalHealth(eProfileObjectType side)
    {
        var list = side == eProfileObjectType.PlayerProfile ? m_playerUnitList : m_opponentUnitList;
        float sum = 0;
        for (int i = 0; i < list.Count; i++)
            sum += list[i].CurrentHealth;
        if (side == eProfileObjectType.PlayerProfile)
            m_playerCurrentHealth = sum;
        else
            m_opponentCurrentHealth = sum;
    }

    /// <summary>The surrender healths (the side with less health left ends its bar at zero, the other side's bar
    /// shows the same fraction of loss) and the steps rescaled to them. A side that started with no health has
    /// lost no fraction of it.</summary>
    private bool End()
    {
        m_isOver = true;
        if (m_playerCurrentHealth < m_opponentCurrentHealth)
        {
            m_playerSurrenderHealth = m_playerTotalHealth - m_playerCurrentHealth;
            m_opponentSurrenderHealth = m_playerTotalHealth > 0 ? m_opponentTotalHealth * (m_playerSurrenderHealth / m_playerTotalHealth) : 0;
        }
        else
        {
            m_opponentSurrenderHealth = m_opponentTotalHealth - m_opponentCurrentHealth;
            m_playerSurrenderHealth = m_opponentTotalHealth > 0 ? m_playerTotalHealth * (m_opponentSurrenderHealth / m_opponentTotalHealth) : 0;
        }
        Rescale(m_playerRemainingHealthSteps, m_playerSurrenderHealth, m_playerTotalHealth);
        Rescale(m_opponentRemainingHealthSteps, m_opponentSurrenderHealth, m_opponentTotalHealth);
        return false;
    }

    private static void Rescale(List<float> steps, float surrender, float total)
    {
        for (int i = 0; i < steps.Count; i++)
            steps[i] = surrender - (total - steps[i]);
    }
}
