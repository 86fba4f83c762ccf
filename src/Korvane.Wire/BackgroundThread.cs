using System.Runtime.InteropServices;

namespace Korvane.Wire;

/// <summary>
/// Marks the calling thread as background work for the operating system's scheduler. On Linux it joins the batch
/// class: a batch thread gets the same share of the processor, but waking it never takes the processor from the
/// thread that woke it. Without this, each wake-up from the game's main thread (a durable write waking the outbox's
/// flushing thread and the connection's worker) could hand the main thread's core to the woken thread, and on a
/// loaded machine the main thread then waited a whole time slice of some other program to get a core back.
/// Elsewhere it does nothing.
/// </summary>
public static class BackgroundThread
{
    private const int SchedBatch = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct SchedParam
    {
        public int Priority;
    }

    [DllImport("libc", EntryPoint = "sched_setscheduler")]
    private static extern int SetScheduler(int pid, int policy, ref SchedParam param);

    /// <summary>Call first thing on the thread itself.</summary>
    public static void YieldToForeground()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            var param = new SchedParam { Priority = 0 };
            // pid 0: the calling thread. A refusal leaves the thread as it was.
            _ = SetScheduler(0, SchedBatch, ref param);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }
}
