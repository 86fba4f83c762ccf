using System.Collections.Concurrent;

namespace Korvane.Engine.Core;

/// <summary>
/// Work handed to the main thread from anywhere (backend replies, pushed messages, loader threads).
/// The engine drains it once per frame, before per-frame steps, so game code only ever runs on one thread.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> m_queue = new();
    private readonly ManualResetEventSlim m_posted = new(false);

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        m_queue.Enqueue(action);
        m_posted.Set();
    }

    /// <summary>Blocks until work is posted or the time is up (a host sleeping between frames wakes for a
    /// reply at once); true when work is waiting.</summary>
    public bool WaitForWork(TimeSpan timeout)
    {
        if (!m_queue.IsEmpty)
            return true;
        m_posted.Reset();
        if (!m_queue.IsEmpty)
            return true;
        return m_posted.Wait(timeout) || !m_queue.IsEmpty;
    }

    public int Pending => m_queue.Count;

    /// <summary>Runs what was posted before this call; work posted while draining waits for the next frame.</summary>
    public int Drain()
    {
        int count = m_queue.Count;
        int ran = 0;
        while (ran < count && m_queue.TryDequeue(out var action))
        {
            action();
            ran++;
        }
        return ran;
    }
}
