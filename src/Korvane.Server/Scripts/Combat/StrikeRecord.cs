using System.Text.Json.Nodes;
using Korvane.Server.Storage;

namespace Korvane.Server.Scripts.Combat;

/// <summary>Order strikes: one server record per strike id, and per alliance the list of its strike ids, oldest
/// first (the last <see cref="MaxPerAlliance"/> are kept).</summary>
internal static class StrikeRecord
{
    public const string Kind = "orderStrike";
    public const string AllianceKind = "allianceStrikes";
    public const int MaxPerAlliance = 50;

    public static void AddToAlliance(ServerStore store, string allianceId, string strikeId)
    {
        var record = store.GetRecord(AllianceKind, allianceId);
        var ids = ScriptInput.Array(record, "ids");
        ids.Add(strikeId);
        ScriptInput.KeepLast(ids, MaxPerAlliance);
        store.SetRecord(AllianceKind, allianceId, record);
    }

    /// <summary>Marks a strike whose battle was booked, so that it answers one battle only.</summary>
    public const string BattleBooked = "battleBooked";

    /// <summary>The open strike of the player's alliance (the one the player record names, when the player is its
    /// member) against that target whose battle was not yet booked, latest first; null when there is none. An
    /// unreadable strike record is passed over.</summary>
    public static string? OpenAgainst(ServerStore store, string playerId, string targetId)
    {
        if (ScriptInput.String(store.GetProfile(playerId)["allianceId"]) is not { Length: > 0 } allianceId || !store.IsTeamMember(allianceId, playerId))
            return null;
        foreach (var strikeId in OfAlliance(store, allianceId).Reverse())
        {
            JsonObject record;
            try
            {
                record = store.GetRecord(Kind, strikeId);
            }
            catch (System.Text.Json.JsonException)
            {
                continue;
            }
            if (ScriptInput.String(record["allianceId"]) == allianceId && ScriptInput.String(record["opponentId"]) == targetId
                && !record.ContainsKey("strikeExecuted") && !record.ContainsKey(BattleBooked))
                return strikeId;
        }
        return null;
    }

    public static void MarkBattleBooked(ServerStore store, string strikeId)
    {
        var record = store.GetRecord(Kind, strikeId);
        record[BattleBooked] = true;
        store.SetRecord(Kind, strikeId, record);
    }

    public static IEnumerable<string> OfAlliance(ServerStore store, string allianceId) =>
        ScriptInput.Array(store.GetRecord(AllianceKind, allianceId), "ids").Select(n => ScriptInput.String(n)).OfType<string>();
}
