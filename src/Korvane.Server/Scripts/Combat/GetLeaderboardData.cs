using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Korvane.Server.Storage;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Combat;

/// <summary>
/// A leaderboard by its name, computed from the players of one state (the computer-run outposts included; a player
/// without a state id is in the state ""): "TrophiesRanking.stateId.{state}", "PowerRanking.stateId.{state}" and
/// "PvPWinsRanking.stateId.{state}" rank players by "trophies", "power" and "pvpWins" and add the sender's own
/// standing ("selfRank"); "AllianceTrophiesRanking.LAST-stateId.{state}" and "AlliancePowerRanking.LAST-stateId.{state}"
/// rank alliances by the sum over their members. A player counts for an alliance when the player record names it
/// and the player is its member. Power is the server's, computed from the roster it holds for players and outposts
/// alike. Boards read the store's index (<see cref="ServerStore.TopOfBoard"/>), not the profiles.
/// </summary>
public sealed partial class GetLeaderboardData : ServerScript
{
    /// <summary>Rows a board answers at most.</summary>
    public const int MaxRows = 50;

    public GetLeaderboardData() : base(ShortCodes.GetLeaderboardData, ScriptAttribute.Text("leaderboardName")) { }

    public override void Run(ScriptContext context)
    {
        var match = BoardName().Match(context.Text("leaderboardName"));
        if (!match.Success)
            throw ScriptContext.Refuse(WireErrors.InvalidAttribute);
        string board = match.Groups["board"].Value;
        string state = match.Groups["state"].Value;
        context.ScriptData = board switch
        {
            "TrophiesRanking.stateId" => PlayerBoard(context, state, "trophies"),
            "PowerRanking.stateId" => PlayerBoard(context, state, "power"),
            "PvPWinsRanking.stateId" => PlayerBoard(context, state, "pvpWins"),
            "AllianceTrophiesRanking.LAST-stateId" => AllianceBoard(context, state, "trophies", "LAST-allianceTrophies"),
            _ => AllianceBoard(context, state, "power", "LAST-alliancePower"),
        };
    }

    private static JsonObject PlayerBoard(ScriptContext context, string state, string key)
    {
        var rows = new JsonArray();
        foreach (var entry in context.Store.TopOfBoard(state, key, MaxRows))
        {
            string allianceId = entry.AllianceMember ? entry.AllianceId : "";
            rows.Add(new JsonObject
            {
                ["rank"] = entry.Rank,
                ["userId"] = entry.PlayerId,
                ["userName"] = entry.Name,
                ["allianceId"] = allianceId,
                ["allianceCode"] = allianceId.Length > 0 ? entry.AllianceCode : "",
                ["playerLevel"] = Level(entry),
                [key] = entry.Value,
            });
        }
        var reply = new JsonObject { ["rankings"] = rows };
        if (context.Store.PlaceOnBoard(state, key, context.PlayerId) is { } self)
            reply["selfRank"] = new JsonObject { ["rank"] = self.Rank, ["playerLevel"] = Level(self), ["userName"] = self.Name, [key] = self.Value };
        return reply;
    }

    private static int Level(ServerStore.BoardEntry entry) => (int)Math.Clamp(entry.Level, 1, int.MaxValue);

    private static JsonObject AllianceBoard(ScriptContext context, string state, string memberKey, string key)
    {
        var alliances = new Dictionary<string, (long Sum, ServerStore.AllianceShare First)>(StringComparer.Ordinal);
        foreach (var share in context.Store.AllianceShares(state, memberKey))
        {
            long value = share.Value;
            alliances[share.AllianceId] = alliances.TryGetValue(share.AllianceId, out var a)
                ? (a.Sum > long.MaxValue - value ? long.MaxValue : a.Sum + value, a.First)
                : (value, share);
        }
        var rows = new JsonArray();
        int rank = 0;
        foreach (var (allianceId, (sum, first)) in alliances.OrderByDescending(a => a.Value.Sum).ThenBy(a => a.Key, StringComparer.Ordinal).Take(MaxRows))
        {
            rows.Add(new JsonObject
            {
                ["rank"] = ++rank,
                ["teamId"] = allianceId,
                ["teamName"] = first.AllianceName,
                ["LAST-allianceCode"] = first.AllianceCode,
                ["LAST-allianceLogo"] = first.AllianceLogo,
                [key] = sum,
            });
        }
        return new JsonObject { ["rankings"] = rows };
    }

    [GeneratedRegex(@"^(?<board>(Trophies|Power|PvPWins)Ranking\.stateId|Alliance(Trophies|Power)Ranking\.LAST-stateId)\.(?<state>[A-Za-z0-9_-]{0,100})$")]
    private static partial Regex BoardName();
}
