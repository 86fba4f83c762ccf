/*
 * Puts together the nodes of the war-deal, like, rate and skip-time popups and of the home's
 * offers carousel. A builder creates the widgets, adds the behaviour component, stores in its
 * fields the widgets it will change later, and hooks the buttons to its delegates. The two classes
 * hold constants but no state, so what happens after building is up to the components. The rate
 * popup has to exist before the like popup, which takes it as an argument. The carousel's Build
 * also makes the received-items overlay and the collect popup, then leaves filling, turning and
 * removing pages to OffersPanel.
 */
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.widgets;
using ItemsReceivedFeedbackPanel = Korvane.Game.store.ItemsReceivedFeedbackPanel;

namespace Korvane.Game.store;

/// <summary>Builds the war-deal popup, the like-the-game and rate popups, and the skip-time popup.</summary>
public static class OfferPopupsBuilder
{
    /// <summary>
    /// The names come from nameof, so renaming a popup class also renames its node, and any lookup
    /// that spells the name out by hand stops matching.
    /// </summary>
    public const string WarDeals = nameof(WarDealsPopup), Like = nameof(KorvaneLikePopup), Rate = nameof(RateUsPopup), Skip = nameof(SkipTimePopup);

    /// <summary>
    /// The cash and gold offers are two panels stretched over the same box, sharing the title and
    /// the close button.
    /// </summary>
    public static WarDealsPopup BuildWarDeals(GameObject popups)
    {
        var (go, box) = PopupFrame.Build(popups, WarDeals, 820);
        var popup = go.AddComponent<WarDealsPopup>();
        Kit.PopupTitle(box, "war_deals_title").text = "war_deals_title";
        var cash = Ui.Node(box, "CashDealPanel");
        cash.rectTransform.Stretch();
        popup.cashDealPanel = cash;
        Kit.PopupLine(cash, "war_deal_cash_info_txt", -220, 90, "war_deal_cash_info_txt");
        popup.cashAmountTxt = Kit.PopupLine(cash, "CashAmountTxt", -110, 100, "", Theme.BigValueSize, Theme.Accent);
        // The button has no label of its own: the cost text below is laid over it at the same 340
        // by 120 size and kept in the popup, so the price can change without touching the button.
        var byGold = Kit.PopupButton(cash, "CashByGoldBtn", "", -190, 60, Theme.Action, 340, 120);
        byGold.onClick.AddListener(popup.GetCashByGoldDelegate);
        popup.cashDealCostTxt = BoosterScreensBuilder.Label(byGold.gameObject, "CashDealCostTxt", 0, 0, 340, 120, 40, Theme.Sand, TextAnchor.MiddleCenter);
        // The video button sits in a node of its own, so it can be hidden apart from the rest of
        // the cash offer.
        var adPanel = Ui.Node(cash, "CashDealAdPanel");
        adPanel.rectTransform.Stretch();
        popup.cashDealAdPanel = adPanel;
        Kit.PopupButton(adPanel, "FreeCashBtn", "watch_video_txt", 190, 60, Theme.PanelLight, 340, 120).onClick.AddListener(popup.GetFreeCashDelegate);
        var gold = Ui.Node(box, "GoldDealPanel");
        gold.rectTransform.Stretch();
        popup.goldDealPanel = gold;
        Kit.PopupLine(gold, "war_deal_gold_info_txt", -220, 90, "war_deal_gold_info_txt");
        popup.goldAmountTxt = Kit.PopupLine(gold, "GoldAmountTxt", -110, 100, "", Theme.BigValueSize, Theme.Accent);
        Kit.PopupButton(gold, "FreeGoldBtn", "watch_video_txt", 0, 60, Theme.Action, 400, 120).onClick.AddListener(popup.GetFreeGoldDelegate);
        // Both panels put lines at -220 and -110, so with the two active their texts would
        // overlap; the cash side is the one left on.
        gold.SetActive(false);
        Kit.CornerClose(box).onClick.AddListener(popup.CloseDelegate);
        return popup;
    }

    /// <summary>
    /// The like popup keeps a reference to the rate popup, so BuildRate must have run first and its
    /// result be passed here.
    /// </summary>
    public static KorvaneLikePopup BuildLike(GameObject popups, RateUsPopup rate)
    {
        var (go, box) = PopupFrame.Build(popups, Like, 600);
        var popup = go.AddComponent<KorvaneLikePopup>();
        popup.rateUsPopup = rate;
        Kit.PopupTitle(box, "like_game_popup_title").text = "like_game_popup_title";
        Kit.PopupLine(box, "like_game_info_txt", -40, 120, "like_game_info_txt");
        Kit.PopupButton(box, "NoBtn", "no_txt", -200, 150, Theme.PanelLight, 320, 120).onClick.AddListener(popup.NoBtnDelegate);
        Kit.PopupButton(box, "YesBtn", "yes_txt", 200, 150, Theme.Action, 320, 120).onClick.AddListener(popup.YesBtnDelegate);
        Kit.CornerClose(box).onClick.AddListener(popup.CloseDelegate);
        return popup;
    }

    /// <summary>
    /// Three alternative panels share the box, and their buttons sit at the same height of 200.
    /// None is switched off here, so one has to be chosen before the popup is seen. Title and info
    /// stay blank at this point because their texts go with that choice.
    /// </summary>
    public static RateUsPopup BuildRate(GameObject popups)
    {
        var (go, box) = PopupFrame.Build(popups, Rate, 700);
        var popup = go.AddComponent<RateUsPopup>();
        popup.titleTxt = Kit.PopupTitle(box, "TitleTxt");
        popup.infoTxt = Kit.PopupLine(box, "InfoTxt", -90, 160);
        var plain = Ui.Node(box, "RateUsPanel");
        plain.rectTransform.Stretch();
        popup.rateUsPanel = plain;
        Kit.PopupButton(plain, "LaterBtn", "later_txt", -200, 200, Theme.PanelLight, 320, 120).onClick.AddListener(popup.RateLaterBtnDelegate);
        Kit.PopupButton(plain, "RateNowBtn", "rate_now_txt", 200, 200, Theme.Action, 320, 120).onClick.AddListener(popup.RateNowBtnDelegate);
        var rewarded = Ui.Node(box, "RateUsWithRewardPanel");
        rewarded.rectTransform.Stretch();
        popup.rateUsWithRewardPanel = rewarded;
        popup.rewardTxt = Kit.PopupLine(rewarded, "RewardTxt", 60, 80, "", Theme.HeadingSize, Theme.Accent);
        // This second LaterBtn has the same name and delegate as the plain panel's, so a lookup
        // must go through the parent panel to tell them apart.
        Kit.PopupButton(rewarded, "LaterBtn", "later_txt", -200, 200, Theme.PanelLight, 320, 120).onClick.AddListener(popup.RateLaterBtnDelegate);
        Kit.PopupButton(rewarded, "RateNowWithRewardBtn", "rate_now_txt", 200, 200, Theme.Action, 320, 120).onClick.AddListener(popup.RateNowWithRewardBtnDelegate);
        var feedback = Ui.Node(box, "FeedbackPanel");
        feedback.rectTransform.Stretch();
        popup.feedbackPanel = feedback;
        Kit.PopupButton(feedback, "EmailUsBtn", "email_us_txt", 0, 200, Theme.Action, 400, 120).onClick.AddListener(popup.EmailUsBtnDelegate);
        Kit.CornerClose(box).onClick.AddListener(popup.CloseDelegate);
        return popup;
    }

    public static SkipTimePopup BuildSkip(GameObject popups)
    {
        var (go, box) = PopupFrame.Build(popups, Skip, 620);
        var popup = go.AddComponent<SkipTimePopup>();
        popup.popupTitle = Kit.PopupTitle(box, "PopupTitle");
        popup.popupMsg = Kit.PopupLine(box, "PopupMsg", -80, 140);
        popup.costTxt = Kit.PopupLine(box, "CostTxt", 40, 80, "", Theme.HeadingSize, Theme.Accent);
        var skip = Kit.BottomButton(box, "SkipBtn", "");
        skip.onClick.AddListener(popup.SkipBtnDelegate);
        // The label is created empty with the button and fetched from its children, which relies
        // on BottomButton making a Text even for an empty label.
        popup.skipBtnTxt = skip.gameObject.GetComponentInChildren<Text>();
        Kit.CornerClose(box).onClick.AddListener(popup.CloseDelegate);
        return popup;
    }
}

/// <summary>Builds the home's offers carousel (the two deal banners, then the free gift) and its collect popup.</summary>
public static class OffersPanelBuilder
{
    public const string Name = nameof(OffersPanel), HotDeal = "HotDealBanner", RegularDeal = "RegularDealBanner", FreeGiftPage = "FreeGiftPage",
        NextBtn = "NextBtn", PrevBtn = "PrevBtn", CollectPopup = nameof(FreeGiftCollectPopup);
    /// <summary>
    /// Width of the arrow column on either side; the page width and page offset are both worked out
    /// from it.
    /// </summary>
    private const float Arrow = 70;

    /// <summary>
    /// Differs from the store overlay's default name, so the two overlays made by
    /// BuildReceivedPanel can be told apart.
    /// </summary>
    public const string ReceivedPanel = "GiftReceivedPanel";

    public static OffersPanel Build(GameObject home, GameObject popups, float x, float y, float width, float height)
    {
        var node = Ui.Node(home, Name);
        node.rectTransform.PlaceTopLeft(x, y, width, height);
        var panel = node.AddComponent<OffersPanel>();
        // The packs the gift gives, over the whole home, as the store lists them.
        panel.itemsReceivedFeedbackPanel = ShopScreenBuilder.BuildReceivedPanel(home, ReceivedPanel);
        // Leaves an arrow column and a gap of 10 on both sides. With a width of 1000 this gives
        // 840: pages run from 80 to 920, and the arrows take 0 to 70 and 930 to 1000.
        float inner = width - 2 * Arrow - 20;
        panel.hotDealBanner = DealPage(node, HotDeal, inner, height, panel);
        panel.regularDealBanner = DealPage(node, RegularDeal, inner, height, panel);
        var gift = Page(node, FreeGiftPage, inner, height);
        // The 120-unit icon is centred vertically: a height of 200 puts it at 40, with 40 left
        // below.
        BoosterScreensBuilder.Picture(gift, "Icon", 20, (height - 120) / 2, 120).sprite = "images/icons/gift_icon";
        BoosterScreensBuilder.Label(gift, "free_gift_txt", 160, 20, inner - 180, 60, Theme.HeadingSize, Theme.Accent).text = "free_gift_txt";
        panel.freeGiftTimerTxt = BoosterScreensBuilder.Label(gift, "FreeGiftTimerTxt", 160, 90, inner - 180, 60, Theme.BodySize);
        // The countdown writes into the text on its own object, the same text OffersPanel
        // overwrites and recolours once the gift is ready.
        panel.freeGiftTimer = panel.freeGiftTimerTxt.gameObject.AddComponent<CountDownTimer>();
        panel.freeGiftTimer.timerTxt = panel.freeGiftTimerTxt;
        // The whole page is the gift button.
        gift.AddComponent<Button>().onClick.AddListener(panel.GiftDelegate);
        // The order is a contract with OffersPanel: its first frame fills pages 0 and 1 from the
        // first two deals, or removes 1 and then 0 when deals are missing. The gift must stay last
        // to survive that.
        panel.pages = [panel.hotDealBanner.gameObject, panel.regularDealBanner.gameObject, gift];
        panel.prevBtn = ArrowButton(node, PrevBtn, GameSceneBuilder.BackArrow, 0, height);
        panel.prevBtn.onClick.AddListener(panel.PrevDelegate);
        panel.nextBtn = ArrowButton(node, NextBtn, GameSceneBuilder.OnArrow, width - Arrow, height);
        panel.nextBtn.onClick.AddListener(panel.NextDelegate);
        // Lives in the popup layer, not under the home node; GiftDelegate tells it which panel to
        // report back to before queueing it.
        panel.freeGiftCollectPopup = BuildCollectPopup(popups);
        return panel;
    }

    /// <summary>
    /// Pages get one and the same rectangle and are created active, so they lie on top of each
    /// other until ShowPage leaves a single one on.
    /// </summary>
    private static GameObject Page(GameObject node, string name, float width, float height)
    {
        var bg = Kit.Card(node, name, Theme.PanelLight, 20);
        bg.rectTransform.PlaceTopLeft(Arrow + 10, 0, width, height);
        return bg.gameObject;
    }

    /// <summary>
    /// The picture is created before the texts so that it stays behind them, and starts hidden
    /// because it has no sprite yet. Clicks go to the carousel, not the banner, which is why the
    /// OffersPanel is passed in.
    /// </summary>
    private static BaseDealInfoPanel DealPage(GameObject node, string name, float width, float height, OffersPanel offers)
    {
        var go = Page(node, name, width, height);
        var banner = go.AddComponent<BaseDealInfoPanel>();
        banner.dealPanelImg = Ui.Image(go, "DealPanelImg", new Color(1, 1, 1, 0.35f));
        banner.dealPanelImg.rectTransform.Stretch(6, 6, 6, 6);
        banner.dealPanelImg.raycastTarget = false;
        banner.dealPanelImg.gameObject.SetActive(false);
        // Title and extra value split the width without touching: at 840 the title spans 30 to 610
        // and the value 620 to 810.
        banner.dealTitleTxt = BoosterScreensBuilder.Label(go, "DealTitleTxt", 30, 20, width - 260, height - 40, Theme.HeadingSize, Theme.Accent);
        banner.extraValueTxt = BoosterScreensBuilder.Label(go, "ExtraValueTxt", width - 220, 20, 190, height - 40, Theme.HeadingSize, Theme.Sand, TextAnchor.MiddleRight);
        go.AddComponent<Button>().onClick.AddListener(offers.DealDelegate);
        return banner;
    }

    private static Button ArrowButton(GameObject node, string name, string arrow, float x, float height)
    {
        var b = Ui.Button(node, name, "", Theme.Panel);
        b.rectTransform.PlaceTopLeft(x, 0, Arrow, height);
        // The arrow is a separate label that ignores the pointer, so a click on it counts for the
        // button beneath.
        GameSceneBuilder.Label(b.gameObject, "Arrow", arrow, 48).raycastTarget = false;
        return b;
    }

    private static FreeGiftCollectPopup BuildCollectPopup(GameObject popups)
    {
        var (go, box) = PopupFrame.Build(popups, CollectPopup, 640);
        var popup = go.AddComponent<FreeGiftCollectPopup>();
        Kit.PopupTitle(box, "free_gift_txt").text = "free_gift_txt";
        var icon = Ui.Image(box, "Icon", Color.white, "images/icons/gift_icon");
        icon.preserveAspect = true;
        icon.rectTransform.PlaceCenter(0, -90, 160, 160);
        var timerTxt = Kit.PopupLine(box, "TimerTxt", 50, 70, "", Theme.BodySize, Theme.Accent);
        popup.timer = timerTxt.gameObject.AddComponent<CountDownTimer>();
        popup.timer.timerTxt = timerTxt;
        var collect = Kit.BottomButton(box, "CollectBtn", "collect_txt");
        // The handler closes the popup and notes the click; the grant itself runs from the popup's
        // OnHide through OffersPanel.CollectFreeGift.
        collect.onClick.AddListener(popup.CollectBtnDelegate);
        // Kept as an object because the popup hands it to FreeGiftTimer.Show together with the
        // timer.
        popup.collectBtnObj = collect.gameObject;
        Kit.CornerClose(box).onClick.AddListener(popup.CloseDelegate);
        return popup;
    }
}
