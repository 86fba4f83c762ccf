namespace Korvane.Engine.Core;

/// <summary>
/// Every process-wide singleton registers how to reset itself here, so the headless host can give each test
/// a clean process state.
/// </summary>
public static class StaticState
{
    private static readonly List<Action> s_resetters = [];
    private static readonly object s_lock = new();

    public static void RegisterReset(Action reset)
    {
        lock (s_lock)
        {
            if (!s_resetters.Contains(reset))
                s_resetters.Add(reset);
        }
    }

    public static void ResetAll()
    {
        Action[] all;
        lock (s_lock)
            all = [.. s_resetters];
        foreach (var reset in all)
            reset();
    }
}
