/*
 * Covers gift features with a client connected to an embedded server: the mystery pack's daily
 * counts, the war deal popup, analytics parameters and the skip-time popup. Tests enter the game
 * through Player, show popups through the menu's queue, and run frames so that they open and close
 * before the next step. Random draws and the analytics service are replaced through statics. Where
 * the server's balance matters, the client's pending calls are drained before it is read.
 */
using System.Text.Json.Nodes;
using Korvane.Game.Platform;
using Korvane.Game.backend.storage;
using Korvane.Game.frame.ui;
using Korvane.Game.player;
using Korvane.Game.store;
using Korvane.Game.Tests.Backend;
using Korvane.Game.Tests.Hosting;

namespace Korvane.Game.Tests.Store;

/// <summary>The mystery pack's day, war deals' offers and amounts, and gift analytics over the embedded server.</summary>
public sealed class GiftFlowTests
{
    private static readonly DateTime Start = new(2026, 12, 27, 12, 0, 0, DateTimeKind.Utc);

    private static ConnectedGame Player(long gold) =>
        GameFixture.Enter(new ConnectedGame(), new PlayerSetUp { Gold = gold, Start = Start, LoadLanguage = true });

    private static MenuManager Menu => BaseUI.m_menuManager!;

    [Fact]
    public void The_mystery_packs_day_starts_again_once_local_midnight_has_passed()
    {
        using var g = Player(0);
        var yesterday = MysteryPackDay.Today.AddDays(-1);
        // Yesterday's day with used-up counts. No reset is called below: reading the counts is
        // what notices the old day, clears 5 and 2 to zero and stores today's ticks.
        ServerPlayerPref.SetKeptByServer(MysteryPackDay.DayKey, yesterday.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture));
        ServerPlayerPref.SetKeptByServer(MysteryPackDay.TotalKey, 5);
        ServerPlayerPref.SetKeptByServer(MysteryPackDay.VideosKey, 2);
        Assert.Equal((0, 0), (MysteryPackDay.Total, MysteryPackDay.Videos));
        Assert.Equal(MysteryPackDay.Today.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture), ServerPlayerPref.GetString(MysteryPackDay.DayKey, ""));

        // The same day keeps its counts.
        MysteryPackDay.Count(byVideo: true);
        // A gift taken by video raises both the total and the video count.
        Assert.Equal((1, 1), (MysteryPackDay.Total, MysteryPackDay.Videos));
    }

    [Fact]
    public void A_war_deal_offers_cash_or_gold_by_the_draw_and_the_cash_for_gold_is_paid_as_the_server_does()
    {
        using var g = Player(20);
        var popup = (WarDealsPopup)Menu.screenList.homeScr!.warDealsPopup!;
        // The popup draws from this queue in order. An extra draw fails on the empty queue, and a
        // draw left over would shift the values of the next round.
        var draws = new Queue<float>();
        var random = WarDealsPopup.Random;
        WarDealsPopup.Random = () => draws.Dequeue();
        try
        {
            Offers(g, popup, draws);
        }
        finally
        {
            // The random source is static, so it is restored even when an assertion fails.
            WarDealsPopup.Random = random;
        }
    }

    private static void Offers(ConnectedGame g, WarDealsPopup popup, Queue<float> draws)
    {
        var offers = new List<(bool Cash, bool Video, bool Gold)>();
        // The content's "cash_deal_provability" is 30: a drawn 30 still gives the cash offer, 50 the gold one.
        foreach (var (ready, choice) in new[] { (false, 0.99f), (true, 0.30f), (true, 0.5f) })
        {
            AdsController.Instance.IsRewardedAdReady = ready;
            // The first draw sets the cash and the second the gold: 0 gives the lowest factor,
            // three quarters, and 1 the highest, twice. The offer's own draw comes third.
            draws.Enqueue(0f);
            draws.Enqueue(1f);
            // The offer is drawn only while a video is ready.
            if (ready)
                draws.Enqueue(choice);
            Menu.ShowPopupInQueue(popup);
            g.Host.RunFrames(2);
            offers.Add((popup.cashDealPanel!.activeSelf, popup.cashDealAdPanel!.activeSelf, popup.goldDealPanel!.activeSelf));
            popup.CloseDelegate();
            g.Host.RunFrames(30);
        }
        // In order: no video ready gives cash without the video panel, 0.30 gives cash with it,
        // and 0.5 gives gold.
        Assert.Equal([(true, false, false), (true, true, false), (false, false, true)], offers);
        // Closing the popup without taking a deal brings the next one after 60 seconds; taking
        // one, further down, sets 3600.
        Assert.Equal(60, Menu.warDealTimer);
        // Level 1's bases: 5,000 cash and 11 gold, at three quarters and twice.
        Assert.Equal((3750L, 22), (popup.CashAmount, popup.GoldAmount));

        AdsController.Instance.IsRewardedAdReady = false;
        // Two draws are enough here, as no video is ready. The lowest cash factor gives 5,000 x
        // 0.75 = 3,750 again, and the price takes the player from 20 gold to 10.
        draws.Enqueue(0f);
        draws.Enqueue(0f);
        Menu.ShowPopupInQueue(popup);
        g.Host.RunFrames(2);
        var balance = MyProfile.Instance.CurrencyBalance;
        long cash = balance.BalanceCash;
        popup.GetCashByGoldDelegate();
        Assert.Equal((cash + 3750, 10L), (balance.BalanceCash, balance.BalanceGold));
        Assert.Equal(3600, Menu.warDealTimer);
        // The server's balances are compared only after the queued calls have arrived; before that
        // it could still hold the old ones.
        Assert.True(g.Host.RunUntilReal(() => g.Game.Client.PendingDurableCount == 0));
        Assert.Equal((balance.BalanceCash, 10L), g.Server.Inspect(s => (s.GetAccount(g.PlayerId)!.Cash, s.GetAccount(g.PlayerId)!.Gold)));
        // A reload of the scene waits for the server's time between deals, not only its first 10 seconds.
        Assert.InRange(WarDealsPopup.StartWait(), 3590, 3600);
    }

    [Fact]
    public void Repeated_parameter_names_reach_a_service_that_keeps_a_map_as_lists()
    {
        var service = new MemoryAnalyticsService();
        CustomAnalyticsEvent.Service = service;
        // A list of pairs and not a dictionary, because a name occurs twice. The repeated name
        // becomes an array, while the single one stays a plain number.
        CustomAnalyticsEvent.LogEvent("free_gift_collected", new List<KeyValuePair<string, JsonNode?>>
        {
            new("supplies_earned", 5L), new("ammo_earned", 5L), new("supplies_earned", 5L),
        }, false);
        var parameters = Assert.Single(service.Events).Parameters;
        Assert.Equal("[5,5]", parameters["supplies_earned"]!.ToJsonString());
        Assert.Equal(5, parameters["ammo_earned"]!.GetValue<long>());
    }

    [Fact]
    public void The_skip_time_popup_runs_the_games_own_skip_only_when_the_gold_covers_its_price()
    {
        using var g = Player(1000);
        var popup = SkipTimePopup.Instance!;
        int runs = 0;
        // Priced at 1500 against 1000 gold, so the callback must not run; the label shortens the
        // price to 1.50K.
        popup.ShowPopup("Attack now", "Skip the wait?", "Attack now", 1500, () => runs++);
        g.Host.RunFrames(2);
        Assert.Same(popup, Menu.CurrentPopup);
        Assert.Equal("#GOLD 1.50K", popup.costTxt!.GetComponent<Korvane.Game.frame.text.TextPic>()!.BaseText);
        popup.SkipBtnDelegate();
        g.Host.RunFrames(30);
        // 500 short: the shortage is offered and nothing is skipped.
        var shortage = Assert.IsType<NotEnoughResourcePopup>(Menu.CurrentPopup);
        Assert.Equal((NotEnoughResourcePopup.eResourceType.Gold, 500L), (shortage.ResourceType, shortage.Quantity));
        Assert.Equal(0, runs);
        shortage.CloseDelegate();
        g.Host.RunFrames(30);

        // A price of 0 is shown as a word instead of an amount. Closing the popup is no consent,
        // so the counter stays at 0.
        popup.ShowPopup("Refresh", "New opponents now?", "Refresh", 0, () => runs++);
        g.Host.RunFrames(2);
        Assert.Equal("Free", popup.costTxt!.GetComponent<Korvane.Game.frame.text.TextPic>()!.BaseText);
        popup.CloseDelegate();
        g.Host.RunFrames(30);
        Assert.Equal(0, runs);

        // 40 is covered by the 1000 gold, so the callback runs. It only counts here, which is why
        // the balance stays whole.
        popup.ShowPopup("Refresh", "New opponents now?", "Refresh", 40, () => runs++);
        g.Host.RunFrames(2);
        popup.SkipBtnDelegate();
        g.Host.RunFrames(30);
        // The game's own path pays (and the server prices) the skip; the popup takes nothing itself.
        Assert.Equal(1, runs);
        Assert.Equal(1000, MyProfile.Instance.CurrencyBalance.BalanceGold);
    }
}
