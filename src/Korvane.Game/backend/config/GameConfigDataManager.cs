using System.Text.Json.Nodes;
using Korvane.Engine.Core;

namespace Korvane.Game.backend.config;

/// <summary>The general tuning table: named single-precision numbers with no defaults.</summary>
public sealed class GameConfigDataManager
{
    private static GameConfigDataManager? s_instance;
    private readonly Dictionary<string, float> m_configDataList = new(StringComparer.Ordinal);

    public static GameConfigDataManager Instance
    {
        get
        {
            if (s_instance == null)
            {
                s_instance = new GameConfigDataManager();
                StaticState.RegisterReset(Reset);
            }
            return s_instance;
        }
    }

    /// <summary>The table itself; indexing a name it does not hold throws, which is the intended failure.</summary>
    public Dictionary<string, float> ConfigDataList => m_configDataList;

    /// <summary>Replaces the table with a "gerenal_config" document. A repeated name is an error and never replaces
    /// the earlier value; the values added before the error stay.</summary>
    public void LoadData(JsonObject data)
    {
        m_configDataList.Clear();
        var list = JsonRead.RequiredArray(data, "data_keys");
        foreach (var element in list)
        {
            var row = element as JsonObject ?? throw new InvalidDataException("a \"data_keys\" element is not an object");
            string name = JsonRead.RequiredString(row, "data_key");
            float value = JsonRead.RequiredFloat(row, "data_val");
            if (!m_configDataList.TryAdd(name, value))
                throw new InvalidDataException($"tuning value \"{name}\" is given twice");
        }
    }

    /// <summary>A value for a whole-number reader: truncated toward zero (2.5 gives 2, -2.5 gives -2).</summary>
    public int GetInt(string name) => (int)MathF.Truncate(m_configDataList[name]);

    public long GetLong(string name) => (long)MathF.Truncate(m_configDataList[name]);

    public float GetFloat(string name) => m_configDataList[name];

    private static void Reset() => s_instance = null;
}
