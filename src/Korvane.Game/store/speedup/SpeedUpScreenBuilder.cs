/*
 * Assembles the speed-up screen entirely in code and hands every node the screen works with to the
 * public fields of SpeedUpScreenManager. Build lays out the timer header first, then the list
 * under it, and finally the overlay. The two private methods are factories for one row each; Build
 * passes them to MirroredRows and keeps the results as the screen's row templates. The class holds
 * no state, so each call depends only on the layer it is given.
 */
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.ui;

namespace Korvane.Game.store;

/// <summary>Builds the speed-up screen: the served timer (pictures, description, countdown and bar) at the top of its
/// card, the list of the video row and the pack rows below, and its received-items overlay.</summary>
public static class SpeedUpScreenBuilder
{
    public const string Name = "speedup_title", AdRow = "SpeedUpWithAdPanel", UseBtn = "UseBtn", BuyBtn = "BuyBtn";
    /// <summary>
    /// Both row kinds share RowHeight. HeaderTop positions the header and, through an added offset,
    /// the list.
    /// </summary>
    private const float RowHeight = 170, HeaderTop = Theme.CardPadding;

    public static SpeedUpScreenManager Build(GameObject layer)
    {
        var screen = Kit.Screen<SpeedUpScreenManager>(layer, Name, out var card);
        var header = Kit.Card(card, "TimerPanel", Theme.PanelLight, 20);
        header.rectTransform.TopStrip(HeaderTop, 230, Theme.CardPadding);
        var h = header.gameObject;
        screen.itemIcon = BoosterScreensBuilder.Picture(h, "ItemIcon", 20, 25, 170);
        // Starts at 130 while the item picture spans 20 to 190, so the badge overlaps its corner
        // and ends 10 beyond it, at 200.
        screen.itemTypeIcon = BoosterScreensBuilder.Picture(h, "ItemTypeIcon", 130, 135, 70);
        screen.timerInfoDetail = BoosterScreensBuilder.Label(h, "TimerInfoDetail", 220, 20, 700, 70, Theme.BodySize);
        (screen.timer, screen.timerBar) = BoosterScreensBuilder.TimerWithBar(h, 220, 110, 700);
        // The header is 230 high, so an offset of 250 leaves a gap of 20; change the two together.
        screen.contentList = BoosterScreensBuilder.ListUnderTitle(card, Name, HeaderTop + 250);
        // Attached two levels above the list content, so the caption is not one of its rows. Both
        // parents must exist, or this throws.
        var empty = Kit.Caption(screen.contentList.parent!.parent!, "no_timers_running_txt", Theme.BodySize, TextAnchor.UpperCenter);
        empty.rectTransform.TopStrip(40, Theme.LineHeight);
        // Lets pointer input pass through the caption.
        empty.raycastTarget = false;
        screen.emptyTxtObj = empty.gameObject;
        screen.adRowTemplate = GameSceneBuilder.MirroredRows<SpeedUpWithAdPanel>(AdRowOf);
        screen.itemRowTemplate = GameSceneBuilder.MirroredRows<SpeedUpItemPackPanel>(ItemRowOf);
        // Parented to the screen itself, not the card, so the card's layout does not bound it.
        screen.itemsReceivedFeedbackPanel = ShopScreenBuilder.BuildReceivedPanel(screen.gameObject);
        return screen;
    }

    private static SpeedUpWithAdPanel AdRowOf(GameObject parent)
    {
        var go = BoosterScreensBuilder.RowCard(parent, AdRow, RowHeight);
        var row = go.AddComponent<SpeedUpWithAdPanel>();
        // The picture is fixed, so the row keeps no reference to it.
        BoosterScreensBuilder.Picture(go, "VideoIcon", 20, 25, 120).sprite = "images/icons/video_icon";
        row.itemNameTxt = BoosterScreensBuilder.Label(go, "ItemNameTxt", 160, 15, 500, 60, Theme.HeadingSize, Theme.Accent);
        row.timeSkipInfoTxt = BoosterScreensBuilder.Label(go, "TimeSkipInfoTxt", 160, 80, 500, 70, Theme.SmallSize);
        row.useBtn = BoosterScreensBuilder.RowButton(go, UseBtn, "watch_video_txt", 35);
        row.useBtn.onClick.AddListener(row.UseDelegate);
        return row;
    }

    private static SpeedUpItemPackPanel ItemRowOf(GameObject parent)
    {
        var go = BoosterScreensBuilder.RowCard(parent, "SpeedUpItemPackPanel", RowHeight);
        var row = go.AddComponent<SpeedUpItemPackPanel>();
        row.itemImg = BoosterScreensBuilder.Picture(go, "ItemImg", 20, 20, 130);
        row.itemTypeIcon = BoosterScreensBuilder.Picture(go, "ItemTypeIcon", 105, 100, 55);
        row.itemNameTxt = BoosterScreensBuilder.Label(go, "ItemNameTxt", 160, 15, 500, 70, Theme.BodySize, Theme.Accent);
        row.itemQtyTxt = BoosterScreensBuilder.Label(go, "ItemQtyTxt", 160, 90, 500, 60, Theme.HeadingSize);
        row.useBtn = BoosterScreensBuilder.RowButton(go, UseBtn, "use_txt", 35);
        row.useBtn.onClick.AddListener(row.UseDelegate);
        var buy = Ui.Node(go, "BuyPanel");
        // Anchored to the row's right edge; 35 + 100 + 35 fills the 170 row height, which centres
        // the panel.
        buy.rectTransform.Place(new System.Numerics.Vector2(1, 0), new System.Numerics.Vector2(-20, 35), new System.Numerics.Vector2(240, 100));
        row.buyPanel = buy;
        row.buyBtn = Kit.Button(buy, BuyBtn, "", Theme.Action, 36);
        row.buyBtn.rectTransform.Stretch();
        row.buyBtn.onClick.AddListener(row.BuyDelegate);
        // A child of the button, sized to match the 240 by 100 panel the button stretches over;
        // resize both together.
        row.costTxt = BoosterScreensBuilder.Label(row.buyBtn.gameObject, "CostTxt", 0, 0, 240, 100, 36, Theme.Sand, TextAnchor.MiddleCenter);
        return row;
    }
}
