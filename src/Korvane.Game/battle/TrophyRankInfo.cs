using System.Text.Json.Nodes;
using Korvane.Game.backend.config;

namespace Korvane.Game.battle;

/// <summary>One trophy band: inclusive bounds and its badge.</summary>
public sealed class TrophyRankInfo
{
    public TrophyRankInfo(JsonObject row)
    {
        MinTrophies = JsonRead.RequiredInt(row, "min_trophies");
        MaxTrophies = JsonRead.RequiredInt(row, "max_trophies");
        RankBadge = JsonRead.OptionalString(row, "rank_badge");
        RankBadgeImp = JsonRead.OptionalString(row, "rank_badge_img");
    }

    public int MinTrophies { get; }
    public int MaxTrophies { get; }
    public string? RankBadge { get; }
    public string? RankBadgeImp { get; }
}
