/*
 * Creates the node tree of the income-property popup in code, hands its labels, panels and buttons
 * to the IncomePropertyInfoPopup component and connects the taps to that component's methods.
 * Build is the entry point; Row, ActionButton and Label are its helpers for repeated pieces. The
 * detail and lock panels take up the same area, so only one is meant to be visible at a time. Node
 * names double as the path constants used to find the buttons.
 */
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.widgets;

namespace Korvane.Game.player.@base;

/// <summary>Builds the income-property popup: picture, name, owned count, income, price rise and unit price, the buy
/// and sell quantities with their totals, and the lock section.</summary>
public static class IncomePopupBuilder
{
    /// <summary>The sections and buttons that tests and play scripts tap, with their paths.</summary>
    public const string DetailPanel = "detailPanel", LockPanel = "lockPanel";
    /// <summary>
    /// BuyPlusBtn has to equal the name that Row composes, "Buy" plus "PlusBtn"; changing either
    /// alone breaks BuyPlusBtnPath.
    /// </summary>
    public const string BuyBtn = "BuyBtn", BuyPlusBtn = "BuyPlusBtn", SellBtn = "SellBtn", GotoBtn = "GotoBtn";
    public const string BoxPath = GameSceneBuilder.PopupLayer + "/" + nameof(IncomePropertyInfoPopup) + "/" + PopupFrame.BoxName;
    /// <summary>
    /// Each path mirrors the nesting made in Build, where the buttons are direct children of their
    /// panel and the panels of the box. An extra node in between would make the paths miss.
    /// </summary>
    public const string BuyBtnPath = BoxPath + "/" + DetailPanel + "/" + BuyBtn, BuyPlusBtnPath = BoxPath + "/" + DetailPanel + "/" + BuyPlusBtn,
        SellBtnPath = BoxPath + "/" + DetailPanel + "/" + SellBtn, GotoBtnPath = BoxPath + "/" + LockPanel + "/" + GotoBtn,
        CloseBtnPath = BoxPath + "/" + Kit.CloseBtn;

    public static IncomePropertyInfoPopup Build(GameObject layer)
    {
        var (go, box) = PopupFrame.Build(layer, nameof(IncomePropertyInfoPopup), 1300);
        // Added before the contents, because the fields and listeners below need the component to
        // exist.
        var popup = go.AddComponent<IncomePropertyInfoPopup>();
        var sky = Kit.Card(box, "skyImg", Theme.Background, 20);
        sky.rectTransform.PlaceTopLeft(40, 40, 820, 240);
        // Starts fully transparent, so no blank square shows while there is no picture, and it
        // does not catch taps.
        popup.propertyImg = Ui.Image(sky.gameObject, "propertyImg", Color.clear);
        popup.propertyImg.raycastTarget = false;
        popup.propertyImg.rectTransform.PlaceCenter(0, 0, 220, 220);
        popup.nameTxt = Label(box, "NameTxt", 52, Theme.Accent, 40, 295, 820, 80);
        var owned = Label(box, "PropertyOwnedTxt", 40, Theme.Sand, 40, 375, 820, 60);
        // The number effect sits on the label's own object and is given that label as the text it
        // works with.
        popup.propertyOwnedTxt = owned.gameObject.AddComponent<NumberChangeNotification>();
        popup.propertyOwnedTxt.txtComp = owned;
        // Income and price rise share one line in two halves: 40 to 450 and 450 to 860, the same
        // span as the full-width labels.
        popup.incomeRateTxt = Label(box, "IncomeRateTxt", 36, Theme.Sand, 40, 440, 410, 60);
        popup.inflationRateTxt = Label(box, "InflationRateTxt", 36, Theme.Sand, 450, 440, 410, 60);
        popup.costTxt = Label(box, "CostTxt", 40, Theme.Accent, 40, 505, 820, 60);

        var detail = Ui.Node(box, DetailPanel);
        detail.rectTransform.PlaceTopLeft(40, 590, 820, 520);
        popup.detailPanel = detail;
        // Buying takes the upper half, with its row at 0 and its total and button at 100; selling
        // repeats this 240 lower. The last button ends at 450, inside the panel's 520.
        popup.buyCountTxt = Row(detail, "Buy", 0, "1", out var buyMinus, out var buyPlus);
        popup.totalCostVal = Label(detail, "TotalCostVal", 40, Theme.Sand, 0, 100, 520, 90);
        popup.buyBtn = ActionButton(detail, BuyBtn, "buy_txt", Theme.Action, 100);
        popup.sellCountTxt = Row(detail, "Sell", 240, "1", out var sellMinus, out var sellPlus);
        popup.totalSellCostVal = Label(detail, "TotalSellCostVal", 40, Theme.Sand, 0, 340, 520, 90);
        popup.sellBtn = ActionButton(detail, SellBtn, "sell_txt", Theme.Danger, 340);
        // The minus and plus buttons are not stored in the popup; these listeners are their only
        // link to it.
        buyMinus.onClick.AddListener(popup.BuyMinusBtnDelegate);
        buyPlus.onClick.AddListener(popup.BuyPlusBtnDelegate);
        sellMinus.onClick.AddListener(popup.SellMinusBtnDelegate);
        sellPlus.onClick.AddListener(popup.SellPlusBtnDelegate);
        popup.buyBtn.onClick.AddListener(popup.BuyBtnDelegate);
        popup.sellBtn.onClick.AddListener(popup.SellBtnDelegate);

        var locked = Ui.Node(box, LockPanel);
        // Same rectangle as the detail panel, hence the lock panel is switched off once it is
        // filled and the detail form is the initial one.
        locked.rectTransform.PlaceTopLeft(40, 590, 820, 520);
        popup.lockPanel = locked;
        popup.unlockTxt = Label(locked, "UnlockTxt", 40, Theme.Sand, 0, 40, 820, 160);
        popup.unlockTxt.wrap = true;
        var gotoBtn = Kit.Button(locked, GotoBtn, "go_to_txt", Theme.PanelLight);
        gotoBtn.rectTransform.PlaceTopLeft(160, 240, 500, 120);
        gotoBtn.onClick.AddListener(popup.GotoBtnDelegate);
        locked.SetActive(false);

        var close = Kit.Button(box, Kit.CloseBtn, "close_txt", Theme.Danger);
        close.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(400, 110));
        close.onClick.AddListener(popup.CloseDelegate);
        return popup;
    }

    // The quantity chooser: minus, the count, plus.
    private static Text Row(GameObject parent, string name, float y, string start, out Button minus, out Button plus)
    {
        // The three pieces lie side by side with gaps of 10: minus from 0 to 110, the count from
        // 120 to 300, plus from 310 to 420. The name prefix keeps the buy and sell nodes apart.
        minus = Ui.Button(parent, name + "MinusBtn", "-", Theme.PanelLight, 56);
        minus.rectTransform.PlaceTopLeft(0, y, 110, 90);
        var count = Label(parent, name + "CountTxt", 48, Theme.Sand, 120, y, 180, 90);
        // Label creates its text empty, so the starting count is written afterwards.
        count.text = start;
        plus = Ui.Button(parent, name + "PlusBtn", "+", Theme.PanelLight, 56);
        plus.rectTransform.PlaceTopLeft(310, y, 110, 90);
        return count;
    }

    private static Button ActionButton(GameObject parent, string name, string labelId, Color color, float y)
    {
        var b = Kit.Button(parent, name, labelId, color);
        // Fills the panel's right edge, 540 to 820, leaving 20 beside the total label that ends at
        // 520.
        b.rectTransform.PlaceTopLeft(540, y, 280, 110);
        var animator = b.gameObject.AddComponent<Animator>();
        animator.AddClip(new AnimationClip("wait_effect", 0.6f), "start");
        b.gameObject.AddComponent<WaitingSliderEffect>();
        return b;
    }

    private static Text Label(GameObject parent, string name, int size, Color color, float x, float y, float w, float h)
    {
        // Created with empty text; apart from the starting counts, the wording is left to the
        // popup.
        var t = GameSceneBuilder.Label(parent, name, "", size, TextAnchor.MiddleCenter, color);
        t.rectTransform.PlaceTopLeft(x, y, w, h);
        return t;
    }
}
