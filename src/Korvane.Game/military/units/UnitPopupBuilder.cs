/*
 * Assembles popup object trees in code and hands back the popup component with its fields pointing
 * at the controls just made. The unit, missile and defense entry points go through one generic
 * method, which lays out the picture and figures and then calls the deploy and upgrade builders;
 * flags decide which figures exist. Those builders stack several sections on one strip of the box
 * and leave just the deploy section active, so the popup switches modes through the section
 * fields. The chain popup follows its own path and takes already built unit and missile popups.
 * The class keeps no state: a call creates a new tree under the given layer, and the small helpers
 * at the end turn the shared measures into placed nodes.
 */
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.widgets;

namespace Korvane.Game.military;

/// <summary>Builds the unit, missile and defense popups on one layout: the picture and figures, then the buy and
/// sell controls, the upgrade controls, their locks, the maxed mark and the running upgrade.</summary>
public static class UnitPopupBuilder
{
    /// <summary>
    /// Must hold the mode strip and the price line under it: 930 + 390 = 1320, which leaves 160 at
    /// the foot of the box.
    /// </summary>
    private const float Height = 1480;
    /// <summary>
    /// The top of the strip that the deploy, upgrade, lock and progress sections share, and also
    /// the height of the stats panel. The fullest column, a unit's, needs 140 + 260 for the
    /// picture, about a gap, then eight rows of 48 with seven gaps of 4 (412), so roughly 816 plus
    /// the theme's gap. Another stat row costs 52 of what remains before 930.
    /// </summary>
    private const float ModeTop = 930;
    /// <summary>Between the box's edge and what it holds (the box's width less its texts' span, halved).</summary>
    private const float Margin = (Theme.PopupWidth - Theme.PopupInnerWidth) / 2;
    /// <summary>
    /// StatLine and StatGap are tied to PictureSide: the five lines beside the picture take 5 × 48
    /// + 4 × 4 = 256, just inside its 260. A sixth line or a taller one would outgrow the head row.
    /// </summary>
    private const float StatsTop = 140, PictureSide = 260, StatLine = 48, StatGap = 4, FigureCaption = 240, StatCaption = 300;
    /// <summary>
    /// Within a section the count's controls run minus 0 to 100, count 100 to 220, plus 220 to 320,
    /// from SmallSide and CountWidth. SecondLine is where the disband half starts, so the deploy
    /// half has to end above 190.
    /// </summary>
    private const float SectionHeight = 390, CaptionLine = 50, SmallSide = 100, CountWidth = 120, ActionWidth = 260,
        FiguresWidth = 200, SecondLine = 190;
    private const float SlotsTop = 150, SlotSide = 260, ChainButtonWidth = 420, ChainButtonHeight = 120, BubbleWidth = 560, ArrowSide = 32;

    public static UnitDeployPopup BuildUnit(GameObject layer)
    {
        // A unit is the one kind with every optional figure. The flags only add rows or fields;
        // the rest of the layout is the same for the three kinds.
        var popup = Build<UnitDeployPopup>(layer, withDefense: true, withAttack: true, withLoot: true, withSize: true);
        // Needs the stats panel, so it can run only after Build has set it. The bubble becomes a
        // child of that panel and shares its coordinates.
        popup.toolTipsObj = Bubble(popup.statsPanel!);
        // A fixed point, not worked out from the layout, so it does not follow when the rows above
        // the size figure change in height, number or order.
        popup.unitSizeTooltipAnchor = new Vector3(560, 350, 0);
        return popup;
    }

    public static MissileDeployPopup BuildMissile(GameObject layer) =>
        Build<MissileDeployPopup>(layer, withDefense: false, withAttack: true, withLoot: false, withSize: true);

    /// <summary>
    /// Without size, neither unitSizeVal nor totalUnitSizeVal is assigned here, and attackVal and
    /// lootCapacityVal are not either. Code shared by the popups has to allow for these fields
    /// being left as the class made them.
    /// </summary>
    public static DefenseDeployPopup BuildDefense(GameObject layer) =>
        Build<DefenseDeployPopup>(layer, withDefense: true, withAttack: false, withLoot: false, withSize: false);

    private static T Build<T>(GameObject layer, bool withDefense, bool withAttack, bool withLoot, bool withSize) where T : UnitPopupBase, new()
    {
        var (go, box) = PopupFrame.Build(layer, typeof(T).Name, Height);
        // The component comes first because the button listeners below are bound to this instance.
        // The fields are filled afterwards, so a handler finds them when it runs on a click, not
        // while the popup is being built.
        var p = go.AddComponent<T>();
        p.nameTxt = Kit.PopupTitle(box, "nameTxt");
        p.nameTxt.fontSize = 48;
        var close = GameSceneBuilder.CornerCloseButton(box);
        close.onClick.AddListener(p.CloseDelegate);

        // The picture and the figures in a column of rows, each caption beside its figure (mirrored with the popup
        // in a right-to-left language).
        var stats = Ui.Node(box, "Stats");
        stats.rectTransform.TopStrip(0, ModeTop);
        Kit.Stack(stats, new Padding(Margin, StatsTop, Margin, 0), StatGap);
        p.statsPanel = stats;
        var head = Across(Kit.Row(stats, "Head", PictureSide));
        var frame = Kit.Card(head, "unitBG", Theme.Background, 20);
        Size(frame.gameObject, PictureSide, PictureSide);
        // Fully transparent until the popup supplies a picture and a colour, so an empty popup
        // shows the card behind and no blank square.
        p.unitImg = Ui.Image(frame.gameObject, "unitImg", Color.clear);
        p.unitImg.raycastTarget = false;
        p.unitImg.rectTransform.Stretch(Theme.FieldInset / 2, Theme.FieldInset / 2, Theme.FieldInset / 2, Theme.FieldInset / 2);

        // Beside the picture: owned, power, upkeep, price, size.
        var figures = Kit.Column(head, "Figures", StatGap);
        // The picture has a fixed width, so the figures take what is left of the row.
        Flexible(figures);
        p.ownedCountVal = Number(figures, "ownedCountVal");
        p.powerVal = Row(figures, "unit_power_txt", "powerVal", FigureCaption);
        p.upkeepVal = Row(figures, "unit_upkeep_txt", "upkeepVal", FigureCaption);
        p.unitCostVal = Row(figures, "unit_price_txt", "unitCostVal", FigureCaption);
        if (withSize)
            p.unitSizeVal = TextRow(figures, "unit_size_txt", "unitSizeVal", FigureCaption);

        // Below: the stats, loot, speed, type and the matchups.
        Kit.Space(stats, Theme.Gap - StatGap);
        if (withAttack)
            p.attackVal = Row(stats, "unit_attack_txt", "attackVal", StatCaption);
        if (withDefense)
            p.defenseVal = Row(stats, "unit_defense_txt", "defenseVal", StatCaption);
        p.healthVal = Row(stats, "unit_health_txt", "healthVal", StatCaption);
        if (withLoot)
            p.lootCapacityVal = Row(stats, "unit_loot_txt", "lootCapacityVal", StatCaption);
        p.unitSpeedVal = TextRow(stats, "unit_speed_txt", "unitSpeedVal", StatCaption);
        p.unitTypeVal = TextRow(stats, "unit_type_txt", "unitTypeVal", StatCaption);
        p.strongVsVal = TextRow(stats, "unit_strong_vs_txt", "strongVsVal", StatCaption);
        p.weekVsVal = TextRow(stats, "unit_weak_vs_txt", "weekVsVal", StatCaption);

        // Runs after p exists, since both builders write into its fields. They take the base type,
        // which is why the defense wording is picked by testing the popup's runtime type and not
        // by a flag.
        BuildDeploy(box, p, withSize);
        BuildUpgrade(box, p);
        p.goldPriceTxt = GameSceneBuilder.Label(box, "goldPriceTxt", "", 32, TextAnchor.MiddleCenter, Theme.Danger);
        // Sits at the foot of the box, outside the mode sections, so hiding or showing a section
        // leaves it alone. It starts hidden and has its own switch.
        p.goldPriceTxt.rectTransform.BottomStrip(Margin, 1.5f * Theme.LineHeight, Margin);
        p.goldPriceTxt.wrap = true;
        p.goldPriceTxt.gameObject.SetActive(false);
        return p;
    }

    // The sections' controls stay the sections' own children (the plays and the tutorial name them by their
    // section), placed on the section's lines: a caption, then a line of the count's buttons, the count, the totals
    // and the action at the section's end.
    private static void BuildDeploy(GameObject box, UnitPopupBase p, bool withSize)
    {
        var deploy = Section(box, "deployPanel");
        p.deployPanel = deploy;
        Caption(deploy, p is DefenseDeployPopup ? "build_defenses_txt" : "deploy_units_txt", 0);
        const float first = CaptionLine + Theme.Gap / 2;
        var minus = Small(deploy, "DeployMinusBtn", "-", 0, first);
        minus.onClick.AddListener(p.DeployMinusBtnDelegate);
        p.deployCountTxt = Value(deploy, "deployCountTxt", 44, Theme.Sand, TextAnchor.MiddleCenter, SmallSide, first, CountWidth, SmallSide);
        var plus = Small(deploy, "DeployPlusBtn", "+", SmallSide + CountWidth, first);
        plus.onClick.AddListener(p.DeployPlusBtnDelegate);
        // Where the totals begin: past both buttons and the count (2 × 100 + 120 = 320) plus a
        // gap. The disband line uses the same value, so the two lines stay aligned.
        const float totals = 2 * SmallSide + CountWidth + Theme.Gap;
        if (withSize)
            p.totalUnitSizeVal = Value(deploy, "totalUnitSizeVal", 34, Theme.Sand, TextAnchor.MiddleLeft, totals, first, FiguresWidth, CaptionLine);
        // With a size, the two totals share the button's height: size on the first 50, cost on the
        // next 50, together the 100 of SmallSide. Without one the cost moves up to the first line,
        // so no hole is left.
        p.totalCostVal = Value(deploy, "totalCostVal", 34, Theme.Accent, TextAnchor.MiddleLeft, totals, withSize ? first + CaptionLine : first,
            FiguresWidth, CaptionLine);
        p.deployBtn = Action(deploy, "DeployBtn", p is DefenseDeployPopup ? "build_txt" : "deploy_txt", Theme.Action, first);
        p.deployBtn.onClick.AddListener(p.DeployBtnDelegate);

        Caption(deploy, "disband_units_txt", SecondLine);
        const float second = SecondLine + CaptionLine + Theme.Gap / 2;
        var sellMinus = Small(deploy, "DisbandMinusBtn", "-", 0, second);
        sellMinus.onClick.AddListener(p.DisbandMinusBtnDelegate);
        p.disbandCountTxt = Value(deploy, "disbandCountTxt", 44, Theme.Sand, TextAnchor.MiddleCenter, SmallSide, second, CountWidth, SmallSide);
        var sellPlus = Small(deploy, "DisbandPlusBtn", "+", SmallSide + CountWidth, second);
        sellPlus.onClick.AddListener(p.DisbandPlusBtnDelegate);
        // The width is what remains between the totals' start and the action button, less half a
        // gap, so a long sum wraps inside its 100 of height and does not run under the button.
        p.totalSellCostVal = Value(deploy, "totalSellCostVal", 34, Theme.Accent, TextAnchor.MiddleLeft, totals, second,
            Theme.PopupInnerWidth - totals - ActionWidth - Theme.Gap / 2, SmallSide);
        p.totalSellCostVal.wrap = true;
        p.disbandBtn = Action(deploy, "DisbandBtn", "disband_txt", Theme.Danger, second);
        p.disbandBtn.onClick.AddListener(p.DisbandBtnDelegate);
        HoldEffect(p.deployBtn);
        HoldEffect(p.disbandBtn);

        var locked = Section(box, "deployLockPanel");
        p.deployLockPanel = locked;
        p.unlockDeployTxt = Locked(locked, "unlockDeployTxt");
        // UnlockRoute.Fit returns the button it is given to adjust, so the listener is added to
        // its result. The upgrade lock has a button of the same name and the same handler; the
        // parent section tells them apart.
        var gotoBtn = UnlockRoute.Fit(Centred(locked, "GotoBtn", UnlockRoute.LevelLabelId));
        gotoBtn.onClick.AddListener(p.GotoBtnDelegate);
        // The deploy section is the one left active. The others cover the same strip, so whatever
        // shows one of them must hide the one before it or they draw over each other.
        locked.SetActive(false);
    }

    private static void BuildUpgrade(GameObject box, UnitPopupBase p)
    {
        var upgrade = Section(box, "upgradePanel");
        p.upgradePanel = upgrade;
        Caption(upgrade, "next_level_txt", 0);
        // Each offset builds on the one before: cost sits a gap under the caption, time a gap
        // under the cost's line. The texts keep to less than half the inner width, leaving the end
        // side to the upgrade button. As constants, they need the theme's measures to stay
        // constants too.
        const float cost = CaptionLine + Theme.Gap, time = cost + Theme.LineHeight + Theme.Gap, wide = Theme.PopupInnerWidth / 2 - Theme.Gap;
        p.upgradeCostVal = Value(upgrade, "upgradeCostVal", 40, Theme.Accent, TextAnchor.MiddleLeft, 0, cost, wide, Theme.LineHeight);
        p.timeTxt = Value(upgrade, "timeTxt", 40, Theme.Sand, TextAnchor.MiddleLeft, 0, time, wide, Theme.LineHeight);
        var upgradeBtn = Action(upgrade, "UpgradeBtn", "upgrade_txt", Theme.Action, SmallSide);
        upgradeBtn.onClick.AddListener(p.UpgradeBtnDelegate);
        upgrade.SetActive(false);

        var locked = Section(box, "upgradeLockPanel");
        p.upgradeLockPanel = locked;
        p.unlockUpgradeTxt = Locked(locked, "unlockUpgradeTxt");
        var gotoBtn = Centred(locked, "GotoBtn", "go_to_txt");
        gotoBtn.onClick.AddListener(p.GotoBtnDelegate);
        locked.SetActive(false);

        var maxed = GameSceneBuilder.Label(box, "maxed_txt", "maxed_txt", 56, TextAnchor.MiddleCenter, Theme.Accent);
        // Placed on the box and not in a section, so the offset starts from ModeTop and the margin
        // is given here. It still falls within the strip the sections use and is switched like
        // them.
        maxed.rectTransform.TopStrip(ModeTop + Theme.FieldHeight - Theme.Gap, 2 * Theme.LineHeight, Margin);
        p.maxedTxt = maxed.gameObject;
        p.maxedTxt.SetActive(false);

        var progress = Section(box, "progressPanel");
        p.progressPanel = progress;
        Caption(progress, "upgrading_txt", 0);
        var timerTxt = Value(progress, "upgradingTimer", 40, Theme.Sand, TextAnchor.MiddleLeft, 0, Theme.LineHeight, Theme.PopupInnerWidth / 2,
            Theme.LineHeight);
        // The timer is put on the text's own object and told which text to write, so the field
        // gives the popup both the countdown and the node to show or hide.
        p.upgradingTimer = timerTxt.gameObject.AddComponent<CountDownTimer>();
        p.upgradingTimer.timerTxt = timerTxt;
        // A chain from the timer's line down: the bar starts half an inset under the second line,
        // the price two gaps under the bar, the buttons 50 under the price. Changing the bar's
        // height moves all that follows, which must still end within the section's 390.
        const float barTop = 2 * Theme.LineHeight + Theme.FieldInset / 2, costTop = barTop + Theme.BarHeight + 2 * Theme.Gap,
            buttonsTop = costTop + CaptionLine;
        var back = Kit.Card(progress, "upgradingBar", Theme.Background, 12);
        back.depth = 0;
        back.rectTransform.TopStrip(barTop, Theme.BarHeight - StatGap);
        var fill = Kit.Card(back.gameObject, "Fill", Theme.Action, 12);
        fill.depth = 0;
        fill.raycastTarget = false;
        // The slider is used as a progress bar: its value sizes the fill inside the card. It is
        // not interactable, so the player cannot drag the progress.
        p.upgradingBar = back.gameObject.AddComponent<Slider>();
        p.upgradingBar.fillRect = fill.rectTransform;
        p.upgradingBar.interactable = false;
        // The finish-at-once price over its button at the start, the speed-up at the end.
        p.instantCostTxt = Value(progress, "instantCostTxt", 40, Theme.Accent, TextAnchor.MiddleCenter, 0, costTop, 
            Theme.PopupInnerWidth / 2 - Theme.Gap / 2, CaptionLine);
        var instant = GameSceneBuilder.LabelButton(progress, "InstantBtn", "finish_now_txt", Theme.Accent, 38);
        // The section is already inset by Margin from the box, so Margin here is a further indent
        // from the section's edge. The speed-up button mirrors it from the far edge with a
        // negative offset and the same width, so change the two together.
        instant.rectTransform.Place(Vector2.Zero, new Vector2(Margin, buttonsTop), new Vector2(ActionWidth + Theme.Gap * 3, SmallSide));
        instant.onClick.AddListener(p.InstantBtnDelegate);
        var speedUp = GameSceneBuilder.LabelButton(progress, "SpeedUpBtn", "speed_up_txt", Theme.PanelLight, 38);
        speedUp.rectTransform.Place(new Vector2(1, 0), new Vector2(-Margin, buttonsTop), new Vector2(ActionWidth + Theme.Gap * 3, SmallSide));
        speedUp.onClick.AddListener(p.SpeedUpBtnDelegate);
        progress.SetActive(false);
    }

    /// <summary>The more-units or upgrade-units popup: title, six slots, the button that starts the chain.</summary>
    public static T BuildChain<T>(GameObject layer, string titleId, string buttonLabelId, UnitDeployPopup unitPopup,
        MissileDeployPopup missilePopup) where T : UnitRequirementPopup, new()
    {
        var (go, box) = PopupFrame.Build(layer, typeof(T).Name, 900);
        var p = go.AddComponent<T>();
        // The chain popup keeps references to these two popups, so they must be built before this
        // one and live as long as it does.
        p.unitDeployPopup = unitPopup;
        p.missileDeployPopup = missilePopup;
        var title = GameSceneBuilder.Label(box, titleId, titleId, 48, TextAnchor.MiddleCenter, Theme.Accent);
        title.rectTransform.TopStrip(Theme.CardPadding, 1.5f * Theme.LineHeight, 2.5f * Theme.ScreenMargin);
        // The slots, three to a line (a grid that follows the reading direction).
        var grid = Ui.Node(box, "Slots");
        // Tall enough for two lines of slots: six slots at three to a line give 2 × 260 plus one
        // gap. Raising MaxSlots past six would start a third line beyond this strip, towards the
        // button at the foot.
        grid.rectTransform.TopStrip(SlotsTop, 2 * SlotSide + Theme.Gap, Margin);
        var cells = grid.AddComponent<GridLayoutGroup>();
        cells.cellSize = new Vector2(SlotSide, SlotSide);
        cells.gridSpacing = new Vector2(Theme.Gap, Theme.Gap);
        cells.fixedColumnCount = 3;
        var close = GameSceneBuilder.CornerCloseButton(box);
        close.onClick.AddListener(p.CloseDelegate);
        // The popup receives only the slot objects, with no references to what they hold, so a
        // slot's figure and its picture are reached through their node names. Renaming "qty",
        // "level_number" or "img" breaks any lookup by name.
        string textName = typeof(T) == typeof(MoreUnitsPopup) ? "qty" : "level_number";
        var slots = new GameObject[UnitRequirementPopup.MaxSlots];
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = Kit.Card(grid, "Slot" + (i + 1), Theme.Background, 18);
            slot.depth = 0;
            // The picture over its count or level.
            Kit.Stack(slot.gameObject, new Padding(Theme.Gap, Theme.FieldInset / 2, Theme.Gap, Theme.FieldInset / 2), 0);
            var img = Ui.Image(slot.gameObject, "img", Color.clear);
            img.raycastTarget = false;
            img.preserveAspect = true;
            // The slot's side less the padding above and below (half an inset each) and one line,
            // so picture and figure fill the slot exactly. The picture keeps its proportions
            // within that height.
            img.gameObject.AddComponent<LayoutElement>().preferredHeight = SlotSide - Theme.FieldInset - Theme.LineHeight;
            Kit.Line(slot.gameObject, textName, "", 34, TextAnchor.MiddleCenter, Theme.Accent);
            // Slots start hidden, so the popup has to activate those it fills; unused ones then
            // take no cell.
            slot.gameObject.SetActive(false);
            slots[i] = slot.gameObject;
        }
        p.units = slots;
        var button = GameSceneBuilder.LabelButton(box, typeof(T) == typeof(MoreUnitsPopup) ? "DeployBtn" : "UpgradeBtn", buttonLabelId, Theme.Action);
        button.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -Theme.ScreenMargin - Theme.FieldInset / 2), new Vector2(ChainButtonWidth, ChainButtonHeight));
        // The handlers belong to the two concrete classes, so the popup is tested for each. A
        // further popup type needs a branch here, otherwise its button is built with no listener,
        // and it would also take the "level_number" and "UpgradeBtn" names.
        if (p is MoreUnitsPopup more)
            button.onClick.AddListener(more.DeployBtnDelegate);
        else if (p is UpgradeUnitsPopup upgrade)
            button.onClick.AddListener(upgrade.UpgradeBtnDelegate);
        return p;
    }

    private static GameObject Section(GameObject box, string name)
    {
        var go = Ui.Node(box, name);
        // The same strip for every section, so modes replace each other without moving the rest.
        // Children then measure from the section's top and from an edge already inset by Margin.
        go.rectTransform.TopStrip(ModeTop, SectionHeight, Margin);
        return go;
    }

    /// <summary>A section's caption, a line across it from <paramref name="top"/>.</summary>
    private static void Caption(GameObject section, string id, float top)
    {
        var t = GameSceneBuilder.Label(section, id, id, 34, TextAnchor.MiddleLeft, Theme.Accent);
        t.rectTransform.TopStrip(top, CaptionLine);
    }

    /// <summary>A lock's reason across the section's top.</summary>
    private static Text Locked(GameObject section, string name)
    {
        var t = GameSceneBuilder.Label(section, name, "", 36, TextAnchor.MiddleCenter, Theme.Sand);
        t.rectTransform.TopStrip(2 * Theme.Gap, Theme.FieldHeight);
        t.wrap = true;
        return t;
    }

    /// <summary>A button in the middle of a section under its lock's reason.</summary>
    private static Button Centred(GameObject section, string name, string labelId)
    {
        var b = GameSceneBuilder.LabelButton(section, name, labelId, Theme.PanelLight, 38);
        // Repeats the measures of the lock's reason (two gaps, then the field's height) and adds
        // two more gaps, so the button stays clear of the text. Change the reason's strip and this
        // offset together.
        b.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 2 * Theme.Gap + Theme.FieldHeight + 2 * Theme.Gap), new Vector2(ActionWidth, SmallSide));
        return b;
    }

    /// <summary>A caption beside its figure (one that shows its changes), a row of the column.</summary>
    private static NumberChangeNotification Row(GameObject column, string captionId, string name, float captionWidth)
    {
        var row = StatRow(column, captionId, captionWidth);
        var t = Kit.Line(row, name, "", 32, height: StatLine);
        Flexible(t.gameObject);
        // The notification component shares the text's object and is given that text, so callers
        // hold the component and set figures through it, while rows with plain words return the
        // text itself.
        var n = t.gameObject.AddComponent<NumberChangeNotification>();
        n.txtComp = t;
        return n;
    }

    /// <summary>A caption beside its text, a row of the column.</summary>
    private static Text TextRow(GameObject column, string captionId, string name, float captionWidth)
    {
        var row = StatRow(column, captionId, captionWidth);
        var t = Kit.Line(row, name, "", 32, height: StatLine);
        Flexible(t.gameObject);
        return t;
    }

    private static GameObject StatRow(GameObject column, string captionId, float captionWidth)
    {
        var row = Across(Kit.Row(column, captionId + "Row", StatLine));
        // Must come after Across, which sets a wider spacing. With none, the figure starts exactly
        // where the caption's fixed width ends, at 240 beside the picture or 300 below it, so
        // figures line up down the column. The lookup relies on the row having a horizontal layout
        // group.
        row.GetComponent<HorizontalLayoutGroup>()!.spacing = 0;
        var caption = Kit.Caption(row, captionId, 32, height: StatLine);
        Size(caption.gameObject, captionWidth, StatLine);
        return row;
    }

    /// <summary>A figure on a line of its own in the column.</summary>
    private static NumberChangeNotification Number(GameObject column, string name)
    {
        // Has no caption of its own, so the figure takes the full width of the column and whoever
        // fills it must supply any wording.
        var t = Kit.Line(column, name, "", 32, height: StatLine);
        var n = t.gameObject.AddComponent<NumberChangeNotification>();
        n.txtComp = t;
        return n;
    }

    // Named apart from text ids: code fills these. Placed on a section's line (x from the section's start).
    private static Text Value(GameObject parent, string name, int size, Color color, TextAnchor anchor, float x, float y, float w, float h)
    {
        var t = GameSceneBuilder.Label(parent, name, "", size, anchor, color);
        // Placed by hand from the section's top corner, since sections have no layout group: a
        // wrong x or width overlaps a neighbour and nothing pushes it aside.
        t.rectTransform.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return t;
    }

    private static Button Small(GameObject parent, string name, string label, float x, float y)
    {
        // The label is the sign itself and not a text id, unlike the buttons made through
        // LabelButton.
        var b = Ui.Button(parent, name, label, Theme.PanelLight, 56);
        b.rectTransform.Place(Vector2.Zero, new Vector2(x, y), new Vector2(SmallSide, SmallSide));
        return b;
    }

    /// <summary>A section's action, at the end of its line.</summary>
    private static Button Action(GameObject parent, string name, string labelId, Color color, float y)
    {
        var b = GameSceneBuilder.LabelButton(parent, name, labelId, color, 38);
        // Anchored to the section's end with no offset, so it stays against that edge whatever the
        // inner width is. Only y varies, to match the line it closes.
        b.rectTransform.Place(new Vector2(1, 0), new Vector2(0, y), new Vector2(ActionWidth, SmallSide));
        return b;
    }

    /// <summary>Makes a node a row whose pieces stand side by side, each as tall as it asks; returns it.</summary>
    private static GameObject Across(GameObject node)
    {
        Kit.Across(node, Theme.Gap + Theme.FieldInset / 2, TextAnchor.UpperLeft);
        return node;
    }

    private static void Flexible(GameObject go) => Kit.Flexible(go);

    private static void Size(GameObject go, float width, float height) => Kit.Size(go, width, height);

    /// <summary>
    /// Puts the clip player and the waiting effect on the button's own object. The deploy and
    /// disband buttons alone get it; the clip is registered under "start", the name by which it has
    /// to be played.
    /// </summary>
    private static void HoldEffect(Button button)
    {
        button.gameObject.AddComponent<Animator>().AddClip(AnimationClip.PopIn("wait_effect", 0.3f, 0.95f, ""), "start");
        button.gameObject.AddComponent<WaitingSliderEffect>();
    }

    private static ToolTips Bubble(GameObject box)
    {
        var go = new GameObject("ToolTip", box);
        go.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(BubbleWidth, Theme.FieldHeight));
        // The stats panel stacks its children, so without this the bubble would be given a row of
        // its own and push the figures down.
        Kit.KeepOutOfLayout(go);
        var bg = go.AddComponent<Image>();
        bg.color = new Color(0.1f, 0.12f, 0.1f, 0.95f);
        bg.cornerRadius = 18;
        // Lets presses through to whatever the bubble covers; the arrows do the same.
        bg.raycastTarget = false;
        var msg = Ui.Text(go, "MsgTxt", "", 32, TextAnchor.MiddleCenter, Theme.Sand);
        msg.gameObject.AddComponent<frame.text.TextPic>();
        msg.rectTransform.Stretch(Theme.Gap, Theme.FieldInset / 2, Theme.Gap, Theme.FieldInset / 2);
        msg.wrap = true;
        var tips = go.AddComponent<ToolTips>();
        tips.bgImg = bg;
        tips.msgTxt = msg;
        // The arrows come in mirrored pairs, at 0.17 and 1 − 0.17 = 0.83 of the width, on the
        // bottom edge (1) or the top edge (0). All four are built here and handed over, so the
        // tooltip can choose the one that fits its position.
        tips.bottomLeftArrow = Arrow(go, "BottomLeftArrow", new Vector2(0.17f, 1), ArrowSide / 2);
        tips.topLeftArrow = Arrow(go, "TopLeftArrow", new Vector2(0.17f, 0), -ArrowSide / 2);
        tips.topRightArrow = Arrow(go, "TopRightArrow", new Vector2(0.83f, 0), -ArrowSide / 2);
        tips.bottomRightArrow = Arrow(go, "BottomRightArrow", new Vector2(0.83f, 1), ArrowSide / 2);
        return tips;
    }

    private static GameObject Arrow(GameObject bubble, string name, Vector2 anchor, float dy)
    {
        // The same colour as the bubble's background, written out in both places, so that arrow
        // and bubble read as one shape. Change both together.
        var arrow = Ui.Image(bubble, name, new Color(0.1f, 0.12f, 0.1f, 0.95f));
        arrow.raycastTarget = false;
        // Half a side is taken off x to centre the arrow on its anchor. In y the bottom pair
        // passes 16, giving 16 − 16 = 0, and the top pair passes −16, giving −32, a full arrow's
        // side above the edge.
        arrow.rectTransform.Place(anchor, new Vector2(-ArrowSide / 2, dy - ArrowSide / 2), new Vector2(ArrowSide, ArrowSide));
        return arrow.gameObject;
    }
}
