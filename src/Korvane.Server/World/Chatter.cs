using System.Text.Json.Nodes;
using Korvane.Rules.Social;
using Korvane.Server.Scripts;
using Korvane.Server.Scripts.Alliance;
using Korvane.Server.Scripts.Combat;
using Korvane.Server.Scripts.Social;
using Korvane.Server.Storage;
using Korvane.Wire;

namespace Korvane.Server.World;

/// <summary>
/// The world's computer-run commanders say something now and then: a state's chat that was never written in hears
/// from one when first read, a computer-run alliance's chat when its history is first asked for, and every
/// <see cref="IntervalHours"/> hours of the world's clock one line goes to each state with human players and to
/// each computer-run alliance. A line is one of the chat rules' chatter text ids, which the game shows in the
/// reader's language. Which commander and which line follow from the hour and the place, so a run is repeatable.
/// </summary>
public static class Chatter
{
    public const int IntervalHours = 6;

    /// <summary>The first line of a state's chat that has none yet.</summary>
    public static void Open(ServerStore store, string stateId, DateTime utcNow)
    {
        if (store.GetRecord(StateFeed.Kind, stateId).ContainsKey("seq") || Speaker(store, Seed(stateId)) is not { } speaker)
            return;
        StateFeed.Add(store, stateId, speaker, ChatRules.ChatterLine(Seed(stateId)), utcNow);
    }

    /// <summary>The first line of a computer-run alliance's chat that has none yet.</summary>
    public static void OpenAlliance(ServerStore store, string allianceId, DateTime utcNow)
    {
        if (Alliances.Find(store, allianceId) is not { } record || !PvPBattles.IsBot(store.GetProfile(Alliances.OwnerId(record)))
            || store.LastTeamChat(allianceId, 1).Count > 0)
            return;
        Say(store, allianceId, Alliances.OwnerId(record), Seed(allianceId), utcNow);
    }

    /// <summary>The lines of the hours from <paramref name="first"/> to <paramref name="last"/> (hour numbers).</summary>
    public static void Hours(ServerStore store, long first, long last)
    {
        var states = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var id in store.ListPlayerIds())
        {
            var profile = store.GetProfile(id);
            if (!PvPBattles.IsBot(profile))
                states.Add(StateFeed.Key(ScriptInput.String(profile["stateId"]) ?? ""));
        }
        var alliances = store.RecordKeys(Alliances.Kind).Where(id => id.StartsWith("alliance-world-", StringComparison.Ordinal)).ToList();
        for (long h = Math.Max(first, last - 24); h <= last; h++)
        {
            if (h % IntervalHours != 0)
                continue;
            var at = new DateTime(h * TimeSpan.TicksPerHour, DateTimeKind.Utc);
            int turn = (int)(h / IntervalHours % 10_000);
            foreach (var state in states)
            {
                if (Speaker(store, Seed(state) + turn) is { } speaker)
                    StateFeed.Add(store, state, speaker, ChatRules.ChatterLine(Seed(state) + turn), at);
            }
            foreach (var allianceId in alliances)
            {
                if (Alliances.Find(store, allianceId) is not { } record)
                    continue;
                var members = store.TeamMembers(allianceId).Where(m => PvPBattles.IsBot(store.GetProfile(m))).ToList();
                if (members.Count > 0)
                    Say(store, allianceId, members[(Seed(allianceId) + turn) % members.Count], Seed(allianceId) + turn, at);
            }
        }
    }

    private static void Say(ServerStore store, string allianceId, string speaker, int line, DateTime at) =>
        store.AddTeamChat(new TeamChatMessage
        {
            MessageId = Guid.NewGuid().ToString("N"),
            TeamId = allianceId,
            FromId = speaker,
            FromName = store.GetAccount(speaker)?.DisplayName ?? "",
            Message = ChatRules.ChatterLine(line),
            SentUtc = at,
        });

    /// <summary>An outpost of the world to speak, or none before the world is made.</summary>
    private static string? Speaker(ServerStore store, int seed)
    {
        string id = BotPopulation.BotId(seed % 40);
        return store.GetAccount(id) != null ? id : null;
    }

    /// <summary>A number of a place's name that stays the same on every run.</summary>
    private static int Seed(string name)
    {
        int hash = 17;
        foreach (char c in name)
            hash = unchecked(hash * 31 + c);
        return hash & 0x7FFF;
    }
}
