using System.Text.Json.Nodes;
using Korvane.Game.backend.config;

namespace Korvane.Game.battle;

/// <summary>
/// The store of the battle log, filled incrementally: each fetch asks for the entries written since the stamp of
/// the previous one. One record per entry id (a repeated id refreshes the record it already has), at most
/// <see cref="MaxEntries"/> records; the oldest leave first.
/// </summary>
public sealed class BattleLogManager
{
    /// <summary>The most entries the store keeps.</summary>
    public const int MaxEntries = 100;

    private readonly List<BattleLogInfo> m_battleLogList = [];
    private long m_lastRetrieveDT;

    public static BattleLogManager Instance => Single<BattleLogManager>.Instance;

    /// <summary>The entries in the order in which they first arrived.</summary>
    public IReadOnlyList<BattleLogInfo> BattleLogList => m_battleLogList;

    /// <summary>The server's stamp of the last fetch; 0 fetches everything.</summary>
    public long LastRetrieveDT => m_lastRetrieveDT;

    public void Init()
    {
        m_battleLogList.Clear();
        m_lastRetrieveDT = 0;
    }

    /// <summary>Takes a "GetBattleLog" reply: its entries ("log", optional) and the new stamp ("retrieveDT").
    /// A malformed entry is skipped; a reply without a stamp keeps the old one.</summary>
    public void LoadData(JsonObject document)
    {
        if (JsonRead.OptionalArray(document, "log") is { } log)
        {
            foreach (var element in log.OfType<JsonObject>())
            {
                BattleLogInfo info;
                try
                {
                    info = new BattleLogInfo(element);
                }
                catch (Exception e) when (e is InvalidDataException or OverflowException)
                {
                    System.Diagnostics.Debug.WriteLine("battle log entry skipped: " + e.Message);
                    continue;
                }
                int at = m_battleLogList.FindIndex(x => x.ID == info.ID);
                if (at >= 0)
                {
                    info.IsRevengeDone |= m_battleLogList[at].IsRevengeDone;
                    m_battleLogList[at] = info;
                }
                else
                    m_battleLogList.Add(info);
            }
            if (m_battleLogList.Count > MaxEntries)
                m_battleLogList.RemoveRange(0, m_battleLogList.Count - MaxEntries);
        }
        if (document.ContainsKey("retrieveDT"))
            m_lastRetrieveDT = JsonRead.RequiredLong(document, "retrieveDT");
    }

    public BattleLogInfo? Find(string id) => m_battleLogList.FirstOrDefault(e => e.ID == id);
}
