/*
 * Advances routines in the order they were started, driven by two passes: RunFrame for those
 * waiting on a frame, time, condition or other routine, and RunEndOfFrame for the rest. Step runs
 * a body until it yields something that must be waited for and records that wait on the routine,
 * and Ready tests it later. Stopping merely sets isDone, and Compact drops finished routines after
 * a pass.
 */
using System.Collections;
using Korvane.Engine.Core;

namespace Korvane.Engine.Scene;

/// <summary>Steps resumable routines. A routine's first step runs at once when it is started.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> m_routines = [];
    private readonly GameClock m_clock;

    internal RoutineRunner(GameClock clock) => m_clock = clock;

    public int Count => m_routines.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body) { startedFrame = m_clock.frameCount };
        // Listed before its first step, so a StopAll made from inside that step reaches it too.
        m_routines.Add(r);
        Step(r);
        return r;
    }

    internal void Stop(Routine r) => r.isDone = true;

    internal void StopAll(Component owner)
    {
        foreach (var r in m_routines)
        {
            if (r.owner == owner)
                r.isDone = true;
        }
    }

    /// <summary>Resumes routines waiting for a frame, a time or a condition (not those waiting for the end of
    /// the frame). A routine started during this frame waits for the next.</summary>
    internal void RunFrame()
    {
        // The count is fixed up front, so routines started by a step are appended beyond it and
        // left out of this pass.
        int count = m_routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = m_routines[i];
            if (r.isDone || r.endOfFrame || r.startedFrame == m_clock.frameCount)
                continue;
            if (!Ready(r))
                continue;
            Step(r);
        }
        Compact();
    }

    internal void RunEndOfFrame()
    {
        int count = m_routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = m_routines[i];
            if (r.isDone || !r.endOfFrame)
                continue;
            // Cleared before stepping, because the body may ask for the end of frame again and
            // that request must survive.
            r.endOfFrame = false;
            Step(r);
        }
        Compact();
    }

    private bool Ready(Routine r)
    {
        // An inactive or disabled owner ends the routine for good; it does not resume when the
        // owner is shown again.
        if (!r.owner.isActiveAndEnabled)
        {
            r.isDone = true;
            return false;
        }
        if (r.waitingFor != null)
        {
            if (!r.waitingFor.isDone)
                return false;
            r.waitingFor = null;
        }
        if (r.until != null)
        {
            if (r.until() != r.untilValue)
                return false;
            r.until = null;
        }
        double now = r.wakeRealtime ? m_clock.unscaledTime : m_clock.time;
        // Without a timed wait wakeTime is negative infinity, so this passes. The tolerance
        // absorbs rounding: a wake time of 1.5 counts as reached at 1.4999999999.
        return now >= r.wakeTime - 1e-9;
    }

    private void Step(Routine r)
    {
        while (true)
        {
            if (r.isDone || !r.owner.isActiveAndEnabled)
            {
                r.isDone = true;
                return;
            }
            var top = r.stack.Peek();
            if (!top.MoveNext())
            {
                // A finished nested body hands back to the one that yielded it within the same
                // call, without costing a frame.
                r.stack.Pop();
                if (r.stack.Count == 0)
                {
                    r.isDone = true;
                    return;
                }
                continue;
            }
            // Drops the previous timed wait, which would otherwise carry over to the next yield.
            r.wakeTime = double.NegativeInfinity;
            r.wakeRealtime = false;
            switch (top.Current)
            {
                case null:
                    return;
                case WaitForSeconds w:
                    r.wakeTime = m_clock.time + w.seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r.wakeTime = m_clock.unscaledTime + w.seconds;
                    r.wakeRealtime = true;
                    return;
                case WaitForEndOfFrame:
                    r.endOfFrame = true;
                    return;
                case WaitUntil u:
                    // A condition that already holds costs no frame; the body carries on at once.
                    if (u.condition())
                        continue;
                    r.until = u.condition;
                    r.untilValue = true;
                    return;
                case WaitWhile w:
                    if (!w.condition())
                        continue;
                    r.until = w.condition;
                    r.untilValue = false;
                    return;
                case Routine other:
                    if (other.isDone)
                        continue;
                    r.waitingFor = other;
                    return;
                case IEnumerator nested:
                    r.stack.Push(nested);
                    continue;
                default:
                    // A value of an unknown kind waits one frame, as null does.
                    return;
            }
        }
    }

    private void Compact()
    {
        // Goes backwards so that a removal does not shift entries still to be checked.
        for (int i = m_routines.Count - 1; i >= 0; i--)
        {
            if (m_routines[i].isDone)
                m_routines.RemoveAt(i);
        }
    }

    internal void Clear() => m_routines.Clear();
}
