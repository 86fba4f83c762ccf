/*
 * Plays the shortage popup and the limit popup by clicks in a running game scene that talks to the
 * test server. Each test builds a ShortageGame with known balances, opens a popup through Refuse
 * or by filling it by hand, clicks a scene path and calls Settle before asserting. Outcomes are
 * checked in several places: the popup's labels, the client's balance, the server's account, the
 * messages sent and the analytics events. Popup, profile and analytics service are reached through
 * statics, so the ShortageGame must be constructed before they are used.
 */
using Korvane.Game.Platform;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.player;
using Korvane.Game.Tests.Backend;
using static Korvane.Game.player.NotEnoughResourcePopup;
using Korvane.Game.Tests.Hosting;

namespace Korvane.Game.Tests.player;

public class ShortageAndLimitPopupTests
{
    /// <summary>
    /// Click paths are put together from the builders' own constants, so a node renamed there is
    /// followed here without an edit.
    /// </summary>
    private const string Shortage = NotEnoughResourcePopupBuilder.BoxPath + "/";
    private const string Limit = LimitReachedPopupBuilder.BoxPath + "/";
    private const string BuyBtn = Shortage + NotEnoughResourcePopupBuilder.BuyCashPanel + "/" + NotEnoughResourcePopupBuilder.BuyBtn;

    /// <summary>The game scene over the real server with the served bundle; the player holds the given cash and
    /// gold on both sides and a base with the headquarters and the barracks.</summary>
    private sealed class ShortageGame : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the connection already exists
        /// when GameFixture.Enter receives it.
        /// </summary>
        public readonly ConnectedGame G = new();
        public readonly MemoryAnalyticsService Analytics = new();
        public int Retries;

        /// <summary>
        /// The analytics service is swapped in before the game is entered, so events raised during
        /// entry are recorded in this instance too.
        /// </summary>
        public ShortageGame(long cash, long gold)
        {
            CustomAnalyticsEvent.Service = Analytics;
            GameFixture.Enter(G, new PlayerSetUp
            {
                Cash = cash,
                Gold = gold,
                Profile = """
                    "maxSupply": 10, "maxAmmo": 10,
                    "base": { "facilityPropeties": [ { "propertyId": "hq", "currentLevel": 1 }, { "propertyId": "barrack", "currentLevel": 1 } ] }
                    """,
            });
        }

        public MenuManager Menu => G.Host.Get("GameRoot").GetComponent<MenuManager>()!;
        public NotEnoughResourcePopup Popup => NotEnoughResourcePopup.Instance!;
        public Currency Balance => MyProfile.Instance.CurrencyBalance;

        /// <summary>What a paying feature does when the player lacks an amount.</summary>
        public void Refuse(eResourceType type, long missing, bool withRetry)
        {
            // Type and amount go in before the popup is queued, so they are in place by the time
            // it is shown.
            Popup.ResourceType = type;
            Popup.Quantity = missing;
            // Without a retry the callback is left as it is, not cleared. The cash test depends on
            // this: a callback that survived the first purchase would run again on the second and
            // raise Retries to 2.
            if (withRetry)
                Popup.AddListner(() => Retries++);
            Menu.ShowPopupInQueue(Popup);
            Settle();
        }

        /// <summary>
        /// Gives queued popups and hide animations host time to run; asserting straight after a
        /// click could catch a popup halfway.
        /// </summary>
        public void Settle() => G.Host.Advance(0.5);

        /// <summary>
        /// Uses activeInHierarchy, so a node counts as shown only while its parents are active as
        /// well.
        /// </summary>
        public bool Shown(string path) => G.Host.Get(path).activeInHierarchy;

        /// <summary>
        /// Drains the connection before reading the account, so that an update still on its way is
        /// not missed.
        /// </summary>
        public (long Cash, long Gold) ServerBalance()
        {
            G.Drain();
            var account = G.Server.Inspect(s => s.GetAccount(G.PlayerId)!);
            return (account.Cash, account.Gold);
        }

        public void Dispose() => G.Dispose();
    }

    /// <summary>A label's text before the icon markers were replaced.</summary>
    private static string Source(Engine.UI.Text? label) => label!.GetComponent<TextPic>()!.BaseText;

    /// <summary>
    /// Builds the expected line with the marker still in it, so it has to be compared with Source
    /// and not with the label's displayed text.
    /// </summary>
    private static string Required(string marker, long amount) =>
        string.Format(LangaugesTextManager.Instance.GetTextById("cust_required_resource_txt"), marker, Utility.FormatNumber(amount, 2));

    [Theory]
    [InlineData(12_000L, 1L)]                      // the smallest segment: one gold
    [InlineData(2_500_000L, -1L)]                  // any larger amount costs what the conversion table says
    public void Missing_cash_is_offered_for_its_gold_price_and_buying_it_credits_it_and_retries_once(long missing, long expectedCost)
    {
        // The first case pins the price to a literal 1, while -1 switches to the Prices helper.
        // The player starts with cost + 10 gold, so exactly 10 must be left after the purchase.
        long cost = expectedCost < 0 ? Prices.CashToGold(missing) : expectedCost;
        using var f = new ShortageGame(cash: 700, gold: cost + 10);
        f.Refuse(eResourceType.Cash, missing, withRetry: true);

        var popup = f.Popup;
        Assert.Same(popup, f.Menu.CurrentPopup);
        Assert.Equal(cost, popup.CostOfCash);
        Assert.Equal(LangaugesTextManager.Instance.GetTextById("not_enough_cash_txt"), Source(popup.titleTxt));
        Assert.Equal(Required("#CASH", missing), Source(popup.requiredResourceTxt));
        Assert.Equal($"#GOLD {cost}", Source(popup.costTxt));
        Assert.True(f.Shown(Shortage + NotEnoughResourcePopupBuilder.BuyCashPanel));
        Assert.False(f.Shown(Shortage + NotEnoughResourcePopupBuilder.ShopBtn));

        f.G.Host.Click(BuyBtn);
        f.Settle();
        Assert.Equal(1, f.Retries);
        Assert.Null(f.Menu.CurrentPopup);
        // For 12,000 missing this is 700 + 12,000 = 12,700 cash and 11 - 1 = 10 gold. The retry
        // here only counts, so the bought cash stays unspent.
        Assert.Equal((700 + missing, 10L), (f.Balance.BalanceCash, f.Balance.BalanceGold));
        Assert.Equal((700 + missing, 10L), f.ServerBalance());
        var e = Assert.Single(f.Analytics.Events, x => x.Name == "gold_to_cash");
        Assert.Equal((cost, missing), ((long)e.Parameters["gold_spent"]!, (long)e.Parameters["cash_earned"]!));
        Assert.True(e.Parameters.ContainsKey("cm_player_level"));

        // The retry was cleared: the next purchase without a new one runs nothing again.
        f.Refuse(eResourceType.Cash, 100, withRetry: false);
        // The 10 gold kept back are needed here: a lack of gold would turn the click into a gold
        // shortage, and Retries would stay at 1 without proving anything.
        f.G.Host.Click(BuyBtn);
        f.Settle();
        Assert.Equal(1, f.Retries);
    }

    [Fact]
    public void Too_little_gold_for_the_offer_comes_back_as_a_gold_shortage_for_the_difference_and_charges_nothing()
    {
        const long missing = 2_500_000;
        long cost = Prices.CashToGold(missing);
        // Guards the scenario: if the price were 3 gold or less, the click would simply buy the
        // cash.
        Assert.True(cost > 3);
        using var f = new ShortageGame(cash: 700, gold: 3);
        f.Refuse(eResourceType.Cash, missing, withRetry: true);
        f.G.Host.Click(BuyBtn);
        f.Settle();

        var popup = f.Popup;
        Assert.Same(popup, f.Menu.CurrentPopup);
        // The same popup instance changes from cash to gold, so it must stay open and not be on
        // its way out from the click.
        Assert.False(popup.IsInHideAnim);
        Assert.Equal((eResourceType.Gold, cost - 3), (popup.ResourceType, popup.Quantity));
        Assert.Equal(LangaugesTextManager.Instance.GetTextById("not_enough_gold_txt"), Source(popup.titleTxt));
        Assert.Equal(Required("#GOLD", cost - 3), Source(popup.requiredResourceTxt));
        // The instance is reused, so the gold price of the earlier offer has to be emptied or it
        // would linger on a popup that offers nothing.
        Assert.Equal("", Source(popup.costTxt));
        Assert.False(f.Shown(Shortage + NotEnoughResourcePopupBuilder.BuyCashPanel));
        Assert.True(f.Shown(Shortage + NotEnoughResourcePopupBuilder.ShopBtn));
        Assert.NotNull(popup.ConfirmCallback); // kept: the next cash shortage sets its own

        f.G.Host.Click(Shortage + Kit.CloseBtn);
        f.Settle();
        Assert.Null(f.Menu.CurrentPopup);
        // Closing the popup must not run the callback that is still stored.
        Assert.Equal(0, f.Retries);
        Assert.Equal((700L, 3L), (f.Balance.BalanceCash, f.Balance.BalanceGold));
        Assert.Equal((700L, 3L), f.ServerBalance());
        // Stricter than comparing balances, which a charge followed by a refund would also pass.
        Assert.Empty(f.G.SentWith("UpdateGold"));
        Assert.Empty(f.G.SentWith("UpdateCash"));
        Assert.DoesNotContain(f.Analytics.Events, x => x.Name == "gold_to_cash");
    }

    /// <summary>
    /// Both buttons must have the same effect: the shop opens, the popup closes and no gold is
    /// touched.
    /// </summary>
    [Theory]
    [InlineData(NotEnoughResourcePopupBuilder.ShopBtn)]
    [InlineData(NotEnoughResourcePopupBuilder.ItemsBtn)]
    public void A_gold_shortage_has_no_offer_and_leads_to_the_store(string button)
    {
        using var f = new ShortageGame(cash: 700, gold: 2);
        f.Refuse(eResourceType.Gold, 40, withRetry: false);
        var popup = f.Popup;
        Assert.Equal(LangaugesTextManager.Instance.GetTextById("not_enough_gold_info_txt"), Source(popup.infoTxt1));
        Assert.Equal(Required("#GOLD", 40), Source(popup.requiredResourceTxt));
        Assert.Equal("", Source(popup.costTxt));
        Assert.False(f.Shown(Shortage + NotEnoughResourcePopupBuilder.BuyCashPanel));

        f.G.Host.Click(Shortage + button);
        f.Settle();
        Assert.Same(f.Menu.screenList.shopScr, f.Menu.CurrentScreen);
        Assert.Null(f.Menu.CurrentPopup);
        Assert.Equal((700L, 2L), (f.Balance.BalanceCash, f.Balance.BalanceGold));
        Assert.Empty(f.G.SentWith("UpdateGold"));
    }

    /// <summary>
    /// Property and defence limits both lead to the hq, the unit limit to the barrack. Both
    /// facilities are in the base that ShortageGame sets up.
    /// </summary>
    [Theory]
    [InlineData(eLimitType.Property, "hq")]
    [InlineData(eLimitType.Defense, "hq")]
    [InlineData(eLimitType.Unit, "barrack")]
    public void The_limit_popup_keeps_the_callers_texts_and_leads_to_the_facility_that_lifts_the_cap(eLimitType type, string facility)
    {
        using var f = new ShortageGame(cash: 0, gold: 0);
        var limit = f.Menu.popupList.limitPopup!;
        var lang = LangaugesTextManager.Instance;
        // The texts are written before the popup is queued and are the same for each limit type,
        // so a popup that chose its own texts by type would be caught.
        TextPic.Assign(limit.titleTxt!, lang.GetTextById("units_title"));
        TextPic.Assign(limit.infoTxt1!, lang.GetTextById("limit_popup_title"));
        limit.LimitType = type;
        f.Menu.ShowPopupInQueue(limit);
        f.Settle();
        Assert.Equal(lang.GetTextById("units_title"), Source(limit.titleTxt));
        Assert.Equal(lang.GetTextById("limit_popup_title"), Source(limit.infoTxt1));

        f.G.Host.Click(Limit + LimitReachedPopupBuilder.GotoBtn);
        f.Settle();
        var facilityPopup = f.Menu.popupList.facilityPopup!;
        Assert.Same(facilityPopup, f.Menu.CurrentPopup);
        Assert.Equal(facility, facilityPopup.FacilityPropertyInfoObj?.PropertyID);
        Assert.Same(f.Menu.screenList.propertiesScr, facilityPopup.PropertiesScrMgr);
        // The limit popup's object must really be inactive, not just covered by the facility
        // popup.
        Assert.False(limit.gameObject.activeSelf);
    }
}
