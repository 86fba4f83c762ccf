namespace Korvane.Wire;

/// <summary>
/// An auto-reset wake-up for one waiting thread. <see cref="Set"/> takes no lock unless the waiter is asleep, so a
/// thread that signals often (the game's main thread after each durable write) never waits behind the waiter or
/// behind other signalling threads, as it would for a kernel event or a monitor held by another thread that lost its
/// core. A wake-up may end a wait early without a set (a caller looks at its own state again).
/// </summary>
public sealed class WakeSignal
{
    private readonly object m_gate = new();
    // 1: set, not yet taken by a wait.
    private int m_set;
    // Sleeping: the waiter is about to sleep, or sleeping, on m_gate; Waking: it woke and looks at m_set next.
    private int m_sleeping;

    public void Set()
    {
        if (Interlocked.Exchange(ref m_set, 1) == 1)
            return;
        // The exchange above is a full fence; the waiter's is too: either it sees the set, or this sees it asleep.
        if (Volatile.Read(ref m_sleeping) != Sleeping)
            return;
        // The gate is held by the waiter only on its way into its sleep or out of it: a few instructions, unless it
        // lost its core there. Waiting for it blocks only after a short spin.
        // The spin never yields the core: a thread that yields it on a loaded machine waits a time slice for it.
        for (int spins = 0; !Monitor.TryEnter(m_gate); spins++)
        {
            if (Volatile.Read(ref m_sleeping) != Sleeping)
                return;
            if (spins >= SpinsBeforeBlocking)
            {
                Monitor.Enter(m_gate);
                break;
            }
            Thread.SpinWait(20);
        }
        try
        {
            Monitor.Pulse(m_gate);
        }
        finally
        {
            Monitor.Exit(m_gate);
        }
    }

    private const int Awake = 0, Sleeping = 1, Waking = 2;
    private const int SpinsBeforeBlocking = 100;

    /// <summary>Waits until set or until the time is up (<see cref="Timeout.InfiniteTimeSpan"/>: no limit); true
    /// when it was set, and takes the set.</summary>
    public bool Wait(TimeSpan timeout)
    {
        if (Interlocked.Exchange(ref m_set, 0) == 1)
            return true;
        if (timeout == TimeSpan.Zero)
            return false;
        lock (m_gate)
        {
            Interlocked.Exchange(ref m_sleeping, Sleeping);
            try
            {
                if (Interlocked.Exchange(ref m_set, 0) == 1)
                    return true;
                if (timeout == Timeout.InfiniteTimeSpan)
                    Monitor.Wait(m_gate);
                else
                    Monitor.Wait(m_gate, timeout);
                // A set from now on is seen here or by the next wait: it needs no pulse.
                Interlocked.Exchange(ref m_sleeping, Waking);
                return Interlocked.Exchange(ref m_set, 0) == 1;
            }
            finally
            {
                Volatile.Write(ref m_sleeping, Awake);
            }
        }
    }
}
