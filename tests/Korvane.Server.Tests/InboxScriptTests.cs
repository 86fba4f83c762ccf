using System.Text.Json.Nodes;
using Korvane.Wire;

namespace Korvane.Server.Tests;

/// <summary>The player's own inbox: what a client may file, a login reward's notice once while unread, the fetch
/// newest first.</summary>
public sealed class InboxScriptTests
{
    private static (string, EventAttribute) Item(string type) =>
        ("data", EventAttribute.Json(new JsonObject { ["notification_type"] = type, ["data"] = new JsonObject() }.ToJsonString()));

    private static List<JsonObject> Fetch(ScriptPlayer p) =>
        p.Run(ShortCodes.GetNotifications, ("lastRetrieveDT", EventAttribute.Int64(0)))!["items"]!.AsArray().OfType<JsonObject>().ToList();

    [Fact]
    public void A_login_rewards_notice_is_filed_once_while_unread_and_the_inbox_comes_newest_first()
    {
        using var p = new ScriptPlayer();
        p.Run(ShortCodes.AddNotification, Item("ReferralRewardAvailable"));
        p.Time.Advance(TimeSpan.FromMinutes(1));
        p.Run(ShortCodes.AddNotification, Item("DailyRewardAvailable"));
        // A second start-up the same day finds the reward waiting again.
        p.Run(ShortCodes.AddNotification, Item("DailyRewardAvailable"));
        var items = Fetch(p);
        Assert.Equal(["DailyRewardAvailable", "ReferralRewardAvailable"], items.Select(i => (string)i["notification_type"]!));

        // Once read, a new notice is filed; the attack and alliance kinds stay the server's own.
        p.Run(ShortCodes.UpdateNotification, ("notificationId", EventAttribute.Text((string)items[0]["_id"]!["$oid"]!)));
        p.Run(ShortCodes.AddNotification, Item("DailyRewardAvailable"));
        Assert.Equal(3, Fetch(p).Count);
        var refused = Requests.Send(p.Connection, Requests.Event(ShortCodes.AddNotification, Item("Attack")), id: "attack");
        Assert.StartsWith("NOTIFICATION_KIND_NOT_FILEABLE", Requests.ErrorCode(refused));
    }
}
