using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Korvane.Server.World;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Combat;

/// <summary>
/// A leaderboard by its name, computed from the players of one state (the computer-run outposts included; a player
/// without a state id is in the state ""): "TrophiesRanking.stateId.{state}", "PowerRanking.stateId.{state}" and
/// "PvPWinsRanking.stateId.{state}" rank players by "trophies", "power" and "pvpWins" and add the sender's own
/// standing ("selfRank"); "AllianceTrophiesRanking.LAST-stateId.{state}" and "AlliancePowerRanking.LAST-stateId.{state}"
/// rank alliances by the sum over their members. A player counts for an alliance when the player record names it
/// and the player is its member. Players report their own power; an outpost's is computed from its roster.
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
        var content = GameContent.For(context.Server.ContentFolder);
        var battle = BattleContent.For(context.Server.ContentFolder);
        // The power board ranks players and outposts alike, each by the power the server computes from the roster.
        bool powerBoard = board == "PowerRanking.stateId";
        var players = context.Store.ListPlayerIds()
            .Select(id => (Id: id, Profile: context.Store.GetProfile(id)))
            .Where(p => (ScriptInput.String(p.Profile["stateId"]) ?? "") == state || (powerBoard && PvPBattles.IsBot(p.Profile)))
            .ToList();
        foreach (var (_, profile) in players)
            profile["power"] = RosterPower.Of(content, battle, profile);
        context.ScriptData = board switch
        {
            "TrophiesRanking.stateId" => PlayerBoard(context, players, "trophies"),
            "PowerRanking.stateId" => PlayerBoard(context, players, "power"),
            "PvPWinsRanking.stateId" => PlayerBoard(context, players, "pvpWins"),
            "AllianceTrophiesRanking.LAST-stateId" => AllianceBoard(context, players, "trophies", "LAST-allianceTrophies"),
            _ => AllianceBoard(context, players, "power", "LAST-alliancePower"),
        };
    }

    private static JsonObject PlayerBoard(ScriptContext context, List<(string Id, JsonObject Profile)> players, string key)
    {
        var ranked = players
            .Select(p => (p.Id, p.Profile, Value: Math.Max(0, ScriptInput.Long(p.Profile[key]))))
            .OrderByDescending(p => p.Value).ThenBy(p => p.Id, StringComparer.Ordinal)
            .ToList();
        var rows = new JsonArray();
        JsonObject? self = null;
        for (int i = 0; i < ranked.Count; i++)
        {
            var (id, profile, value) = ranked[i];
            bool mine = id == context.PlayerId;
            if (i >= MaxRows && !mine)
                continue;
            string name = context.Store.GetAccount(id)?.DisplayName ?? "";
            int level = (int)Math.Clamp(ScriptInput.Long(profile["playerLevel"]), 1, int.MaxValue);
            if (mine)
                self = new JsonObject { ["rank"] = i + 1, ["playerLevel"] = level, ["userName"] = name, [key] = value };
            if (i >= MaxRows)
                continue;
            string allianceId = Alliance(context, id, profile) ?? "";
            rows.Add(new JsonObject
            {
                ["rank"] = i + 1,
                ["userId"] = id,
                ["userName"] = name,
                ["allianceId"] = allianceId,
                ["allianceCode"] = allianceId.Length > 0 ? ScriptInput.String(profile["allianceCode"]) ?? "" : "",
                ["playerLevel"] = level,
                [key] = value,
            });
        }
        var reply = new JsonObject { ["rankings"] = rows };
        if (self != null)
            reply["selfRank"] = self;
        return reply;
    }

    private static JsonObject AllianceBoard(ScriptContext context, List<(string Id, JsonObject Profile)> players, string memberKey, string key)
    {
        var alliances = new Dictionary<string, (long Sum, JsonObject First)>(StringComparer.Ordinal);
        foreach (var (id, profile) in players.OrderBy(p => p.Id, StringComparer.Ordinal))
        {
            if (Alliance(context, id, profile) is not { } allianceId)
                continue;
            long value = Math.Max(0, ScriptInput.Long(profile[memberKey]));
            alliances[allianceId] = alliances.TryGetValue(allianceId, out var a)
                ? (a.Sum > long.MaxValue - value ? long.MaxValue : a.Sum + value, a.First)
                : (value, profile);
        }
        var rows = new JsonArray();
        int rank = 0;
        foreach (var (allianceId, (sum, first)) in alliances.OrderByDescending(a => a.Value.Sum).ThenBy(a => a.Key, StringComparer.Ordinal).Take(MaxRows))
        {
            rows.Add(new JsonObject
            {
                ["rank"] = ++rank,
                ["teamId"] = allianceId,
                ["teamName"] = ScriptInput.String(first["allianceName"]) ?? "",
                ["LAST-allianceCode"] = ScriptInput.String(first["allianceCode"]) ?? "",
                ["LAST-allianceLogo"] = ScriptInput.String(first["allianceLogo"]) ?? "",
                [key] = sum,
            });
        }
        return new JsonObject { ["rankings"] = rows };
    }

    /// <summary>The alliance the player record names, when the player is its member.</summary>
    private static string? Alliance(ScriptContext context, string playerId, JsonObject profile) =>
        ScriptInput.String(profile["allianceId"]) is { Length: > 0 } id && context.Store.IsTeamMember(id, playerId) ? id : null;

    [GeneratedRegex(@"^(?<board>(Trophies|Power|PvPWins)Ranking\.stateId|Alliance(Trophies|Power)Ranking\.LAST-stateId)\.(?<state>[A-Za-z0-9_-]{0,100})$")]
    private static partial Regex BoardName();
}
