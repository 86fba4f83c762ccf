/*
 * Lays out the base screen in code and hands its parts to the PropertiesScreenManager that runs
 * it. Build works from the top down: the totals, the tab strip, then three scrolling lists that
 * share one area, so that one is shown at a time. It then makes a hidden template for each kind of
 * row, kept on the card and not in a list. FacilityRow and IncomeRow fill the fields of the row's
 * panel component but bind no clicks. Names given to objects here are also used for lookups, so
 * they must change together with the code that searches for them.
 */
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.widgets;

namespace Korvane.Game.player.@base;

/// <summary>Builds the base screen: the totals, the three tabs with one scrolling list each, and the hidden row
/// templates the screen clones for each facility and income property. The popups are built after the screens:
/// the screen takes them from the menu manager's popup list unless its fields are set.</summary>
public static class PropertiesScreenBuilder
{
    /// <summary>The screen's name and the names of what tests, play scripts and the right-to-left mirroring find.</summary>
    public const string Name = "base_title";
    public const string TotalsPanel = "TotalsPanel", TabsName = "Tabs", CashFlowInfoBtn = "CashFlowInfoBtn";
    public const string FacilityList = "FacilityList", IncomeList = "IncomeList", DefenseList = "DefenseList";
    public const string FacilityTab = "FacilityTab", IncomeTab = "IncomeTab", DefenseTab = "DefenseTab";
    public const string FacilityTemplate = "FacilityPropertyInfoTemplate", IncomeTemplate = "IncomePropertyInfoTemplate";
    /// <summary>Below a list: the rows' parent.</summary>
    public const string ListRows = "Viewport/Content";

    /// <summary>The card below the game's root (as the right-to-left mirroring finds it) and from the top.</summary>
    public const string CardBelowRoot = "ScreenCanvas/" + Name + "/" + Kit.CardName;
    public const string CardPath = GameSceneBuilder.ScreenLayer + "/" + Name + "/" + Kit.CardName;

    /// <summary>
    /// This and TabsHeight also fix where the lists begin, so a change here moves everything below
    /// the totals.
    /// </summary>
    private const float TotalsHeight = 250;
    private const float TabsHeight = 110;
    /// <summary>
    /// The totals and the tab strip share this side margin; the lists use Theme.Gap instead.
    /// </summary>
    private const float Inset = Theme.CardPadding;
    /// <summary>The rows' texts and buttons, under the theme's sizes so that a row holds them.</summary>
    private const int RowSize = 34, RowSmallSize = 30, RowMidSize = 32;

    public static PropertiesScreenManager Build(GameObject layer)
    {
        // The screen's component exists before its parts, so the tabs and buttons below can bind
        // to its methods directly.
        var screen = Kit.Screen<PropertiesScreenManager>(layer, Name, out var cardGo);
        var card = cardGo.GetComponent<Image>()!;

        var totals = Ui.Node(card.gameObject, TotalsPanel);
        totals.rectTransform.TopStrip(Theme.Gap, TotalsHeight, Inset);
        // The last two numbers are the column and the row of a grid of two by two.
        screen.incomeValTxt = Total(totals, "income_per_hour_txt", "IncomeValTxt", 0, 0);
        screen.cashFlowValTxt = Total(totals, "cash_flow_txt", "CashFlowValTxt", 1, 0);
        screen.totalIncomePropertyValTxt = Total(totals, "income_properties_owned_txt", "TotalIncomePropertyValTxt", 0, 1);
        screen.defensesValTxt = Total(totals, "defenses_owned_txt", "DefensesValTxt", 1, 1);
        var cashFlowBtn = Ui.Button(totals, CashFlowInfoBtn, "i", Theme.PanelLight, Theme.SmallSize);
        cashFlowBtn.rectTransform.Place(new Vector2(1, 0), new Vector2(0, 10), new Vector2(70, 70));

        var group = Kit.TabStrip(card.gameObject, TabsName, Theme.Gap + TotalsHeight, Inset, TabsHeight);
        // One gap above the totals and one below the tabs: 250 + 110 = 360, plus two gaps. All
        // three lists start there and lie over one another.
        float listTop = 2 * Theme.Gap + TotalsHeight + TabsHeight;
        var facilityList = List(card.gameObject, FacilityList, listTop);
        var incomeList = List(card.gameObject, IncomeList, listTop);
        var defenseList = List(card.gameObject, DefenseList, listTop);
        // Each tab is given its list's outer object, scroll view included, while the screen's
        // panel fields further down get the content inside it.
        screen.facilityToggleBtn = Kit.Tab(group, FacilityTab, "facilities_tab_txt", 0, facilityList.gameObject, screen.ToggleDelegate, size: RowSize);
        screen.incomeToggleBtn = Kit.Tab(group, IncomeTab, "income_properties_tab_txt", 1, incomeList.gameObject, screen.ToggleDelegate, size: RowSize);
        screen.defenseToggleBtn = Kit.Tab(group, DefenseTab, "defenses_tab_txt", 2, defenseList.gameObject, screen.ToggleDelegate, size: RowSize);
        // Set without notifying, so ToggleDelegate does not run on a half-built screen. The two
        // other lists are therefore hidden by hand to match the chosen tab.
        screen.facilityToggleBtn.SetIsOnWithoutNotify(true);
        incomeList.gameObject.SetActive(false);
        defenseList.gameObject.SetActive(false);
        // The rows' parent is the scroll's content; rows added to the scroll object itself would
        // not scroll.
        screen.facilityPropertiesPanel = facilityList.content!.gameObject;
        screen.incomePropertiesPanel = incomeList.content!.gameObject;
        screen.defenseUnitPanel = defenseList.content!.gameObject;

        // Marks on the tabs: a build or upgrade runs.
        screen.facilityUpgradingIcon = Mark(screen.facilityToggleBtn.gameObject, "FacilityUpgradingIcon");
        screen.defenseUpgradingIcon = Mark(screen.defenseToggleBtn.gameObject, "DefenseUpgradingIcon");
        screen.defenseRepairPanel = Ui.Node(defenseList.gameObject, "DefenseRepairPanel");
        screen.defenseRepairPanel.SetActive(false);

        // The templates hang on the card, outside the lists' contents, so that they are not among
        // the rows there. Each gets its list's scroll passed in, since it cannot be found among
        // the template's parents.
        screen.facilityPropertyInfoTemplate = FacilityRow(card.gameObject, facilityList);
        screen.incomePropertyInfoTemplate = IncomeRow(card.gameObject, incomeList);
        screen.defenseInfoTemplate = military.DefenseCardBuilder.Build(card.gameObject, defenseList);
        cashFlowBtn.onClick.AddListener(screen.InfoDelegate);
        return screen;
    }

    /// <summary>
    /// Writes a caption with its value below it and returns only the value, as the caption never
    /// changes.
    /// </summary>
    private static Text Total(GameObject parent, string captionId, string name, int column, int row)
    {
        // Column 1, row 1 lands at 470, 120. A cell is 110 high (50 for the caption, 60 for the
        // value), so two rows end at 230, within the 250 of the totals.
        float x = column * 470, y = row * 120;
        var caption = Kit.Line(parent, captionId, captionId, RowMidSize);
        caption.rectTransform.PlaceTopLeft(x, y, 400, 50);
        var value = Kit.Line(parent, name, "", Theme.ButtonSize, color: Theme.Accent);
        value.rectTransform.PlaceTopLeft(x, y + 50, 450, 60);
        return value;
    }

    private static ScrollRect List(GameObject card, string name, float top)
    {
        var scroll = Ui.VerticalScroll(card, name, 16);
        // Only the top edge differs from the theme's gap; the list takes all the height left below
        // the tabs.
        scroll.rectTransform.Stretch(Theme.Gap, top, Theme.Gap, Theme.Gap);
        return scroll;
    }

    private static GameObject Mark(GameObject tab, string name)
    {
        var dot = Ui.Image(tab, name, Theme.Accent);
        // Half of the 36 side, which makes the square a round dot.
        dot.cornerRadius = 18;
        // Without this the dot would catch taps meant for the tab under it.
        dot.raycastTarget = false;
        dot.rectTransform.Place(new Vector2(1, 0), new Vector2(-8, 8), new Vector2(36, 36));
        // Hidden at first; the screen holds the object and can switch it on.
        dot.gameObject.SetActive(false);
        return dot.gameObject;
    }

    /// <summary>
    /// Builds the facility row. The detail, lock and progress panels take the same place (280, 176,
    /// 660 by 90), so only one may be active at a time; the template starts with the detail panel.
    /// </summary>
    private static GameObject FacilityRow(GameObject parent, ScrollRect scroll)
    {
        var panelImg = Kit.Card(parent, FacilityTemplate, Theme.PanelLight, 22);
        var go = panelImg.gameObject;
        // The picture sets the height: 248 with a margin of 16 above and below makes 280. The
        // bottom panels end at 176 + 90 = 266.
        go.AddComponent<LayoutElement>().preferredHeight = 280;
        var row = go.AddComponent<FacilityPropertyInfoPanel>();
        row.panelImg = panelImg;
        row.skyImg = Ui.Image(go, "skyImg", Theme.Background);
        row.skyImg.cornerRadius = 18;
        row.skyImg.rectTransform.PlaceTopLeft(16, 16, 248, 248);
        // Clear, so that no blank box covers the sky before a picture is set.
        row.propertyImg = Ui.Image(row.skyImg.gameObject, "propertyImg", Color.clear);
        row.propertyImg.rectTransform.Stretch(8, 8, 8, 8);
        row.headerImg = Ui.Image(go, "headerImg", Theme.Panel);
        row.headerImg.cornerRadius = 14;
        row.headerImg.rectTransform.PlaceTopLeft(280, 16, 660, 64);
        row.nameTxt = GameSceneBuilder.Label(row.headerImg.gameObject, "nameTxt", "", 40, TextAnchor.MiddleLeft, Theme.Accent);
        row.nameTxt.rectTransform.Stretch(16, 0, 200, 0);
        row.propertyLevelTxt = GameSceneBuilder.Label(row.headerImg.gameObject, "propertyLevelTxt", "", 34, TextAnchor.MiddleRight, Theme.Sand);
        row.propertyLevelTxt.rectTransform.Place(new Vector2(1, 0), new Vector2(-16, 0), new Vector2(220, 64));
        row.propertyDescTxt = GameSceneBuilder.Label(go, "propertyDescTxt", "", 30, TextAnchor.UpperLeft, Theme.Sand);
        row.propertyDescTxt.wrap = true;
        row.propertyDescTxt.rectTransform.PlaceTopLeft(290, 90, 640, 80);

        // Detail: next level's price and duration with the build, upgrade or upgrade-lock button.
        var detail = Ui.Node(go, "detailPanel");
        detail.rectTransform.PlaceTopLeft(280, 176, 660, 90);
        row.detailPanel = detail;
        row.costTxt = GameSceneBuilder.Label(detail, "costTxt", "", 36, TextAnchor.MiddleLeft, Theme.Sand);
        row.costTxt.rectTransform.PlaceTopLeft(0, 0, 220, 90);
        row.timeTxt = GameSceneBuilder.Label(detail, "timeTxt", "", 36, TextAnchor.MiddleLeft, Theme.Sand);
        // The price and the time fill 400 of the 660; a button of 240 at the right begins at 420.
        row.timeTxt.rectTransform.PlaceTopLeft(220, 0, 180, 90);
        // These three buttons and the maxed label below share one place at the right end, so just
        // one of them should show at a time.
        var buildBtn = RowButton(detail, "buildBtn", "build_txt", Theme.Action);
        var upgradeBtn = RowButton(detail, "upgradeBtn", "upgrade_txt", Theme.Action);
        var upgradeLockBtn = RowButton(detail, "upgradeLockBtn", "locked_txt", Theme.Panel);
        row.buildBtn = buildBtn.gameObject;
        row.upgradeBtn = upgradeBtn.gameObject;
        row.upgradeLockBtn = upgradeLockBtn.gameObject;
        var maxed = GameSceneBuilder.Label(detail, "maxed_txt", "maxed_txt", 40, TextAnchor.MiddleRight, Theme.Accent);
        maxed.rectTransform.Place(new Vector2(1, 0), Vector2.Zero, new Vector2(240, 90));
        row.maxedTxtObj = maxed.gameObject;

        // Lock: unbuilt and locked, with the reason and a way to what unlocks it.
        var locked = Ui.Node(go, "lockPanel");
        locked.rectTransform.PlaceTopLeft(280, 176, 660, 90);
        row.lockPanel = locked;
        row.unlockTxt = GameSceneBuilder.Label(locked, "unlockTxt", "", 30, TextAnchor.MiddleLeft, Theme.Sand);
        row.unlockTxt.wrap = true;
        // Ends at 420, just where the button of 240 begins.
        row.unlockTxt.rectTransform.PlaceTopLeft(0, 0, 420, 90);
        // A way elsewhere rather than a purchase: the darker panel with an accent rim, still plainly a button.
        var gotoBtn = RowButton(locked, "gotoBtn", "go_to_txt", Theme.Panel);
        if (gotoBtn.GetComponent<Image>() is { } gotoLook)
        {
            gotoLook.outlineWidth = 4;
            gotoLook.outlineColor = Theme.Accent;
        }
        locked.SetActive(false);

        // Progress: the running build or upgrade with its countdown, bar and instant finish.
        var progress = Ui.Node(go, "progressPanel");
        progress.rectTransform.PlaceTopLeft(280, 176, 660, 90);
        row.progressPanel = progress;
        var barBack = Ui.Image(progress, "buildBar", Theme.Background);
        barBack.cornerRadius = 12;
        barBack.rectTransform.PlaceTopLeft(0, 10, 400, 30);
        var fill = Ui.Image(barBack.gameObject, "Fill", Theme.Action);
        fill.cornerRadius = 12;
        fill.raycastTarget = false;
        row.buildBar = barBack.gameObject.AddComponent<Slider>();
        row.buildBar.fillRect = fill.rectTransform;
        // The bar only reports progress; left interactable, it could be dragged by the player.
        row.buildBar.interactable = false;
        var timerTxt = GameSceneBuilder.Label(progress, "buildTimer", "", 32, TextAnchor.MiddleLeft, Theme.Sand);
        timerTxt.rectTransform.PlaceTopLeft(0, 45, 400, 45);
        // The timer sits on its own label's object and must also be told which text to write the
        // countdown into.
        row.buildTimer = timerTxt.gameObject.AddComponent<CountDownTimer>();
        row.buildTimer.timerTxt = timerTxt;
        var instantBtn = RowButton(progress, "instantBtn", "finish_now_txt", Theme.Accent);
        progress.SetActive(false);

        go.AddComponent<MakeMeVisibleInScroll>().scrollRect = scroll;
        // The button is on the row's root with the card as its graphic, so the whole row acts as
        // the info button.
        row.infoBtn = go.AddComponent<Button>();
        row.infoBtn.targetGraphic = panelImg;
        row.gotoBtn = gotoBtn;
        row.instantBtn = instantBtn;
        // The template must not show as a row itself.
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Builds the income row like the facility row but with two forms only, which
    /// IncomePropertyInfoPanel switches between. Its buttons get their listeners in that panel's
    /// OnCreate, once for each row, so none are added here.
    /// </summary>
    private static GameObject IncomeRow(GameObject parent, ScrollRect scroll)
    {
        var panelImg = Kit.Card(parent, IncomeTemplate, Theme.PanelLight, 22);
        var go = panelImg.gameObject;
        // Again set by the picture: 218 with 16 above and below makes 250. The forms end at 90 +
        // 150 = 240.
        go.AddComponent<LayoutElement>().preferredHeight = 250;
        var row = go.AddComponent<IncomePropertyInfoPanel>();
        row.panelImg = panelImg;
        row.skyImg = Ui.Image(go, "skyImg", Theme.Background);
        row.skyImg.cornerRadius = 18;
        // The picture and the header take no taps, leaving them to the card, whose button opens
        // the popup.
        row.skyImg.raycastTarget = false;
        row.skyImg.rectTransform.PlaceTopLeft(16, 16, 218, 218);
        // Stays clear until FillDetails finds a picture file and turns the colour white; without
        // one only the sky shows.
        row.propertyImg = Ui.Image(row.skyImg.gameObject, "propertyImg", Color.clear);
        row.propertyImg.raycastTarget = false;
        row.propertyImg.rectTransform.Stretch(8, 8, 8, 8);
        row.headerImg = Ui.Image(go, "headerImg", Theme.Panel);
        row.headerImg.cornerRadius = 14;
        row.headerImg.raycastTarget = false;
        row.headerImg.rectTransform.PlaceTopLeft(250, 16, 690, 64);
        row.nameTxt = GameSceneBuilder.Label(row.headerImg.gameObject, "nameTxt", "", 40, TextAnchor.MiddleLeft, Theme.Accent);
        row.nameTxt.rectTransform.Stretch(16, 0, 200, 0);
        row.propertyOwnedTxt = GameSceneBuilder.Label(row.headerImg.gameObject, "propertyOwnedTxt", "", 34, TextAnchor.MiddleRight, Theme.Sand);
        row.propertyOwnedTxt.rectTransform.Place(new Vector2(1, 0), new Vector2(-16, 0), new Vector2(200, 64));

        // Buy form: income, price rise and the next unit's price with the buy button.
        var detail = Ui.Node(go, "detailPanel");
        detail.rectTransform.PlaceTopLeft(250, 90, 690, 150);
        row.detailPanel = detail;
        row.incomeRateTxt = GameSceneBuilder.Label(detail, "incomeRateTxt", "", 32, TextAnchor.MiddleLeft, Theme.Sand);
        // Three lines of 50 fill the form's 150. They end at 440, clear of the buy button, which
        // is 220 wide and begins at 470.
        row.incomeRateTxt.rectTransform.PlaceTopLeft(10, 0, 430, 50);
        row.inflationRateTxt = GameSceneBuilder.Label(detail, "inflationRateTxt", "", 32, TextAnchor.MiddleLeft, Theme.Sand);
        row.inflationRateTxt.rectTransform.PlaceTopLeft(10, 50, 430, 50);
        row.costTxt = GameSceneBuilder.Label(detail, "costTxt", "", 34, TextAnchor.MiddleLeft, Theme.Accent);
        row.costTxt.rectTransform.PlaceTopLeft(10, 100, 430, 50);
        // The object's name must equal IncomePropertyInfoPanel.BuyBtnName, which the panel passes
        // to the tutorial when the button is pressed.
        var buyBtn = Kit.Button(detail, "buyBtn", "buy_txt", Theme.Action, RowSize);
        buyBtn.rectTransform.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(220, 90));
        row.buyBtn = buyBtn;

        // Lock form: the facility level that unlocks the property, with the way to it.
        var locked = Ui.Node(go, "lockPanel");
        locked.rectTransform.PlaceTopLeft(250, 90, 690, 150);
        row.lockPanel = locked;
        row.unlockTxt = GameSceneBuilder.Label(locked, "unlockTxt", "", 30, TextAnchor.MiddleLeft, Theme.Sand);
        row.unlockTxt.wrap = true;
        // Ends at 450, leaving 20 before the button that begins at 470.
        row.unlockTxt.rectTransform.PlaceTopLeft(10, 0, 440, 150);
        var gotoBtn = Kit.Button(locked, "gotoBtn", "go_to_txt", Theme.PanelLight, RowSize);
        gotoBtn.rectTransform.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(220, 90));
        row.gotoBtn = gotoBtn;
        // Matches the buy form being active; ShowBuyPanel and ShowLockPanel switch both forms
        // together, so they never overlap.
        locked.SetActive(false);

        go.AddComponent<MakeMeVisibleInScroll>().scrollRect = scroll;
        row.infoBtn = go.AddComponent<Button>();
        row.infoBtn.targetGraphic = panelImg;
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// For the facility row's bottom panels: at 90 high the button fills the panel's height, and it
    /// keeps to the right end whatever else the panel holds.
    /// </summary>
    private static Button RowButton(GameObject parent, string name, string labelId, Color color)
    {
        var b = Kit.Button(parent, name, labelId, color, RowSize);
        b.rectTransform.Place(new Vector2(1, 0), Vector2.Zero, new Vector2(240, 90));
        return b;
    }
}
