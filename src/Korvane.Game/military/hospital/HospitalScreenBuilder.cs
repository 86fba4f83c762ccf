using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.battle;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.widgets;

namespace Korvane.Game.military;

/// <summary>Builds the hospital screen: the three population lines, the grid of chosen tiles, the choosing part
/// (selection rows, cost, time and the heal button, or the note that nothing is injured) and the running part
/// (countdown, bar, finish-at-once price and speed-up).</summary>
public static class HospitalScreenBuilder
{
    public const float RowHeight = 170;

    public static HospitalScreenManager Build(GameObject screens)
    {
        var go = new GameObject("hospital_title", screens);
        go.rectTransform.Stretch(0, GameSceneBuilder.ScreenTop, 0, GameSceneBuilder.BottomBarHeight);
        var screen = go.AddComponent<HospitalScreenManager>();
        var cardImg = Ui.Image(go, "Card", Theme.Panel);
        cardImg.cornerRadius = 28;
        cardImg.rectTransform.Stretch(30, 30, 30, 30);
        var card = cardImg.gameObject;
        Label(card, "hospital_title", 56, Theme.Accent, 20, 16, 980, 90, TextAnchor.MiddleCenter);

        var info = Ui.Node(card, "InfoPanel");
        info.rectTransform.PlaceTopLeft(30, 110, 960, 150);
        Label(info, "hospital_capacity_txt", 32, Theme.Sand, 0, 0, 320, 50);
        screen.hospitalCapacityValTxt = Label(info, "hospitalCapacityValTxt", 32, Theme.Accent, 0, 50, 320, 50);
        Label(info, "injured_units_txt", 32, Theme.Sand, 330, 0, 300, 50, TextAnchor.MiddleCenter);
        screen.injuredValTxt = Label(info, "injuredValTxt", 32, Theme.Accent, 330, 50, 300, 50, TextAnchor.MiddleCenter);
        screen.selectedValTxt = Label(info, "selectedValTxt", 32, Theme.Accent, 640, 25, 320, 70, TextAnchor.MiddleRight);
        screen.selectedValTxt.minFontSize = 22;

        var selected = Ui.Node(card, "SelectedUnitsPanel");
        selected.rectTransform.PlaceTopLeft(30, 270, 960, 160);
        var grid = Ui.Node(selected, "SelectedUnitGrid");
        grid.rectTransform.Stretch(0, 0, 0, 0);
        var cells = grid.AddComponent<GridLayoutGroup>();
        cells.cellSize = new Vector2(150, 150);
        cells.gridSpacing = new Vector2(10, 10);
        screen.selectedUnitsPanelObj = selected;
        screen.selectedUnitGrid = grid;
        screen.selectedUnitTemplate = FightScreensBuilder.Tile;

        // The choosing part.
        var choose = Ui.Node(card, "SelectUnitsPanel");
        choose.rectTransform.Stretch(0, 440, 0, 0);
        screen.selectUnitsPanelObj = choose;
        var none = Label(choose, "no_units_injured_txt", 40, Theme.Sand, 30, 200, 960, 120, TextAnchor.MiddleCenter);
        screen.noUnitsInjuredObj = none.gameObject;
        var host = Ui.Node(choose, "SelectionScroll");
        host.rectTransform.Stretch(30, 0, 30, 230);
        screen.selectionPanel = Ui.VerticalScroll(host, "SelectionPanel", 10).content!.gameObject;
        screen.selectionRowTemplate = GameSceneBuilder.MirroredRows<InjuredUnitSelectionPanel>(SelectionRow);
        var heal = Ui.Node(choose, "HealPanel");
        heal.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(960, 200));
        screen.healPanel = heal;
        Label(heal, "heal_cost_txt", 30, Theme.Sand, 0, 0, 300, 50);
        screen.healCostTxt = Label(heal, "healCostTxt", 34, Theme.Accent, 0, 50, 300, 60);
        Label(heal, "heal_time_txt", 30, Theme.Sand, 310, 0, 300, 50);
        screen.healTimeTxt = Label(heal, "healTimeTxt", 34, Theme.Accent, 310, 50, 300, 60);
        Button(heal, "HealBtn", "heal_btn_txt", Theme.Action, 640, 20, 320, 110, screen.HealBtnDelegate, 40);

        // The running part.
        var running = Ui.Node(card, "HealingPanel");
        running.rectTransform.Stretch(0, 440, 0, 0);
        screen.healingPanelObj = running;
        Label(running, "healing_in_progress_txt", 40, Theme.Accent, 30, 20, 960, 70, TextAnchor.MiddleCenter);
        var timerTxt = Label(running, "HealingTimer", 44, Theme.Sand, 30, 100, 960, 70, TextAnchor.MiddleCenter);
        screen.healingTimer = timerTxt.gameObject.AddComponent<CountDownTimer>();
        screen.healingTimer.timerTxt = timerTxt;
        var barBack = Ui.Image(running, "HealingTimerBar", Theme.PanelLight);
        barBack.cornerRadius = 16;
        barBack.rectTransform.PlaceTopLeft(60, 190, 900, 40);
        var fill = Ui.Image(barBack.gameObject, "Fill", Theme.Action);
        fill.cornerRadius = 16;
        fill.raycastTarget = false;
        screen.healingTimerBar = barBack.gameObject.AddComponent<Slider>();
        screen.healingTimerBar.fillRect = fill.rectTransform;
        screen.healingTimerBar.interactable = false;
        screen.instantBtn = Ui.Button(running, "InstantBtn", "", Theme.Action);
        screen.instantBtn.rectTransform.PlaceTopLeft(140, 280, 360, 120);
        screen.instantBtn.onClick.AddListener(screen.InstantBtnDelegate);
        screen.instantCostTxt = GameSceneBuilder.Label(screen.instantBtn.gameObject, "InstantCostTxt", "", 40);
        screen.instantCostTxt.raycastTarget = false;
        Button(running, "SpeedUpBtn", "speedup_title", Theme.PanelLight, 540, 280, 360, 120, screen.SpeedUpBtnDelegate, 36);
        running.SetActive(false);
        return screen;
    }

    private static InjuredUnitSelectionPanel SelectionRow(GameObject list)
    {
        var bg = Ui.Image(list, "InjuredUnitSelectionPanel", Theme.PanelLight);
        bg.cornerRadius = 18;
        bg.raycastTarget = false;
        var go = bg.gameObject;
        go.AddComponent<LayoutElement>().preferredHeight = RowHeight;
        var row = go.AddComponent<InjuredUnitSelectionPanel>();
        row.unitImg = Ui.Image(go, "unitImg", Theme.Panel);
        row.unitImg.cornerRadius = 14;
        row.unitImg.rectTransform.PlaceTopLeft(14, 14, 140, 140);
        row.unitImg.raycastTarget = false;
        row.nameTxt = Label(go, "nameTxt", 34, Theme.Accent, 170, 10, 380, 50);
        row.nameTxt.minFontSize = 24;
        row.unitLevelTxt = Label(go, "unitLevelTxt", 28, Theme.Sand, 560, 10, 140, 50);
        row.quantityTxt = Label(go, "quantityTxt", 28, Theme.Sand, 700, 10, 240, 50, TextAnchor.MiddleRight);
        row.quantityTxt.minFontSize = 20;
        Button(go, "MinusBtn", "-", Theme.Panel, 170, 78, 80, 76, row.MinusBtnDelegate, 50);
        var back = Ui.Image(go, "SelectionSlider", Theme.Panel);
        back.cornerRadius = 14;
        back.rectTransform.PlaceTopLeft(265, 96, 420, 40);
        var fill = Ui.Image(back.gameObject, "Fill", Theme.Action);
        fill.cornerRadius = 14;
        fill.raycastTarget = false;
        var handle = Ui.Image(back.gameObject, "Handle", Theme.Sand);
        handle.cornerRadius = 20;
        handle.rectTransform.sizeDelta = new Vector2(44, 56);
        handle.raycastTarget = false;
        var slider = back.gameObject.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;
        slider.wholeNumbers = true;
        row.selectionSlider = slider;
        Button(go, "PlusBtn", "+", Theme.Panel, 700, 78, 80, 76, row.PlusBtnDelegate, 50);
        row.unitCountVal = Label(go, "unitCountVal", 40, Theme.Accent, 790, 78, 150, 76, TextAnchor.MiddleCenter);
        return row;
    }

    private static Text Label(GameObject parent, string name, int size, Color color, float x, float y, float w, float h,
        TextAnchor anchor = TextAnchor.MiddleLeft)
    {
        var t = GameSceneBuilder.Label(parent, name, name.EndsWith("_txt", StringComparison.Ordinal) || name.EndsWith("_title", StringComparison.Ordinal) ? name : "", size, anchor, color);
        t.rectTransform.PlaceTopLeft(x, y, w, h);
        t.raycastTarget = false;
        return t;
    }

    private static Button Button(GameObject parent, string name, string labelId, Color color, float x, float y, float w, float h, Action onClick, int fontSize)
    {
        var b = GameSceneBuilder.LabelButton(parent, name, labelId, color, fontSize);
        b.rectTransform.PlaceTopLeft(x, y, w, h);
        b.onClick.AddListener(onClick);
        return b;
    }
}
