using System.Text.Json.Nodes;

namespace Korvane.Rules.Store;

/// <summary>One row of a drop table: a pack id and its chance in percent.</summary>
public sealed record GiftChance(string PackId, float Chance);

/// <summary>One drop table: the player levels it serves (both ends included) and its rows in order.</summary>
public sealed record GiftTable(int LevelFrom, int LevelTo, IReadOnlyList<GiftChance> Rows)
{
    /// <summary>Whether the chances add up to 100 (within a rounding hair).</summary>
    public bool AddsUp => MathF.Abs(Rows.Sum(r => r.Chance) - 100f) < 0.01f;
}

/// <summary>
/// The level-banded drop tables ("gift_provability" of the document "inventory") from which the free gift and the
/// mystery pack draw, read the same way by the game and the server. The table of a level is the first whose range
/// holds it; a level without one, or a table whose chances do not add up to 100, gives no draw (the caller logs it).
/// </summary>
public static class GiftTables
{
    public const string ListName = "gift_provability";

    /// <summary>The tables in configuration order; an entry that cannot be read is left out.</summary>
    public static List<GiftTable> Read(JsonObject? document)
    {
        var tables = new List<GiftTable>();
        if (document?[ListName] is not JsonArray entries)
            return tables;
        foreach (var entry in entries.OfType<JsonObject>())
        {
            try
            {
                var rows = (entry["provabilities"] as JsonArray ?? []).OfType<JsonObject>()
                    .Select(r => new GiftChance((string?)r["pack_id"] ?? "", (float)r["pack_provability"]!)).ToList();
                tables.Add(new GiftTable((int)entry["player_level_from"]!, (int)entry["player_level_to"]!, rows));
            }
            catch (Exception ex) when (ex is InvalidOperationException or FormatException or NullReferenceException or OverflowException)
            {
            }
        }
        return tables;
    }

    /// <summary>The first table whose range holds the level, or null.</summary>
    public static GiftTable? TableOf(IReadOnlyList<GiftTable> tables, int level) =>
        tables.FirstOrDefault(t => t.LevelFrom <= level && level <= t.LevelTo);

    /// <summary>The table a draw uses: the level's, and only when its chances add up to 100.</summary>
    public static GiftTable? DrawableTable(IReadOnlyList<GiftTable> tables, int level) =>
        TableOf(tables, level) is { AddsUp: true } table ? table : null;

    /// <summary>One draw for a value in [0, 1]: the value times 1000 in single precision loses each row's chance
    /// times 10 in order, and the first row that brings it to 0 or below is drawn (ties go to the earlier row).
    /// Null when the level has no drawable table.</summary>
    public static string? Draw(IReadOnlyList<GiftTable> tables, int level, float value)
    {
        if (DrawableTable(tables, level) is not { } table)
            return null;
        float r = Math.Clamp(value, 0f, 1f) * 1000f;
        foreach (var row in table.Rows)
        {
            r -= row.Chance * 10f;
            if (r <= 0)
                return row.PackId;
        }
        return table.Rows.LastOrDefault(row => row.Chance > 0)?.PackId;
    }

    /// <summary>Whether a pack can come out of the level's table (a row with a chance above 0).</summary>
    public static bool CanDraw(IReadOnlyList<GiftTable> tables, int level, string packId) =>
        DrawableTable(tables, level)?.Rows.Any(r => r.PackId == packId && r.Chance > 0) == true;

    /// <summary>The levels from 1 to <paramref name="topLevel"/> that no drawable table serves.</summary>
    public static IEnumerable<int> Uncovered(IReadOnlyList<GiftTable> tables, int topLevel) =>
        Enumerable.Range(1, Math.Max(0, topLevel)).Where(level => DrawableTable(tables, level) == null);
}

/// <summary>The tuning of the free gift, the mystery pack and war deals, with the limits the server keeps too.</summary>
public static class GiftRules
{
    /// <summary>Seconds of clock difference between game and server that a due time forgives.</summary>
    public const long ClockSlackSeconds = 10;

    /// <summary>The war-deal amounts: the level's base times a draw in [0.75, 2].</summary>
    public const float WarDealLow = 0.75f, WarDealHigh = 2f;

    /// <summary>A war-deal amount for a draw in [0, 1]: base x (0.75 + 1.25 x draw), nearest, ties to even.</summary>
    public static long WarDealAmount(long baseAmount, float draw) =>
        (long)MathF.Round(baseAmount * (WarDealLow + (WarDealHigh - WarDealLow) * Math.Clamp(draw, 0f, 1f)), MidpointRounding.ToEven);

    /// <summary>The largest war-deal amount of a level's base.</summary>
    public static long WarDealMost(long baseAmount) => WarDealAmount(baseAmount, 1f);

    /// <summary>The kinds of the mystery-pack and free-gift takings.</summary>
    public const string FreeGift = "freeGift", MysteryGold = "mysteryGold", MysteryVideo = "mysteryVideo";

    /// <summary>Why a mystery pack for the day is refused, or null: the day's total or video count used up.</summary>
    public static string? MysteryRefusal(int totalToday, int videosToday, bool byVideo, int maxTotal, int maxVideos)
    {
        if (totalToday >= maxTotal)
            return "MYSTERY_PACK_DAY_LIMIT";
        return byVideo && videosToday >= maxVideos ? "MYSTERY_PACK_VIDEO_LIMIT" : null;
    }

    /// <summary>A local calendar day as the number yyyymmdd.</summary>
    public static int DayNumber(DateTime day) => day.Year * 10000 + day.Month * 100 + day.Day;

    /// <summary>Whether a device's local day can be today somewhere: within a day either side of the UTC date.</summary>
    public static bool IsPlausibleDay(int day, DateTime utcNow)
    {
        foreach (int offset in new[] { -1, 0, 1 })
        {
            if (DayNumber(utcNow.Date.AddDays(offset)) == day)
                return true;
        }
        return false;
    }
}

/// <summary>Speed-ups of base timers: which pack kinds fit a timer, and the rewarded video's share of what is left.</summary>
public static class SpeedUpRules
{
    /// <summary>The full duration above which a video takes 25 % of what is left, else 50 %.</summary>
    public const long DefaultChangeOffset = 28800;

    /// <summary>Whether a pack kind speeds up healing (or a repair) rather than an upgrade.</summary>
    public static bool Fits(eInventoryItemType kind, bool healing) =>
        kind == eInventoryItemType.GeneralSpeedUp || kind == (healing ? eInventoryItemType.HealSpeedUp : eInventoryItemType.UpgradeSpeedUp);

    /// <summary>The video's percent for a timer of full duration <paramref name="full"/>.</summary>
    public static int VideoPercent(long full, long changeOffset) => full > changeOffset ? 25 : 50;

    /// <summary>The seconds a video skips of <paramref name="remaining"/>: remaining x percent in single precision
    /// over 100, nearest, ties to even.</summary>
    public static long VideoSkip(long remaining, int percent) =>
        remaining <= 0 ? 0 : (long)MathF.Round((float)(remaining * percent) / 100f, MidpointRounding.ToEven);
}
