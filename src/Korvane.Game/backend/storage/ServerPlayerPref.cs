using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Engine.Core;

namespace Korvane.Game.backend.storage;

/// <summary>
/// Server-kept player values: minimal local copy only (no upload batches yet). Integers are JSON numbers, floats
/// texts with "." as the decimal point. The profile batch is only collected here; sending it belongs to the
/// upload batches.
/// </summary>
public static class ServerPlayerPref
{
    private static readonly Dictionary<string, JsonNode?> s_values = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, JsonNode?> s_profileBatch = new(StringComparer.Ordinal);

    static ServerPlayerPref() => StaticState.RegisterReset(Reset);

    /// <summary>The profile fields queued and not yet sent.</summary>
    public static IReadOnlyDictionary<string, JsonNode?> PendingProfileBatch => s_profileBatch;

    /// <summary>Replaces the local copy with the values of an account-details load.</summary>
    public static void LoadLocal(JsonObject? values)
    {
        s_values.Clear();
        if (values == null)
            return;
        foreach (var (key, value) in values)
            s_values[key] = value?.DeepClone();
    }

    public static bool HasKey(string key) => s_values.ContainsKey(key);

    public static int GetInt(string key, int defaultValue) => checked((int)GetLong(key, defaultValue));

    public static long GetLong(string key, long defaultValue) =>
        s_values.TryGetValue(key, out var node) && node is JsonValue v
            ? long.Parse(v.ToJsonString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture)
            : defaultValue;

    public static float GetFloat(string key, float defaultValue) =>
        s_values.TryGetValue(key, out var node) && node is JsonValue v && v.TryGetValue(out string? text)
            ? float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture)
            : defaultValue;

    public static string? GetString(string key, string? defaultValue) =>
        s_values.TryGetValue(key, out var node) && node is JsonValue v && v.TryGetValue(out string? text) ? text : defaultValue;

    public static void SetInt(string key, int value) => s_values[key] = JsonValue.Create(value);

    public static void SetLong(string key, long value) => s_values[key] = JsonValue.Create(value);

    public static void SetFloat(string key, float value) =>
        s_values[key] = JsonValue.Create(value.ToString("R", CultureInfo.InvariantCulture));

    public static void SetString(string key, string value) => s_values[key] = JsonValue.Create(value);

    public static void DeleteKey(string key) => s_values.Remove(key);

    /// <summary>Queues a profile field in the profile batch.</summary>
    public static void UpdateProfileData(string field, long value) => s_profileBatch[field] = JsonValue.Create(value);

    public static void UpdateProfileData(string field, int value) => s_profileBatch[field] = JsonValue.Create(value);

    private static void Reset()
    {
        s_values.Clear();
        s_profileBatch.Clear();
    }
}
