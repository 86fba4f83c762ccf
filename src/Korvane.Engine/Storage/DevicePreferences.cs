using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Korvane.Engine.Storage;

/// <summary>
/// The few values the device keeps (language, volumes, known logins…): ints, floats and texts by key, in one
/// JSON file in the user's data folder, with a last good copy beside it. Changes are saved atomically at the end of
/// the frame they happen in.
/// </summary>
public sealed class DevicePreferences
{
    private readonly string m_path;
    private readonly Dictionary<string, JsonNode> m_values = new(StringComparer.Ordinal);
    private bool m_dirty;

    public DevicePreferences(string path)
    {
        m_path = path;
        Load();
    }

    public string filePath => m_path;

    /// <summary>The last good copy, written with every save; loaded when the file itself is damaged.</summary>
    public string lastGoodPath => m_path + ".last";

    /// <summary>Where a damaged preferences file was moved at load (the last good copy was loaded instead, when it
    /// could be read: see <see cref="lastGoodLoaded"/>), or null.</summary>
    public string? damagedCopy { get; private set; }

    /// <summary>Whether the last good copy was loaded in place of a damaged file; false when it was missing or
    /// damaged too, and the defaults stand.</summary>
    public bool lastGoodLoaded { get; private set; }

    private void Load()
    {
        if (!File.Exists(m_path))
        {
            TryLoad(lastGoodPath);
            return;
        }
        if (TryLoad(m_path))
            return;
        // A damaged file cannot be partly trusted: it is kept aside, named with the time, and the last good copy taken.
        string aside = m_path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        File.Move(m_path, aside, overwrite: true);
        damagedCopy = aside;
        m_values.Clear();
        lastGoodLoaded = TryLoad(lastGoodPath);
        // Written back at once, so the next save does not start from a missing file.
        m_dirty = true;
    }

    private bool TryLoad(string path)
    {
        if (!File.Exists(path))
            return false;
        try
        {
            if (JsonNode.Parse(File.ReadAllText(path)) is not JsonObject obj)
                return false;
            foreach (var (k, v) in obj)
            {
                if (v != null)
                    m_values[k] = v.DeepClone();
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            m_values.Clear();
            return false;
        }
    }

    public bool HasKey(string key) => m_values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (m_values.Remove(key))
            m_dirty = true;
    }

    public void DeleteAll()
    {
        m_values.Clear();
        m_dirty = true;
    }

    public int GetInt(string key, int defaultValue = 0) =>
        m_values.TryGetValue(key, out var v) && v is JsonValue jv && jv.TryGetValue(out int i) ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (m_values.TryGetValue(key, out var v) && v is JsonValue jv)
        {
            if (jv.TryGetValue(out float f))
                return f;
            if (jv.TryGetValue(out double d))
                return (float)d;
        }
        return defaultValue;
    }

    public string GetString(string key, string defaultValue = "") =>
        m_values.TryGetValue(key, out var v) && v is JsonValue jv && jv.TryGetValue(out string? s) ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, JsonValue.Create(value));
    public void SetFloat(string key, float value) => Set(key, JsonValue.Create(value));
    public void SetString(string key, string value) => Set(key, JsonValue.Create(value ?? ""));

    private void Set(string key, JsonNode value)
    {
        if (m_values.TryGetValue(key, out var old) && JsonNode.DeepEquals(old, value))
            return;
        m_values[key] = value;
        m_dirty = true;
    }

    public void SaveIfDirty()
    {
        // After a failed save (a full disk), the next try waits a moment rather than coming every frame.
        if (m_dirty && (m_failedAt == 0 || System.Diagnostics.Stopwatch.GetElapsedTime(m_failedAt) >= RetryAfterFailure))
            Save();
    }

    private static readonly TimeSpan RetryAfterFailure = TimeSpan.FromSeconds(5);
    private long m_failedAt;

    /// <summary>Writes the values now. A disk that refuses (full, failing) keeps them in memory, still to be saved:
    /// the game goes on, and a later save writes them once there is room.</summary>
    public void Save()
    {
        var obj = new JsonObject();
        foreach (var (k, v) in m_values.OrderBy(p => p.Key, StringComparer.Ordinal))
            obj[k] = v.DeepClone();
        string text = obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        try
        {
            // The copy first: a crash between the two leaves one good file either way.
            AtomicFile.WriteAllText(lastGoodPath, text);
            AtomicFile.WriteAllText(m_path, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (m_failedAt == 0)
                Console.Error.WriteLine("[preferences] could not be saved (" + e.Message + "); tried again later");
            m_failedAt = System.Diagnostics.Stopwatch.GetTimestamp();
            m_dirty = true;
            return;
        }
        m_failedAt = 0;
        m_dirty = false;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{m_values.Count} preferences in {m_path}");
}
