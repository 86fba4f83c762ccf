/*
 * Builds the timer-queue screen's object tree once and hands the finished parts to the screen
 * manager through its fields. Build lays out the title, the scrolling list and the empty-list
 * caption, then calls Row for a single hidden template. Row only creates and places widgets and
 * stores them in a TimerQueuePanel. That panel attaches the button listeners itself and fills in
 * texts, icons and bar values once a timer type is set.
 */
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.widgets;

namespace Korvane.Game.frame.hud;

/// <summary>Builds the timer-queue screen: a titled card with a scrolling list and the hidden row template the
/// screen copies for each kind of timer.</summary>
public static class TimerQueueScreenBuilder
{
    public const float RowHeight = 260;

    /// <summary>
    /// The title constant serves both as the screen's node name and as the caption key, so changing
    /// it alters the paths below as well as the title lookup.
    /// </summary>
    public const string Name = "timer_queue_title", TimerList = "TimerList", RowTemplate = "TimerRowTemplate";
    public const string InstantBtn = "InstantBtn", SpeedUpBtn = "SpeedUpBtn";
    public const string CardPath = GameSceneBuilder.ScreenLayer + "/" + Name + "/" + Kit.CardName;
    private const string Scroll = "Scroll";
    /// <summary>Where the rows are, each named after its row key.</summary>
    public const string RowsPath = CardPath + "/" + TimerList + "/" + Scroll + "/Viewport/Content";

    public static TimerQueueScreenManager Build(GameObject layer)
    {
        var screen = Kit.Screen<TimerQueueScreenManager>(layer, Name, out var card);
        Kit.Caption(card, Name, Theme.TitleSize, TextAnchor.MiddleCenter, Theme.Accent, 110).rectTransform.TopStrip(20, 110);

        var list = Ui.Node(card, TimerList);
        // The title strip covers 20 to 130 from the top, so a top inset of 150 leaves a gap of 20
        // above the list.
        list.rectTransform.Stretch(Theme.CardPadding, 150, Theme.CardPadding, Theme.CardPadding);
        var scroll = Ui.VerticalScroll(list, Scroll, 20);
        screen.contentList = scroll.content!.gameObject;
        var empty = Kit.Caption(list, "no_timers_running_txt", Theme.BodySize, TextAnchor.UpperCenter);
        empty.rectTransform.TopStrip(40, Theme.LineHeight);
        // The caption lies over the scroll area, so it must not catch the touches meant for the
        // list.
        empty.raycastTarget = false;
        screen.emptyTxtObj = empty.gameObject;

        // The template stays hidden outside the list; the screen copies it once per row key.
        var template = Row(card, RowTemplate);
        template.gameObject.SetActive(false);
        screen.rowTemplate = template;
        return screen;
    }

    /// <summary>One timer row: icons on the left, description, countdown and bar in the middle, the finish-now
    /// price and the speed-up button on the right.</summary>
    internal static TimerQueuePanel Row(GameObject parent, string name)
    {
        var bg = Kit.Card(parent, name, Theme.PanelLight, 20);
        bg.rectTransform.TopStrip(0, RowHeight);
        // The preferred height repeats the strip height for the list's layout, so copies keep
        // RowHeight when stacked.
        bg.gameObject.AddComponent<LayoutElement>().preferredHeight = RowHeight;
        var row = bg.gameObject.AddComponent<TimerQueuePanel>();

        row.itemIcon = Ui.Image(bg.gameObject, "ItemIcon", Color.white);
        row.itemIcon.preserveAspect = true;
        row.itemIcon.rectTransform.PlaceTopLeft(20, 40, 160, 160);
        row.itemTypeIcon = Ui.Image(bg.gameObject, "ItemTypeIcon", Color.white);
        row.itemTypeIcon.preserveAspect = true;
        // Placed at 130,150, the small icon overlaps the lower right corner of the item icon,
        // which ends at 180,200.
        row.itemTypeIcon.rectTransform.PlaceTopLeft(130, 150, 60, 60);

        row.timerInfoDetail = GameSceneBuilder.Label(bg.gameObject, "TimerInfoDetail", "", 38, TextAnchor.MiddleLeft, Theme.Sand);
        row.timerInfoDetail.rectTransform.PlaceTopLeft(210, 20, 460, 70);
        var timerTxt = GameSceneBuilder.Label(bg.gameObject, "Timer", "", 40, TextAnchor.MiddleLeft, Theme.Accent);
        timerTxt.rectTransform.PlaceTopLeft(210, 95, 460, 60);
        row.timer = timerTxt.gameObject.AddComponent<CountDownTimer>();
        row.timer.timerTxt = timerTxt;

        var barBack = Ui.Image(bg.gameObject, "TimerBar", Theme.Panel);
        barBack.cornerRadius = 12;
        barBack.rectTransform.PlaceTopLeft(210, 170, 460, 30);
        var fill = Ui.Image(barBack.gameObject, "Fill", Theme.Action);
        fill.cornerRadius = 12;
        fill.raycastTarget = false;
        row.timerBar = barBack.gameObject.AddComponent<Slider>();
        row.timerBar.fillRect = fill.rectTransform;
        // The slider only displays progress: the panel sets it to maximum minus remaining, so 600
        // seconds with 150 left gives 450, and the player must not drag it.
        row.timerBar.interactable = false;

        row.instantBtn = Ui.Button(bg.gameObject, InstantBtn, "", Theme.Action);
        row.instantBtn.rectTransform.PlaceTopLeft(700, 25, 220, 100);
        // Left blank because the panel rewrites the price each second while the timer runs.
        row.instantCostTxt = GameSceneBuilder.Label(row.instantBtn.gameObject, "InstantCostTxt", "", 40);
        row.speedUpBtn = Kit.Button(bg.gameObject, SpeedUpBtn, "speedup_title", Theme.PanelLight, 36);
        row.speedUpBtn.rectTransform.PlaceTopLeft(700, 140, 220, 90);
        return row;
    }
}
