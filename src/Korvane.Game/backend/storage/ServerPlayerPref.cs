using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Korvane.Engine.Core;
using Korvane.Game.backend.requests;
using Korvane.Wire;

namespace Korvane.Game.backend.storage;

/// <summary>
/// Server-kept player values. Reads come from the local copy that each account-details load replaces; writes go
/// to the local copy and into an upload batch ("UpdatePlayerJSONData") that is flushed at the 20th set and at the
/// fixed flush points; deletions are sent at once ("RemovePlayerData"). Integers are JSON numbers, floats texts
/// with "." as the decimal point, points in time texts of UTC ticks (written by their owners as strings).
/// </summary>
public static class ServerPlayerPref
{
    /// <summary>The set that brings the count to 20 flushes the batch.</summary>
    public const int MAX_QUEUE_SIZE = 20;

    private static JsonObject? m_scriptData;
    private static readonly UploadBatch m_requestData = new();

    static ServerPlayerPref() => StaticState.RegisterReset(() =>
    {
        m_scriptData = null;
        m_requestData.Clear();
    });

    /// <summary>The local copy (null before the first account-details load). Setting it replaces the copy as a
    /// whole; the pending batch is kept.</summary>
    public static JsonObject? ScriptData
    {
        get => m_scriptData;
        set => m_scriptData = value == null ? null : (JsonObject)value.DeepClone();
    }

    /// <summary>Sets queued since the last flush.</summary>
    public static int PendingCount => m_requestData.Count;

    /// <summary>The pending batch (a copy).</summary>
    public static JsonObject PendingData => m_requestData.Snapshot();

    /// <summary>Replaces the local copy with the script data of an account-details reply (an empty copy when the
    /// reply had none).</summary>
    public static void LoadLocal(JsonObject? values) => ScriptData = values ?? [];

    public static bool HasKey(string dataKey) => m_scriptData != null && m_scriptData.ContainsKey(dataKey);

    public static int GetInt(string dataKey, int defaultVal) =>
        Number(dataKey) is { } d ? checked((int)Math.Round(d, MidpointRounding.ToEven)) : defaultVal;

    public static long GetLong(string dataKey, long defaultVal)
    {
        if (m_scriptData?[dataKey] is not JsonValue v || v.GetValueKind() != JsonValueKind.Number)
            return defaultVal;
        // Whole numbers exactly (a double would lose 64-bit tick counts); fractions halves to even.
        string raw = v.ToJsonString();
        return long.TryParse(raw, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long whole)
            ? whole
            : checked((long)Math.Round(double.Parse(raw, CultureInfo.InvariantCulture), MidpointRounding.ToEven));
    }

    public static float GetFloat(string dataKey, float defaultVal) =>
        m_scriptData?[dataKey] is JsonValue v && v.TryGetValue(out string? text) && text.Length > 0
            && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f)
            ? f
            : defaultVal;

    public static string? GetString(string dataKey, string? defaultVal) =>
        m_scriptData?[dataKey] is JsonValue v && v.TryGetValue(out string? text) ? text : defaultVal;

    public static void SetInt(string dataKey, int dataValue)
    {
        if (!Holds(dataKey, dataValue))
            Set(dataKey, JsonValue.Create(dataValue));
    }

    public static void SetLong(string dataKey, long dataValue)
    {
        if (!Holds(dataKey, dataValue))
            Set(dataKey, JsonValue.Create(dataValue));
    }

    public static void SetFloat(string dataKey, float dataValue)
    {
        string text = FloatText(dataValue);
        // Compared after reading back the stored text, so a value that prints the same queues nothing.
        if (m_scriptData?[dataKey] is JsonValue v && v.TryGetValue(out string? held)
            && float.TryParse(held, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && f == float.Parse(text, CultureInfo.InvariantCulture))
            return;
        Set(dataKey, JsonValue.Create(text));
    }

    public static void SetString(string dataKey, string dataValue)
    {
        if (!(m_scriptData?[dataKey] is JsonValue v && v.TryGetValue(out string? held) && held == dataValue))
            Set(dataKey, JsonValue.Create(dataValue));
    }

    /// <summary>Sets a value in the local copy only: one the server keeps and changes itself by its own rules (an
    /// owned item pack count), so the game mirrors the change and uploads nothing.</summary>
    public static void SetKeptByServer(string dataKey, int dataValue)
    {
        if (m_scriptData != null)
            m_scriptData[dataKey] = dataValue;
    }

    /// <summary>The same for a text value (a time in ticks the server stamps).</summary>
    public static void SetKeptByServer(string dataKey, string dataValue)
    {
        if (m_scriptData != null)
            m_scriptData[dataKey] = dataValue;
    }

    /// <summary>Sends "RemovePlayerData" at once (also for an absent key), then drops the key from the local copy
    /// and from the pending batch; the count of the batch stays.</summary>
    public static void DeleteKey(string dataKey)
    {
        new EventRequest(ShortCodes.RemovePlayerData).SetString("dataKey", dataKey).SendUpdate("RemovePlayerData failed");
        m_scriptData?.Remove(dataKey);
        m_requestData.Remove(dataKey);
    }

    /// <summary>Flushes the batch as "UpdatePlayerJSONData"; nothing is sent when nothing was set since the last
    /// flush.</summary>
    public static void SyncPlayerJSONData()
    {
        if (m_requestData.TryTake("SyncPlayerJSONData", out var batch))
            new EventRequest(ShortCodes.UpdatePlayerJSONData).SetJson("jsonData", batch).SendUpdate("UpdatePlayerJSONData failed");
    }

    /// <summary>Queues a profile field in the profile batch of the request facade.</summary>
    public static void UpdateProfileData(string field, long value) => ServerUpdates.UpdateProfileData(field, value);

    public static void UpdateProfileData(string field, int value) => ServerUpdates.UpdateProfileData(field, value);

    /// <summary>The general form with up to seven significant digits and "." as the decimal point.</summary>
    public static string FloatText(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    private static double? Number(string dataKey) =>
        m_scriptData?[dataKey] is JsonValue v && v.GetValueKind() == JsonValueKind.Number
            ? double.Parse(v.ToJsonString(), CultureInfo.InvariantCulture)
            : null;

    private static bool Holds(string dataKey, long dataValue) =>
        m_scriptData?[dataKey] is JsonValue v && v.GetValueKind() == JsonValueKind.Number
        && long.TryParse(v.ToJsonString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long held) && held == dataValue;

    private static void Set(string dataKey, JsonNode value)
    {
        m_requestData.Put(dataKey, value.DeepClone());
        if (m_requestData.Count >= MAX_QUEUE_SIZE)
            SyncPlayerJSONData();
        if (m_scriptData != null)
            m_scriptData[dataKey] = value;
    }
}
