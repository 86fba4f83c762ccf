/*
 * Lays out the store's booster list and booster purchase screens in code, together with the rows
 * that fill them. Build and BuildBuy take the same path: Kit.Screen makes the screen and its card,
 * ListUnderTitle puts a scroll in the card, and the screen keeps the scroll's content and a row
 * builder. The row builders assemble a RowCard from the picture, label, timer and button helpers,
 * store each piece in the row component's fields and connect the buttons to its delegates. Texts
 * start empty and pictures unset, because the row component fills them later.
 */
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.widgets;

namespace Korvane.Game.store;

/// <summary>Builds the boosters screen and the booster purchase screen (a titled card over a scrolling list each) and
/// their rows, and the pieces the store's other screens share with them (a row card, a countdown with its bar).</summary>
public static class BoosterScreensBuilder
{
    public const string Name = "boosters_title", BuyName = "buy_booster_title", List = "BoosterList";
    public const string InfoBtn = "InfoBtn", UseBtn = "UseBtn", BuyBtn = "BuyBtn", TimerTxt = "TimerTxt";
    /// <summary>
    /// Row positions are worked out against this height: the 100-high buttons at offset 75 leave 75
    /// on the other side, since 75 + 100 + 75 = 250. Changing it means revisiting the offsets in
    /// both row builders.
    /// </summary>
    private const float RowHeight = 250;

    public static BoostersScreenManager Build(GameObject layer)
    {
        var screen = Kit.Screen<BoostersScreenManager>(layer, Name, out var card);
        screen.contentList = ListUnderTitle(card, Name);
        // BoosterRow is handed over as a method and not called here, so building the screen makes
        // no row.
        screen.rowTemplate = GameSceneBuilder.MirroredRows(BoosterRow);
        return screen;
    }

    public static BuyBoosterScreenManager BuildBuy(GameObject layer)
    {
        var screen = Kit.Screen<BuyBoosterScreenManager>(layer, BuyName, out var card);
        screen.contentList = ListUnderTitle(card, BuyName);
        screen.rowTemplate = GameSceneBuilder.MirroredRows(BuyRow);
        return screen;
    }

    /// <summary>A scrolling list in the card (the screen's title is the bar's); the list's content.</summary>
    public static GameObject ListUnderTitle(GameObject card, string titleId, float top = Theme.CardPadding)
    {
        var list = Ui.Node(card, List);
        list.rectTransform.Stretch(Theme.CardPadding, top, Theme.CardPadding, Theme.CardPadding);
        // The null-forgiving mark relies on VerticalScroll having set the content; rows must be
        // parented to this object, not to the list node, to scroll.
        return Ui.VerticalScroll(list, "Scroll", Theme.Gap).content!.gameObject;
    }

    /// <summary>A row's card of a list, at its height (a row builder is wrapped in
    /// <see cref="GameSceneBuilder.MirroredRows{T}"/> to read from the right in a right-to-left language).</summary>
    public static GameObject RowCard(GameObject parent, string name, float height)
    {
        var bg = Kit.Card(parent, name, Theme.PanelLight, 20);
        bg.rectTransform.TopStrip(0, height);
        // A layout group sizes children by their LayoutElement, so the height given to the
        // rectangle is repeated here.
        bg.gameObject.AddComponent<LayoutElement>().preferredHeight = height;
        return bg.gameObject;
    }

    public static Image Picture(GameObject parent, string name, float x, float y, float size)
    {
        var img = Ui.Image(parent, name, Color.white);
        img.preserveAspect = true;
        img.raycastTarget = false;
        img.rectTransform.PlaceTopLeft(x, y, size, size);
        return img;
    }

    public static Text Label(GameObject parent, string name, float x, float y, float w, float h, int size, Color? color = null,
        TextAnchor anchor = TextAnchor.MiddleLeft)
    {
        var t = GameSceneBuilder.Label(parent, name, "", size, anchor, color ?? Theme.Sand);
        t.rectTransform.PlaceTopLeft(x, y, w, h);
        t.raycastTarget = false;
        // The minimum never exceeds the requested size: 36 gives 24, while 20 stays 20.
        t.minFontSize = Math.Min(size, 24);
        return t;
    }

    /// <summary>A countdown text and, below it, a bar that fills as the timer runs.</summary>
    public static (CountDownTimer Timer, Slider Bar) TimerWithBar(GameObject parent, float x, float y, float width)
    {
        // The text takes 50 and the bar starts 60 below its top with height 28, so the pair needs
        // 88 in all. From y 145 it ends at 233, inside a 250-high row.
        var timerTxt = Label(parent, TimerTxt, x, y, width, 50, 36, Theme.Accent);
        var timer = timerTxt.gameObject.AddComponent<CountDownTimer>();
        timer.timerTxt = timerTxt;
        var barBack = Ui.Image(parent, "TimerBar", Theme.Panel);
        barBack.cornerRadius = 12;
        barBack.rectTransform.PlaceTopLeft(x, y + 60, width, 28);
        var fill = Ui.Image(barBack.gameObject, "Fill", Theme.Action);
        fill.cornerRadius = 12;
        fill.raycastTarget = false;
        // The slider sits on the bar's background and drives the fill child; it is not
        // interactable, so the player cannot drag it. Nothing here starts the timer or sets the
        // bar's value: the caller gets both and must do that.
        var bar = barBack.gameObject.AddComponent<Slider>();
        bar.fillRect = fill.rectTransform;
        bar.interactable = false;
        return (timer, bar);
    }

    /// <summary>A button on the right of a row, its label a text id (or empty for a price the row writes).</summary>
    public static Button RowButton(GameObject row, string name, string labelId, float y, float height = 100, Color? color = null)
    {
        var b = Kit.Button(row, name, labelId, color ?? Theme.Action, 36);
        b.rectTransform.Place(new Vector2(1, 0), new Vector2(-20, y), new Vector2(240, height));
        // An empty id skips the text manager, leaving the label to whoever writes it.
        if (labelId.Length > 0 && b.gameObject.GetComponentInChildren<Text>() is { } label)
            frame.text.LangaugesTextManager.Instance.ChangeTextOfObject(label);
        return b;
    }

    private static BoosterInfoPanel BoosterRow(GameObject parent)
    {
        var go = RowCard(parent, "BoosterRow", RowHeight);
        var row = go.AddComponent<BoosterInfoPanel>();
        // The picture spans 20 to 190 across, which is why the text column starts at 210.
        row.itemIcon = Picture(go, "ItemIcon", 20, 35, 170);
        row.boosterInfoTxt = Label(go, "BoosterInfoTxt", 210, 15, 450, 55, Theme.BodySize, Theme.Accent);
        row.boosterDescTxt = Label(go, "BoosterDescTxt", 210, 70, 450, 70, Theme.SmallSize);
        (row.timer, row.timerBar) = TimerWithBar(go, 210, 145, 450);
        row.infoBtn = RowButton(go, InfoBtn, "boosters_buy_use_txt", 75);
        row.infoBtn.onClick.AddListener(row.InfoDelegate);
        return row;
    }

    private static BuyUseBoosterPanel BuyRow(GameObject parent)
    {
        var go = RowCard(parent, "BuyBoosterRow", RowHeight);
        var row = go.AddComponent<BuyUseBoosterPanel>();
        row.itemIcon = Picture(go, "ItemIcon", 20, 35, 170);
        row.boosterInfoTxt = Label(go, "BoosterInfoTxt", 210, 15, 450, 55, Theme.BodySize, Theme.Accent);
        row.boosterDescTxt = Label(go, "BoosterDescTxt", 210, 70, 450, 100, Theme.SmallSize);
        row.qtyTxt = Label(go, "QtyTxt", 210, 180, 450, 50, Theme.SmallSize);
        row.useBtnObj = RowButton(go, UseBtn, "use_txt", 75);
        row.useBtnObj.onClick.AddListener(row.UseDelegate);
        // The panel has the same rectangle as the Use button, so the two overlap whenever both are
        // active.
        var buy = Ui.Node(go, "BuyPanel");
        buy.rectTransform.Place(new Vector2(1, 0), new Vector2(-20, 75), new Vector2(240, 100));
        row.buyPanelObj = buy;
        row.buyBtn = Kit.Button(buy, BuyBtn, "", Theme.Action, 36);
        row.buyBtn.rectTransform.Stretch();
        row.buyBtn.onClick.AddListener(row.BuyAndUseDelegate);
        // The cost is a child of the buy button and ignores raycasts, so a press on the price
        // still reaches the button.
        row.costTxt = Label(row.buyBtn.gameObject, "CostTxt", 0, 0, 240, 100, 36, Theme.Sand, TextAnchor.MiddleCenter);
        return row;
    }
}
