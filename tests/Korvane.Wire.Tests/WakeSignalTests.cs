/*
 * Checks that WakeSignal acts as a flag and not as a counter: sets made before a wait merge into
 * one, a wait uses it up, and a set that races with a waiter going to sleep still wakes it.
 */
namespace Korvane.Wire.Tests;

public sealed class WakeSignalTests
{
    [Fact]
    public void A_set_is_taken_by_one_wait_and_a_wait_without_one_times_out()
    {
        var signal = new WakeSignal();
        signal.Set();
        signal.Set();
        Assert.True(signal.Wait(TimeSpan.Zero));
        Assert.False(signal.Wait(TimeSpan.Zero));
        Assert.False(signal.Wait(TimeSpan.FromMilliseconds(20)));
    }

    // A waiter that sleeps without a time limit between each look at a counter: a lost wake-up leaves it asleep.
    [Fact]
    public void No_set_from_several_threads_is_lost_by_a_waiter_that_sleeps_without_limit()
    {
        var signal = new WakeSignal();
        const int Threads = 4, SetsEach = 20_000;
        int done = 0;
        var waiter = new Thread(() =>
        {
            // One wake may stand for many sets, so the counter decides when to stop. It rises
            // before each Set, so the last wake finds all 80,000.
            while (Volatile.Read(ref done) < Threads * SetsEach)
                signal.Wait(Timeout.InfiniteTimeSpan);
        }) { IsBackground = true };
        waiter.Start();
        var setters = Enumerable.Range(0, Threads).Select(_ => new Thread(() =>
        {
            for (int i = 0; i < SetsEach; i++)
            {
                Interlocked.Increment(ref done);
                signal.Set();
                if (i % 64 == 0)
                    Thread.Sleep(0);
            }
        })).ToList();
        setters.ForEach(t => t.Start());
        setters.ForEach(t => t.Join());
        // The time limit turns a lost wake-up into a failed test instead of a hang.
        Assert.True(waiter.Join(TimeSpan.FromSeconds(30)), "the waiter missed the last wake-up");
    }
}
