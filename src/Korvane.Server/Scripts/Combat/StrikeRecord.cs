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

    public static IEnumerable<string> OfAlliance(ServerStore store, string allianceId) =>
        ScriptInput.Array(store.GetRecord(AllianceKind, allianceId), "ids").Select(n => ScriptInput.String(n)).OfType<string>();
}
