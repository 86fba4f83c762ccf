using System.Text.Json.Nodes;

namespace Korvane.Server.Scripts.Social;

/// <summary>
/// What the server files into inboxes about alliances: a player's own notices (taken into an alliance, removed from
/// one), and the alliance feed (a member attacked, a member's level, the leader's changes), which goes to every
/// member's inbox tagged "Alliance" with an "alliance_new_feed" push to those signed in. Computer-run players have
/// no inbox.
/// </summary>
public static class AllianceFeed
{
    public const string FeedPush = "alliance_new_feed";

    /// <summary>A notice of the player's own inbox (the push that announces it is the caller's).</summary>
    public static void ToPlayer(ScriptContext context, string playerId, string type, JsonObject? data = null)
    {
        if (IsHuman(context, playerId))
            NotificationsRecord.File(context.Store, playerId, type, data ?? [], context.UtcNow);
    }

    /// <summary>An item of the alliance's feed for each of its members but <paramref name="except"/>.</summary>
    public static void ToAlliance(ScriptContext context, string allianceId, string type, JsonObject data, string? except = null)
    {
        if (allianceId.Length == 0)
            return;
        foreach (string member in context.Store.TeamMembers(allianceId))
        {
            if (member == except || !IsHuman(context, member))
                continue;
            NotificationsRecord.File(context.Store, member, type, (JsonObject)data.DeepClone(), context.UtcNow, "Alliance");
            context.Push(member, new JsonObject { ["type"] = FeedPush, ["allianceId"] = allianceId });
        }
    }

    /// <summary>A member of an alliance was attacked by another player: the alliance hears who did it.</summary>
    public static void MemberAttacked(ScriptContext context, string defenderId, JsonObject? defenderProfile = null)
    {
        string allianceId = ScriptInput.String((defenderProfile ?? context.Store.GetProfile(defenderId))["allianceId"]) ?? "";
        if (allianceId.Length == 0 || !context.Store.IsTeamMember(allianceId, defenderId))
            return;
        var attacker = context.Store.GetProfile(context.PlayerId);
        ToAlliance(context, allianceId, "MemberAttacked", new JsonObject
        {
            ["opponentId"] = context.PlayerId,
            ["opponentName"] = context.Store.GetAccount(context.PlayerId)?.DisplayName ?? "",
            ["allianceCode"] = ScriptInput.String(attacker["allianceCode"]) ?? "",
            ["playerLevel"] = Economy.Balances.LevelOf(context, context.PlayerId),
            ["memberName"] = context.Store.GetAccount(defenderId)?.DisplayName ?? "",
        }, except: defenderId);
    }

    /// <summary>The leader changed the alliance's name, logo or note.</summary>
    public static void Updated(ScriptContext context, string allianceId, string updateType) =>
        ToAlliance(context, allianceId, "AllianceUpdate", new JsonObject
        {
            ["updateType"] = updateType,
            ["leaderName"] = context.Store.GetAccount(context.PlayerId)?.DisplayName ?? "",
        }, except: context.PlayerId);

    private static bool IsHuman(ScriptContext context, string playerId) =>
        context.Store.GetAccount(playerId) != null && !Combat.PvPBattles.IsBot(context.Store.GetProfile(playerId));
}
