using Korvane.Engine.Core;

namespace Korvane.Game;

/// <summary>A process-wide instance made on first use and dropped by the headless host's reset.</summary>
public static class Single<T> where T : class, new()
{
    private static T? s_instance;

    public static T Instance
    {
        get
        {
            if (s_instance == null)
            {
                s_instance = new T();
                StaticState.RegisterReset(Reset);
            }
            return s_instance;
        }
    }

    /// <summary>Whether the instance exists, without making it.</summary>
    public static bool Exists => s_instance != null;

    private static void Reset() => s_instance = null;
}
