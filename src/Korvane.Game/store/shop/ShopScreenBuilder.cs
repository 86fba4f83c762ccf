/*
 * Lays out the store screen, its list rows, the received-items overlay and two popups. Build runs
 * once per screen and creates the lists empty; the row methods are called later, while the screen
 * shows, to fill them. That timing matters for texts: what Build makes is there when the screen is
 * localised, whereas rows must localise their own fixed labels. The private helpers keep row
 * backs, pictures, labels and buttons alike. The components added here receive their widgets
 * through public fields and do the filling and reacting themselves.
 */
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.hud;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.widgets;

namespace Korvane.Game.store;

/// <summary>Builds the store screen (three tabs over one scrolling list each, the use banner and the
/// received-items overlay), its rows, the buy popup and the give-up-shield popup.</summary>
public static class ShopScreenBuilder
{
    public const string Name = "shop_title";
    public const string ShopTab = "ShopTab", ItemsTab = "ItemsStoreTab", MyItemsTab = "MyItemsTab";
    public const string ShopPanel = "ShopPanel", ItemsPanel = "ItemsStorePanel", MyItemsPanel = "MyItemsPanel";
    public const string DealsList = "DealsList", GoldList = "GoldList", ItemsList = "ItemsList", InventoryList = "InventoryList";
    public const string BuyBtn = "BuyBtn", UseBtn = "UseBtn", PlusBtn = "PlusBtn", MinusBtn = "MinusBtn", ContinueBtn = "ContinueBtn";
    public const string ReceivedPanel = "ItemsReceivedFeedbackPanel", UseBanner = "ItemUseFeedbackPanel";
    /// <summary>
    /// Path from the screen layer to the card, composed from the same constants the nodes are named
    /// with, so it follows a rename of any of them.
    /// </summary>
    public const string CardPath = GameSceneBuilder.ScreenLayer + "/" + Name + "/" + Kit.CardName;

    /// <summary>
    /// Lists begin 20 below the tab strip: with a tab height of 100 they would start at 20 + 100 +
    /// 20 = 140.
    /// </summary>
    private const float TabsTop = 20, ListTop = TabsTop + Theme.TabHeight + 20;
    /// <summary>
    /// The offsets inside the rows below are plain numbers chosen for these heights, so changing a
    /// height means checking the row's contents too.
    /// </summary>
    private const float GoldRowHeight = 230, ItemRowHeight = 250, InventoryRowHeight = 200, DealRowHeight = 350, TileHeight = 110;

    /// <summary>
    /// The screen keeps the timer queue as given, null included. The order of creation matters in
    /// several places, as later steps need earlier nodes.
    /// </summary>
    public static ShopScreenManager Build(GameObject layer, TimerQueueScreenManager? timerQueue)
    {
        var screen = Kit.Screen<ShopScreenManager>(layer, Name, out var card);
        screen.timerQueueScrMgr = timerQueue;
        var strip = Kit.TabStrip(card, "Tabs", TabsTop, Theme.CardPadding);

        // Of the three scroll views this is the one the screen keeps; the other two are discarded.
        var shop = ListPanel(card, ShopPanel, out var shopContent, out screen.scrollRect);
        // The shop tab is one scrolling column with lists nested in it, stacked in order of
        // creation: deals, gold packs, total spend, then the gift panels.
        screen.dealsPanel = Kit.Column(shopContent, DealsList, Theme.Gap);
        screen.goldIAPList = Kit.Column(shopContent, GoldList, Theme.Gap);
        // Under the gold packs: what the player has bought so far.
        screen.totalSpendTxt = Kit.Line(shopContent, "TotalSpendTxt", "", Theme.SmallSize, TextAnchor.MiddleCenter, Theme.Sand, 56);
        // Built this early because the gift panels take it as an argument. The tabs and the banner
        // are added to the screen after it, which is why it has to be moved to the end before
        // returning.
        screen.itemsReceivedFeedbackPanel = BuildReceivedPanel(screen.gameObject);
        (screen.freeGiftPanel, screen.mysteryPackPanel) = GiftPanelsBuilder.BuildPanels(shopContent, screen.itemsReceivedFeedbackPanel);
        var items = ListPanel(card, ItemsPanel, out screen.itemsList, out _);
        var mine = ListPanel(card, MyItemsPanel, out screen.inventoryList, out _);
        // Attached to the panel and not to the list content, so it neither scrolls nor goes away
        // when the list's rows are cleared. It starts hidden, as an empty inventory is not known
        // yet.
        screen.noInventoryItemAvailableTxt = Kit.Caption(mine, "no_inventory_item_txt", Theme.BodySize, TextAnchor.MiddleCenter, Theme.Sand, 200);
        screen.noInventoryItemAvailableTxt.rectTransform.TopStrip(40, 200);
        screen.noInventoryItemAvailableTxt.gameObject.SetActive(false);

        screen.shopToggle = Kit.Tab(strip, ShopTab, "shop_tab_txt", 0, shop, on => Changed(screen, on));
        screen.itemsStoreToggle = Kit.Tab(strip, ItemsTab, "items_store_tab_txt", 1, items, on => Changed(screen, on));
        screen.myItemsToggle = Kit.Tab(strip, MyItemsTab, "my_items_tab_txt", 2, mine, on => Changed(screen, on));
        screen.shopToggle.isOn = true;
        // The three panels fill the same area, so the two whose tabs are off must be hidden to
        // match the shop toggle set above.
        items.SetActive(false);
        mine.SetActive(false);

        screen.itemUseFeedbackPanel = BuildUseBanner(card);
        // The received-items overlay stays above the tabs and the use banner.
        screen.itemsReceivedFeedbackPanel.gameObject.SetAsLastSibling();
        return screen;
    }

    /// <summary>
    /// Going from one tab to another turns one toggle off and another on. Ignoring the off change
    /// makes the screen react to the switch once, not twice.
    /// </summary>
    private static void Changed(ShopScreenManager screen, bool on)
    {
        if (on)
            screen.ToggleBtnDelegate();
    }

    /// <summary>
    /// Returns the panel, which the tab shows and hides, and gives out the scroll's content, which
    /// is where rows must be added. The content is taken as present right after VerticalScroll
    /// returns.
    /// </summary>
    private static GameObject ListPanel(GameObject card, string name, out GameObject content, out ScrollRect scroll)
    {
        var panel = Ui.Node(card, name);
        panel.rectTransform.Stretch(Theme.CardPadding, ListTop, Theme.CardPadding, Theme.CardPadding);
        scroll = Ui.VerticalScroll(panel, "Scroll", Theme.Gap);
        content = scroll.content!.gameObject;
        return panel;
    }

    private static Image RowBack(GameObject parent, string name, float height)
    {
        var bg = Kit.Card(parent, name, Theme.PanelLight, 20);
        bg.rectTransform.TopStrip(0, height);
        // The strip sets the row's own rectangle, while the preferred height is what the
        // surrounding list's layout reads; the two have to agree or rows would overlap or leave
        // gaps.
        bg.gameObject.AddComponent<LayoutElement>().preferredHeight = height;
        return bg;
    }

    /// <summary>
    /// Leaves the sprite unset for the row's component to fill in. Keeping the aspect stops
    /// pictures that are not square from being stretched, and ignoring the pointer leaves clicks to
    /// what lies beneath.
    /// </summary>
    private static Image Picture(GameObject parent, float x, float y, float size)
    {
        var img = Ui.Image(parent, "PackImg", Color.white);
        img.preserveAspect = true;
        img.raycastTarget = false;
        img.rectTransform.PlaceTopLeft(x, y, size, size);
        return img;
    }

    private static Text Label(GameObject parent, string name, float x, float y, float w, float h, int size, Color? color = null,
        TextAnchor anchor = TextAnchor.MiddleLeft)
    {
        // The text starts empty and the colour falls back to sand when null, since a colour cannot
        // be a constant default argument in C#.
        var t = GameSceneBuilder.Label(parent, name, "", size, anchor, color ?? Theme.Sand);
        t.rectTransform.PlaceTopLeft(x, y, w, h);
        t.raycastTarget = false;
        // Keeps the smallest font size from exceeding the wanted one: a size of 40 may shrink to
        // 28, whereas a size of 26 gets 26 as its minimum.
        t.minFontSize = Math.Min(size, 28);
        return t;
    }

    /// <summary>
    /// Pins a 240-wide button 20 from the row's right edge. The y is chosen per row: in the
    /// 230-high gold row, 65 with a height of 100 leaves 65 on both sides.
    /// </summary>
    private static Button RowButton(GameObject row, string name, string labelId, float y, float height)
    {
        var b = Kit.Button(row, name, labelId, Theme.Action, 40);
        b.rectTransform.Place(new Vector2(1, 0), new Vector2(-20, y), new Vector2(240, height));
        // An empty id means the caller lays its own price text over the button, so there is
        // nothing to localise.
        if (labelId.Length > 0 && b.gameObject.GetComponentInChildren<Text>() is { } label)
            Localise(label);
        return b;
    }

    // Rows are made while their screen shows, after its texts were localised.
    private static void Localise(Text label) => frame.text.LangaugesTextManager.Instance.ChangeTextOfObject(label);

    /// <summary>A gold pack row: picture, name, gold, saving badge, ribbon, and the buy button with the price.</summary>
    public static GoldPackPanel GoldRow(GameObject parent, string name)
    {
        var bg = RowBack(parent, name, GoldRowHeight);
        var go = bg.gameObject;
        var row = go.AddComponent<GoldPackPanel>();
        // A size of 180 at an offset of 25 leaves 25 below in the 230-high row.
        row.packImg = Picture(go, 20, 25, 180);
        row.nameTxt = Label(go, "NameTxt", 220, 20, 440, 60, Theme.BodySize, Theme.Accent);
        row.goldQuantityTxt = Label(go, "GoldQuantityTxt", 220, 85, 440, 60, Theme.HeadingSize);
        // The badge spans 220 to 420 and the ribbon 440 to 660, so they fit side by side and can
        // be shown independently. With the button taking 260 at the right, the row needs a width
        // of at least 920 to keep them clear of it.
        var badge = Kit.Card(go, "SavePercentagePanel", Theme.Danger, 14);
        badge.rectTransform.PlaceTopLeft(220, 155, 200, 50);
        row.savePercentagePanel = badge.gameObject;
        row.savePercentageTxt = Label(badge.gameObject, "SavePercentageTxt", 0, 0, 200, 50, 30, Theme.Sand, TextAnchor.MiddleCenter);
        var tag = Kit.Card(go, "ValueTagPanel", Theme.Accent, 14);
        tag.rectTransform.PlaceTopLeft(440, 155, 220, 50);
        row.valueTagPanel = tag.gameObject;
        row.valueTagTxt = Label(tag.gameObject, "ValueTagTxt", 0, 0, 220, 50, 30, Theme.Background, TextAnchor.MiddleCenter);
        row.buyBtn = RowButton(go, BuyBtn, "", 65, 100);
        row.buyBtn.onClick.AddListener(row.BuyBtnDelegate);
        // Covers the whole button and, like other labels made here, ignores the pointer, so
        // pressing the price presses the button.
        row.iapPriceTxt = Label(row.buyBtn.gameObject, "IapPriceTxt", 0, 0, 240, 100, 36, Theme.Sand, TextAnchor.MiddleCenter);
        return row;
    }

    /// <summary>An item pack tile: picture, name and an "×{0}" count.</summary>
    public static CommonItemPackPanel Tile(GameObject parent, string name, float width = 0)
    {
        var go = Ui.Node(parent, name);
        go.rectTransform.TopStrip(0, TileHeight);
        go.AddComponent<LayoutElement>().preferredHeight = TileHeight;
        // With the default width of 0 the tile keeps spanning its parent; a positive width
        // replaces that with a fixed box at the top left. The height is the same either way.
        if (width > 0)
            go.rectTransform.PlaceTopLeft(0, 0, width, TileHeight);
        var tile = go.AddComponent<CommonItemPackPanel>();
        tile.itemImg = Picture(go, 0, 5, 100);
        tile.itemNameTxt = GameSceneBuilder.Label(go, "ItemNameTxt", "", 34, TextAnchor.MiddleLeft, Theme.Sand);
        // The margins keep the name clear of its neighbours: 115 is the 100-wide picture plus 15,
        // and 130 is the 120-wide count plus 10.
        tile.itemNameTxt.rectTransform.Stretch(115, 0, 130, 0);
        tile.itemNameTxt.minFontSize = 24;
        tile.itemNameTxt.raycastTarget = false;
        tile.itemQtyTxt = GameSceneBuilder.Label(go, "ItemQtyTxt", "", 36, TextAnchor.MiddleRight, Theme.Accent);
        tile.itemQtyTxt.rectTransform.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(120, TileHeight));
        tile.itemQtyTxt.raycastTarget = false;
        return tile;
    }

    /// <summary>An items-store row: the kind's heading, the pack's tile, its owned count, and a buy button with the
    /// gold price.</summary>
    public static ShopItemPanel ItemRow(GameObject parent, string name)
    {
        var bg = RowBack(parent, name, ItemRowHeight);
        var go = bg.gameObject;
        var row = go.AddComponent<ShopItemPanel>();
        row.packTitleTxt = Label(go, "PackTitleTxt", 20, 15, 600, 55, Theme.BodySize, Theme.Accent);
        // The tile positions itself at the top of its parent, so a holder of 640 by 110 is what
        // places it in the row. It ends at 185, just above the owned count at 190.
        var tileHolder = Ui.Node(go, "Pack");
        tileHolder.rectTransform.PlaceTopLeft(20, 75, 640, TileHeight);
        row.itemPackPanel = Tile(tileHolder, "ItemPackPanel");
        // The row has its own owned line, so the tile's count is switched off; ShopItemPanel still
        // passes the quantity to the tile, but it stays unseen.
        row.itemPackPanel.itemQtyTxt!.gameObject.SetActive(false);
        var owned = Label(go, "CurrentOwnTxt", 20, 190, 600, 50, Theme.SmallSize);
        row.currentOwnTxt = owned.gameObject.AddComponent<NumberChangeNotification>();
        // The notification component writes through this reference, so it must be set before the
        // row's FillDetails calls SetNumber.
        row.currentOwnTxt.txtComp = owned;
        row.buyBtn = RowButton(go, BuyBtn, "", 75, 110);
        row.buyBtn.onClick.AddListener(row.BuyBtnDelegate);
        row.costTxt = Label(row.buyBtn.gameObject, "CostTxt", 0, 0, 240, 110, 40, Theme.Sand, TextAnchor.MiddleCenter);
        return row;
    }

    /// <summary>A my-items row: picture, name, owned count and the Use button.</summary>
    public static InventoryItemPackPanel InventoryRow(GameObject parent, string name)
    {
        var bg = RowBack(parent, name, InventoryRowHeight);
        var go = bg.gameObject;
        var row = go.AddComponent<InventoryItemPackPanel>();
        row.itemImg = Picture(go, 20, 20, 160);
        row.itemNameTxt = Label(go, "ItemNameTxt", 200, 30, 440, 70, Theme.BodySize);
        row.itemQtyTxt = Label(go, "ItemQtyTxt", 200, 105, 440, 60, Theme.HeadingSize, Theme.Accent);
        // Unlike the store rows, this button has a fixed caption, so RowButton localises it on the
        // spot.
        row.useBtn = RowButton(go, UseBtn, "use_txt", 50, 100);
        row.useBtn.onClick.AddListener(row.UseBtnDelegate);
        return row;
    }

    /// <summary>A deal row: title and extra value, gold, up to six content tiles, and the buy panel with the price.</summary>
    public static ShopDealInfoPanel DealRow(GameObject parent, string name)
    {
        var bg = RowBack(parent, name, DealRowHeight);
        var go = bg.gameObject;
        var row = go.AddComponent<ShopDealInfoPanel>();
        // The banner sits behind the row's texts, hidden until its picture is there.
        row.dealPanelImg = Ui.Image(go, "DealPanelImg", new Color(1, 1, 1, 0.35f));
        row.dealPanelImg.rectTransform.Stretch(6, 6, 6, 6);
        row.dealPanelImg.raycastTarget = false;
        row.dealPanelImg.gameObject.SetActive(false);
        row.dealTitleTxt = Label(go, "DealTitleTxt", 20, 15, 560, 60, Theme.HeadingSize, Theme.Accent);
        row.extraValueTxt = Label(go, "ExtraValueTxt", 600, 15, 300, 60, Theme.BodySize, Theme.Sand, TextAnchor.MiddleRight);
        row.goldQuantityTxt = Label(go, "GoldQuantityTxt", 20, 80, 560, 55, Theme.BodySize);
        var contents = Ui.Node(go, "DealItems");
        contents.rectTransform.PlaceTopLeft(20, 140, 640, 200);
        var grid = contents.AddComponent<GridLayoutGroup>();
        // Two cells of 320 fill the width of 640, and three lines of 66 take 198 of the 200 in
        // height. That is room for six tiles, which matches ShopDealInfoPanel.MaxTiles; raising
        // one calls for changing the other.
        grid.cellSize = new Vector2(320, 66);
        row.dealItems = contents;
        // The button gets a panel around it so that ShowBought can hide it with its price and turn
        // on the bought text in its stead.
        var buy = Ui.Node(go, "BuyPanel");
        buy.rectTransform.Place(new Vector2(1, 0), new Vector2(-20, 150), new Vector2(240, 110));
        row.buyPanel = buy;
        row.buyBtn = Kit.Button(buy, BuyBtn, "", Theme.Action, 36);
        row.buyBtn.rectTransform.Stretch();
        row.buyBtn.onClick.AddListener(row.BuyBtnDelegate);
        row.iapPriceTxt = Label(row.buyBtn.gameObject, "IapPriceTxt", 0, 0, 240, 110, 36, Theme.Sand, TextAnchor.MiddleCenter);
        row.dealPurchasedTxt = Label(go, "deal_purchased_txt", 680, 150, 240, 110, Theme.BodySize, Theme.Action, TextAnchor.MiddleCenter);
        // The id is written first because Localise works on the label's current text; hiding comes
        // last, once the text is final.
        row.dealPurchasedTxt.text = "deal_purchased_txt";
        Localise(row.dealPurchasedTxt);
        row.dealPurchasedTxt.gameObject.SetActive(false);
        return row;
    }

    /// <summary>A small tile of a deal's contents (picture, name and count in one line).</summary>
    public static CommonItemPackPanel SmallTile(GameObject parent, string name)
    {
        // Sets no size or position of its own: the deal row's grid gives it a cell of 320 by 66.
        // Inside, the picture ends at 56, the name spans 62 to 240 and the count 245 to 315.
        var go = Ui.Node(parent, name);
        var tile = go.AddComponent<CommonItemPackPanel>();
        tile.itemImg = Picture(go, 0, 5, 56);
        tile.itemNameTxt = Label(go, "ItemNameTxt", 62, 0, 178, 66, 26);
        // Label would set the minimum to 26, the full size; 18 lets a long name shrink to fit its
        // narrow space.
        tile.itemNameTxt.minFontSize = 18;
        tile.itemQtyTxt = Label(go, "ItemQtyTxt", 245, 0, 70, 66, 28, Theme.Accent);
        return tile;
    }

    private static InventoryItemUseFeedbackPanel BuildUseBanner(GameObject card)
    {
        var bg = Kit.Card(card, UseBanner, Theme.Panel, 20);
        bg.outlineWidth = Theme.PopupOutline;
        bg.outlineColor = Theme.Accent;
        // Overlays the bottom 200 of the card, above the lists, which do not make room for it. The
        // picture of 160 fits with 20 above and below.
        bg.rectTransform.BottomStrip(Theme.CardPadding, 200, Theme.CardPadding);
        var go = bg.gameObject;
        var banner = go.AddComponent<InventoryItemUseFeedbackPanel>();
        banner.itemImg = Picture(go, 20, 20, 160);
        banner.itemNameTxt = Label(go, "ItemNameTxt", 200, 20, 700, 70, Theme.BodySize, Theme.Accent);
        banner.itemInfoTxt = Label(go, "ItemInfoTxt", 200, 95, 700, 80, Theme.SmallSize);
        go.SetActive(false);
        return banner;
    }

    /// <summary>
    /// Also used for the home's carousel, which passes a different name. The shade covers the given
    /// node and carries the panel component, so hiding that one object hides the box as well.
    /// </summary>
    public static ItemsReceivedFeedbackPanel BuildReceivedPanel(GameObject screen, string name = ReceivedPanel)
    {
        var shade = Ui.Image(screen, name, Theme.Overlay);
        var go = shade.gameObject;
        var panel = go.AddComponent<ItemsReceivedFeedbackPanel>();
        var box = Kit.Card(go, "Box", Theme.Panel, Theme.PopupRadius);
        box.outlineWidth = Theme.PopupOutline;
        box.outlineColor = Theme.Accent;
        box.rectTransform.PlaceCenter(0, 0, Theme.PopupWidth, 760);
        var column = Kit.Column(box.gameObject, "Lines", Theme.Gap);
        column.rectTransform.Stretch(Theme.CardPadding, Theme.CardPadding, Theme.CardPadding, Theme.CardPadding);
        Kit.Caption(column, "items_received_title", Theme.PopupTitleSize, TextAnchor.MiddleCenter, Theme.Accent, 90);
        panel.goldTxt = Kit.Line(column, "GoldTxt", "", Theme.HeadingSize, TextAnchor.MiddleCenter);
        panel.cashTxt = Kit.Line(column, "CashTxt", "", Theme.HeadingSize, TextAnchor.MiddleCenter);
        // Empty until a purchase or gift adds its packs; the column stacks them below the gold and
        // cash lines.
        panel.itemsList = Kit.Column(column, "ItemsList", 10);
        go.SetActive(false);
        return panel;
    }

    /// <summary>The buy popup: the pack, a count from 1 to 10 between minus and plus, the total and Buy.</summary>
    public static InventoryItemBuyPopup BuildBuyPopup(GameObject popups)
    {
        var (go, box) = PopupFrame.Build(popups, nameof(InventoryItemBuyPopup), 900);
        var popup = go.AddComponent<InventoryItemBuyPopup>();
        popup.titleTxt = Kit.PopupTitle(box, "TitleTxt");
        popup.packItemImg = Ui.Image(box, "PackItemImg", Color.white);
        popup.packItemImg.preserveAspect = true;
        popup.packItemImg.rectTransform.PlaceCenter(0, -200, 220, 220);
        popup.packNameTxt = Kit.PopupLine(box, "PackNameTxt", -50, 70);
        var minus = Kit.PopupButton(box, MinusBtn, "", -250, 60, Theme.PanelLight, 120, 110);
        minus.onClick.AddListener(popup.MinusBtnDelegate);
        // The sign is added as a separate label and the button's own is left empty, because that
        // argument takes a text id elsewhere in this class.
        GameSceneBuilder.Label(minus.gameObject, "Minus", "-", 60).raycastTarget = false;
        // The count is 300 wide, from -150 to 150, and the 120-wide buttons centred on -250 and
        // 250 leave 40 free on either side. The limits on the count are not set here: the buttons
        // merely call the popup.
        popup.itemCount = Kit.PopupLine(box, "ItemCount", 60, 110, "", Theme.BigValueSize, Theme.Accent, 300);
        var plus = Kit.PopupButton(box, PlusBtn, "", 250, 60, Theme.PanelLight, 120, 110);
        plus.onClick.AddListener(popup.PlusBtnDelegate);
        GameSceneBuilder.Label(plus.gameObject, "Plus", "+", 60).raycastTarget = false;
        popup.costTxt = Kit.PopupLine(box, "CostTxt", 170, 70, "", Theme.HeadingSize);
        Kit.BottomButton(box, BuyBtn, "buy_txt").onClick.AddListener(popup.BuyBtnDelegate);
        Kit.CornerClose(box).onClick.AddListener(popup.CloseDelegate);
        return popup;
    }

    /// <summary>The question before an attack while a shield runs: the time left, Continue (give it up and attack)
    /// or close.</summary>
    public static ShieldDeactivateConfirmPopup BuildShieldPopup(GameObject popups)
    {
        var (go, box) = PopupFrame.Build(popups, nameof(ShieldDeactivateConfirmPopup), 640);
        var popup = go.AddComponent<ShieldDeactivateConfirmPopup>();
        var title = Kit.PopupTitle(box, "give_up_shield_title");
        title.text = "give_up_shield_title";
        Kit.PopupLine(box, "give_up_shield_info_txt", -80, 110, "give_up_shield_info_txt");
        // A line apart from the fixed explanation above it, kept in the popup because the
        // remaining time has to be written while it is open.
        popup.infoTxt = Kit.PopupLine(box, "InfoTxt", 40, 80, "", Theme.BodySize, Theme.Accent);
        Kit.BottomButton(box, ContinueBtn, "continue_txt", Theme.Danger).onClick.AddListener(popup.ContinueBtnDelegate);
        Kit.CornerClose(box).onClick.AddListener(popup.CloseDelegate);
        return popup;
    }
}
