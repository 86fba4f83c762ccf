namespace Korvane.Rules.Battle;

/// <summary>
/// One deterministic, turn-based battle of the attacker's chosen units against the defender's roster, the same on the
/// client (which replays it) and on the server (which books it). The caller adds both sides and calls
/// <see cref="ProcessTurn"/> until it answers false, then reads the healths, the surrender healths, the replay steps
/// and each kind's losses. A <see cref="Clear"/>ed battle is reused without allocating.
/// </summary>
/// <remarks>
/// Each turn the side whose readiest kind is readier acts (equal readiness alternates, the attacker first); of that
/// side's readiest kinds the one first in the attack order acts, and its readiness starts again. Every kind's
/// readiness grows by its speed value each turn, so it is the speed times the turns since the kind last acted: kinds
/// of one speed class queue in the order they last acted, and a turn looks at the front of at most five queues. The
/// actor hits, of its first preferred type present on the other side, the only kind, else the strongest the hit
/// finishes, else the weakest; the other side's kinds of each type are kept ordered by health for that. So a turn
/// costs about the same whatever the number of kinds.
/// </remarks>
public sealed class BattleLogicV2
{
    /// <summary>A battle in which no hit lowers any health for this many turns in a row cannot move again (no
    /// unit left deals damage); it ends there as if its end threshold had been reached.</summary>
    public const int MaxTurnsWithoutLoss = 10_000;

    /// <summary>The most turns one battle plays; it then ends as if its end threshold had been reached.</summary>
    public const int MaxTurns = 1_000_000;

    private const int Speeds = 5;
    private const int Types = 6;

    private readonly BattleRules m_rules;
    private readonly float m_battleEndHealthPerc;
    private readonly Side m_player = new(), m_opponent = new();
    private readonly List<BattleUnitInfo> m_pool = [];
    private int m_poolUsed;
    private float m_battleEndHealth;
    private float m_playerSurrenderHealth, m_opponentSurrenderHealth;
    private bool m_playerTurnPriorityToggle = true;
    private bool m_isOver;
    private int m_turns, m_turnsWithoutLoss;

    /// <summary>A battle under the rules that stops once both sides together keep this percentage of their starting
    /// health.</summary>
    public BattleLogicV2(BattleRules rules, float battleEndTotalHealthPercentage)
    {
        m_rules = rules;
        m_battleEndHealthPerc = battleEndTotalHealthPercentage / 100f;
    }

    public BattleRules Rules => m_rules;
    /// <summary>Every kind the attacker brought, in the order added (those out of the battle included).</summary>
    public IReadOnlyList<BattleUnitInfo> PlayerUnitList => m_player.Units;
    public IReadOnlyList<BattleUnitInfo> OpponentUnitList => m_opponent.Units;
    public float PlayerTotalHealth => m_player.Total;
    public float OpponentTotalHealth => m_opponent.Total;
    public float PlayerCurrentHealth => m_player.Current;
    public float OpponentCurrentHealth => m_opponent.Current;
    public float PlayerSurrenderHealth => m_playerSurrenderHealth;
    public float OpponentSurrenderHealth => m_opponentSurrenderHealth;
    /// <summary>The attacker's remaining health after each loss it took, rescaled at the end to its surrender bar.</summary>
    public IReadOnlyList<float> PlayerRemainingHealthSteps => m_player.Steps;
    public IReadOnlyList<float> OpponentRemainingHealthSteps => m_opponent.Steps;
    public float BattleEndHealth => m_battleEndHealth;
    public bool IsOver => m_isOver;

    /// <summary>Turns played so far.</summary>
    public int TurnCount => m_turns;

    /// <summary>Equal remaining healths are a win for the attacker.</summary>
    public bool AttackerWon => !(m_player.Current < m_opponent.Current);

    /// <summary>Empties the battle for another one, keeping what it allocated.</summary>
    public void Clear()
    {
        m_player.Clear();
        m_opponent.Clear();
        m_poolUsed = 0;
        m_battleEndHealth = 0;
        m_playerSurrenderHealth = m_opponentSurrenderHealth = 0;
        m_playerTurnPriorityToggle = true;
        m_isOver = false;
        m_turns = m_turnsWithoutLoss = 0;
    }

    /// <summary>The attacker's side: every kind with units taken. Called once, before the defender's.</summary>
    public void AddPlayerUnits(ReadOnlySpan<BattleKind> kinds)
    {
        for (int i = 0; i < kinds.Length; i++)
        {
            if (kinds[i].Qty > 0)
                Add(m_player, true, i, kinds[i]);
        }
        m_player.Seal();
        m_battleEndHealth += m_battleEndHealthPerc * m_player.Total;
    }

    /// <summary>The defender's side from its whole roster: its missiles never fight, nor kinds without health.</summary>
    public void AddOpponentUnits(ReadOnlySpan<BattleKind> kinds)
    {
        for (int i = 0; i < kinds.Length; i++)
        {
            var kind = kinds[i];
            kind.Check();
            if (kind.Qty <= 0 || kind.Type == UnitType.Artillary)
                continue;
            if ((kind.Health + kind.Health * kind.HealthBonusPercent / 100f) * kind.Qty <= 0)
                continue;
            Add(m_opponent, false, i, kind);
        }
        m_opponent.Seal();
        m_battleEndHealth += m_battleEndHealthPerc * m_opponent.Total;
    }

    private void Add(Side side, bool attacker, int source, in BattleKind kind)
    {
        if (m_poolUsed == m_pool.Count)
            m_pool.Add(new BattleUnitInfo());
        var unit = m_pool[m_poolUsed++];
        unit.Init(attacker, source, kind, m_rules);
        side.Add(unit);
    }

    /// <summary>Plays one turn; true while the battle goes on.</summary>
    public bool ProcessTurn()
    {
        if (m_isOver)
            return false;
        if (m_player.Total <= 0 || m_opponent.Total <= 0)
            return End();
        if (m_player.Alive == 0 && m_opponent.Alive == 0)
            return End();

        long turn = m_turns;
        var playerReady = m_player.Readiest(turn, out long playerMax);
        var opponentReady = m_opponent.Readiest(turn, out long opponentMax);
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

        var actor = (playerActs ? playerReady : opponentReady)!;
        var own = playerActs ? m_player : m_opponent;
        var other = playerActs ? m_opponent : m_player;
        own.Acted(actor, turn);

        var target = SelectAttackTarget(actor, other);
        if (target == null)
            return End();

        float damage = actor.TotalDamage * actor.Multiplier(target.UnitType);
        float before = target.CurrentHealth;
        target.ReduceHealth(damage);
        other.HealthChanged(target, before);

        bool ended = other.Recount();
        if (m_player.Current + m_opponent.Current <= m_battleEndHealth)
            ended = true;

        bool lost = target.CurrentHealth < before;
        if (actor.UnitType == UnitType.Artillary && actor.IsAttacker)
        {
            // The shot uses up one missile: the side's health is counted again, and a kind whose units are all
            // fired leaves the battle.
            float ownBefore = actor.CurrentHealth;
            actor.Fire();
            if (actor.CurrentHealth < ownBefore || actor.CurrentHealth <= 0)
            {
                lost |= actor.CurrentHealth < ownBefore;
                own.HealthChanged(actor, ownBefore);
                ended |= own.Recount();
                if (m_player.Current + m_opponent.Current <= m_battleEndHealth)
                    ended = true;
            }
        }

        m_turns++;
        m_turnsWithoutLoss = lost ? 0 : m_turnsWithoutLoss + 1;
        if (ended || m_turns >= MaxTurns || m_turnsWithoutLoss >= MaxTurnsWithoutLoss)
            return End();
        return true;
    }

    /// <summary>The kind the actor hits: of the first preferred type present on the other side, the only one; else
    /// the strongest that the hit finishes (the first added among equals); else the weakest (likewise). None when no
    /// preferred type is present.</summary>
    private static BattleUnitInfo? SelectAttackTarget(BattleUnitInfo actor, Side others)
    {
        var preferences = actor.m_targetPriority;
        for (int p = 0; p < preferences.Length; p++)
        {
            var type = preferences[p];
            var list = others.OfType(type);
            if (list.Count == 0)
                continue;
            if (list.Count == 1)
                return list.Weakest;
            float expected = actor.TotalDamage * actor.Multiplier(type);
            return list.Finished(expected) ?? list.Weakest;
        }
        return null;
    }

    /// <summary>The surrender healths (the side with less health left ends its bar at zero, the other side's bar
    /// shows the same fraction of loss) and the steps rescaled to them. A side that started with no health has
    /// lost no fraction of it.</summary>
    private bool End()
    {
        m_isOver = true;
        float playerTotal = m_player.Total, opponentTotal = m_opponent.Total;
        if (m_player.Current < m_opponent.Current)
        {
            m_playerSurrenderHealth = playerTotal - m_player.Current;
            m_opponentSurrenderHealth = playerTotal > 0 ? opponentTotal * (m_playerSurrenderHealth / playerTotal) : 0;
        }
        else
        {
            m_opponentSurrenderHealth = opponentTotal - m_opponent.Current;
            m_playerSurrenderHealth = opponentTotal > 0 ? playerTotal * (m_opponentSurrenderHealth / opponentTotal) : 0;
        }
        m_player.Rescale(m_playerSurrenderHealth);
        m_opponent.Rescale(m_opponentSurrenderHealth);
        return false;
    }

    /// <summary>One side: its kinds, those in the battle by speed class (each a queue in the order they last acted)
    /// and by type (ordered by health), its health and its steps.</summary>
    private sealed class Side
    {
        public readonly List<BattleUnitInfo> Units = [];
        public readonly List<float> Steps = [];
        private readonly Queue[] m_bySpeed = [new(), new(), new(), new(), new()];
        private readonly int[] m_speedsUsed = new int[Speeds];
        private int m_speedsUsedCount;
        // The front of each used speed class's queue (by its place in m_speedsUsed), with what the readiest choice
        // reads of it, kept as the fronts change (an act, a front's loss): a turn reads these, not the kinds.
        private readonly BattleUnitInfo?[] m_fronts = new BattleUnitInfo?[Speeds];
        private readonly long[] m_frontSpeed = new long[Speeds];
        private readonly long[] m_frontActed = new long[Speeds];
        private readonly int[] m_frontRank = new int[Speeds];
        private readonly int[] m_frontIndex = new int[Speeds];
        private readonly int[] m_slotOfSpeed = new int[Speeds];
        private readonly ByHealth[] m_byType = [new(), new(), new(), new(), new(), new()];
        private double m_sum;
        public float Total;
        public float Current;
        public int Alive;

        public void Clear()
        {
            Units.Clear();
            Steps.Clear();
            foreach (var q in m_bySpeed)
                q.Clear();
            foreach (var t in m_byType)
                t.Clear();
            m_sum = 0;
            Total = Current = 0;
            Alive = 0;
            m_speedsUsedCount = 0;
        }

        public void Add(BattleUnitInfo unit)
        {
            unit.m_index = Units.Count;
            Units.Add(unit);
            Total += unit.TotalHealth;
        }

        /// <summary>Orders the kinds once all are added: each speed queue by attack order, then by the order added.</summary>
        public void Seal()
        {
            for (int i = 0; i < Units.Count; i++)
            {
                var unit = Units[i];
                m_sum += unit.TotalHealth;
                if (unit.TotalHealth <= 0 && !unit.IsAttacker)
                    continue;
                m_bySpeed[unit.m_speedClass].Add(unit);
                m_byType[(int)unit.UnitType].Insert(unit);
                Alive++;
            }
            for (int s = 0; s < Speeds; s++)
            {
                m_bySpeed[s].SortByRank();
                m_slotOfSpeed[s] = -1;
                if (m_bySpeed[s].Front() != null)
                {
                    m_slotOfSpeed[s] = m_speedsUsedCount;
                    m_speedsUsed[m_speedsUsedCount++] = s;
                    Refresh(s);
                }
            }
            Current = Total;
        }

        public ByHealth OfType(UnitType type) => m_byType[(int)type];

        /// <summary>The readiest kind of the side at this turn: the highest readiness, then the first in the attack
        /// order, then the first added; none (and the lowest readiness) when the side has none left.</summary>
        public BattleUnitInfo? Readiest(long turn, out long readiness)
        {
            int best = -1;
            readiness = long.MinValue;
            for (int i = 0; i < m_speedsUsedCount; i++)
            {
                if (m_fronts[i] == null)
                    continue;
                // The kind's readiness: its speed times the turns since it last acted.
                long r = m_frontSpeed[i] * (turn - m_frontActed[i]);
                if (best < 0 || r > readiness
                    || (r == readiness && (m_frontRank[i] < m_frontRank[best]
                        || (m_frontRank[i] == m_frontRank[best] && m_frontIndex[i] < m_frontIndex[best]))))
                {
                    best = i;
                    readiness = r;
                }
            }
            return best < 0 ? null : m_fronts[best];
        }

        // The speed class's queue has a new front (or the same one acted): what the readiest choice reads is taken again.
        private void Refresh(int speed)
        {
            int slot = m_slotOfSpeed[speed];
            var unit = m_bySpeed[speed].Front();
            m_fronts[slot] = unit;
            if (unit == null)
                return;
            m_frontSpeed[slot] = unit.m_speed;
            m_frontActed[slot] = unit.m_lastActed;
            m_frontRank[slot] = unit.m_attackOrderRank;
            m_frontIndex[slot] = unit.m_index;
        }

        /// <summary>The actor's readiness starts again: it goes to the back of its queue (a class whose speed is 0
        /// never grows readier, so its order stays that of the attack order).</summary>
        public void Acted(BattleUnitInfo actor, long turn)
        {
            actor.m_lastActed = turn;
            if (actor.m_speed != 0)
                m_bySpeed[actor.m_speedClass].MoveFrontToBack(actor);
            Refresh(actor.m_speedClass);
        }

        /// <summary>A kind's health went down: it moves to its place among its type, and leaves when none is left.</summary>
        public void HealthChanged(BattleUnitInfo unit, float before)
        {
            m_sum -= before - unit.CurrentHealth;
            var list = m_byType[(int)unit.UnitType];
            if (unit.CurrentHealth <= 0)
            {
                unit.m_inBattle = false;
                list.Remove(unit);
                // A front that leaves gives its place to the next in its queue.
                if (m_slotOfSpeed[unit.m_speedClass] is var slot && slot >= 0 && m_fronts[slot] == unit)
                    Refresh(unit.m_speedClass);
                Alive--;
            }
            else
                list.MovedDown(unit);
        }

        /// <summary>Counts the side's health again and records the step; true when nothing is left.</summary>
        public bool Recount()
        {
            Current = Alive == 0 ? 0 : (float)Math.Max(0, m_sum);
            bool none = Current <= 0;
            if (none)
                Current = 0;
            Steps.Add(Current);
            return none;
        }

        public void Rescale(float surrender)
        {
            for (int i = 0; i < Steps.Count; i++)
                Steps[i] = surrender - (Total - Steps[i]);
        }
    }

    /// <summary>The kinds of one speed class in the order they will act: a ring of the kinds (its length a power of
    /// two, so a place wraps with a mask); those out of the battle are dropped when they reach the front.</summary>
    private sealed class Queue
    {
        private BattleUnitInfo[] m_ring = new BattleUnitInfo[4];
        private int m_head, m_count;

        public void Clear()
        {
            Array.Clear(m_ring);
            m_head = m_count = 0;
        }

        public void Add(BattleUnitInfo unit)
        {
            if (m_count == m_ring.Length)
            {
                var bigger = new BattleUnitInfo[m_ring.Length * 2];
                for (int i = 0; i < m_count; i++)
                    bigger[i] = m_ring[(m_head + i) & (m_ring.Length - 1)];
                m_ring = bigger;
                m_head = 0;
            }
            m_ring[(m_head + m_count++) & (m_ring.Length - 1)] = unit;
        }

        public void SortByRank()
        {
            // Added before any turn, so the ring starts at 0; insertion sort keeps equals in the order added.
            for (int i = 1; i < m_count; i++)
            {
                var unit = m_ring[i];
                int j = i - 1;
                while (j >= 0 && m_ring[j].m_attackOrderRank > unit.m_attackOrderRank)
                {
                    m_ring[j + 1] = m_ring[j];
                    j--;
                }
                m_ring[j + 1] = unit;
            }
        }

        public BattleUnitInfo? Front()
        {
            while (m_count > 0 && !m_ring[m_head].InBattle)
            {
                m_ring[m_head] = null!;
                m_head = (m_head + 1) & (m_ring.Length - 1);
                m_count--;
            }
            return m_count > 0 ? m_ring[m_head] : null;
        }

        public void MoveFrontToBack(BattleUnitInfo actor)
        {
            if (m_count < 2 || m_ring[m_head] != actor)
                return;
            m_head = (m_head + 1) & (m_ring.Length - 1);
            m_ring[(m_head + m_count - 1) & (m_ring.Length - 1)] = actor;
        }
    }

    /// <summary>The kinds of one type on one side, ordered by remaining health, then by the order added, from the
    /// last to the first: the weakest (the first added among equals) is at the end, where the kind that a hit finishes
    /// usually is, so that it leaves without moving the others.</summary>
    private sealed class ByHealth
    {
        private BattleUnitInfo[] m_items = new BattleUnitInfo[4];
        public int Count;

        /// <summary>The weakest kind, the first added among equals.</summary>
        public BattleUnitInfo Weakest => m_items[Count - 1];

        public void Clear()
        {
            Array.Clear(m_items, 0, Count);
            Count = 0;
        }

        // Whether a comes before b in the order by health (a is weaker, or as strong and added first).
        private static bool Before(BattleUnitInfo a, BattleUnitInfo b) =>
            a.CurrentHealth < b.CurrentHealth || (a.CurrentHealth == b.CurrentHealth && a.m_index < b.m_index);

        public void Insert(BattleUnitInfo unit)
        {
            if (Count == m_items.Length)
                Array.Resize(ref m_items, m_items.Length * 2);
            int i = Count++;
            while (i > 0 && Before(m_items[i - 1], unit))
            {
                m_items[i] = m_items[i - 1];
                m_items[i].m_sortedAt = i;
                i--;
            }
            m_items[i] = unit;
            unit.m_sortedAt = i;
        }

        public void MovedDown(BattleUnitInfo unit)
        {
            int i = unit.m_sortedAt;
            while (i < Count - 1 && Before(unit, m_items[i + 1]))
            {
                m_items[i] = m_items[i + 1];
                m_items[i].m_sortedAt = i;
                i++;
            }
            m_items[i] = unit;
            unit.m_sortedAt = i;
        }

        public void Remove(BattleUnitInfo unit)
        {
            for (int i = unit.m_sortedAt; i < Count - 1; i++)
            {
                m_items[i] = m_items[i + 1];
                m_items[i].m_sortedAt = i;
            }
            m_items[--Count] = null!;
        }

        /// <summary>The kind with the most health that a hit of this much finishes (health at most the hit), the
        /// first added among equals; none when the hit finishes none.</summary>
        public BattleUnitInfo? Finished(float expected)
        {
            // The first kind at or below the hit (the strongest of them), then the last of its health.
            int lo = 0, hi = Count;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                if (m_items[mid].CurrentHealth <= expected)
                    hi = mid;
                else
                    lo = mid + 1;
            }
            if (lo == Count)
                return null;
            float health = m_items[lo].CurrentHealth;
            int a = lo, b = Count;
            while (a < b)
            {
                int mid = (a + b) >> 1;
                if (m_items[mid].CurrentHealth < health)
                    b = mid;
                else
                    a = mid + 1;
            }
            return m_items[a - 1];
        }
    }
}
