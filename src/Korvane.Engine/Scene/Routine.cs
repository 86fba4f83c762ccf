using System.Collections;

namespace Korvane.Engine.Scene;

/// <summary>A running resumable routine; yield it from another routine to wait for its end.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body)
    {
        this.owner = owner;
        stack.Push(body);
    }

    internal readonly Component owner;
    internal readonly Stack<IEnumerator> stack = new();
    internal double wakeTime = double.NegativeInfinity;
    internal bool wakeRealtime;
    internal Func<bool>? until;
    internal bool untilValue;
    internal bool endOfFrame;
    internal Routine? waitingFor;
    internal long startedFrame;

    public bool isDone { get; internal set; }
}
