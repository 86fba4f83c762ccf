/*
 * Holds one mercenary's id, its hired flag and its place in the list; MercenariesManager derives
 * the last two while loading, and none of them changes afterwards.
 */
using System.Text.Json.Nodes;
using Korvane.Game.backend.config;

namespace Korvane.Game.military;

/// <summary>One mercenary; contracts come with the mercenaries feature.</summary>
public sealed class MercenaryInfo
{
    public MercenaryInfo(JsonObject row, bool isHired, int indexOfList)
    {
        ID = JsonRead.RequiredString(row, "merc_id");
        IsHired = isHired;
        IndexOfList = indexOfList;
    }

    public string ID { get; }
    public bool IsHired { get; }
    public int IndexOfList { get; }
}
