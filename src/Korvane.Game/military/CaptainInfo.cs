using System.Text.Json.Nodes;
using Korvane.Game.backend.config;

namespace Korvane.Game.military;

/// <summary>One captain with its rank rows; assignments and rank-ups come with the captains feature.</summary>
public sealed class CaptainInfo
{
    private readonly List<int> m_commandCapacityByRank = [];

    public CaptainInfo(JsonObject row)
    {
        ID = JsonRead.RequiredString(row, "captain_id");
        if (JsonRead.OptionalArray(row, "ranks") is { } ranks)
            foreach (var rank in JsonRead.Rows(ranks, "ranks"))
                m_commandCapacityByRank.Add(JsonRead.RequiredInt(rank, "command_capacity"));
        Rank = 1;
    }

    public string ID { get; }
    public bool IsOwn { get; private set; }
    public int Rank { get; private set; }

    /// <summary>The command capacity of the current rank; 0 without rank rows.</summary>
    public int CommandCapacity => m_commandCapacityByRank.Count == 0 ? 0
        : m_commandCapacityByRank[Math.Clamp(Rank, 1, m_commandCapacityByRank.Count) - 1];

    public void LoadOwnData(CaptainData saved)
    {
        IsOwn = saved.IsOwn;
        Rank = saved.Rank;
    }
}
