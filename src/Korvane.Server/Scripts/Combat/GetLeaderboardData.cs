using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Combat;

/// <summary>
/// A leaderboard by its name ("TrophiesRanking.stateId.{state}" and the other four). The rankings come with the
/// leaderboard feature; until then every board is empty and a player board has no row of the player's own.
/// </summary>
public sealed partial class GetLeaderboardData : ServerScript
{
    public GetLeaderboardData() : base(ShortCodes.GetLeaderboardData, ScriptAttribute.Text("leaderboardName")) { }

    public override void Run(ScriptContext context)
    {
        if (!BoardName().IsMatch(context.Text("leaderboardName")))
            throw ScriptContext.Refuse(WireErrors.InvalidAttribute);
        context.ScriptData = new JsonObject { ["rankings"] = new JsonArray() };
    }

    [GeneratedRegex(@"^((Trophies|Power|PvPWins)Ranking\.stateId|Alliance(Trophies|Power)Ranking\.LAST-stateId)\.[A-Za-z0-9_-]{1,100}$")]
    private static partial Regex BoardName();
}
