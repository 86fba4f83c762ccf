using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Server.Storage;
using Korvane.Server.World;

namespace Korvane.Server.Scripts.Combat;

/// <summary>
/// The profile document's unit rows and the server's side of unit upgrades: a started upgrade is kept with its start
/// and end; once the end has passed the unit's level is raised by one and the saved value
/// "UpgradeStartedTimeTickOf{unitId}" is cleared. Due upgrades are applied before any read or change of the rows.
/// </summary>
internal static class UnitRows
{
    public const string UpgradesKind = "unitUpgrades";
    public const string StartKeyFormat = "UpgradeStartedTimeTickOf{0}";

    public static JsonArray Rows(JsonObject profile) => ScriptInput.Array(profile, "units");

    public static JsonObject? Find(JsonObject profile, string unitId) =>
        Rows(profile).OfType<JsonObject>().FirstOrDefault(r => ScriptInput.String(r["unitId"]) == unitId);

    /// <summary>Each unit's row by its id (the first where one is given twice), for many look-ups in one document.</summary>
    public static Dictionary<string, JsonObject> ByKind(JsonObject profile)
    {
        var rows = new Dictionary<string, JsonObject>(StringComparer.Ordinal);
        foreach (var row in Rows(profile).OfType<JsonObject>())
        {
            if (ScriptInput.String(row["unitId"]) is { } id)
                rows.TryAdd(id, row);
        }
        return rows;
    }

    /// <summary>The row of a unit, added (0 owned, level 1) when there is none.</summary>
    public static JsonObject FindOrAdd(JsonObject profile, string unitId)
    {
        if (Find(profile, unitId) is { } row)
            return row;
        row = new JsonObject { ["unitId"] = unitId, ["ownedQty"] = 0, ["level"] = 1 };
        Rows(profile).Add(row);
        return row;
    }

    public static int Int(JsonObject row, string key, int absent) =>
        row[key] is JsonValue v && v.TryGetValue(out long n) ? (int)Math.Clamp(n, int.MinValue, int.MaxValue)
        : row[key] is JsonValue i && i.TryGetValue(out int small) ? small : absent;

    public static string StartKey(string unitId) => string.Format(CultureInfo.InvariantCulture, StartKeyFormat, unitId);

    /// <summary>Raises the level of every unit whose upgrade end has passed; true when one was raised.</summary>
    public static bool ApplyDueUpgrades(ServerStore store, GameContent content, string playerId, DateTime utcNow)
    {
        var timers = store.GetRecord(UpgradesKind, playerId);
        var due = timers.Where(t => t.Value is JsonObject timer && ScriptInput.Long(timer["end"]) <= utcNow.Ticks).Select(t => t.Key).ToList();
        if (due.Count == 0)
            return false;
        var profile = store.GetProfile(playerId);
        var values = store.GetScriptData(playerId);
        foreach (var unitId in due)
        {
            RaiseLevel(profile, content, unitId);
            timers.Remove(unitId);
            values.Remove(StartKey(unitId));
        }
        store.SetProfile(playerId, profile);
        store.SetScriptData(playerId, values);
        store.SetRecord(UpgradesKind, playerId, timers);
        return true;
    }

    public static void RaiseLevel(JsonObject profile, GameContent content, string unitId)
    {
        var row = FindOrAdd(profile, unitId);
        int level = Int(row, "level", 1);
        int top = content.Unit(unitId)?.MaxLevel ?? level;
        row["level"] = Math.Min(level + 1, top);
    }
}
