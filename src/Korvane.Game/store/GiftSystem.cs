using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Game.Platform;
using Korvane.Game.backend.config;
using Korvane.Game.backend.storage;
using Korvane.Game.campaign;
using Korvane.Game.player;

namespace Korvane.Game.store;

/// <summary>
/// The free gift (due every "free_gift_duration" seconds of UTC time since the last collection, which the server
/// stamps) and the level-banded drop tables it and the mystery pack draw from. Drawing and granting are shared by
/// every place that collects: the packs are drawn here, added to the owned counts, shown in the given overlay and
/// reported once ("CollectGift"), which the server checks against the same tables and limits.
/// </summary>
public sealed class GiftSystem
{
    public const string LastGiftKey = "LastGiftCollectTicks";

    private readonly List<GiftTable> m_allProvabilityList = [];
    private long m_lastGiftCollectTicks;
    private long m_freeGiftTime;

    public static GiftSystem Instance => Single<GiftSystem>.Instance;

    /// <summary>A random value in [0, 1] for each draw; tests set their own.</summary>
    public static Func<float> Random { get; set; } = () => System.Random.Shared.NextSingle();

    public IReadOnlyList<GiftTable> DropTables => m_allProvabilityList;
    public long LastGiftCollectTicks => m_lastGiftCollectTicks;
    public long FreeGiftDuration => m_freeGiftTime;

    /// <summary>Seconds until the gift is due; 0 or less when it is.</summary>
    public long TimeRemainingForFreeGift =>
        (m_lastGiftCollectTicks + m_freeGiftTime * TimeSpan.TicksPerSecond - MyProfile.Clock.UtcNow.Ticks) / TimeSpan.TicksPerSecond;

    /// <summary>Re-reads the last collection; the drop tables are read once per process.</summary>
    public void LoadData(JsonObject data)
    {
        // Loaded after the tuning table: the wait is fixed from the first load on.
        if (m_freeGiftTime == 0)
            m_freeGiftTime = Tuning("free_gift_duration", 0);
        long.TryParse(ServerPlayerPref.GetString(LastGiftKey, "0"), NumberStyles.Integer, CultureInfo.InvariantCulture, out m_lastGiftCollectTicks);
        if (m_allProvabilityList.Count > 0)
            return;
        m_allProvabilityList.AddRange(GiftTables.Read(data));
        if (GiftTables.Uncovered(m_allProvabilityList, m_allProvabilityList.Count == 0 ? 1 : m_allProvabilityList.Max(t => t.LevelTo)).ToList() is { Count: > 0 } gaps)
            Debug.WriteLine("gifts: no drawable drop table for levels " + string.Join(", ", gaps));
    }

    public GiftTable? GetProvabilityItemDetail(int playerLevel) => GiftTables.TableOf(m_allProvabilityList, playerLevel);

    /// <summary>One pack drawn for the level, or null (no table, or one whose chances do not add up: logged).</summary>
    public InventoryItemInfo? GetProvableItem(int playerLevel)
    {
        string? id = GiftTables.Draw(m_allProvabilityList, playerLevel, Random());
        if (id == null)
        {
            Debug.WriteLine($"gifts: no draw for level {playerLevel}: no table, or its chances do not add up to 100");
            return null;
        }
        return InventorySystem.Instance.Find(id);
    }

    /// <summary>Stamps the collection now (the server stamps its own time with the request).</summary>
    public void CollectFreeGift()
    {
        m_lastGiftCollectTicks = MyProfile.Clock.UtcNow.Ticks;
        ServerPlayerPref.SetKeptByServer(LastGiftKey, m_lastGiftCollectTicks.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Draws <paramref name="count"/> packs for the player's level, adds them, lists them in the overlay and
    /// reports the collection; the analytics event carries one "{kind}_earned" per pack. False (nothing granted) when
    /// the level has no drawable table.</summary>
    public bool Grant(string kind, int count, int goldCost, ItemsReceivedFeedbackPanel? overlay, string eventName, int day = 0) =>
        Grant(kind, count, goldCost, () => overlay?.Show(0, 0, null), id => overlay?.AddItem(id, 1), eventName, day);

    /// <summary>The same for an overlay of another kind: <paramref name="show"/> opens it, <paramref name="addRow"/>
    /// lists one pack.</summary>
    public bool Grant(string kind, int count, int goldCost, Action show, Action<string> addRow, string eventName, int day = 0)
    {
        int level = PlayerLevelManager.Instance.CurrentPlayerLevel;
        var drawn = new List<InventoryItemInfo>();
        for (int i = 0; i < count; i++)
        {
            if (GetProvableItem(level) is not { } pack)
                return false;
            drawn.Add(pack);
        }
        StoreRequests.CollectGift(kind, drawn.Select(p => p.PackId), day);
        show();
        var parameters = new List<KeyValuePair<string, JsonNode?>>();
        foreach (var pack in drawn)
        {
            pack.AddQuantity(1);
            addRow(pack.PackId);
            parameters.Add(new(pack.ItemType.ToString().ToLowerInvariant() + "_earned", pack.ContentQuantity));
        }
        if (kind != GiftRules.FreeGift)
            parameters.Add(goldCost != 0 ? new("gold_spent", (long)goldCost) : new("ad_watch", 1L));
        CustomAnalyticsEvent.LogEvent(eventName, parameters, true);
        return true;
    }

    /// <summary>A tuning value truncated to whole units, or the fallback while the table lacks it.</summary>
    public static long Tuning(string name, long fallback) =>
        GameConfigDataManager.Instance.ConfigDataList.TryGetValue(name, out float v) ? (long)v : fallback;
}

/// <summary>The mystery pack's day: its two counters and the local day they belong to, kept by the server (which
/// also refuses what would exceed the limits). The day is checked whenever the panel asks, so a game left open past
/// midnight starts the new day at once.</summary>
public static class MysteryPackDay
{
    public const string DayKey = "MysteryPackTicks", TotalKey = "TotalMysteryPackCollected", VideosKey = "MysteryPackCollectedWithAds";

    public static DateTime Today => MyProfile.Clock.UtcNow.ToLocalTime().Date;

    /// <summary>Starts a new day's counts when the saved day is not today.</summary>
    public static void Check()
    {
        long.TryParse(ServerPlayerPref.GetString(DayKey, "0"), NumberStyles.Integer, CultureInfo.InvariantCulture, out long ticks);
        if (ticks == Today.Ticks)
            return;
        ServerPlayerPref.SetKeptByServer(TotalKey, 0);
        ServerPlayerPref.SetKeptByServer(VideosKey, 0);
        ServerPlayerPref.SetKeptByServer(DayKey, Today.Ticks.ToString(CultureInfo.InvariantCulture));
    }

    public static int Total { get { Check(); return ServerPlayerPref.GetInt(TotalKey, 0); } }
    public static int Videos { get { Check(); return ServerPlayerPref.GetInt(VideosKey, 0); } }

    public static void Count(bool byVideo)
    {
        Check();
        ServerPlayerPref.SetKeptByServer(TotalKey, Total + 1);
        if (byVideo)
            ServerPlayerPref.SetKeptByServer(VideosKey, Videos + 1);
    }

    /// <summary>Seconds to the next local midnight.</summary>
    public static long SecondsToMidnight => (long)(Today.AddDays(1) - MyProfile.Clock.UtcNow.ToLocalTime()).TotalSeconds;

    public static int DayNumber => GiftRules.DayNumber(Today);
}
