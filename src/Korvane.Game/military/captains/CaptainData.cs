/*
 * Holds a saved captain's id, ownership and rank as read; CaptainInfo.LoadOwnData applies them and
 * clamps the rank to the captain's rank rows.
 */
using System.Text.Json.Nodes;
using Korvane.Game.backend.config;

namespace Korvane.Game.military;

/// <summary>A saved captain row of a profile document.</summary>
public sealed class CaptainData
{
    public CaptainData(JsonObject row)
    {
        CaptainID = JsonRead.RequiredString(row, "captainId");
        IsOwn = JsonRead.RequiredBool(row, "isOwn");
        Rank = JsonRead.RequiredInt(row, "rank");
    }

    public string CaptainID { get; }
    public bool IsOwn { get; }
    public int Rank { get; }
}
