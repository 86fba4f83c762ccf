using System.Text.Json.Nodes;

namespace Korvane.Game.backend.config;

/// <summary>A receiver that keeps the rows of one list of a bundle document; the features that own the list give
/// the rows their meaning.</summary>
public abstract class ConfigRows
{
    private readonly string m_key;
    private readonly List<JsonObject> m_rows = [];

    protected ConfigRows(string key) => m_key = key;

    public IReadOnlyList<JsonObject> Rows => m_rows;

    /// <summary>Replaces the rows with the document's list; a missing list is an error of the load.</summary>
    public void LoadData(JsonObject data)
    {
        m_rows.Clear();
        m_rows.AddRange(JsonRead.Rows(JsonRead.RequiredArray(data, m_key), m_key));
    }
}
