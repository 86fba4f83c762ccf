using Korvane.Wire;
using static Korvane.Server.Tests.Requests;

namespace Korvane.Server.Tests;

/// <summary>A news topic's gift is the server's to hand out: its packs once per player, nothing for a topic without
/// a gift or unknown. The served topics are the content's: "welcome_commanders" gives two small supply packs and a
/// five-minute speed-up, "winter_campaign" gives nothing.</summary>
public sealed class NewsGiftTests
{
    [Fact]
    public void A_gift_is_collected_once_and_only_from_a_topic_that_has_one()
    {
        using var server = new BackendServer(new ServerOptions());
        var (connection, id, _) = SignIn(server, "news-device");
        int n = 0;
        ReplyEnvelope Collect(string topic) =>
            Send(connection, Event("CollectNewsGift", ("topicId", EventAttribute.Text(topic))), durable: true, id: "n" + ++n, sequence: n);
        long Owned(string pack) => server.Inspect(s => Scripts.ScriptInput.Long(s.GetScriptData(id)[pack]));

        var topics = Send(connection, Event("GetNewsAndAnnouncements")).ScriptData!["news_and_announcements"]!.AsArray();
        Assert.Contains(topics, t => (string?)t!["topic_id"] == "welcome_commanders");
        Assert.True(Collect("winter_campaign").HasErrors);
        Assert.True(Collect("no_such_topic").HasErrors);
        Assert.False(Collect("welcome_commanders").HasErrors);
        Assert.Equal((2, 1), (Owned("supply_pack_small"), Owned("speedup_general_5m")));
        Assert.Equal(Scripts.Social.CollectNewsGift.AlreadyCollected, ErrorCode(Collect("welcome_commanders")));
        Assert.Equal((2, 1), (Owned("supply_pack_small"), Owned("speedup_general_5m")));
    }
}
