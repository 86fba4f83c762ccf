using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.ui;

namespace Korvane.Game.store;

/// <summary>Builds the war-deal popup, the like-the-game and rate popups, and the skip-time popup.</summary>
public static class OfferPopupsBuilder
{
    public const string WarDeals = nameof(WarDealsPopup), Like = nameof(KorvaneLikePopup), Rate = nameof(RateUsPopup), Skip = nameof(SkipTimePopup);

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
        var byGold = Kit.PopupButton(cash, "CashByGoldBtn", "", -190, 60, Theme.Action, 340, 120);
        byGold.onClick.AddListener(popup.GetCashByGoldDelegate);
        popup.cashDealCostTxt = BoosterScreensBuilder.Label(byGold.gameObject, "CashDealCostTxt", 0, 0, 340, 120, 40, Theme.Sand, TextAnchor.MiddleCenter);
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
        gold.SetActive(false);
        Kit.CornerClose(box).onClick.AddListener(popup.CloseDelegate);
        return popup;
    }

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
        popup.skipBtnTxt = skip.gameObject.GetComponentInChildren<Text>();
        Kit.CornerClose(box).onClick.AddListener(popup.CloseDelegate);
        return popup;
    }
}
