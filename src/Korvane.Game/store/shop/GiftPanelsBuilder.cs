/*
 * Assembles node trees in code and hands their parts to the panel and popup components through
 * public fields; it keeps no state and leaves the showing and hiding to those components. The two
 * panels attach their own click handlers in OnCreate, which skips a field that is still null, so
 * the fields must be filled before it runs. BuildDropPopup wires its own buttons instead.
 * BuildPanels leaves itemsDropInfoPopup unset on both panels, and their info buttons open nothing
 * while it is null.
 */
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.widgets;

namespace Korvane.Game.store;

/// <summary>Builds the shop tab's free-gift and mystery-pack panels and the drop-rate popup they share.</summary>
public static class GiftPanelsBuilder
{
    /// <summary>
    /// Node names; DropPopup follows the class name, so renaming that class renames the popup's
    /// node too.
    /// </summary>
    public const string FreeGift = "FreeGiftPanel", Mystery = "MysteryPackPanel", CollectBtn = "CollectBtn", InfoBtn = "InfoBtn",
        BuyBtn = "BuyBtn", WatchBtn = "WatchBtn", DropPopup = nameof(ItemsDropInfoPopup);
    private const float PanelHeight = 230;

    /// <summary>
    /// Both panels hold the same overlay and pass it to GiftSystem.Grant when a gift is taken; null
    /// is accepted here and stored as it is.
    /// </summary>
    public static (FreeGiftPanel, MysteryPackPanel) BuildPanels(GameObject content, ItemsReceivedFeedbackPanel? overlay)
    {
        var gift = Panel(content, FreeGift, "images/icons/gift_icon", "free_gift_txt").AddComponent<FreeGiftPanel>();
        var g = gift.gameObject;
        var timerTxt = BoosterScreensBuilder.Label(g, "TimerTxt", 180, 100, 460, 60, Theme.BodySize, Theme.Sand);
        gift.timer = timerTxt.gameObject.AddComponent<CountDownTimer>();
        gift.timer.timerTxt = timerTxt;
        gift.collectBtn = BoosterScreensBuilder.RowButton(g, CollectBtn, "collect_txt", 110, 90);
        // FreeGiftTimer switches this object on at zero time left and reads its active flag back
        // to notice a stale display, so it must be the button's own object.
        gift.collectBtnObj = gift.collectBtn.gameObject;
        gift.infoBtn = Info(g);
        gift.itemsReceivedFeedbackPanel = overlay;

        var mystery = Panel(content, Mystery, "images/icons/mystery_icon", "mystery_pack_txt").AddComponent<MysteryPackPanel>();
        var m = mystery.gameObject;
        // Holds only what disappears at the day's limit, the buy and video buttons. Icon, title
        // and info button hang on the card itself and stay visible in both states.
        var available = Ui.Node(m, "PackAvailablePanel");
        available.rectTransform.Stretch();
        mystery.packAvailablePanel = available;
        // The caption is empty because UpdatePanel writes the gold price into CostTxt, laid over
        // the button.
        mystery.buyBtn = BoosterScreensBuilder.RowButton(available, BuyBtn, "", 110, 90);
        mystery.costTxt = BoosterScreensBuilder.Label(mystery.buyBtn.gameObject, "CostTxt", 0, 0, 240, 90, 36, Theme.Sand, TextAnchor.MiddleCenter);
        mystery.watchBtnObj = Kit.Button(available, WatchBtn, "watch_video_txt", Theme.PanelLight, 30);
        mystery.watchBtnObj.rectTransform.Place(new Vector2(1, 0), new Vector2(-280, 110), new Vector2(240, 90));
        frame.text.LangaugesTextManager.Instance.ChangeTextOfObject(mystery.watchBtnObj.gameObject.GetComponentInChildren<Text>()!);
        var limit = Ui.Node(m, "LimitReachedPanel");
        limit.rectTransform.Stretch();
        mystery.limitReachedPanel = limit;
        var comeBack = BoosterScreensBuilder.Label(limit, "ComeBackTimer", 180, 110, 700, 80, Theme.BodySize, Theme.Accent);
        mystery.comeBackTimer = comeBack.gameObject.AddComponent<CountDownTimer>();
        mystery.comeBackTimer.timerTxt = comeBack;
        // Starts hidden; from the first UpdatePanel on, exactly one of the two panels is active.
        limit.SetActive(false);
        mystery.infoBtn = Info(m);
        mystery.itemsReceivedFeedbackPanel = overlay;
        return (gift, mystery);
    }

    private static GameObject Panel(GameObject content, string name, string picture, string titleId)
    {
        var bg = Kit.Card(content, name, Theme.PanelLight, 20);
        bg.rectTransform.TopStrip(0, PanelHeight);
        // The same height goes to the strip and to the layout element, so both agree on 230.
        bg.gameObject.AddComponent<LayoutElement>().preferredHeight = PanelHeight;
        var go = bg.gameObject;
        BoosterScreensBuilder.Picture(go, "Icon", 20, 30, 140).sprite = picture;
        var title = BoosterScreensBuilder.Label(go, titleId, 180, 20, 560, 70, Theme.HeadingSize, Theme.Accent);
        title.text = titleId;
        return go;
    }

    private static Button Info(GameObject panel)
    {
        var info = Kit.Button(panel, InfoBtn, "drop_rates_txt", Theme.Panel, 28);
        info.rectTransform.Place(new Vector2(1, 0), new Vector2(-20, 15), new Vector2(240, 80));
        frame.text.LangaugesTextManager.Instance.ChangeTextOfObject(info.gameObject.GetComponentInChildren<Text>()!);
        return info;
    }

    /// <summary>The drop-rate popup: a title, the list of rates and OK.</summary>
    public static ItemsDropInfoPopup BuildDropPopup(GameObject popups)
    {
        var (go, box) = PopupFrame.Build(popups, DropPopup, 1000);
        var popup = go.AddComponent<ItemsDropInfoPopup>();
        Kit.PopupTitle(box, "drop_rates_title").text = "drop_rates_title";
        var list = Kit.Column(box, "ItemsPanel", 8);
        list.rectTransform.Stretch(Theme.CardPadding, 140, Theme.CardPadding, 180);
        // Must start without children: the popup's OnShow fills the list only while it is empty.
        popup.itemsPanel = list;
        // Runs when the popup shows, once per pack with a chance above 0, not while the popup is
        // built.
        popup.rowTemplate = GameSceneBuilder.MirroredRows<ItemDropInfoPanel>(parent =>
        {
            var row = Ui.Node(parent, "Row");
            // Matches the row's contents: the picture takes 5 + 70 of the 80, and the name ends at
            // 90 + 560 = 650, 10 before the rate.
            row.AddComponent<LayoutElement>().preferredHeight = 80;
            var panel = row.AddComponent<ItemDropInfoPanel>();
            panel.itemImg = BoosterScreensBuilder.Picture(row, "ItemImg", 0, 5, 70);
            panel.itemNameTxt = BoosterScreensBuilder.Label(row, "ItemNameTxt", 90, 0, 560, 80, Theme.SmallSize);
            panel.dropRateTxt = BoosterScreensBuilder.Label(row, "DropRateTxt", 660, 0, 160, 80, Theme.BodySize, Theme.Accent, TextAnchor.MiddleRight);
            return panel;
        });
        // OK and the corner cross both end in CloseDelegateWithSound, so either one closes the
        // popup with the same sound.
        Kit.BottomButton(box, "OkBtn", "ok_txt").onClick.AddListener(popup.OkBtnDelegate);
        Kit.CornerClose(box).onClick.AddListener(popup.CloseDelegateWithSound);
        return popup;
    }
}
