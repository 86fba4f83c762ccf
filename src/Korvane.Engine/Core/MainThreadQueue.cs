using System.Collections.Concurrent;

namespace Korvane.Engine.Core;

/// <summary>
/// Work handed to the main thread from anywhere (backend replies, pushed messages, loader threads).
/// The engine drains it once per frame, before per-frame steps, so game code only ever runs on one thread.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> m_queue = new();

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        m_queue.Enqueue(action);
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
