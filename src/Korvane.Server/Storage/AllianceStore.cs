namespace Korvane.Server.Storage;

/// <summary>What the alliances read of the store beyond their own records: the keys of one kind of record, a
/// member's standing from the index, and single team-chat messages.</summary>
public sealed partial class ServerStore
{
    /// <summary>A player's level, trophies and power as the index holds them (level 1 and zeros when unlisted).</summary>
    public readonly record struct Standing(long Level, long Trophies, long Power);

    /// <summary>The keys of every record of a kind, in key order.</summary>
    public List<string> RecordKeys(string kind)
    {
        var keys = new List<string>();
        Read("SELECT key FROM records WHERE kind = $k ORDER BY key", r => keys.Add(r.GetString(0)), ("$k", kind));
        return keys;
    }

    public Standing StandingOf(string playerId)
    {
        Standing found = new(1, 0, 0);
        Read("SELECT max(level, 1), trophies, power FROM player_index WHERE player_id = $p",
            r => found = new Standing(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2)), ("$p", playerId));
        return found;
    }

    /// <summary>One message of a team's chat, or null.</summary>
    public Korvane.Wire.TeamChatMessage? FindTeamChat(string teamId, string messageId)
    {
        Korvane.Wire.TeamChatMessage? found = null;
        Read("SELECT message_id, from_id, from_name, message FROM team_chat WHERE team_id = $t AND message_id = $m",
            r => found = new Korvane.Wire.TeamChatMessage
            {
                MessageId = r.GetString(0), TeamId = teamId, FromId = r.GetString(1), FromName = r.GetString(2), Message = r.GetString(3),
            }, ("$t", teamId), ("$m", messageId));
        return found;
    }

    /// <summary>Deletes messages of a team's chat by id; ids of other teams are left alone.</summary>
    public void DeleteTeamChat(string teamId, IEnumerable<string> messageIds)
    {
        foreach (var id in messageIds)
            Execute("DELETE FROM team_chat WHERE team_id = $t AND message_id = $m", ("$t", teamId), ("$m", id));
    }

    /// <summary>Every member of a team leaves it (the team is gone).</summary>
    public void RemoveTeam(string teamId) => Execute("DELETE FROM team_members WHERE team_id = $t", ("$t", teamId));

    public void DeleteRecord(string kind, string key) =>
        Execute("DELETE FROM records WHERE kind = $k AND key = $y", ("$k", kind), ("$y", key));
}
