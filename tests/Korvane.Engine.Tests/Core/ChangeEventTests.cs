/*
 * Checks that ChangeEvent calls its listeners from last added to first, ignores a repeated add,
 * lets a listener remove itself during a raise and allocates nothing when raised.
 */
using Korvane.Engine.Core;

namespace Korvane.Engine.Tests.Core;

public class ChangeEventTests
{
    [Fact]
    public void Listeners_subscribe_once_may_leave_while_raised_and_raising_allocates_nothing()
    {
        var changed = new ChangeEvent();
        var calls = new List<string>();
        Action a = () => calls.Add("a");
        Action b = null!;
        b = () => { calls.Add("b"); changed.RemoveListener(b); };
        Action c = () => calls.Add("c");
        changed.AddListener(a);
        changed.AddListener(a);
        changed.AddListener(b);
        changed.AddListener(c);

        changed.Raise();
        Assert.Equal(["c", "b", "a"], calls);
        calls.Clear();
        changed.Raise();
        Assert.Equal(["c", "a"], calls);

        var quiet = new ChangeEvent();
        int n = 0;
        Action count = () => n++;
        quiet.AddListener(count);
        quiet.AddListener(() => n += 2);
        // Raised once before measuring, so that the costs of a first call are not counted.
        quiet.Raise();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
            quiet.Raise();
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        // 101 raises, each adding 1 and 2, make 303.
        Assert.Equal(303, n);
    }
}
