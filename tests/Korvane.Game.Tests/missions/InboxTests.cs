/*
 * Checks how inbox items are read from and written to JSON, how LoadData joins fetched items to
 * the list, and what a level-up files with the server. The first two tests work on objects in
 * memory, and the third needs a connected game. NotificationSystem.Instance is shared, so one test
 * calls Init first and another measures from the unread count it finds.
 */
using System.Text.Json.Nodes;
using Korvane.Game.campaign;
using Korvane.Game.player;
using Korvane.Game.social;
using Korvane.Game.Tests.Backend;
using Korvane.Game.Tests.Hosting;

namespace Korvane.Game.Tests.missions;

/// <summary>The notification inbox: the items the game files (their JSON, their order at a level-up), the items it
/// reads from a fetch, and the unread count the alerts badge shows.</summary>
public class InboxTests
{
    [Fact]
    public void An_item_reads_every_form_of_its_fields_and_writes_its_json_without_white_space()
    {
        var item = new NotificationItemInfo { NotificationType = eNotificationType.ReferralRewardAvailable };
        // An item with no data still writes an empty data object.
        Assert.Equal("""{"notification_type":"ReferralRewardAvailable","data":{}}""", item.JSON);
        item = new NotificationItemInfo { NotificationType = eNotificationType.UnitUnlocked };
        item.Add("unit_id", "commando");
        Assert.Equal("""{"notification_type":"UnitUnlocked","data":{"unit_id":"commando"}}""", item.JSON);

        // The two-hour offset makes 12:00 here 10:00 UTC, so a reader that dropped the offset
        // would miss UtcTicks by two hours.
        var moment = new DateTimeOffset(2030, 5, 1, 12, 0, 0, TimeSpan.FromHours(2));
        var read = new NotificationItemInfo(JsonNode.Parse($$"""
            { "_id": { "$oid": "n1" }, "notification_type": "Attack", "time_tick": { "$date": "{{moment:O}}" },
              "data": { "opponentName": "Rook", "level": 12, "empty": "" }, "isReaded": true, "tag": "Alliance" }
            """)!.AsObject());
        Assert.Equal(("n1", eNotificationType.Attack, moment.UtcTicks, true, eNotificationTag.Alliance),
            (read.ID, read.NotificationType, read.TimeTick, read.IsReaded, read.NotificationTag));
        // Values are kept as text in the order of the JSON: the number 12 becomes "12", and an
        // empty string keeps its entry.
        Assert.Equal(["Rook", "12", ""], read.Data.Select(p => p.Value));
        // A plain number is taken as ticks directly. A missing tag reads as Player and a missing
        // isReaded as unread.
        var ticks = new NotificationItemInfo(JsonNode.Parse($$"""{ "time_tick": {{moment.UtcTicks}}, "data": {} }""")!.AsObject());
        Assert.Equal((moment.UtcTicks, eNotificationTag.Player, false), (ticks.TimeTick, ticks.NotificationTag, ticks.IsReaded));
    }

    [Fact]
    public void A_fetch_puts_its_items_in_front_and_moves_the_cursor_an_empty_one_too()
    {
        var inbox = NotificationSystem.Instance;
        inbox.Init();
        inbox.LoadData(JsonNode.Parse("""{ "items": [ { "_id": { "$oid": "a" }, "notification_type": "MissionUnlocked", "time_tick": 1, "data": {} } ], "retrieveDT": 4 }""")!.AsObject());
        inbox.LoadData(JsonNode.Parse("""{ "items": [ { "_id": { "$oid": "b" }, "notification_type": "UnitUnlocked", "time_tick": 2, "data": {} } ], "retrieveDT": 7 }""")!.AsObject());
        // With no items the list stays as it was, but the cursor still moves from 7 to 9.
        inbox.LoadData(JsonNode.Parse("""{ "retrieveDT": 9 }""")!.AsObject());
        Assert.Equal(["b", "a"], inbox.NotificationItemList.Select(i => i.ID));
        Assert.Equal(9, inbox.LastRetrieveDT);
        // Neither item carries isReaded, so both count as unread.
        Assert.Equal(2, inbox.UnreadCount);
    }

    [Fact]
    public void A_level_up_files_what_the_level_opens_in_order_and_the_badge_counts_them()
    {
        using var g = GameFixture.Enter(new ConnectedGame(), new PlayerSetUp { LoadLanguage = true, Profile = "\"maxSupply\": 10, \"maxAmmo\": 10" });
        g.Drain();
        g.Host.Advance(0.5);
        g.Observe();
        var inbox = NotificationSystem.Instance;
        // The game's start may already have filed items, so the checks below use the growth from
        // this count.
        int before = inbox.UnreadCount;
        // Level 2 opens the bunker, mission_2 with its first sub-mission, and the first captain.
        inbox.AddLevelUpNotifications(MyProfile.Instance, 2);
        // Taken before the drain, so it shows that filing raises the local count without waiting
        // for the queue to empty.
        int unread = inbox.UnreadCount;
        g.Drain();
        // (The day's login reward, filed by the game scene's start, may be sent meanwhile.)
        var filed = g.SentWith(Wire.ShortCodes.AddNotification).Select(r => (string)r.Attributes["data"].Value!["notification_type"]!)
            .Where(t => t != "DailyRewardAvailable").ToList();
        // The order matters as well as the content, since the two lists are compared place by
        // place.
        Assert.Equal(["UnitUnlocked", "MissionUnlocked", "SubMissionUnlocked", "CaptainUnlocked"], filed);
        Assert.True(MyProfile.Instance.NewNotifications);
        Assert.Equal(before + filed.Count, unread);
        inbox.Fetch();
        g.Host.Advance(0.5);
        // The fetch brings the filed items with the server's ids; the count stays.
        Assert.Equal(before + filed.Count, inbox.UnreadCount);
        // An item without an id would be one that the fetch had not matched to the server's copy.
        Assert.All(inbox.NotificationItemList, i => Assert.False(string.IsNullOrEmpty(i.ID)));
    }
}
