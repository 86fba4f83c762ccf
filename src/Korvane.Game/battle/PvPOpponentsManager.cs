namespace Korvane.Game.battle;

/// <summary>The fetched opponents; finding them comes with the battleground feature.</summary>
public sealed class PvPOpponentsManager
{
    public static PvPOpponentsManager Instance => Single<PvPOpponentsManager>.Instance;

    /// <summary>Whether the manager was made, so the configuration load empties a list only when there is one.</summary>
    public static bool Exists => Single<PvPOpponentsManager>.Exists;

    public Dictionary<string, OpponentProfile>? OpponentProfileList { get; set; }
}
