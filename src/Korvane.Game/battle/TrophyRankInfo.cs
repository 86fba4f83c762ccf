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

    /// <summary>The text id of a band's name: "rank_" and the name in lower case, spaces as underscores.</summary>
    public static string NameTextId(string rankBadge) => "rank_" + rankBadge.Trim().ToLowerInvariant().Replace(' ', '_');

    /// <summary>A band's name in the selected language; the content's name when the language has no text for it.</summary>
    public static string ShownName(string? rankBadge)
    {
        if (string.IsNullOrWhiteSpace(rankBadge))
            return "";
        string text = Korvane.Game.frame.text.LangaugesTextManager.Instance.GetTextById(NameTextId(rankBadge));
        return text.Length > 0 ? text : rankBadge;
    }
}
