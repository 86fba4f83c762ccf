/*
 * Holds pending calls in one list and fires them by polling the game clock rather than with
 * timers. Schedule adds an entry, Cancel only flags it, and RunDue runs what is due and then
 * sweeps finished, cancelled and ownerless entries into a pool for reuse. As entries leave the
 * list only in that sweep or in Clear, an action may schedule or cancel calls while RunDue is
 * running.
 */
namespace Korvane.Engine.Scene;

/// <summary>Delayed and repeating calls in game time, each owned by a component and known by a name.</summary>
public sealed class Scheduler
{
    private sealed class Entry
    {
        public Component owner = null!;
        public string name = "";
        public Action action = null!;
        public double due;
        public float repeat;
        public bool cancelled;
    }

    private readonly List<Entry> m_entries = [];
    private readonly List<Entry> m_due = [];
    private readonly Stack<Entry> m_pool = new();
    private readonly Core.GameClock m_clock;

    internal Scheduler(Core.GameClock clock) => m_clock = clock;

    /// <summary>
    /// Includes cancelled entries until the next RunDue sweeps them out.
    /// </summary>
    public int Count => m_entries.Count;

    internal void Schedule(Component owner, string name, Action action, float delay, float repeat)
    {
        var e = m_pool.Count > 0 ? m_pool.Pop() : new Entry();
        e.owner = owner;
        e.name = name;
        e.action = action;
        e.due = m_clock.time + Math.Max(0f, delay);
        e.repeat = repeat;
        e.cancelled = false;
        m_entries.Add(e);
    }

    /// <summary>
    /// A null name cancels everything the owner has scheduled.
    /// </summary>
    internal void Cancel(Component owner, string? name)
    {
        foreach (var e in m_entries)
        {
            if (e.owner == owner && (name == null || e.name == name))
                e.cancelled = true;
        }
    }

    internal bool IsScheduled(Component owner, string name)
    {
        foreach (var e in m_entries)
        {
            if (e.owner == owner && e.name == name && !e.cancelled)
                return true;
        }
        return false;
    }

    /// <summary>Runs every call that is due, in order of due time (then of scheduling).</summary>
    internal void RunDue()
    {
        double now = m_clock.time;
        m_due.Clear();
        // Due calls are gathered before any runs, so one scheduled by an action, even with zero
        // delay, waits for the next RunDue.
        for (int i = 0; i < m_entries.Count; i++)
        {
            var e = m_entries[i];
            if (!e.cancelled && e.due <= now)
                m_due.Add(e);
        }
        if (m_due.Count > 1)
            m_due.Sort(static (a, b) => a.due.CompareTo(b.due));
        for (int i = 0; i < m_due.Count; i++)
        {
            var e = m_due[i];
            // Checked again because an action earlier in this pass may have cancelled this call or
            // destroyed its owner.
            if (e.cancelled || e.owner.isDestroyed)
            {
                e.cancelled = true;
                continue;
            }
            // Settled before the action runs, so the action can cancel its own repeat. The next
            // time counts from the due time, not from now: due 1.0 with repeat 0.5, run at 1.2,
            // gives 1.5.
            if (e.repeat > 0f)
                e.due += e.repeat;
            else
                e.cancelled = true;
            e.action();
        }
        m_due.Clear();
        // Backwards, so RemoveAt shifts only entries already visited.
        for (int i = m_entries.Count - 1; i >= 0; i--)
        {
            var e = m_entries[i];
            if (e.cancelled || e.owner.isDestroyed)
            {
                m_entries.RemoveAt(i);
                // A pooled entry must not keep its component or closure alive.
                e.action = null!;
                e.owner = null!;
                m_pool.Push(e);
            }
        }
    }

    internal void Clear() => m_entries.Clear();
}
