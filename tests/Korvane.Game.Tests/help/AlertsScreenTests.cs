using System.Text.Json.Nodes;
using Korvane.Engine.UI;
using Korvane.Game.backend.storage;
using Korvane.Game.frame.ui;
using Korvane.Game.social;
using Korvane.Game.Tests.Backend;
using Korvane.Game.Tests.Hosting;

namespace Korvane.Game.Tests.help;

/// <summary>The alerts screen's inbox rows (one per item, at the item's place, greyed when read, sentences with
/// other players' names) and its news (this app's topics only, one row per topic, the gift mark).</summary>
public class AlertsScreenTests
{
    private sealed class AlertsGame : IDisposable
    {
        public readonly ConnectedGame G = new();

        public AlertsGame() => GameFixture.Enter(G, new PlayerSetUp { LoadLanguage = true });

        public NotificationsScreenManager Screen => GameFixture.Menu(G).screenList.notificationsScrMgr!;

        public void Dispose() => G.Dispose();
    }

    private static JsonObject Item(string id, string type, bool read = false, string tag = "Player", JsonObject? data = null) => new()
    {
        ["_id"] = new JsonObject { ["$oid"] = id },
        ["notification_type"] = type,
        ["time_tick"] = 0L,
        ["isReaded"] = read,
        ["tag"] = tag,
        ["data"] = data ?? [],
    };

    private static JsonObject Reply(params JsonObject[] items) => new() { ["items"] = new JsonArray(items), ["retrieveDT"] = 1L };

    [Fact]
    public void Inbox_rows_follow_the_items_order_one_per_id_greyed_when_read_and_kinds_without_a_row_are_skipped()
    {
        using var g = new AlertsGame();
        var inbox = NotificationSystem.Instance;
        inbox.LoadData(Reply(Item("a", "KickedFromAlliance")));
        g.Screen.AddNotifications();
        // Three new items go above the row already shown; an item held twice gets one row; a kind without a row is skipped.
        inbox.LoadData(Reply(Item("b", "AllianceRequestAccepted", read: true), Item("c", "FacilityUpgradeCompleted"), Item("a", "KickedFromAlliance"),
            Item("d", "MemberLevelUp", tag: "Alliance", data: new JsonObject { ["memberName"] = "<b>Rex</b>", ["playerLevel"] = 7 })));
        g.Screen.AddNotifications();
        // (The game's own start-up notices may stand beside them.)
        string[] mine = ["a", "b", "c", "d"];
        Assert.Equal(["b", "a"], g.Screen.notificationList!.children.Select(c => c.name).Where(mine.Contains));
        Assert.Equal(["d"], g.Screen.feedList!.children.Select(c => c.name).Where(mine.Contains));
        Text Info(string id) => g.Screen.NotificationRows[id].gameObject.Find(NotificationsScreenManager.InfoTxt)!.GetComponent<Text>()!;
        Assert.Equal(NotificationsScreenManager.readedNotiColor, Info("b").color);
        Assert.NotEqual(NotificationsScreenManager.readedNotiColor, Info("a").color);
        // Another player's name is shown as text, never read as markup.
        Assert.Contains(Korvane.Engine.Text.RichText.Escape("<b>Rex</b>"), Info("d").GetComponent<Korvane.Game.frame.text.TextPic>()!.text);

        // A tap marks the item read and greys its row.
        g.Screen.NotificationRows["a"].onClick.Invoke();
        Assert.Contains(inbox.NotificationItemList, i => i.ID == "a" && i.IsReaded);
        Assert.Equal(NotificationsScreenManager.readedNotiColor, Info("a").color);

        // Without an alliance the feed's rows and items go.
        g.Screen.AutoActivateTab();
        g.G.Host.RunFrames(1);
        Assert.DoesNotContain(inbox.NotificationItemList, i => i.ID == "d");
        Assert.False(g.Screen.NotificationRows.ContainsKey("d"));
    }

    [Fact]
    public void News_keeps_this_apps_topics_once_and_a_collected_gift_shows_no_mark()
    {
        using var g = new AlertsGame();
        var news = NewsAndAnnouncementsSystem.Instance;
        bool loaded = false;
        news.LoadData(() => loaded = true);
        for (int i = 0; i < 200 && !loaded; i++)
            g.G.Host.RunFrames(1);
        Assert.True(loaded);
        Assert.Equal(["welcome_commanders", "winter_campaign"], news.TopicList.Select(t => t.TopicID));
        // A second load lists nothing twice.
        loaded = false;
        news.LoadData(() => loaded = true);
        for (int i = 0; i < 200 && !loaded; i++)
            g.G.Host.RunFrames(1);
        Assert.Equal(2, news.TopicList.Count);
        var welcome = news.TopicList[0];
        Assert.Equal(2, welcome.RewardList.Count);
        g.Screen.AddNewsAndAnnouncements();
        var mark = g.Screen.NewsRows["welcome_commanders"].gameObject.Find(NotificationsScreenManager.GiftIcon)!;
        Assert.True(mark.activeSelf);
        welcome.IsCollected = true;
        Assert.True(ServerPlayerPref.HasKey(welcome.CollectedKey));
        // The saved marks are the news' own keys, never a bare topic id.
        Assert.StartsWith(NewsAndAnnouncementsTopic.KeyPrefix, welcome.CollectedKey);
        g.Screen.AddNewsAndAnnouncements();
        Assert.False(mark.activeSelf);
        Assert.Equal(2, g.Screen.newsList!.childCount);
    }
}
