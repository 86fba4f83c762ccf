/*
 * Holds the trophy bands read from the "trophies_config" array and finds the one a trophy count
 * falls in; until LoadData has run, every lookup gives null.
 */
using System.Text.Json.Nodes;
using Korvane.Game.backend.config;

namespace Korvane.Game.battle;

/// <summary>The trophy bands in configuration order.</summary>
public sealed class TrophiesRankBadgeList
{
    private readonly List<TrophyRankInfo> m_trophiesRankBadgeInfoList = [];

    public static TrophiesRankBadgeList Instance => Single<TrophiesRankBadgeList>.Instance;

    public IReadOnlyList<TrophyRankInfo> TrophiesRankBadgeInfoList => m_trophiesRankBadgeInfoList;

    public void LoadData(JsonObject data)
    {
        m_trophiesRankBadgeInfoList.Clear();
        if (JsonRead.OptionalArray(data, "trophies_config") is { } rows)
            foreach (var row in JsonRead.Rows(rows, "trophies_config"))
                m_trophiesRankBadgeInfoList.Add(new TrophyRankInfo(row));
    }

    /// <summary>
    /// Both bounds count as inside, and the first match in configuration order wins where bands
    /// overlap; a count outside all bands gives null.
    /// </summary>
    public TrophyRankInfo? GetTrophyRankInfo(int trophies) =>
        m_trophiesRankBadgeInfoList.FirstOrDefault(b => b.MinTrophies <= trophies && trophies <= b.MaxTrophies);
}
