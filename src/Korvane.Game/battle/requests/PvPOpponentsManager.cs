using Korvane.Game.player;

namespace Korvane.Game.battle;

/// <summary>The one store of the current opponent list (in the order the search listed them) and of the time from
/// which a new list may be asked for free.</summary>
public sealed class PvPOpponentsManager
{
    public static PvPOpponentsManager Instance => Single<PvPOpponentsManager>.Instance;

    /// <summary>Whether the manager was made, so the configuration load empties a list only when there is one.</summary>
    public static bool Exists => Single<PvPOpponentsManager>.Exists;

    /// <summary>Null until the first successful search stores one.</summary>
    public OrderedDictionary<string, OpponentProfile>? OpponentProfileList { get; set; }

    /// <summary>UTC ticks from which the list may be refreshed free of charge; 0 before the first search.</summary>
    public long RefreshTimeTicks { get; set; }

    /// <summary>Seconds until the free refresh; 0 before the first search and once it has passed.</summary>
    public long TimeRemaining
    {
        get
        {
            if (RefreshTimeTicks == 0)
                return 0;
            long seconds = (RefreshTimeTicks - MyProfile.Clock.UtcNow.Ticks) / TimeSpan.TicksPerSecond;
            return Math.Max(0, seconds);
        }
    }
}
