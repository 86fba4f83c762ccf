/*
 * Checks how delayed calls, repeating calls and routines follow the simulated clock of a headless
 * host. A test first creates a host with a fixed frame step, and time then moves only when it runs
 * frames or advances the host. The component tests add a Probe to a new object; Probe writes what
 * ran, and when, to a log that is compared after a chosen number of frames.
 */
using System.Collections;
using Korvane.Engine.Hosting;
using Korvane.Engine.Scene;

namespace Korvane.Engine.Tests.Core;

public class TimeTests
{
    private class Probe : Component
    {
        public readonly List<string> log = [];
        public void Ping() => log.Add($"ping@{Time.time:0.00}");
        public void Tick() => log.Add("tick");

        public IEnumerator Waits()
        {
            log.Add("start");
            yield return null;
            log.Add("next-frame");
            yield return new WaitForSeconds(1f);
            log.Add($"after-1s@{Time.time:0.00}");
            yield return new WaitUntil(() => flag);
            log.Add("until");
            yield return WaitForEndOfFrame.Instance;
            log.Add("end-of-frame");
        }

        public bool flag;
    }

    [Fact]
    public void Delayed_call_runs_once_after_its_delay_and_can_be_cancelled_by_name()
    {
        using var host = new HeadlessHost(new HeadlessOptions { frameStep = 0.1f });
        var p = new GameObject("P").AddComponent<Probe>();
        // No name is passed here, yet IsInvoking below finds the call as Ping, so the name has to
        // come from the delegate's method.
        p.Invoke(p.Ping, 0.35f);
        p.Invoke(nameof(Probe.Tick), p.Tick, 0.2f);
        Assert.True(p.IsInvoking(nameof(Probe.Ping)));
        p.CancelInvoke(nameof(Probe.Tick));
        // Three frames reach 0.30, short of 0.35, so Ping waits for the fourth at 0.40. Tick was
        // due at 0.20 and would already be logged had the cancel failed.
        host.RunFrames(3);
        Assert.Empty(p.log);
        host.RunFrames(1);
        Assert.Equal(["ping@0.40"], p.log);
        host.RunFrames(5);
        Assert.Single(p.log);
        Assert.False(p.IsInvoking(nameof(Probe.Ping)));
    }

    [Fact]
    public void Delayed_calls_keep_running_while_hidden_and_end_with_the_component()
    {
        using var host = new HeadlessHost(new HeadlessOptions { frameStep = 0.1f });
        var go = new GameObject("P");
        var p = go.AddComponent<Probe>();
        p.InvokeRepeating(p.Tick, 0.1f, 0.1f);
        go.SetActive(false);
        host.RunFrames(3);
        Assert.Equal(3, p.log.Count);
        GameObject.Destroy(go);
        host.RunFrames(1);
        // Counted after the frame that follows Destroy, so a tick within that frame is tolerated
        // but none after it.
        int atDestroy = p.log.Count;
        host.RunFrames(3);
        Assert.Equal(atDestroy, p.log.Count);
    }

    [Fact]
    public void Routine_waits_for_frames_seconds_conditions_and_the_end_of_the_frame()
    {
        using var host = new HeadlessHost(new HeadlessOptions { frameStep = 0.25f });
        var p = new GameObject("P").AddComponent<Probe>();
        p.StartRoutine(p.Waits());
        Assert.Equal(["start"], p.log);
        host.RunFrames(1);
        Assert.Equal(["start", "next-frame"], p.log);
        // The one-second wait begins at 0.25, when the first frame resumes the routine, so it ends
        // at 1.25, four frames later.
        host.RunFrames(4);
        Assert.Equal("after-1s@1.25", p.log[^1]);
        host.RunFrames(3);
        Assert.Equal(3, p.log.Count);
        p.flag = true;
        // Both remaining entries come from this single frame: the condition passes, and the
        // end-of-frame wait finishes before RunFrames returns.
        host.RunFrames(1);
        Assert.Equal(["start", "next-frame", "after-1s@1.25", "until", "end-of-frame"], p.log);
    }

    [Fact]
    public void Routine_stops_when_its_object_is_hidden()
    {
        using var host = new HeadlessHost(new HeadlessOptions { frameStep = 0.25f });
        var p = new GameObject("P").AddComponent<Probe>();
        var r = p.StartRoutine(p.Waits());
        // StartRoutine has already run the routine to its first yield, so "start" is logged before
        // the object is hidden.
        p.gameObject.SetActive(false);
        host.RunFrames(2);
        Assert.True(r.isDone);
        Assert.Equal(["start"], p.log);
    }

    [Fact]
    public void Wall_clock_moves_with_the_frames()
    {
        using var host = new HeadlessHost(new HeadlessOptions { frameStep = 0.5f });
        var start = host.Clock.UtcNow;
        host.Advance(10);
        Assert.Equal(TimeSpan.FromSeconds(10), host.Clock.UtcNow - start);
        Assert.Equal(start + TimeSpan.FromSeconds(10) + host.Clock.LocalOffset, host.Clock.Now);
    }
}
