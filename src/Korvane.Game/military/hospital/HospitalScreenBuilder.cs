using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.battle;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.widgets;

namespace Korvane.Game.military;

/// <summary>Builds the hospital screen on the kit, top to bottom: the three population figures, the grid of chosen
/// tiles, then either the choosing part (the selection rows over the cost, the time and the heal button, or the note
/// that nothing is injured) or the running part (countdown, bar, finish-at-once price and speed-up), which fills the
/// rest of the card.</summary>
public static class HospitalScreenBuilder
{
    public const string Name = "hospital_title", HealPanel = "HealPanel", HealBtn = "HealBtn", HealingPanel = "HealingPanel",
        HealingButtons = "Buttons", InstantBtn = "InstantBtn", SpeedUpBtn = "SpeedUpBtn";
    public const float RowHeight = 170;
    private const float TileRow = 160, PictureSize = 140, SmallButton = 80, CountWidth = 150, ActionWidth = 320;

    public static HospitalScreenManager Build(GameObject screens)
    {
        var screen = Kit.Screen<HospitalScreenManager>(screens, Name, out var card);
        var column = Kit.Column(card, "Column", Theme.Gap);
        column.rectTransform.Stretch(Theme.CardPadding, Theme.CardPadding, Theme.CardPadding, Theme.CardPadding);

        var info = Across(Kit.Row(column, "InfoPanel", 2 * Theme.LineHeight));
        (_, screen.hospitalCapacityValTxt) = Figure(info, "hospital_capacity_txt", "hospitalCapacityValTxt", TextAnchor.MiddleLeft);
        (_, screen.injuredValTxt) = Figure(info, "injured_units_txt", "injuredValTxt", TextAnchor.MiddleCenter);
        // As wide as its text: the figures share the rest of the row.
        screen.selectedValTxt = Kit.Line(info, "selectedValTxt", "", Theme.SmallSize, TextAnchor.MiddleRight, Theme.Accent, 2 * Theme.LineHeight);

        var selected = Kit.Row(column, "SelectedUnitsPanel", TileRow);
        var grid = Ui.Node(selected, "SelectedUnitGrid");
        var cells = grid.AddComponent<GridLayoutGroup>();
        cells.cellSize = new System.Numerics.Vector2(TileRow - Theme.FieldInset / 2, TileRow - Theme.FieldInset / 2);
        cells.gridSpacing = new System.Numerics.Vector2(Theme.FieldInset / 2, Theme.FieldInset / 2);
        screen.selectedUnitsPanelObj = selected;
        screen.selectedUnitGrid = grid;
        screen.selectedUnitTemplate = FightScreensBuilder.Tile;

        // The choosing part: the rows fill what the heal panel leaves.
        var choose = Filling(column, "SelectUnitsPanel");
        screen.selectUnitsPanelObj = choose;
        var none = Kit.Caption(choose, "no_units_injured_txt", Theme.BodySize, TextAnchor.MiddleCenter);
        none.wrap = true;
        none.GetComponent<LayoutElement>()!.ignoreLayout = true;
        none.rectTransform.Stretch(0, 0, 0, 0);
        screen.noUnitsInjuredObj = none.gameObject;
        var host = Filling(choose, "SelectionScroll", stacks: false);
        screen.selectionPanel = Ui.VerticalScroll(host, "SelectionPanel", 10).content!.gameObject;
        screen.selectionRowTemplate = GameSceneBuilder.MirroredRows<InjuredUnitSelectionPanel>(SelectionRow);
        var heal = Across(Kit.Row(choose, HealPanel, 2 * Theme.FieldHeight));
        screen.healPanel = heal;
        (_, screen.healCostTxt) = Figure(heal, "heal_cost_txt", "healCostTxt", TextAnchor.MiddleLeft);
        (_, screen.healTimeTxt) = Figure(heal, "heal_time_txt", "healTimeTxt", TextAnchor.MiddleLeft);
        var healBtn = Kit.Button(heal, HealBtn, "heal_btn_txt", Theme.Action, Theme.BodySize, Theme.FieldHeight);
        Fixed(healBtn.gameObject, ActionWidth);
        healBtn.onClick.AddListener(screen.HealBtnDelegate);

        // The running part.
        var running = Filling(column, HealingPanel);
        screen.healingPanelObj = running;
        Kit.Caption(running, "healing_in_progress_txt", Theme.BodySize, TextAnchor.MiddleCenter, Theme.Accent);
        var timerTxt = Kit.Line(running, "HealingTimer", "", Theme.HeadingSize, TextAnchor.MiddleCenter);
        screen.healingTimer = timerTxt.gameObject.AddComponent<CountDownTimer>();
        screen.healingTimer.timerTxt = timerTxt;
        screen.healingTimerBar = Bar(running, "HealingTimerBar", Theme.Action, interactable: false);
        var buttons = Across(Kit.Row(running, HealingButtons, Theme.FieldHeight + Theme.Gap));
        screen.instantBtn = Ui.Button(buttons, InstantBtn, "", Theme.Action);
        Fixed(screen.instantBtn.gameObject, height: Theme.FieldHeight);
        screen.instantBtn.onClick.AddListener(screen.InstantBtnDelegate);
        screen.instantCostTxt = GameSceneBuilder.Label(screen.instantBtn.gameObject, "InstantCostTxt", "", Theme.BodySize);
        screen.instantCostTxt.raycastTarget = false;
        Kit.Button(buttons, SpeedUpBtn, "speedup_title", Theme.PanelLight, Theme.BodySize, Theme.FieldHeight).onClick.AddListener(screen.SpeedUpBtnDelegate);
        running.SetActive(false);
        return screen;
    }

    private static InjuredUnitSelectionPanel SelectionRow(GameObject list)
    {
        var bg = Kit.Card(list, "InjuredUnitSelectionPanel", Theme.PanelLight, 18);
        bg.raycastTarget = false;
        var go = bg.gameObject;
        go.AddComponent<LayoutElement>().preferredHeight = RowHeight;
        var row = go.AddComponent<InjuredUnitSelectionPanel>();
        var across = Across(go, Theme.FieldInset / 2);
        row.unitImg = Kit.Card(across, "unitImg", Theme.Panel, 14);
        row.unitImg.raycastTarget = false;
        Fixed(row.unitImg.gameObject, PictureSize, PictureSize);

        var body = Kit.Column(across, "Body");
        body.AddComponent<LayoutElement>().flexibleWidth = 1;
        var head = Across(Kit.Row(body, "Head", Theme.LineHeight));
        row.nameTxt = Kit.Line(head, "nameTxt", "", 34, color: Theme.Accent);
        row.nameTxt.minFontSize = 24;
        // The name takes what the level and the count leave, whatever its length (it shrinks to fit there).
        var nameRoom = row.nameTxt.gameObject.GetComponent<LayoutElement>()!;
        nameRoom.preferredWidth = 0;
        nameRoom.flexibleWidth = 1;
        row.unitLevelTxt = Kit.Line(head, "unitLevelTxt", "", 28);
        Fixed(row.unitLevelTxt.gameObject, PictureSize);
        row.quantityTxt = Kit.Line(head, "quantityTxt", "", 28, TextAnchor.MiddleRight);
        row.quantityTxt.minFontSize = 20;
        Fixed(row.quantityTxt.gameObject, 2 * CountWidth);

        var choice = Across(Kit.Row(body, "Choice", Theme.FieldHeight - Theme.Gap));
        choice.GetComponent<HorizontalLayoutGroup>()!.childAlignment = TextAnchor.MiddleLeft;
        Fixed(Small(choice, "MinusBtn", "-", row.MinusBtnDelegate), SmallButton);
        var slider = Bar(choice, "SelectionSlider", Theme.Action, interactable: true);
        slider.gameObject.GetComponent<LayoutElement>()!.flexibleWidth = 1;
        slider.wholeNumbers = true;
        row.selectionSlider = slider;
        Fixed(Small(choice, "PlusBtn", "+", row.PlusBtnDelegate), SmallButton);
        row.unitCountVal = Kit.Line(choice, "unitCountVal", "", Theme.BodySize, TextAnchor.MiddleCenter, Theme.Accent);
        Fixed(row.unitCountVal.gameObject, CountWidth);
        return row;
    }

    /// <summary>Makes a node a row whose pieces stand side by side at their widths (the rest shared evenly, or
    /// taken by a flexible piece), each as tall as the row allows, centred; returns it.</summary>
    private static GameObject Across(GameObject node, float padding = 0)
    {
        var group = node.AddComponent<HorizontalLayoutGroup>();
        group.spacing = Theme.Gap;
        group.padding = Padding.All(padding);
        group.childForceExpandHeight = false;
        group.childAlignment = TextAnchor.MiddleLeft;
        return node;
    }

    /// <summary>A caption over its value in a column of a row; returns both.</summary>
    private static (Text Caption, Text Value) Figure(GameObject row, string captionId, string valueName, TextAnchor alignment)
    {
        var column = Kit.Column(row, captionId + "Figure");
        var caption = Kit.Caption(column, captionId, 32, alignment);
        var value = Kit.Line(column, valueName, "", 34, alignment, Theme.Accent);
        var le = column.AddComponent<LayoutElement>();
        le.preferredHeight = 2 * Theme.LineHeight;
        le.flexibleWidth = 1;
        return (caption, value);
    }

    /// <summary>A part of a column that takes the room the column's other parts leave, stacking its own pieces.</summary>
    private static GameObject Filling(GameObject column, string name, bool stacks = true)
    {
        var go = Ui.Node(column, name);
        // Its own length is what it is given: none asked for, all the free room taken.
        var le = go.AddComponent<LayoutElement>();
        le.preferredHeight = 0;
        le.flexibleHeight = 1;
        if (stacks)
            Kit.Stack(go, Padding.All(0), Theme.Gap);
        return go;
    }

    /// <summary>A bar of the theme's height with its fill (a slider the player moves, or one that only shows).</summary>
    private static Slider Bar(GameObject parent, string name, Color fillColor, bool interactable)
    {
        var back = Kit.Card(parent, name, interactable ? Theme.Panel : Theme.PanelLight, Theme.BarHeight / 2);
        back.gameObject.AddComponent<LayoutElement>().preferredHeight = Theme.BarHeight;
        var fill = Kit.Card(back.gameObject, "Fill", fillColor, Theme.BarHeight / 2);
        fill.raycastTarget = false;
        var slider = back.gameObject.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        slider.interactable = interactable;
        if (interactable)
        {
            var handle = Kit.Card(back.gameObject, "Handle", Theme.Sand, Theme.SliderHandle.X / 2);
            handle.rectTransform.sizeDelta = Theme.SliderHandle;
            handle.raycastTarget = false;
            slider.handleRect = handle.rectTransform;
        }
        return slider;
    }

    private static GameObject Small(GameObject parent, string name, string label, Action onClick)
    {
        var b = GameSceneBuilder.LabelButton(parent, name, label, Theme.Panel, 50);
        b.onClick.AddListener(onClick);
        b.gameObject.AddComponent<LayoutElement>().preferredHeight = Theme.FieldHeight - Theme.Gap;
        return b.gameObject;
    }

    /// <summary>Gives a piece of a row its width (and height).</summary>
    private static void Fixed(GameObject go, float width = -1, float height = -1)
    {
        var le = go.GetComponent<LayoutElement>() ?? go.AddComponent<LayoutElement>();
        if (width > 0)
            le.preferredWidth = width;
        if (height > 0)
            le.preferredHeight = height;
    }
}
