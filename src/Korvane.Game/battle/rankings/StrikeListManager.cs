using System.Text.Json.Nodes;

namespace Korvane.Game.battle;

/// <summary>The alliance's strikes of the last strike-list reply, in reply order. A strike document that cannot be
/// read is left out and logged; the others still show.</summary>
public sealed class StrikeListManager
{
    public static StrikeListManager Instance => Single<StrikeListManager>.Instance;

    private readonly List<StrikeInfo> m_strikeList = [];

    public IReadOnlyList<StrikeInfo> StrikeList => m_strikeList;

    /// <summary>Replaces the list with the reply's "result"; a reply without it leaves the list as it was.</summary>
    public void LoadData(JsonObject reply)
    {
        if (reply["result"] is not JsonArray result)
            return;
        m_strikeList.Clear();
        foreach (var node in result)
        {
            if (node is not JsonObject document)
            {
                System.Diagnostics.Debug.WriteLine("Strike skipped: not a document");
                continue;
            }
            try
            {
                m_strikeList.Add(new StrikeInfo(document));
            }
            catch (Exception e) when (e is InvalidDataException or OverflowException or InvalidOperationException)
            {
                System.Diagnostics.Debug.WriteLine("Strike skipped: " + e.Message);
            }
        }
    }
}
