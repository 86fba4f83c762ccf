using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.widgets;


namespace Korvane.Game.frame.hud;

/// <summary>Builds the home screen's content: the timer row with the queue button, six state lines, three banners,
/// the buttons to the feature screens and the quest panel.</summary>
public static class HomeScreenBuilder
{
    /// <summary>The screen's name and the names of what tests and play scripts tap on it.</summary>
    public const string Name = "home_title";
    public const string TimerQueueBtn = "TimerQueueBtn", TimerPanel = "TimerPanel";
    public const string HospitalLine = "hospital", BankLine = "bank", SpOpsLine = "sp_ops", AssignmentsLine = "assignments",
        MilitaryDrillLine = "military_drill", DailyRewardLine = "daily_reward";
    public const string BannersPanel = "BannersPanel", BoostersBanner = "BoostersBanner", MercenariesBanner = "MercenariesBanner",
        WarDealBtn = "WarDealBtn";
    public const string BaseBtn = "BaseBtn", UnitsBtn = "UnitsBtn", PvPBtn = "PvPBtn", MissionsBtn = "MissionsBtn", ShopBtn = "ShopBtn",
        LeadersBtn = "LeadersBtn", LeaderboardBtn = "LeaderboardBtn", MenuBtn = "MenuBtn", AllianceChatBtn = "AllianceChatBtn";
    /// <summary>The name of a state line's status text.</summary>
    public const string StatusTxt = "StatusTxt";

    public const string Path = GameSceneBuilder.ScreenLayer + "/" + Name;
    public const string TimerQueueBtnPath = Path + "/" + TimerQueueBtn, BankLinePath = Path + "/" + BankLine,
        UnitsBtnPath = Path + "/" + UnitsBtn, MenuBtnPath = Path + "/" + MenuBtn;

    private const float Left = Theme.ScreenMargin;
    private const float Width = 1000;
    private const float QuestPanelWidth = 600, QuestPanelHeight = 120, LineHeight = 130, LinePitch = 145, BannerHeight = 120;
    private const float AllianceChatWidth = 340, ChatStripWidth = 600;
    /// <summary>The idle line's height over the offers carousel, in the timer row's place.</summary>
    private const float IdleHeight = 70;
    /// <summary>The feature buttons' label size, under the theme's so that four fit a row.</summary>
    private const int FeatureLabelSize = 34;

    public static void Build(HomeScreenManager home, GameObject popups, MenuManager menu)
    {
        var go = home.gameObject;
        // The backdrop behind everything of the home: a shaded field with the world on it.
        var backdrop = Ui.Image(go, "Backdrop", Color.white, "images/backgrounds/home");
        backdrop.raycastTarget = false;
        backdrop.gameObject.SetSiblingIndex(0);
        // The running timer: the row (hidden while nothing runs) over a button to the timer queue with the count.
        var queueBtn = Ui.Button(go, TimerQueueBtn, "", Theme.Panel);
        queueBtn.rectTransform.PlaceTopLeft(Left, 20, Width - AllianceChatWidth - 20, 90);
        var queueLabel = Kit.Line(queueBtn.gameObject, "timer_queue_title", "timer_queue_title", Theme.BodySize, TextAnchor.MiddleLeft);
        queueLabel.rectTransform.Stretch(30, 0, 260, 0);
        home.queueCountTxt = Kit.Line(queueBtn.gameObject, "QueueCountTxt", "", Theme.BodySize, TextAnchor.MiddleRight, Theme.Accent);
        home.queueCountTxt.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(240, 90));
        queueBtn.onClick.AddListener(home.TimerQueueDelegate);
        // Beside it, the way to the alliance's chat (or, outside an alliance, to finding one).
        var chat = Kit.Button(go, AllianceChatBtn, "alliance_chat_btn_txt", Theme.PanelLight, Theme.SmallSize);
        chat.rectTransform.PlaceTopLeft(Left + Width - AllianceChatWidth, 20, AllianceChatWidth, 90);
        Kit.WithPicture(chat.gameObject, "alliance", 52);
        chat.onClick.AddListener(home.AllianceChatDelegate);
        // Behind the row, seen while nothing runs.
        var idle = Kit.Line(go, "no_timers_running_txt", "no_timers_running_txt", Theme.SmallSize, TextAnchor.MiddleCenter);
        idle.raycastTarget = false;
        idle.rectTransform.PlaceTopLeft(Left, 120, Width - ChatStripWidth - Theme.Gap, IdleHeight);
        idle.minFontSize = 18;
        // Beside it, also under the timer row: the chat strip with the latest line of each chat.
        menu.notificationPanelMgr = social.ChatStripBuilder.Build(go, Left + Width - ChatStripWidth, 120, ChatStripWidth, IdleHeight);
        var row = TimerQueueScreenBuilder.Row(go, TimerPanel);
        row.rectTransform.PlaceTopLeft(Left, 120, Width, TimerQueueScreenBuilder.RowHeight);
        row.gameObject.AddComponent<Button>().onClick.AddListener(home.TimerQueueDelegate);
        row.gameObject.SetActive(false);
        home.timerPanel = row;

        // The quest panel under the timers, and the daily-goal panel beside it.
        menu.questQuickPanelMgr = campaign.GoalsScreenBuilder.BuildQuickPanel(go, Left, 395, QuestPanelWidth, QuestPanelHeight);
        menu.dailyGoalQuickPanelMgr = campaign.GoalsScreenBuilder.BuildDailyQuickPanel(go, Left + QuestPanelWidth + Theme.Gap, 395,
            Width - QuestPanelWidth - Theme.Gap, QuestPanelHeight);

        // State lines, two columns.
        float y = 530;
        home.hospitalStatusTxt = Line(go, HospitalLine, "hospital", 0, y, home.HospitalDelegate);
        home.bankStatusTxt = Line(go, BankLine, "bank_title", 1, y, home.BankDelegate);
        y += LinePitch;
        var spOps = Line(go, SpOpsLine, "spops_title", 0, y, home.SpecOpsDelegate);
        home.spOpsObj = spOps.gameObject.parent;
        home.spOpsStatusTxt = spOps.gameObject.AddComponent<CountDownTimer>();
        home.spOpsStatusTxt.timerTxt = spOps;
        var assignments = Line(go, AssignmentsLine, "assignments_title", 1, y, home.AssignmentsDelegate);
        home.assignmentObj = assignments.gameObject.parent;
        home.assignmentStatusTxt = assignments.gameObject.AddComponent<CountDownTimer>();
        home.assignmentStatusTxt.timerTxt = assignments;
        y += LinePitch;
        home.militaryDrillStatusTxt = Line(go, MilitaryDrillLine, "military_drills_title", 0, y, home.MilitaryDrillsDelegate);
        home.militaryDrillObj = home.militaryDrillStatusTxt.gameObject.parent;
        home.dailyRewardStatusTxt = Line(go, DailyRewardLine, "rewards_title", 1, y, home.DailyRewardsDelegate);

        // Banners.
        y += LinePitch;
        home.bannersPanel = Banners(go, home, y);

        // Feature buttons, four to a row.
        y += BannerHeight + 15;
        (string name, string label, string picture, Action action)[] buttons =
        [
            (BaseBtn, "base_btn_txt", "base", home.PropertiesDelegate),
            (UnitsBtn, "units_btn_txt", "units", home.UnitsDelegate),
            (PvPBtn, "battleground_title", "battleground", home.PvPDelegate),
            (MissionsBtn, "missions_title", "campaign", home.MissionDelegate),
            (ShopBtn, "shop_title", "shop", home.StoreDelegate),
            (LeadersBtn, "leaders_title", "leaders", home.LeadersDelegate),
            (LeaderboardBtn, "leaderboard_title", "leaderboards", home.LeaderboardDelegate),
            (MenuBtn, "menu_btn_txt", "menu", home.MenuDelegate),
        ];
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, label, picture, action) = buttons[i];
            var b = Kit.Button(go, name, label, i < 4 ? Theme.Action : Theme.PanelLight, FeatureLabelSize);
            b.rectTransform.PlaceTopLeft(Left + i % 4 * 255, y + i / 4 * 125, 235, 112);
            Kit.WithPicture(b.gameObject, picture, 52);
            b.onClick.AddListener(action);
        }

        // What the home brings up: the items received, the like-the-game popup, the war deals.
        // One overlay over the home for what it pays out (the daily goal's quick panel too).
        home.itemsReceivedFeedbackPanel = store.ShopScreenBuilder.BuildReceivedPanel(go);
        if (menu.dailyGoalQuickPanelMgr != null)
            menu.dailyGoalQuickPanelMgr.itemsReceivedFeedbackPanel = home.itemsReceivedFeedbackPanel;
        home.likeGamePopup = store.OfferPopupsBuilder.BuildLike(popups, store.OfferPopupsBuilder.BuildRate(popups));
        home.warDealsPopup = store.OfferPopupsBuilder.BuildWarDeals(popups);
        // The offers carousel under the idle line, behind the timer row that covers it while a timer runs.
        var offers = store.OffersPanelBuilder.Build(go, popups, Left, 120 + IdleHeight, Width, TimerQueueScreenBuilder.RowHeight - IdleHeight);
        offers.gameObject.SetSiblingIndex(row.gameObject.siblingIndex);
    }

    /// <summary>A state line: a button with the feature's name and a status text below it.</summary>
    private static Text Line(GameObject parent, string name, string titleId, int column, float y, Action action)
    {
        var b = Ui.Button(parent, name, "", Theme.PanelLight);
        b.rectTransform.PlaceTopLeft(Left + column * 510, y, 490, LineHeight);
        b.onClick.AddListener(action);
        var thumb = Kit.Card(b.gameObject, "thumbnail", Theme.Accent, 12);
        thumb.raycastTarget = false;
        thumb.rectTransform.PlaceTopLeft(14, 14, 14, LineHeight - 28);
        // One line of title (it may run wider rather than onto the status), two of status.
        var title = GameSceneBuilder.Label(b.gameObject, titleId, titleId, 34, TextAnchor.MiddleLeft, Theme.Accent);
        title.raycastTarget = false;
        title.wrap = false;
        title.rectTransform.PlaceTopLeft(44, 8, 436, 56);
        var status = GameSceneBuilder.Label(b.gameObject, StatusTxt, "", 28, TextAnchor.UpperLeft, Theme.Sand);
        status.raycastTarget = false;
        status.wrap = true;
        status.rectTransform.PlaceTopLeft(44, 60, 436, LineHeight - 62);
        return status;
    }

    private static HomeBannersPanel Banners(GameObject parent, HomeScreenManager home, float y)
    {
        var strip = Ui.Node(parent, BannersPanel);
        strip.rectTransform.PlaceTopLeft(Left, y, Width, BannerHeight);
        var panel = strip.AddComponent<HomeBannersPanel>();
        var boosters = Banner(strip, BoostersBanner, "boosters_title", 0, home.BoostersDelegate, out panel.activeBoostersCountTxt, out panel.inactiveBoostersCountTxt);
        var mercs = Banner(strip, MercenariesBanner, "mercenaries_title", 1, home.MercenariesDelegate, out panel.activeMercsCountTxt, out panel.inactiveMercsCountTxt);
        _ = boosters;
        _ = mercs;
        var deal = Ui.Button(strip, WarDealBtn, "", Theme.Accent);
        deal.rectTransform.PlaceTopLeft(680, 0, 320, BannerHeight);
        deal.onClick.AddListener(home.WarDealsDelegate);
        panel.warDealBtn = deal;
        var text = GameSceneBuilder.Label(deal.gameObject, "war_deal_txt", "war_deal_txt", 38, TextAnchor.MiddleCenter, Theme.Background);
        text.raycastTarget = false;
        panel.dealTextObj = text.gameObject;
        var timerBg = Kit.Card(deal.gameObject, "DealTimerBG", radius: 16);
        timerBg.raycastTarget = false;
        timerBg.rectTransform.Stretch(8, 8, 8, 8);
        var timer = GameSceneBuilder.Label(timerBg.gameObject, "DealTimer", "", 30, TextAnchor.MiddleCenter, Theme.Sand);
        timer.wrap = true;
        timer.raycastTarget = false;
        panel.dealTimer = timer.gameObject.AddComponent<CountDownTimer>();
        panel.dealTimer.timerTxt = timer;
        panel.dealTimerBGObj = timerBg.gameObject;
        return panel;
    }

    private static Button Banner(GameObject strip, string name, string titleId, int index, Action action, out Text? active, out Text? idle)
    {
        var b = Ui.Button(strip, name, "", Theme.PanelLight);
        b.rectTransform.PlaceTopLeft(index * 340, 0, 320, BannerHeight);
        b.onClick.AddListener(action);
        var title = GameSceneBuilder.Label(b.gameObject, titleId, titleId, 34, TextAnchor.MiddleCenter, Theme.Sand);
        title.raycastTarget = false;
        title.rectTransform.PlaceTopLeft(0, 4, 320, 56);
        active = GameSceneBuilder.Label(b.gameObject, "ActiveCountTxt", "", 44, TextAnchor.MiddleCenter, Theme.Accent);
        active.raycastTarget = false;
        active.rectTransform.PlaceTopLeft(0, 60, 320, 56);
        idle = GameSceneBuilder.Label(b.gameObject, "InactiveCountTxt", "", 44, TextAnchor.MiddleCenter, Theme.Sand);
        idle.raycastTarget = false;
        idle.rectTransform.PlaceTopLeft(0, 60, 320, 56);
        return b;
    }
}
