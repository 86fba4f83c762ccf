/*
 * Builds the object trees of the fighting screens in code and connects them to their screen
 * components. Build is the entry: it has each screen made by its own method, then links the
 * screens to one another and stores them in the menu's screen list. The builders create empty
 * texts, pictures and hidden panels and assign them to the component's fields; the components fill
 * them later. Repeated rows are not built here but handed over as functions that make one row on
 * demand. Small helpers such as Label, RowText, Column and DetailLine keep sizes and input
 * settings alike, and the constants beside each section tie neighbouring pieces together.
 */
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.frame.widgets;
using Korvane.Game.military;

namespace Korvane.Game.battle;

/// <summary>Builds the fighting screens: the battleground with its opponent, battle-log and strike tabs, the unit
/// selection, the battle, the battle result and the trophy band popup.</summary>
public static class FightScreensBuilder
{
    // The opponent, strike and battle log rows still place their pieces by pixels.
    private const float OpponentRowHeight = 300;
    /// <summary>
    /// The lowest pieces of a log row start at 212 and are 64 high, so they end at 276 and leave 14
    /// under them. A piece placed lower needs a taller row.
    /// </summary>
    private const float LogRowHeight = 290;
    // Between a kit-built row's edge and its pieces.
    private const float RowInset = 16;

    /// <summary>
    /// Creates the screens first and links them afterwards, because some refer to each other: the
    /// selection knows the battleground and the battleground knows the selection. The units screen,
    /// the hospital screen and the two popups taken from the menu are copied as they are at this
    /// moment, so they have to be in the menu's lists before this runs.
    /// </summary>
    public static void Build(MenuManager menu, GameObject screens, GameObject popups, GameObject tutorialLayer)
    {
        var list = menu.screenList;
        var trophies = BuildTrophiesPopup(popups);
        var result = BuildResultScreen(screens);
        var battle = BuildBattleScreen(screens, tutorialLayer);
        // The result screen is made before the battle so that this link can be set at once; the
        // result's own link to the battleground has to wait until that exists.
        battle.battleResultScrMgr = result;
        var selection = BuildSelectionScreen(screens);
        selection.battleScrMgr = battle;
        selection.unitsScrMgr = list.unitsScr;
        var ground = BuildBattleGround(screens);
        ground.unitSelectionScrMgr = selection;
        ground.battleScrMgr = battle;
        ground.battleResultScrMgr = result;
        ground.trophiesRankInfoPopup = trophies;
        ground.profileContextPopup = menu.popupList.profileContextPopup;
        // Closes the circle between selection and battleground, which could not be set when the
        // selection was built.
        selection.battleGroundScrMgr = ground;
        var info = OpponentInfoScreenBuilder.Build(screens);
        info.unitSelectionScrMgr = selection;
        info.battleScrMgr = battle;
        info.trophiesRankInfoPopup = trophies;
        info.intelligenceUnlockDetailPopup = menu.popupList.intelligenceUnlockDetailPopup;
        info.opponentShieldActiveInfoPopup = OpponentInfoScreenBuilder.BuildShieldPopup(popups);
        info.backgroundMusicType = frame.audio.eMusicType.BattlegroundBG;
        ground.opponentInfoScrMgr = info;
        list.opponentInfoScr = info;
        // The result is built early but gets its way back to the battleground only here, after the
        // battleground exists.
        result.battleGroundScrMgr = ground;
        ground.backgroundMusicType = frame.audio.eMusicType.BattlegroundBG;
        battle.backgroundMusicType = frame.audio.eMusicType.BattlegroundBG;
        list.battleGroundScr = ground;
        list.unitSelectionScr = selection;
        list.battleScr = battle;
        list.battleResultScr = result;
        result.trophiesRankInfoPopup = trophies;
        result.hospitalScrMgr = list.hospitalScr;
    }

    /// <summary>
    /// Makes a screen's root between the top area and the bottom bar, with a rounded card inset by
    /// 30 on each side. It returns both: the root takes the screen component, the card takes the
    /// pieces. The result screen uses it and then places its pieces by pixels from the card's top
    /// left corner.
    /// </summary>
    private static (GameObject Go, GameObject Card) ScreenCard(GameObject screens, string titleId)
    {
        var go = new GameObject(titleId, screens);
        go.rectTransform.Stretch(0, GameSceneBuilder.ScreenTop, 0, GameSceneBuilder.BottomBarHeight);
        var card = Ui.Image(go, "Card", Theme.Panel);
        card.cornerRadius = 28;
        card.rectTransform.Stretch(30, 30, 30, 30);
        return (go, card.gameObject);
    }

    /// <summary>
    /// Places a text by pixels from its parent's top left corner. Without explicit content, a name
    /// ending in "_txt" or "_title" doubles as the text id, while any other name starts empty. So
    /// "result_heal_offer_txt" is passed on as content, but "trophiesTxt" is not, since the
    /// comparison is case-sensitive and needs the underscore. Renaming a label can therefore change
    /// what it shows.
    /// </summary>
    private static Text Label(GameObject parent, string name, int size, Color color, float x, float y, float w, float h,
        TextAnchor anchor = TextAnchor.MiddleLeft, string? content = null)
    {
        var t = GameSceneBuilder.Label(parent, name, content ?? (name.EndsWith("_txt", StringComparison.Ordinal) || name.EndsWith("_title", StringComparison.Ordinal) ? name : ""), size, anchor, color);
        t.rectTransform.PlaceTopLeft(x, y, w, h);
        // Texts take no pointer input, so a press on one reaches what lies behind it. A text that
        // should react has to switch this back on, as the opponent's name in a log row does.
        t.raycastTarget = false;
        return t;
    }

    /// <summary>
    /// Pixel-placed counterpart of Label for buttons. The handler is attached here, so the row or
    /// screen component has to exist before its buttons are made.
    /// </summary>
    private static Button Button(GameObject parent, string name, string labelId, Color color, float x, float y, float w, float h, Action onClick, int fontSize = 36)
    {
        var b = GameSceneBuilder.LabelButton(parent, name, labelId, color, fontSize);
        b.rectTransform.PlaceTopLeft(x, y, w, h);
        b.onClick.AddListener(onClick);
        return b;
    }

    // ---------------------------------------------------------------- battleground

    // The battleground's band line (its badge, name and the bands' info), the tabs under it and the tab's panel in the
    // rest; the opponents' bar over their list (the refresh countdown, the refresh button with its cost, its info).
    private const float BandLineHeight = 100, BandLineBadge = 96, BandInfoButton = 90, GroundTabsTop = BandLineHeight + Theme.Gap,
        GroundPanelsTop = GroundTabsTop + Theme.TabHeight + Theme.Gap, RefreshBarHeight = 90, RefreshButtonWidth = 300,
        RefreshButtonHeight = 80, RefreshCostHeight = 40, EmptyNoteTop = 200, EmptyNoteHeight = 160;

    /// <summary>
    /// Builds the band line, the tab strip and three panels that share the same area, one per tab.
    /// It returns the screen with the opponents' tab chosen and the other two panels hidden. The
    /// links to other screens are still empty at that point and are set by Build.
    /// </summary>
    private static BattleGroundScreenManager BuildBattleGround(GameObject screens)
    {
        var screen = Kit.Screen<BattleGroundScreenManager>(screens, "battleground_title", out var card);
        var band = Kit.Row(card, "BandLine", BandLineHeight, Theme.Gap / 2);
        Kit.Across(band).padding = new Padding(Theme.Gap, 0, Theme.Gap, 0);
        // Starts transparent, because without a picture the image would show as a plain block; the
        // same is done for the other pictures that are filled in later.
        screen.rankBadgeImg = Ui.Image(band, "rankBadgeImg", Color.clear);
        screen.rankBadgeImg.raycastTarget = false;
        screen.rankBadgeImg.preserveAspect = true;
        Kit.Size(screen.rankBadgeImg.gameObject, BandLineBadge, BandLineBadge);
        screen.rankBadgeNameTxt = Kit.Line(band, "rankBadgeNameTxt", "", Theme.BodySize, TextAnchor.MiddleLeft, Theme.Accent, BandLineBadge);
        screen.rankBadgeNameTxt.raycastTarget = false;
        // The name takes the width that the fixed badge and info button leave, which pushes the
        // info button to the end of the line.
        Kit.Flexible(screen.rankBadgeNameTxt.gameObject);
        var info = Ui.Button(band, "RankBadgeInfoBtn", "?", Theme.PanelLight, 48);
        Kit.Size(info.gameObject, BandInfoButton, BandInfoButton);
        info.onClick.AddListener(screen.RankBadgeInfoBtnDelegate);

        // The strip is made before the panels, but its tabs are added at the end of the method,
        // because each tab is given the panel it controls.
        var group = Kit.TabStrip(card, "Tabs", GroundTabsTop, Theme.Gap);

        // Opponents.
        var opponents = TabPanel(card, "OpponentListPanel");
        var bar = Kit.Row(opponents, "OpponentListTopPanel", RefreshBarHeight);
        Kit.Across(bar);
        var countdown = Kit.Line(bar, "refreshRemainingTimeTxt", "", 30, TextAnchor.MiddleLeft, Theme.Sand, RefreshBarHeight);
        countdown.raycastTarget = false;
        countdown.minFontSize = 20;
        Kit.Flexible(countdown.gameObject);
        // The timer sits on the same object as the text it writes, and the screen keeps the timer
        // rather than the text. Hiding that object hides both.
        screen.refreshRemainingTimeTxt = countdown.gameObject.AddComponent<CountDownTimer>();
        screen.refreshRemainingTimeTxt.timerTxt = countdown;
        var refresh = Ui.Button(bar, "RefreshBtn", "", Theme.Accent, 32);
        Kit.Size(refresh.gameObject, RefreshButtonWidth, RefreshButtonHeight);
        // The button's word over its cost.
        var now = GameSceneBuilder.Label(refresh.gameObject, "refresh_now_txt", "refresh_now_txt", 28);
        // The button is 80 high and its lower 40 belong to the cost, so the word gets the upper
        // 40. Changing one of the two heights moves the dividing line for both labels.
        now.rectTransform.Stretch(0, 0, 0, RefreshCostHeight);
        now.minFontSize = 18;
        screen.refreshCostTxt = GameSceneBuilder.Label(refresh.gameObject, "refreshCostTxt", "", 28);
        screen.refreshCostTxt.rectTransform.BottomStrip(0, RefreshCostHeight);
        refresh.onClick.AddListener(screen.RefreshBtnDelegate);
        var refreshInfo = Ui.Button(bar, "RefreshInfoBtn", "?", Theme.PanelLight, 44);
        Kit.Size(refreshInfo.gameObject, RefreshButtonHeight, RefreshButtonHeight);
        refreshInfo.onClick.AddListener(screen.RefreshInfoBtnDelegate);
        screen.opponentListTopPanel = bar;
        screen.searchingOpponentText = EmptyNote(opponents, "searching_opponent_txt", Theme.BodySize, Theme.FieldHeight);
        // Hidden at first; the note lies over the list's area and would otherwise cover it before
        // a search has begun.
        screen.searchingOpponentText.SetActive(false);
        var scrollHost = Ui.Node(opponents, "OpponentScroll");
        // The list starts below the refresh bar, at its height of 90 plus half a gap, and fills
        // the rest of the panel.
        scrollHost.rectTransform.Stretch(0, RefreshBarHeight + Theme.Gap / 2, 0, 0);
        // The screen gets the scroll's content object, not the scroll itself, since rows have to
        // be children of the content to be stacked and scrolled. The battle log and the strikes do
        // the same.
        screen.opponentListPanel = Ui.VerticalScroll(scrollHost, "OpponentList", 14).content!.gameObject;
        // Stores a function that makes a row, wrapped so that each new row is also mirrored for
        // right-to-left languages. No row exists until the screen calls it.
        screen.opponentPanelTemplate = GameSceneBuilder.MirroredRows<OpponentPanel>(OpponentRow);

        // Battle log.
        var log = TabPanel(card, "BattleLogListPanel");
        screen.battleLogListPanel = Ui.VerticalScroll(log, "BattleLogList", 12).content!.gameObject;
        screen.noBattleHistoryObj = EmptyNote(log, "no_battle_history_txt", 38, Theme.FieldHeight);
        screen.noBattleHistoryObj.SetActive(false);
        // A log row needs its entry while it is being built, because the result decides its name
        // and colour. The parent-only wrapper used for the other rows does not fit, so the
        // mirroring is called by hand after the row is complete.
        screen.battleLogPanelTemplate = (parent, info) =>
        {
            var row = LogRow(parent, info);
            GameSceneBuilder.MirrorForRightToLeftLanguage(row.gameObject);
            return row;
        };

        // Strikes.
        var strikes = TabPanel(card, "StrikeListPanel");
        screen.strikeListPanel = Ui.VerticalScroll(strikes, "StrikeList", 12).content!.gameObject;
        screen.strikeInfoPanelTemplate = GameSceneBuilder.MirroredRows<StrikeInfoPanel>(StrikeRow);
        screen.noStrikeAvailableObj = EmptyNote(strikes, "no_strike_available_txt", 38, Theme.FieldHeight);
        // Both notes of this tab start 200 below the panel's top, so they are alternatives: shown
        // together they would overlap. This one gets 160 in height, which leaves room for a
        // wrapped sentence.
        screen.joinToGetStrikeObj = EmptyNote(strikes, "join_alliance_for_strikes_txt", 38, EmptyNoteHeight);

        // A toggle reports being switched off as well as on. This wrapper drops the "off" calls,
        // so changing from opponents to strikes runs only the strikes handler and not the one of
        // the tab being left.
        Action<bool> WhenChosen(Action handler) => on =>
        {
            if (on)
                handler();
        };
        // The numbers 0, 1 and 2 give the tabs' places in the strip, and each tab is paired with
        // its own panel. Handler, panel and screen field have to be kept in step when a tab is
        // added or moved.
        screen.opponentListToggle = Kit.Tab(group, "OpponentListTab", "opponents_tab_txt", 0, opponents, WhenChosen(screen.OpponentListToggleDelegate), size: 32, minSize: 20);
        screen.battleLogToggle = Kit.Tab(group, "BattleLogTab", "battle_log_tab_txt", 1, log, WhenChosen(screen.BattleLogToggleDelegate), size: 32, minSize: 20);
        screen.strikeListToggle = Kit.Tab(group, "StrikeListTab", "strikes_tab_txt", 2, strikes, WhenChosen(screen.StrikeListToggleDelegate), size: 32, minSize: 20);
        // Marks the first tab without raising its event. The handler would otherwise run during
        // building, before Build has linked the screen to the others.
        screen.opponentListToggle.SetIsOnWithoutNotify(true);
        // Brings the panels in line with the silently chosen tab: no event ran, so the two other
        // panels have to be hidden by hand.
        log.SetActive(false);
        strikes.SetActive(false);
        return screen;
    }

    // A tab's panel: the card under the tabs.
    private static GameObject TabPanel(GameObject card, string name)
    {
        // Every tab's panel gets the same rectangle, starting under the tab strip, so exactly one
        // of them should be active at a time.
        var panel = Ui.Node(card, name);
        panel.rectTransform.Stretch(Theme.Gap, GroundPanelsTop, Theme.Gap, Theme.Gap);
        return panel;
    }

    // A centred note where a tab's list is empty (named after its text id).
    private static GameObject EmptyNote(GameObject panel, string textId, int size, float height)
    {
        // The text id serves as the object's name and its content at once. The object is returned
        // instead of the text, because callers only switch it on and off.
        var note = GameSceneBuilder.Label(panel, textId, textId, size, TextAnchor.MiddleCenter, Theme.Sand);
        note.rectTransform.TopStrip(EmptyNoteTop, height);
        note.raycastTarget = false;
        note.wrap = true;
        return note.gameObject;
    }

    /// <summary>
    /// Lays out one opponent by pixels: identity at the top left, then the phase line, the rewards
    /// and the ammo line, with the attack controls on the right. The lowest piece is the scout
    /// button, which ends at 244 + 48 = 292 inside a row of 300. The component is added before the
    /// buttons because they bind to its methods.
    /// </summary>
    private static OpponentPanel OpponentRow(GameObject parent)
    {
        var bg = Ui.Image(parent, "OpponentPanel", Theme.PanelLight);
        bg.cornerRadius = 20;
        bg.raycastTarget = false;
        var go = bg.gameObject;
        // The list stacks its rows by preferred height, and the pieces inside are placed by hand,
        // so the height has to be stated here.
        go.AddComponent<LayoutElement>().preferredHeight = OpponentRowHeight;
        var row = go.AddComponent<OpponentPanel>();
        row.opponentThumbnail = Ui.Image(go, "opponentThumbnail", Theme.Panel);
        row.opponentThumbnail.cornerRadius = 16;
        row.opponentThumbnail.rectTransform.PlaceTopLeft(16, 16, 120, 120);
        // The thumbnail is the one picture of this row left open to pointer input, because the
        // button added to it opens the player's profile menu.
        row.opponentThumbnail.gameObject.AddComponent<Button>().onClick.AddListener(row.ProfileClickDelegate);
        row.opponentPlayerLevel = Label(go, "opponentPlayerLevel", 30, Theme.Sand, 150, 12, 300, 44);
        row.opponentName = Label(go, "opponentName", 38, Theme.Accent, 150, 54, 500, 54);
        row.rankBadgeImg = Ui.Image(go, "rankBadgeImg", Color.clear);
        row.rankBadgeImg.rectTransform.PlaceTopLeft(660, 16, 80, 80);
        row.rankBadgeImg.raycastTarget = false;
        var trophyGroup = Ui.Node(go, "TrophiesGroup");
        trophyGroup.rectTransform.PlaceTopLeft(150, 108, 250, 44);
        row.opponentTrophiesMark = Ui.Image(trophyGroup, "TrophiesMark", Utility.POSITIVE_COLOR);
        row.opponentTrophiesMark.cornerRadius = 6;
        // The mark is a thin line from 34 to 40 under the trophy number, whose box covers 0 to 36.
        // It is created before the number, so the number is drawn over it where the two meet.
        row.opponentTrophiesMark.rectTransform.PlaceTopLeft(0, 34, 210, 6);
        row.opponentTrophiesMark.raycastTarget = false;
        row.opponentTrophies = Label(trophyGroup, "opponentTrophies", 30, Theme.Sand, 0, 0, 250, 36);
        var powerGroup = Ui.Node(go, "PowerGroup");
        powerGroup.rectTransform.PlaceTopLeft(410, 108, 280, 44);
        row.opponentPower = Label(powerGroup, "opponentPower", 30, Theme.Sand, 0, 0, 280, 40);
        row.phaseInfoTxt = Label(go, "phaseInfoTxt", 30, Theme.Sand, 16, 152, 640, 44);
        row.ammoRequiredTxt = Label(go, "ammoRequiredTxt", 30, Theme.Sand, 16, 244, 300, 44);

        var rewards = Ui.Node(go, "Rewards");
        // Fits between its neighbours: the phase line ends at 152 + 44 = 196, the rewards take 198
        // to 242, and the ammo line begins at 244.
        rewards.rectTransform.PlaceTopLeft(16, 198, 680, 44);
        var layout = rewards.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 18;
        // Without this the texts would be spread over the whole 680; now each keeps its own width
        // and they follow one another with 18 between them.
        layout.childForceExpandWidth = false;
        Text Reward(string name)
        {
            var t = GameSceneBuilder.Label(rewards, name, "", 28, TextAnchor.MiddleLeft, Theme.Sand);
            t.raycastTarget = false;
            return t;
        }
        // The pictures say what is won; the caption says when.
        TextPic.Write(Reward("win_rewards_label_txt"), BattleUi.Txt("win_rewards_label_txt"));
        row.cashRewardTxt = Reward("cashRewardTxt");
        row.xpRewardTxt = Reward("xpRewardTxt");
        row.supplyRewardTxt = Reward("supplyRewardTxt");
        row.ammoRewardTxt = Reward("ammoRewardTxt");
        row.goldRewardTxt = Reward("goldRewardTxt");
        row.trophiesRewardTxt = Reward("trophiesRewardTxt");

        var ready = Ui.Node(go, "ReadyAttackPanel");
        // This panel and the preparing panel share the right side of the row: this one covers 720
        // to 940 across and 150 to 280 down, the other 700 to 940 and 110 to 290. They overlap, so
        // the row has to show one and hide the other; it starts as ready.
        ready.rectTransform.PlaceTopLeft(720, 150, 220, 130);
        Button(ready, "AttackBtn", "attack_btn_txt", Theme.Danger, 0, 20, 220, 100, row.AttackDelegate, 40);
        row.readyAttackPanel = ready;
        var preparing = Ui.Node(go, "PreparingAttackPanel");
        preparing.rectTransform.PlaceTopLeft(700, 110, 240, 180);
        var timer = Label(preparing, "preparingAttackTimer", 26, Theme.Sand, 0, 0, 240, 70, TextAnchor.MiddleCenter);
        row.preparingAttackTimer = timer.gameObject.AddComponent<CountDownTimer>();
        row.preparingAttackTimer.timerTxt = timer;
        Button(preparing, "AttackNowBtn", "attack_now_txt", Theme.Accent, 0, 76, 240, 96, row.AttackNowDelegate, 34);
        row.preparingAttackPanel = preparing;
        preparing.SetActive(false);
        // The remove button ends at 16 + 70 = 86, above the preparing panel's start at 110, so the
        // two can be shown together. It is kept as an object because only its visibility changes.
        row.removeBtnObj = Button(go, "RemoveBtn", "remove_btn_txt", Theme.Panel, 760, 16, 180, 70, row.RemoveBtnDelegate, 28).gameObject;
        Button(go, "InfoBtn", "scout_btn_txt", Theme.Panel, 470, 244, 220, 48, row.InfoDelegate, 28);
        row.removeBtnObj.SetActive(false);
        return row;
    }

    // A text of a row's line, named after what code fills in it.
    private static Text RowText(GameObject parent, string name, int size, Color color, float height,
        TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        // Text for rows whose layout decides the position, in contrast to Label, which takes
        // pixels. It starts empty, ignores pointer input and may shrink to 18 when the words do
        // not fit; callers lower or raise that limit afterwards where they need to.
        var t = Kit.Line(parent, name, "", size, alignment, color, height);
        t.raycastTarget = false;
        t.minFontSize = 18;
        return t;
    }

    /// <summary>
    /// One strike in two states. The open panel, with its cost and execute button, and the executed
    /// panel, with its outcome, occupy the same strip from 164 to 240, and the row starts in the
    /// open state.
    /// </summary>
    private static StrikeInfoPanel StrikeRow(GameObject parent)
    {
        var bg = Ui.Image(parent, "StrikeInfoPanel", Theme.PanelLight);
        bg.cornerRadius = 20;
        bg.raycastTarget = false;
        var go = bg.gameObject;
        go.AddComponent<LayoutElement>().preferredHeight = 250;
        var row = go.AddComponent<StrikeInfoPanel>();
        row.infoTxt = Label(go, "infoTxt", 30, Theme.Sand, 20, 12, 920, 100);
        // The description may take several lines within its height of 100 and shrinks down to 20
        // before it would be cut.
        row.infoTxt.wrap = true;
        row.infoTxt.minFontSize = 20;
        var time = Label(go, "timeTxt", 28, Theme.Sand, 20, 116, 460, 44);
        row.timeTxt = time.gameObject.AddComponent<frame.widgets.CountUpTimer>();
        row.timeTxt.timerTxt = time;
        var open = Ui.Node(go, "StrikePanel");
        open.rectTransform.PlaceTopLeft(0, 164, 960, 76);
        row.strikePanel = open;
        row.ammoRequiredTxt = Label(open, "ammoRequiredTxt", 32, Theme.Accent, 20, 0, 300, 70);
        Button(open, "ExecuteStrikeBtn", "strike_execute_btn_txt", Theme.Danger, 640, 0, 300, 70, row.ExecuteStrikeDelegate, 32);
        var done = Ui.Node(go, "ExecutedPanel");
        done.rectTransform.PlaceTopLeft(0, 164, 960, 76);
        row.executedPanel = done;
        row.executedTxt = Label(done, "executedTxt", 28, Theme.Sand, 100, 0, 760, 70);
        row.executedTxt.minFontSize = 18;
        // Makes one outcome mark, hidden until it is needed. With a width of 60, a mark at 20 ends
        // at 80 and one at 880 ends at 940, so the text between them, from 100 to 860, keeps 20
        // clear on either side.
        Image Mark(string name, float x, Color colour, string picture)
        {
            var mark = Ui.Image(done, name, colour, picture);
            mark.preserveAspect = true;
            mark.raycastTarget = false;
            mark.rectTransform.PlaceTopLeft(x, 5, 60, 60);
            mark.gameObject.SetActive(false);
            return mark;
        }
        // Won and lost marks come in pairs at the same two places, so only one pair may be shown.
        // They are children of the executed panel and stay invisible while that panel is hidden,
        // whatever their own state.
        row.wonPanel1 = Mark("WonPanel1", 20, Theme.Action, "images/icons/trophy").gameObject;
        row.wonPanel2 = Mark("WonPanel2", 880, Theme.Action, "images/icons/trophy").gameObject;
        row.lostPanel1 = Mark("LostPanel1", 20, Theme.Danger, "images/icons/defense_icon").gameObject;
        row.lostPanel2 = Mark("LostPanel2", 880, Theme.Danger, "images/icons/defense_icon").gameObject;
        done.SetActive(false);
        return row;
    }

    /// <summary>
    /// Builds a log row for one particular entry: only the exact result "WON" gives the green back,
    /// and anything else gets the red one. Name and colour are fixed here, so a row cannot be
    /// reused for an entry with the other outcome.
    /// </summary>
    private static BattleLogPanel LogRow(GameObject parent, BattleLogInfo info)
    {
        bool won = info.Result == "WON";
        var bg = Ui.Image(parent, won ? "BattleLogWonPanel" : "BattleLogLostPanel", won ? Color.FromBytes(0x33, 0x52, 0x2C) : Color.FromBytes(0x5A, 0x2E, 0x28));
        bg.cornerRadius = 20;
        bg.raycastTarget = false;
        var go = bg.gameObject;
        go.AddComponent<LayoutElement>().preferredHeight = LogRowHeight;
        var row = go.AddComponent<BattleLogPanel>();
        row.opponentThumbnail = Ui.Image(go, "opponentThumbnail", Theme.Panel);
        row.opponentThumbnail.cornerRadius = 16;
        row.opponentThumbnail.rectTransform.PlaceTopLeft(16, 16, 110, 110);
        row.opponentThumbnail.raycastTarget = false;
        row.opponentNameTxt = Label(go, "opponentNameTxt", 36, Theme.Accent, 140, 12, 560, 50);
        row.battleTypeTxt = Label(go, "battleTypeTxt", 30, Theme.Sand, 140, 64, 400, 44);
        row.resultTxt = Label(go, "resultTxt", 40, Theme.Sand, 700, 12, 240, 50, TextAnchor.MiddleRight);
        row.trophiesTxt = Label(go, "trophiesTxt", 30, Theme.Sand, 700, 64, 240, 44, TextAnchor.MiddleRight);
        row.cashTxt = Label(go, "cashTxt", 30, Theme.Sand, 140, 116, 360, 44);
        row.powerLostTxt = Label(go, "powerLostTxt", 30, Theme.Sand, 500, 116, 440, 44, TextAnchor.MiddleRight);
        // The other side's name opens the context menu on that player.
        row.opponentNameTxt.raycastTarget = true;
        // The label was just reopened to pointer input for this button; without that, presses on
        // the name would never reach it.
        row.opponentNameTxt.gameObject.AddComponent<Button>().onClick.AddListener(row.ProfileClickDelegate);
        var time = Label(go, "battleTimeTxt", 28, Theme.Sand, 140, 164, 560, 40);
        row.battleTimeTxt = time.gameObject.AddComponent<frame.widgets.CountUpTimer>();
        row.battleTimeTxt.timerTxt = time;
        Button(go, "MoreInfoBtn", "battle_log_more_info_btn_txt", Theme.PanelLight, 140, 212, 260, 64, row.MoreInfoDelegate, 30);
        var revenge = Ui.Node(go, "RevengePanel");
        revenge.rectTransform.PlaceTopLeft(560, 212, 380, 64);
        row.revengePanel = revenge;
        revenge.rectTransform.PlaceTopLeft(420, 212, 520, 64);
        // Two buttons of 250 with 20 between them fill the panel's 520: the first covers 0 to 250
        // and the second 270 to 520. Both hang on the revenge panel, so hiding it removes them
        // together, while the strike order can also be hidden alone.
        Button(revenge, "RevengeBtn", "battle_log_revenge_btn_txt", Theme.Danger, 0, 0, 250, 64, row.RevengeBtnDelegate, 30);
        row.orderStrikeObj = Button(revenge, "OrderStrikeBtn", "battle_log_order_strike_btn_txt", Theme.Action, 270, 0, 250, 64, row.OrderStrikeBtnDelegate, 28).gameObject;
        revenge.SetActive(false);
        return row;
    }

    // ---------------------------------------------------------------- unit selection

    // The unit selection: the commands' capacities across the top, the power and loot of the choice, the chosen units'
    // tiles, the commands' lists under them and the attack button at the bottom, clear of the lists.
    private const float CommandCaptionHeight = 40, CommandCapacityHeight = 44, SummaryLineHeight = 48, UnitTile = 150,
        TileQuantityHeight = 44, SelectionTop = Theme.Gap, SelectionListTop = SelectionTop + CommandCaptionHeight + CommandCapacityHeight
            + SummaryLineHeight + UnitTile + 4 * (Theme.Gap / 2),
        SelectionAttackWidth = 500, SelectionAttackHeight = 110, SelectionAttackLift = 130,
        SelectionListBottom = SelectionAttackLift + SelectionAttackHeight + Theme.Gap + Theme.Gap / 2,
        SectionHeaderHeight = 80, SectionCaptionWidth = 300, SectionNoteWidth = 420, SectionNoteHeight = 60, DeployButtonWidth = 210, DeployButtonHeight = 68;

    /// <summary>
    /// Builds the unit selection from top to bottom: a summary of fixed height, a scrolled list
    /// with four sections and the attack button. The summary and the button have fixed sizes, and
    /// the scroll area takes what remains between them.
    /// </summary>
    private static UnitSelectionScreenManager BuildSelectionScreen(GameObject screens)
    {
        var screen = Kit.Screen<UnitSelectionScreenManager>(screens, "unit_selection_title", out var card);
        var top = Kit.Column(card, "Summary", Theme.Gap / 2);
        // The summary's height is the capacities' 40 + 44, the power line's 48 and the tiles' 150,
        // together 282, plus four half gaps. The scroll area below starts from the same constant,
        // so both move together when a line's height changes.
        top.rectTransform.TopStrip(SelectionTop, SelectionListTop - SelectionTop, Theme.Gap);
        var commands = Kit.Row(top, "Commands", CommandCaptionHeight + CommandCapacityHeight);
        Kit.Across(commands, Theme.Gap / 2);
        // These ids set the order for the loop and for the four fields assigned after it: army,
        // navy, airforce, missiles. Reordering them here alone would put capacities into the wrong
        // fields.
        string[] captions = ["army_command_txt", "navy_command_txt", "airforce_command_txt", "missiles_command_txt"];
        var capacities = new Text[4];
        for (int i = 0; i < 4; i++)
        {
            // Object names are derived from the text ids: "army_command_txt" gives the column
            // "army_command" and, further down, the text "army_commandCapacityTxt".
            var command = Kit.Column(commands, captions[i].Replace("_txt", "", StringComparison.Ordinal));
            Kit.Size(command, height: CommandCaptionHeight + CommandCapacityHeight);
            // Each of the four columns is flexible, so they share the width of the line whatever
            // the length of their captions.
            Kit.Flexible(command);
            var caption = Kit.Caption(command, captions[i], 28, TextAnchor.MiddleCenter, Theme.Sand, CommandCaptionHeight);
            caption.raycastTarget = false;
            caption.minFontSize = 18;
            capacities[i] = RowText(command, captions[i].Replace("_txt", "CapacityTxt", StringComparison.Ordinal), 28, Theme.Accent,
                CommandCapacityHeight, TextAnchor.MiddleCenter);
        }
        (screen.armyCommandingCapacityTxt, screen.navyCommandingCapacityTxt, screen.airforceCommandingCapacityTxt, screen.missilesCommandingCapacityTxt) =
            (capacities[0], capacities[1], capacities[2], capacities[3]);
        var summary = Kit.Row(top, "PowerAndLoot", SummaryLineHeight);
        Kit.Across(summary);
        screen.selectedUnitsPowerTxt = RowText(summary, "selectedUnitsPowerTxt", 30, Theme.Sand, SummaryLineHeight);
        Kit.Flexible(screen.selectedUnitsPowerTxt.gameObject);
        screen.selectedUnitsLootCapacityTxt = RowText(summary, "selectedUnitsLootCapacityTxt", 30, Theme.Sand, SummaryLineHeight, TextAnchor.MiddleRight);
        Kit.Flexible(screen.selectedUnitsLootCapacityTxt.gameObject);

        var grid = Ui.Node(top, "SelectedUnitGrid");
        Kit.Size(grid, height: UnitTile);
        // The grid has the height of a single tile, 150, so it has room for one line of chosen
        // units.
        var cells = grid.AddComponent<GridLayoutGroup>();
        cells.cellSize = new Vector2(UnitTile, UnitTile);
        cells.gridSpacing = new Vector2(Theme.Gap / 2, Theme.Gap / 2);
        screen.selectedUnitGrid = grid;
        // Passed without the mirroring wrapper the rows get: a tile's picture, name and number are
        // centred or inset equally on both sides, so it looks the same in either direction.
        screen.selectedUnitTemplate = Tile;

        var host = Ui.Node(card, "SelectionScroll");
        // The list ends above the attack button: its lift of 130 and height of 110 make 240, and
        // one and a half gaps are added to keep the last row clear of it.
        host.rectTransform.Stretch(Theme.Gap, SelectionListTop, Theme.Gap, SelectionListBottom);
        var content = Ui.VerticalScroll(host, "SelectionLists", Theme.Gap / 2).content!.gameObject;
        // Adds one command to the scrolled content and returns its empty list, with the two notes
        // and the deploy button handed back through out parameters. The pieces appear in the order
        // they are added, so the header comes first, then the units note and the list.
        GameObject Section(string captionId, string name, string deployName, Action deploy, out GameObject captainNote, out GameObject unitsNote, out GameObject deployBtn)
        {
            // The command's header (its name, why no captain commands it, its deploy button), then its note or its list.
            var header = Kit.Row(content, name + "Header", SectionHeaderHeight);
            // Keeps the caption at 300, the note at 420 and the button at 210 instead of
            // stretching them; only the empty spacer between note and button grows.
            Kit.Across(header).childForceExpandWidth = false;
            var caption = Kit.Caption(header, captionId, 34, TextAnchor.MiddleLeft, Theme.Accent, SectionHeaderHeight);
            caption.raycastTarget = false;
            Kit.Size(caption.gameObject, SectionCaptionWidth);
            var note = Kit.Caption(header, "captain_not_available_txt", 26, TextAnchor.MiddleLeft, Theme.Danger, SectionHeaderHeight);
            note.raycastTarget = false;
            note.minFontSize = 18;
            Kit.Size(note.gameObject, SectionNoteWidth);
            captainNote = note.gameObject;
            // The deploy button at the header's end, whether the note shows or not.
            Kit.Flexible(Ui.Node(header, "Space"));
            // This note goes into the scrolled content, not into the header, and therefore takes a
            // line of its own between the header and the list.
            unitsNote = Kit.Row(content, name + "UnitsNotAvailable", SectionNoteHeight);
            Kit.Caption(unitsNote, "units_not_available_txt", 28, TextAnchor.MiddleLeft, Theme.Sand, SectionNoteHeight).raycastTarget = false;
            // Created after the spacer because the header places its children in order; made
            // earlier, the button would stand before the space and not at the end.
            var button = Kit.Button(header, deployName, "deploy_units_btn_txt", Theme.Action, 28, DeployButtonHeight);
            Kit.Size(button.gameObject, DeployButtonWidth);
            button.onClick.AddListener(deploy);
            deployBtn = button.gameObject;
            // The list is added last so that it follows its own header and note, and before the
            // next section begins.
            return Kit.Column(content, name, Theme.Gap / 2);
        }
        // The four calls run in the order in which the commands appear on the screen. Each one's
        // three out values are then stored in the fields of the same command, always as captain
        // note, units note and deploy button.
        screen.armySelectionList = Section("army_command_txt", "ArmySelectionList", "DeployArmyBtn", screen.DeployArmyUnitsDelegate,
            out var a1, out var a2, out var a3);
        (screen.armyCaptainNotAvailableTxt, screen.armyUnitsNotAvailableTxt, screen.deployArmyUnitsObj) = (a1, a2, a3);
        screen.navySelectionList = Section("navy_command_txt", "NavySelectionList", "DeployNavyBtn", screen.DeployNavyUnitsDelegate,
            out var n1, out var n2, out var n3);
        (screen.navyCaptainNotAvailableTxt, screen.navyUnitsNotAvailableTxt, screen.deployNavyUnitsObj) = (n1, n2, n3);
        screen.airforceSelectionList = Section("airforce_command_txt", "AirforceSelectionList", "DeployAirforceBtn", screen.DeployAirforceUnitsDelegate,
            out var f1, out var f2, out var f3);
        (screen.airforceCaptainNotAvailableTxt, screen.airforceUnitsNotAvailableTxt, screen.deployAirforceUnitsObj) = (f1, f2, f3);
        screen.missilesSelectionList = Section("missiles_command_txt", "MissilesSelectionList", "DeployMissilesBtn", screen.DeployMissileUnitsDelegate,
            out var m1, out var m2, out var m3);
        (screen.missilesCaptainNotAvailableTxt, screen.missilesUnitsNotAvailableTxt, screen.deployMissileUnitsObj) = (m1, m2, m3);
        // The four lists share this one row function, so a change to the row's layout reaches
        // every command.
        screen.unitSelectionTemplate = GameSceneBuilder.MirroredRows<UnitSelectionPanel>(SelectionRow);

        var attack = Ui.Button(card, "UnitSelectionAttackBtn", "", Theme.Danger, Theme.ButtonSize);
        GameSceneBuilder.Label(attack.gameObject, "attack_btn_txt", "attack_btn_txt", Theme.ButtonSize).raycastTarget = false;
        // Anchored to the middle of the card's foot; the negative offset lifts the button by 130.
        attack.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -SelectionAttackLift), new Vector2(SelectionAttackWidth, SelectionAttackHeight));
        attack.onClick.AddListener(screen.AttackDelegate);
        return screen;
    }

    /// <summary>A chosen unit's tile: its picture (or, without one, its name) over its number.</summary>
    internal static SelectedUnitPanel Tile(GameObject grid)
    {
        var bg = Kit.Card(grid, "SelectedUnitPanel", Theme.PanelLight, 16);
        bg.depth = 0;
        bg.raycastTarget = false;
        var tile = bg.gameObject.AddComponent<SelectedUnitPanel>();
        tile.unitImg = Ui.Image(bg.gameObject, "unitImg", Color.clear);
        // The lower 44 and a quarter gap stay free for the number. The name below uses the same
        // bottom inset, because picture and name stand in the same area and one replaces the
        // other.
        tile.unitImg.rectTransform.Stretch(Theme.Gap / 2, Theme.Gap / 4, Theme.Gap / 2, TileQuantityHeight + Theme.Gap / 4);
        tile.unitImg.raycastTarget = false;
        tile.unitImg.preserveAspect = true;
        tile.nameTxt = GameSceneBuilder.Label(bg.gameObject, "nameTxt", "", 24, TextAnchor.MiddleCenter, Theme.Sand);
        tile.nameTxt.rectTransform.Stretch(Theme.Gap / 4, Theme.Gap / 4, Theme.Gap / 4, TileQuantityHeight + Theme.Gap / 4);
        tile.nameTxt.raycastTarget = false;
        tile.quantityTxt = GameSceneBuilder.Label(bg.gameObject, "quantityTxt", "", 28, TextAnchor.MiddleCenter, Theme.Accent);
        tile.quantityTxt.rectTransform.BottomStrip(Theme.Gap / 4, TileQuantityHeight, Theme.Gap / 4);
        tile.quantityTxt.raycastTarget = false;
        return tile;
    }

    // A kind's row of the selection: its picture (with its info button on the corner) beside its name, level and
    // number owned over the minus button, the slider, the plus button and the number chosen.
    private const float SelectionPicture = 140, SelectionInfoButton = 56, SelectionTopLine = 60, SelectionControls = 76,
        SelectionLevelWidth = 150, SelectionOwnedWidth = 270, StepButtonWidth = 80, ChosenWidth = 150,
        SelectionRowHeight = 2 * RowInset + SelectionPicture;

    /// <summary>
    /// Builds one kind of unit: a picture, then a column with the name line over the controls. The
    /// row's height comes from the picture, 140 plus an inset of 16 above and below, which makes
    /// 172. The component is added before the buttons so that they can bind to its methods.
    /// </summary>
    private static UnitSelectionPanel SelectionRow(GameObject list)
    {
        var bg = Kit.Card(list, "UnitSelectionPanel", Theme.PanelLight, 18);
        bg.depth = 0;
        bg.raycastTarget = false;
        var go = bg.gameObject;
        go.AddComponent<LayoutElement>().preferredHeight = SelectionRowHeight;
        Kit.Across(go).padding = new Padding(RowInset, RowInset, RowInset, RowInset);
        var row = go.AddComponent<UnitSelectionPanel>();
        row.unitImg = Kit.Card(go, "unitImg", Theme.Panel, 14);
        row.unitImg.depth = 0;
        row.unitImg.raycastTarget = false;
        Kit.Size(row.unitImg.gameObject, SelectionPicture, SelectionPicture);
        // The kind's deploy popup, to buy or upgrade it without leaving the selection.
        // The row's own child (found through the row), over the picture's corner and out of the row's order.
        var info = Ui.Button(go, "InfoBtn", "i", Theme.PanelLight, 34);
        // The row arranges its children side by side; without this call the info button would take
        // a place of its own in that order and push the texts aside.
        Kit.KeepOutOfLayout(info.gameObject);
        // The offset is 16 + 140 - 56 = 100 in both directions, so the button covers 100 to 156
        // and ends exactly at the picture's lower right corner.
        info.rectTransform.Place(Vector2.Zero, new Vector2(RowInset + SelectionPicture - SelectionInfoButton, RowInset + SelectionPicture - SelectionInfoButton),
            new Vector2(SelectionInfoButton, SelectionInfoButton));
        info.onClick.AddListener(row.InfoBtnDelegate);

        var main = Kit.Column(go, "Main", Theme.Gap / 4);
        // The column is as high as the picture: its two lines need 60 + 76 = 136 of the 140, and
        // the rest is left for the space between them.
        Kit.Size(main, height: SelectionPicture);
        Kit.Flexible(main);
        var line = Kit.Row(main, "Line", SelectionTopLine);
        Kit.Across(line);
        row.nameTxt = RowText(line, "nameTxt", 32, Theme.Accent, SelectionTopLine);
        // The name takes what remains beside the fixed 150 for the level and 270 for the number
        // owned, so those two stand in the same columns in every row.
        Kit.Flexible(row.nameTxt.gameObject);
        row.unitLevelTxt = RowText(line, "unitLevelTxt", 28, Theme.Sand, SelectionTopLine);
        Kit.Size(row.unitLevelTxt.gameObject, SelectionLevelWidth);
        row.quantityTxt = RowText(line, "quantityTxt", 28, Theme.Sand, SelectionTopLine, TextAnchor.MiddleRight);
        Kit.Size(row.quantityTxt.gameObject, SelectionOwnedWidth);

        var controls = Kit.Row(main, "Controls", SelectionControls);
        Kit.Across(controls, Theme.Gap / 2);
        var minus = Kit.Button(controls, "MinusBtn", "-", Theme.Panel, 50, SelectionControls);
        Kit.Size(minus.gameObject, StepButtonWidth);
        minus.onClick.AddListener(row.MinusBtnDelegate);
        // This bar is the slider's track and carries the slider itself. It keeps its pointer input
        // while fill and handle give theirs up, so a press anywhere along the bar belongs to the
        // slider.
        var back = Ui.Image(controls, "SelectionSlider", Theme.Panel);
        back.cornerRadius = 14;
        Kit.Size(back.gameObject, height: Theme.BarHeight);
        Kit.Flexible(back.gameObject);
        var fill = Ui.Image(back.gameObject, "Fill", Theme.Action);
        fill.cornerRadius = 14;
        fill.raycastTarget = false;
        var handle = Ui.Image(back.gameObject, "Handle", Theme.Sand);
        handle.cornerRadius = 20;
        handle.rectTransform.sizeDelta = Theme.SliderHandle;
        handle.raycastTarget = false;
        var slider = back.gameObject.AddComponent<Slider>();
        // The slider moves and sizes these two rectangles from its value, so they need no placing
        // of their own.
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;
        // Units are chosen in whole numbers. The slider's limits are not set here, as they depend
        // on the unit the row is filled with.
        slider.wholeNumbers = true;
        row.selectionSlider = slider;
        var plus = Kit.Button(controls, "PlusBtn", "+", Theme.Panel, 50, SelectionControls);
        Kit.Size(plus.gameObject, StepButtonWidth);
        plus.onClick.AddListener(row.PlusBtnDelegate);
        row.unitCountVal = RowText(controls, "unitCountVal", 40, Theme.Accent, SelectionControls, TextAnchor.MiddleCenter);
        // A fixed width of 150 keeps the slider's length unchanged while the number chosen gains
        // or loses digits.
        Kit.Size(row.unitCountVal.gameObject, ChosenWidth);
        return row;
    }

    // ---------------------------------------------------------------- battle

    // The battle: its status over the two sides (a name, a health bar and the units' tiles each) with "VS" between
    // them, and the outcome's banner over the card's foot.
    private const float BattleStatusHeight = 70, BattleNameHeight = 50, HealthBarHeight = 60, SideGridHeight = 310,
        VersusHeight = 56, SideTile = 150, SideTileGap = 8, SparksSize = 10;
    private static readonly Vector2 s_bannerSize = new(700, 220);

    /// <summary>
    /// Stacks the battle on the card in the order of creation: status, the player's name, bar and
    /// units, the "VS" line, then the same three for the opponent. The two banners stand outside
    /// that stack, and the input blocker belongs to another layer.
    /// </summary>
    private static BattleScreenManager BuildBattleScreen(GameObject screens, GameObject tutorialLayer)
    {
        var screen = Kit.Screen<BattleScreenManager>(screens, "battle_title", out var card);
        Kit.Stack(card, new Padding(Theme.CardPadding, Theme.Gap / 2, Theme.CardPadding, 0), Theme.Gap / 4);
        screen.battleStatusTxt = RowText(card, "battleStatusTxt", Theme.BodySize, Theme.Accent, BattleStatusHeight, TextAnchor.MiddleCenter);

        screen.playerNameTxt = RowText(card, "playerNameTxt", 36, Theme.Sand, BattleNameHeight);
        screen.playerHealthBar = Bar(card, "PlayerHealthBar");
        var playerGrid = SideGrid(card, "PlayerUnits");
        // The side view is added to the grid object itself and then told that this same object is
        // its grid, so tiles and view live and hide together.
        screen.playerSideView = playerGrid.AddComponent<BattleSideView>();
        screen.playerSideView.grid = playerGrid;

        Kit.Caption(card, "versus_txt", 44, TextAnchor.MiddleCenter, Theme.Accent, VersusHeight).raycastTarget = false;

        screen.opponentNameTxt = RowText(card, "opponentNameTxt", 36, Theme.Sand, BattleNameHeight);
        screen.opponentHealthBar = Bar(card, "OpponentHealthBar");
        var opponentGrid = SideGrid(card, "OpponentUnits");
        screen.opponentSideView = opponentGrid.AddComponent<BattleSideView>();
        screen.opponentSideView.grid = opponentGrid;

        // Both banners are built after the two sides, so they are drawn over them, and both start
        // hidden at the same place. Only the winning one gets sparks.
        screen.winAnimation = Banner(card, "WinAnimation", "victory_txt", Theme.Action, true);
        screen.loseAnimation = Banner(card, "LoseAnimation", "defeat_txt", Theme.Danger, false);

        // An invisible sheet over the whole tutorial layer. Unlike the other pictures here, it
        // keeps its pointer input, so while active it takes the presses meant for what lies
        // beneath. Because it is not a child of the battle screen, hiding that screen does not
        // switch it off.
        var blocker = Ui.Image(tutorialLayer, "BetweenInputControlPanel", Color.clear);
        blocker.rectTransform.Stretch();
        blocker.gameObject.SetActive(false);
        screen.betweenInputControlPanel = blocker.gameObject;
        return screen;
    }

    /// <summary>
    /// Builds a health bar as a slider that nobody can drag. Its range of 0 to 1 means it expects a
    /// share of the health, not points: 300 of 1200 has to be passed as 0.25. The returned
    /// component drives the slider.
    /// </summary>
    private static ProgressBarUpdate Bar(GameObject card, string name)
    {
        var back = Ui.Image(card, name, Theme.Background);
        back.cornerRadius = 20;
        back.raycastTarget = false;
        Kit.Size(back.gameObject, height: HealthBarHeight);
        var fill = Ui.Image(back.gameObject, "Fill", new Color(0, 1, 0, 1));
        fill.cornerRadius = 20;
        fill.raycastTarget = false;
        var slider = back.gameObject.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        slider.interactable = false;
        slider.minValue = 0;
        slider.maxValue = 1;
        var bar = back.gameObject.AddComponent<ProgressBarUpdate>();
        bar.sliderComp = slider;
        bar.updateTime = 0.3f;
        return bar;
    }

    /// <summary>
    /// A side's units in tiles of 150. Six tiles with five gaps of 8 take 6 × 150 + 5 × 8 = 940
    /// across. The height of 310 holds two lines, 300, with 10 left for the space between them;
    /// further lines would run out of the area.
    /// </summary>
    private static GameObject SideGrid(GameObject card, string name)
    {
        var grid = Ui.Node(card, name);
        Kit.Size(grid, height: SideGridHeight);
        var cells = grid.AddComponent<GridLayoutGroup>();
        cells.cellSize = new Vector2(SideTile, SideTile);
        // Six tiles to a line.
        cells.gridSpacing = new Vector2(SideTileGap, Theme.Gap / 2);
        return grid;
    }

    /// <summary>
    /// Builds an outcome banner with its sound, its show and hide clips and, when asked, its
    /// sparks. The banner starts inactive and the animator is returned, so the caller activates the
    /// object and plays a clip by its name.
    /// </summary>
    private static Animator Banner(GameObject card, string name, string labelId, Color color, bool effects)
    {
        var banner = Ui.Image(card, name, color);
        banner.cornerRadius = 30;
        banner.outlineWidth = 4;
        banner.outlineColor = Theme.Accent;
        // Over the card's foot, out of its stacking.
        Kit.KeepOutOfLayout(banner.gameObject);
        // Anchored to the middle of the card's foot and raised by the screen margin, so it
        // overlaps the lower units instead of moving them.
        banner.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -Theme.ScreenMargin), s_bannerSize);
        banner.raycastTarget = false;
        GameSceneBuilder.Label(banner.gameObject, labelId, labelId, 84, TextAnchor.MiddleCenter, Theme.Sand).raycastTarget = false;
        // Receives the clips' events, which call its methods by name; it has to sit on the same
        // object as the animator.
        var events = banner.gameObject.AddComponent<BattleAnimEvents>();
        // The sound starts at 0.05 and not at the clip's very beginning. Using nameof makes a
        // renamed handler follow along, where a plain string would silently stop matching.
        var show = AnimationClip.PopIn("show", 0.35f, 0.5f).Event(0.05f, nameof(BattleAnimEvents.PlayAudioClip0));
        // The particle list and the event that starts it are added together or not at all, so a
        // banner without sparks has no event that would look for them.
        if (effects)
        {
            var sparks = Ui.Node(banner.gameObject, "Sparks").AddComponent<ParticleEffect>();
            sparks.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(SparksSize, SparksSize));
            sparks.color = Theme.Accent;
            sparks.burst = 40;
            events.vfxList = [sparks];
            show.Event(0.1f, nameof(BattleAnimEvents.StartVFX0));
        }
        // The same flag that adds the sparks also chooses the sound, so the win and the defeat
        // banner differ by this one argument besides text and colour.
        events.sfxList = [effects ? frame.audio.eSoundType.PvPAttack : frame.audio.eSoundType.AttackSfx];
        var animator = banner.gameObject.AddComponent<Animator>();
        // The names given here are the ones the clips are played by, so renaming one means
        // changing the code that plays it too.
        animator.AddClip(show, "show").AddClip(AnimationClip.Fade("hide", 0.4f, 1, 0.6f), "hide");
        banner.gameObject.SetActive(false);
        return animator;
    }

    // ---------------------------------------------------------------- result

    private static BattleResultScreenManager BuildResultScreen(GameObject screens)
    {
        var (go, card) = ScreenCard(screens, "battle_result_title");
        var screen = go.AddComponent<BattleResultScreenManager>();
        // This screen is placed by pixels: the centred lines start at 20 and are 960 wide, and the
        // tops below are chosen so that each line ends before the next begins. Moving one means
        // checking its neighbours by hand.
        screen.battleResultStatusTxt = Label(card, "battleResultStatusTxt", 72, Theme.Accent, 20, 100, 960, 110, TextAnchor.MiddleCenter);
        screen.battleLogStatusTxt = Label(card, "battleLogStatusTxt", 32, Theme.Sand, 20, 210, 960, 50, TextAnchor.MiddleCenter);
        screen.trophiesTxt = Label(card, "trophiesTxt", 48, Theme.Sand, 20, 270, 960, 70, TextAnchor.MiddleCenter);
        screen.rewardTxt = Label(card, "rewardTxt", 44, Theme.Sand, 20, 350, 960, 70, TextAnchor.MiddleCenter);
        screen.xpReawrdTxt = Label(card, "xpReawrdTxt", 44, Theme.Sand, 20, 430, 960, 70, TextAnchor.MiddleCenter);
        var bonus = Ui.Image(card, "BonusPanel", Theme.PanelLight);
        bonus.cornerRadius = 20;
        // The panel runs from 520 to 670 and the two sides start at 680, so it can be hidden
        // without leaving a overlap or shifting anything.
        bonus.rectTransform.PlaceTopLeft(60, 520, 880, 150);
        bonus.raycastTarget = false;
        screen.bonusPanelObj = bonus.gameObject;
        screen.pvpBonusPercTxt = Label(bonus.gameObject, "pvpBonusPercTxt", 34, Theme.Accent, 20, 10, 840, 60, TextAnchor.MiddleCenter);
        screen.bonusValTxt = Label(bonus.gameObject, "bonusValTxt", 36, Theme.Sand, 20, 76, 840, 60, TextAnchor.MiddleCenter);
        // Both sides: avatar, name, level and alliance, the band badge (its info button), power and losses.
        Image Picture(string name, float x, float y, float size)
        {
            // Player and opponent pictures differ only in name and place. Input is off by default;
            // the opponent's is opened again below.
            var img = Ui.Image(card, name, Theme.PanelLight);
            img.cornerRadius = 16;
            img.rectTransform.PlaceTopLeft(x, y, size, size);
            img.raycastTarget = false;
            return img;
        }
        Image Badge(string name, float x, Action onClick)
        {
            // The badge is a button without a visible face. Its picture is a child that ignores
            // input, so the press goes to the button, while the returned image lets the screen set
            // the badge's picture.
            var b = GameSceneBuilder.LabelButton(card, name, "", Color.clear, 20);
            b.rectTransform.PlaceTopLeft(x, 778, 70, 70);
            b.onClick.AddListener(onClick);
            var img = Ui.Image(b.gameObject, "BadgeImg", Color.clear);
            img.rectTransform.Stretch(0, 0, 0, 0);
            img.raycastTarget = false;
            return img;
        }
        // The sides mirror each other: the player's picture covers 40 to 130 and the opponent's
        // 870 to 960, with names reaching inwards to 480 and from 520. A change on one side needs
        // its counterpart on the other.
        screen.playerImg = Picture("playerImg", 40, 680, 90);
        screen.playerNameTxt = Label(card, "playerNameTxt", 34, Theme.Accent, 140, 680, 340, 46);
        screen.playerLevelTxt = Label(card, "playerLevelTxt", 26, Theme.Sand, 140, 728, 120, 40);
        screen.playerAllianceNameTxt = Label(card, "playerAllianceNameTxt", 26, Theme.Sand, 260, 728, 220, 40);
        screen.playerBadge = Badge("PlayerBadgeBtn", 40, screen.PlayerRankBadgeInfoBtnDelegate);
        screen.opponentImg = Picture("opponentImg", 870, 680, 90);
        screen.opponentImg.raycastTarget = true;
        // The profile is read when the picture is pressed, not now, because the screen gets its
        // opponent only when a result is shown.
        screen.opponentImg.gameObject.AddComponent<Button>().onClick.AddListener(() => social.ProfileContextPopup.OpenOn(screen.m_opponentProfile));
        screen.opponentNameTxt = Label(card, "opponentNameTxt", 34, Theme.Accent, 520, 680, 340, 46, TextAnchor.MiddleRight);
        screen.opponentAllianceNameTxt = Label(card, "opponentAllianceNameTxt", 26, Theme.Sand, 520, 728, 220, 40, TextAnchor.MiddleRight);
        // In mirrored order: the alliance covers 520 to 740 and the level 740 to 860, whereas the
        // player's level comes first, at 140 to 260, and the alliance follows.
        screen.opponentLevelTxt = Label(card, "opponentLevelTxt", 26, Theme.Sand, 740, 728, 120, 40, TextAnchor.MiddleRight);
        // A level on one line, smaller where its word is long (Arabic).
        foreach (var level in new[] { screen.playerLevelTxt, screen.opponentLevelTxt })
        {
            level.wrap = false;
            level.minFontSize = 18;
        }
        screen.opponentBadge = Badge("OpponentBadgeBtn", 890, screen.OpponentRankBadgeInfoBtnDelegate);
        foreach (var t in new[] { screen.playerNameTxt, screen.opponentNameTxt, screen.playerAllianceNameTxt, screen.opponentAllianceNameTxt })
            t.minFontSize = 18;
        // The power lines leave room for the badges: the player's starts at 120, after a badge
        // ending at 110, and the opponent's ends at 880, before one starting at 890.
        screen.playerPowerTxt = Label(card, "playerPowerTxt", 32, Theme.Sand, 120, 776, 360, 40);
        screen.playerPowerLostTxt = Label(card, "playerPowerLostTxt", 28, Theme.Sand, 120, 818, 360, 40);
        screen.opponentPowerTxt = Label(card, "opponentPowerTxt", 32, Theme.Sand, 520, 776, 360, 40, TextAnchor.MiddleRight);
        screen.opponentPowerLostTxt = Label(card, "opponentPowerLostTxt", 28, Theme.Sand, 520, 818, 360, 40, TextAnchor.MiddleRight);
        // Losses, injured and survivors stand 36 apart at 866, 902 and 938, which equals their
        // height, so there is no slack between them; the missile defence line follows at 976.
        screen.playerUnitLossesVal = Label(card, "playerUnitLossesVal", 28, Theme.Sand, 40, 866, 440, 36);
        screen.playerUnitInjuredVal = Label(card, "playerUnitInjuredVal", 28, Theme.Sand, 40, 902, 440, 36);
        screen.playerUnitSurvivedVal = Label(card, "playerUnitSurvivedVal", 28, Theme.Sand, 40, 938, 440, 36);
        screen.opponentUnitLossesVal = Label(card, "opponentUnitLossesVal", 28, Theme.Sand, 520, 866, 440, 36, TextAnchor.MiddleRight);
        screen.opponentUnitInjuredVal = Label(card, "opponentUnitInjuredVal", 28, Theme.Sand, 520, 902, 440, 36, TextAnchor.MiddleRight);
        screen.opponentUnitSurvivedVal = Label(card, "opponentUnitSurvivedVal", 28, Theme.Sand, 520, 938, 440, 36, TextAnchor.MiddleRight);
        screen.playerMissileDefenseLossesTxt = Label(card, "playerMissileDefenseLossesTxt", 28, Theme.Sand, 40, 976, 300, 38);
        screen.playerMissileDefenseLossesVal = Label(card, "playerMissileDefenseLossesVal", 28, Theme.Accent, 340, 976, 140, 38);
        // On the opponent's side the number stands first and the caption after it, the reverse of
        // the player's line, so that both numbers lie next to the middle.
        screen.opponentMissileDefenseLossesVal = Label(card, "opponentMissileDefenseLossesVal", 28, Theme.Accent, 520, 976, 140, 38);
        screen.opponentMissileDefenseLossesTxt = Label(card, "opponentMissileDefenseLossesTxt", 28, Theme.Sand, 660, 976, 300, 38, TextAnchor.MiddleRight);
        var heal = Ui.Image(card, "HealingPanel", Theme.PanelLight);
        heal.cornerRadius = 20;
        heal.raycastTarget = false;
        // The offer takes 10 to 100 above the card's foot, and the continue button starts at 130,
        // so they never touch. Hiding the offer leaves the button where it is.
        heal.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(920, 90));
        Label(heal.gameObject, "result_heal_offer_txt", 28, Theme.Sand, 20, 0, 580, 90).minFontSize = 18;
        Button(heal.gameObject, "HealBtn", "heal_btn_txt", Theme.Action, 630, 10, 270, 70, screen.HealDelegate, 36);
        heal.gameObject.SetActive(false);
        screen.healingPanel = heal.gameObject;
        var more = GameSceneBuilder.LabelButton(card, "MoreInfoBtn", "more_info_btn_txt", Theme.PanelLight, 34);
        more.rectTransform.PlaceTopLeft(660, 20, 300, 70);
        more.onClick.AddListener(screen.MoreInfoDelegate);
        screen.moreInfoObj = more.gameObject;
        // Called after the summary is complete, so the detail area becomes a later child and is
        // drawn over it.
        BuildResultUnits(card, screen);
        var next = GameSceneBuilder.LabelButton(card, "ResultContinueBtn", "continue_txt", Theme.Action, 44);
        next.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(500, 110));
        next.onClick.AddListener(screen.ContinueBtnDelegate);
        return screen;
    }

    /// <summary>The detail area of the result screen, over the summary once the more-info button is pressed.</summary>
    private static void BuildResultUnits(GameObject card, BattleResultScreenManager screen)
    {
        // Covers 100 to 1020 from the card's top, hiding the summary but not the more-info button,
        // which ends at 20 + 70 = 90 and stays within reach. Its pointer input is not switched
        // off, so presses on it do not fall through to the badges underneath.
        var stats = Ui.Image(card, "StatsPanel", Theme.Panel);
        stats.rectTransform.PlaceTopLeft(20, 100, 960, 920);
        screen.statsObj = stats.gameObject;
        var statsScroll = Ui.VerticalScroll(stats.gameObject, "StatsList", 8);
        screen.scrollRect = statsScroll;
        var rows = statsScroll.content!.gameObject;
        // The units' part is created first because the helpers below add to it; its final place
        // among the details is settled at the end of the method.
        var panelGo = Ui.Node(rows, "BattleResultUnitsPanel");
        var layout = panelGo.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 8;
        var panel = panelGo.AddComponent<BattleResultUnitsPanel>();
        screen.unitsPanel = panel;
        // Adds a line of fixed height to the units' part. Position comes from the order of the
        // calls, so the sequence below is also the layout.
        Text Line(string name, string id, int size, Color color, float height)
        {
            var t = GameSceneBuilder.Label(panelGo, name, id, size, TextAnchor.MiddleLeft, color);
            t.gameObject.AddComponent<LayoutElement>().preferredHeight = height;
            t.raycastTarget = false;
            return t;
        }
        GameObject List(string name)
        {
            var list = Ui.Node(panelGo, name);
            list.AddComponent<VerticalLayoutGroup>().spacing = 6;
            return list;
        }
        Line("your_side_txt", "your_side_txt", 34, Theme.Accent, 56);
        // The player's heads are not stored, as nothing switches them later; the opponent's are
        // kept in a field so that they can be hidden while that side's units are locked.
        UnitColumnHeads(panelGo);
        // Both sides use this same object name, so the two notes are told apart by their fields
        // and not by searching for the name.
        panel.noPlayerUnitTxtObj = Line("no_units_in_battle_txt", "no_units_in_battle_txt", 28, Theme.Sand, 48).gameObject;
        panel.playerUnitListPanel = List("PlayerUnitList");
        Line("opponent_side_txt", "opponent_side_txt", 34, Theme.Accent, 56);
        panel.unitsLockInfoTxt = Line("UnitsLockInfoTxt", "", 28, Theme.Sand, 48);
        panel.unitsLockInfoTxt.gameObject.SetActive(false);
        panel.headerObj = UnitColumnHeads(panelGo);
        panel.noOpponentUnitTxtObj = Line("no_units_in_battle_txt", "no_units_in_battle_txt", 28, Theme.Sand, 48).gameObject;
        panel.opponentUnitListPanel = List("OpponentUnitList");
        // Both lists get their rows from this function. The columns are added in the order of the
        // heads: taken, killed, injured.
        panel.unitRowTemplate = GameSceneBuilder.MirroredRows<BattleResultUnitInfoPanel>(parent =>
        {
            var (row, bg) = ResultRow<BattleResultUnitInfoPanel>(parent, "BattleResultUnitInfoPanel");
            row.unitImg = ResultPicture(bg, "unitImg", UnitPictureWidth);
            row.levelValTxt = ResultLevel(bg);
            row.totalValTxt = Column(bg, "totalValTxt", 30, Theme.Accent);
            row.killedValTxt = Column(bg, "killedValTxt", 30, Theme.Danger);
            row.injuredValTxt = Column(bg, "injuredValTxt", 30, Theme.Sand);
            return row;
        });
        panelGo.SetActive(false);
        BuildResultDetails(rows, screen);
        // Moves the units' part behind the panels that BuildResultDetails has just added, so the
        // list reads missiles and defenses, captains, mercenaries, bonuses and then units.
        panelGo.SetAsLastSibling();
        stats.gameObject.SetActive(false);
    }

    // The result rows stand their picture, level and three number columns across from the row's start, the heads
    // above them standing the same columns (after a space as wide as picture and level): units and missiles, defenses.
    private const float ResultRowHeight = 100, ResultPictureHeight = 88, ColumnHeadHeight = 44, ColumnGap = Theme.Gap / 2,
        UnitPictureWidth = 110, UnitLevelWidth = 280, UnitColumnWidth = 160, DefensePictureWidth = 100, DefenseLevelWidth = 170,
        DefenseColumnWidth = 200, UnitColumnX = ColumnGap + UnitPictureWidth + ColumnGap + UnitLevelWidth + ColumnGap,
        DefenseColumnX = ColumnGap + DefensePictureWidth + ColumnGap + DefenseLevelWidth + ColumnGap;

    /// <summary>
    /// A number column of a result row. The width has to equal the one given to the heads above, or
    /// the numbers drift away from their captions; unit and missile rows use the default, and
    /// defense rows pass their own.
    /// </summary>
    private static Text Column(GameObject row, string name, int size, Color color, float width = UnitColumnWidth)
    {
        var t = RowText(row, name, size, color, ResultRowHeight, TextAnchor.MiddleCenter);
        Kit.Size(t.gameObject, width);
        return t;
    }

    // A line of column heads, each over its column of the rows below.
    private static GameObject ColumnHeads(GameObject parent, float x, float width, params string[] ids)
    {
        var line = Kit.Row(parent, "ColumnHeads", ColumnHeadHeight);
        Kit.Across(line, ColumnGap).childForceExpandWidth = false;
        // The empty piece stands in for picture and level. The line adds one gap after it, so that
        // gap is subtracted: for units x is 110 + 280 plus three gaps, the space takes 390 plus
        // two, and the first head begins at x, exactly over the first number.
        Kit.Size(Ui.Node(line, "Space"), x - ColumnGap, ColumnHeadHeight);
        foreach (var id in ids)
        {
            var head = Kit.Caption(line, id, 26, TextAnchor.MiddleCenter, Theme.Sand, ColumnHeadHeight);
            head.raycastTarget = false;
            head.minFontSize = 16;
            Kit.Size(head.gameObject, width);
        }
        return line;
    }

    /// <summary>
    /// Keeps the start and the width of the unit columns together, so the player's and the
    /// opponent's heads cannot differ.
    /// </summary>
    private static GameObject UnitColumnHeads(GameObject parent) =>
        ColumnHeads(parent, UnitColumnX, UnitColumnWidth, "result_taken_col_txt", "result_killed_col_txt", "result_injured_col_txt");

    // A row of the result details: a rounded back holding the row's component, its pieces across from its start.
    private static (T Row, GameObject Back) ResultRow<T>(GameObject parent, string name) where T : Component, new()
    {
        // Returns the component and its back separately: callers add the pieces to the back and
        // store them in the component. The left padding of one gap is the first term of the column
        // positions that the heads rely on.
        var bg = Kit.Card(parent, name, Theme.PanelLight, 14);
        bg.depth = 0;
        bg.raycastTarget = false;
        bg.gameObject.AddComponent<LayoutElement>().preferredHeight = ResultRowHeight;
        var across = Kit.Across(bg.gameObject, ColumnGap);
        across.padding = new Padding(ColumnGap, 0, 0, 0);
        across.childForceExpandWidth = false;
        return (bg.gameObject.AddComponent<T>(), bg.gameObject);
    }

    // The picture at a result row's start.
    private static Image ResultPicture(GameObject row, string name, float width)
    {
        // Keeps its width while transparent, so a row whose picture is missing still has its
        // numbers under the right heads.
        var picture = Ui.Image(row, name, Color.clear);
        picture.raycastTarget = false;
        picture.preserveAspect = true;
        Kit.Size(picture.gameObject, width, ResultPictureHeight);
        return picture;
    }

    // A unit's or missile's level beside its picture.
    private static Text ResultLevel(GameObject row)
    {
        var t = RowText(row, "levelValTxt", 28, Theme.Sand, ResultRowHeight);
        Kit.Size(t.gameObject, UnitLevelWidth);
        return t;
    }

    /// <summary>
    /// A vertical group with 6 between its children, used for whole panels as well as for the
    /// headers and lists within them.
    /// </summary>
    private static GameObject DetailNode(GameObject parent, string name)
    {
        var go = Ui.Node(parent, name);
        go.AddComponent<VerticalLayoutGroup>().spacing = 6;
        return go;
    }

    /// <summary>
    /// Takes its position from the order in its parent and its height from the caller. It does for
    /// any parent what the local Line function does for the units' part.
    /// </summary>
    private static Text DetailLine(GameObject parent, string name, string id, int size, Color color, float height)
    {
        var t = GameSceneBuilder.Label(parent, name, id, size, TextAnchor.MiddleLeft, color);
        t.gameObject.AddComponent<LayoutElement>().preferredHeight = height;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>
    /// Starts empty and hidden, so a panel has to set the text and activate the note when the
    /// opponent's details are not open to the player.
    /// </summary>
    private static Text LockNote(GameObject parent, string name)
    {
        var t = DetailLine(parent, name, "", 28, Theme.Sand, 48);
        t.gameObject.SetActive(false);
        return t;
    }

    // The captains' and mercenaries' thumbnails: a grid of tiles, a captain's rank under its picture.
    private const float DetailThumb = 150, ThumbInset = 16, ThumbRankHeight = 40;

    private static GameObject ThumbGrid(GameObject parent, string name)
    {
        var grid = Ui.Node(parent, name);
        var cells = grid.AddComponent<GridLayoutGroup>();
        cells.cellSize = new Vector2(DetailThumb, DetailThumb);
        cells.gridSpacing = new Vector2(SideTileGap, SideTileGap);
        return grid;
    }

    /// <summary>
    /// Builds a tile of 150. With a rank the picture keeps 8 free above and 40 + 8 below, which
    /// leaves it 94 high; without one it gets 134. The width is 118 in both cases. The tile is
    /// returned as a plain object, so whoever fills it has to find the picture and the rank by
    /// their names.
    /// </summary>
    private static GameObject Thumb(GameObject grid, string pictureName, bool rank)
    {
        var bg = Kit.Card(grid, "Thumb", Theme.PanelLight, 14);
        bg.depth = 0;
        bg.raycastTarget = false;
        var pic = Ui.Image(bg.gameObject, pictureName, Color.clear);
        pic.rectTransform.Stretch(ThumbInset, ThumbInset / 2, ThumbInset, rank ? ThumbRankHeight + ThumbInset / 2 : ThumbInset / 2);
        pic.raycastTarget = false;
        if (rank)
        {
            var caption = GameSceneBuilder.Label(bg.gameObject, "captain_rank", "", 24, TextAnchor.MiddleCenter, Theme.Sand);
            caption.rectTransform.BottomStrip(0, ThumbRankHeight);
            caption.raycastTarget = false;
        }
        return bg.gameObject;
    }

    /// <summary>The missiles and defenses, captains, mercenaries and bonuses details of the result screen.</summary>
    private static void BuildResultDetails(GameObject rows, BattleResultScreenManager screen)
    {
        // Missiles and defenses: the attacker's missiles, the defender's defenses.
        var mdGo = DetailNode(rows, "BattleResultMissilesDefensesPanel");
        var md = mdGo.AddComponent<BattleResultMissilesDefensesPanel>();
        screen.missilesDefefsesPanalObj = md;
        // The title, lock note, heads and empty note stand in this header, while the rows go into
        // a separate grid, so either can be hidden without the other.
        var attackerHeader = DetailNode(mdGo, "AttackerHeaderPanel");
        md.attackerHeaderPanel = attackerHeader;
        DetailLine(attackerHeader, "missiles_losses_txt", "missiles_losses_txt", 34, Theme.Accent, 56);
        md.missileLockInfoTxt = LockNote(attackerHeader, "MissileLockInfoTxt");
        // Missile rows use the same picture, level and column widths as unit rows, so their heads
        // start at the unit position too.
        md.missileHeaderObj = ColumnHeads(attackerHeader, UnitColumnX, UnitColumnWidth,
            "result_taken_col_txt", "result_destroyed_col_txt", "result_fired_col_txt");
        md.noMissilesTxtObj = DetailLine(attackerHeader, "no_missiles_in_battle_txt", "no_missiles_in_battle_txt", 28, Theme.Sand, 48).gameObject;
        md.missilesGrid = DetailNode(mdGo, "MissilesGrid");
        // One object serves both fields: hiding the panel also hides the rows added to the grid.
        md.attackerGridPanel = md.missilesGrid;
        var defenderHeader = DetailNode(mdGo, "DefenderHeaderPanel");
        DetailLine(defenderHeader, "defense_damages_txt", "defense_damages_txt", 34, Theme.Accent, 56);
        md.defenseLockInfoTxt = LockNote(defenderHeader, "DefenseLockInfoTxt");
        // Defense rows have a narrower picture and level, 100 and 170, and wider columns of 200,
        // so their heads need their own start and width.
        md.defenseHeaderObj = ColumnHeads(defenderHeader, DefenseColumnX, DefenseColumnWidth,
            "result_health_col_txt", "result_damage_col_txt", "result_remaining_col_txt");
        md.noDefenseTxtObj = DetailLine(defenderHeader, "no_defenses_in_battle_txt", "no_defenses_in_battle_txt", 28, Theme.Sand, 48).gameObject;
        md.defensesGrid = DetailNode(mdGo, "DefensesGrid");
        md.missileRowTemplate = GameSceneBuilder.MirroredRows<BattleResultMissileInfoPanel>(parent =>
        {
            var (row, bg) = ResultRow<BattleResultMissileInfoPanel>(parent, "BattleResultMissileInfoPanel");
            row.unitImg = ResultPicture(bg, "unitImg", UnitPictureWidth);
            row.levelValTxt = ResultLevel(bg);
            row.totalValTxt = Column(bg, "totalValTxt", 30, Theme.Accent);
            row.destroyedValTxt = Column(bg, "destroyedValTxt", 30, Theme.Danger);
            row.usedValTxt = Column(bg, "usedValTxt", 30, Theme.Sand);
            return row;
        });
        md.defenseRowTemplate = GameSceneBuilder.MirroredRows<BattleResultDefenseInfoPanel>(parent =>
        {
            var (row, bg) = ResultRow<BattleResultDefenseInfoPanel>(parent, "BattleResultDefenseInfoPanel");
            row.defenseImg = ResultPicture(bg, "defenseImg", DefensePictureWidth);
            // Its level over its number.
            var level = Kit.Column(bg, "LevelAndQty");
            // Level and number share one place in the row, each half of the 100 high, so the
            // column has to be as high as the row itself.
            Kit.Size(level, DefenseLevelWidth, ResultRowHeight);
            row.levelValTxt = RowText(level, "levelValTxt", 26, Theme.Sand, ResultRowHeight / 2);
            row.qtyValTxt = RowText(level, "qtyValTxt", 26, Theme.Sand, ResultRowHeight / 2);
            // The defense width is passed in all three calls; the default of 160 would shift every
            // column after the first away from its head.
            row.initialHealthPercValTxt = Column(bg, "initialHealthPercValTxt", 28, Theme.Accent, DefenseColumnWidth);
            row.damagePercValTxt = Column(bg, "damagePercValTxt", 28, Theme.Danger, DefenseColumnWidth);
            row.RemainingHealthPercValTxt = Column(bg, "RemainingHealthPercValTxt", 28, Theme.Sand, DefenseColumnWidth);
            return row;
        });
        mdGo.SetActive(false);

        // Captains.
        var capGo = DetailNode(rows, "BattleResultCaptainsPanel");
        var cap = capGo.AddComponent<BattleResultCaptainsPanel>();
        screen.captainsPanalObj = cap;
        DetailLine(capGo, "result_captains_title", "result_captains_title", 34, Theme.Accent, 56);
        DetailLine(capGo, "your_side_txt", "your_side_txt", 28, Theme.Sand, 44);
        cap.noPlayerCaptainsTxtObj = DetailLine(capGo, "no_captains_txt", "no_captains_txt", 28, Theme.Sand, 48).gameObject;
        cap.playerCaptainsGrid = ThumbGrid(capGo, "PlayerCaptainsGrid");
        DetailLine(capGo, "opponent_side_txt", "opponent_side_txt", 28, Theme.Sand, 44);
        cap.captainsLockInfoTxt = LockNote(capGo, "CaptainsLockInfoTxt");
        cap.noOpponentCaptainsTxtObj = DetailLine(capGo, "no_captains_txt", "no_captains_txt", 28, Theme.Sand, 48).gameObject;
        cap.opponentCaptainsGrid = ThumbGrid(capGo, "OpponentCaptainsGrid");
        // The picture name "captain_icon" and the rank under it are what the captains' panel finds
        // in a tile; the mercenaries use "merc_img" and have no rank.
        cap.captainTemplate = grid => Thumb(grid, "captain_icon", true);
        capGo.SetActive(false);

        // Mercenaries.
        var mercGo = DetailNode(rows, "BattleResultMercenariesPanel");
        var merc = mercGo.AddComponent<BattleResultMercenariesPanel>();
        screen.mercenariesPanalObj = merc;
        DetailLine(mercGo, "result_mercenaries_title", "result_mercenaries_title", 34, Theme.Accent, 56);
        DetailLine(mercGo, "your_side_txt", "your_side_txt", 28, Theme.Sand, 44);
        merc.noPlayerMercTxtObj = DetailLine(mercGo, "no_mercenaries_hired_txt", "no_mercenaries_hired_txt", 28, Theme.Sand, 48).gameObject;
        merc.playerMercGrid = ThumbGrid(mercGo, "PlayerMercGrid");
        DetailLine(mercGo, "opponent_side_txt", "opponent_side_txt", 28, Theme.Sand, 44);
        merc.mercLockInfoTxt = LockNote(mercGo, "MercLockInfoTxt");
        merc.noOpponentMercTxtObj = DetailLine(mercGo, "no_mercenaries_hired_txt", "no_mercenaries_hired_txt", 28, Theme.Sand, 48).gameObject;
        merc.opponentMercGrid = ThumbGrid(mercGo, "OpponentMercGrid");
        merc.mercTemplate = grid => Thumb(grid, "merc_img", false);
        mercGo.SetActive(false);

        // Bonuses: two columns, the player's and the opponent's.
        var bonGo = DetailNode(rows, "BattleResultBonusesPanel");
        var bon = bonGo.AddComponent<BattleResultBonusesPanel>();
        screen.bonusesPanalObj = bon;
        DetailLine(bonGo, "result_bonuses_title", "result_bonuses_title", 34, Theme.Accent, 56);
        // Adds one bonus line and returns the player's text, with the opponent's through the out
        // parameter, so one call fills two fields. Pair("ArmyBonusValTxt", ...) creates
        // "playerArmyBonusValTxt" and "opponentArmyBonusValTxt" side by side.
        Text Pair(string name, out Text opponent)
        {
            var line = SidesLine(bonGo, name);
            var mine = RowText(line, "player" + name, 26, Theme.Sand, BonusLineHeight);
            mine.minFontSize = 16;
            // Both texts are flexible, so each side gets its share of the line and the opponent's,
            // aligned right, ends at the far edge.
            Kit.Flexible(mine.gameObject);
            opponent = RowText(line, "opponent" + name, 26, Theme.Sand, BonusLineHeight, TextAnchor.MiddleRight);
            opponent.minFontSize = 16;
            Kit.Flexible(opponent.gameObject);
            return mine;
        }
        // Column heads, then each lock note on the opponent's (right-hand) column.
        var heads = SidesLine(bonGo, "SideHeads");
        foreach (var (id, alignment) in new[] { ("your_side_txt", TextAnchor.MiddleLeft), ("opponent_side_txt", TextAnchor.MiddleRight) })
        {
            var head = Kit.Caption(heads, id, 28, alignment, Theme.Sand, BonusLineHeight);
            head.raycastTarget = false;
            Kit.Flexible(head.gameObject);
        }
        bon.playerBonusesLockTxt = LockNote(bonGo, "PlayerBonusesLockTxt");
        bon.playerBonusesLockTxt.alignment = TextAnchor.MiddleRight;
        bon.playerAttackBonusValTxt = Pair("AttackBonusValTxt", out bon.opponentAttackBonusValTxt);
        bon.playerDefenseBonusValTxt = Pair("DefenseBonusValTxt", out bon.opponentDefenseBonusValTxt);
        bon.playerHealthBonusValTxt = Pair("HealthBonusValTxt", out bon.opponentHealthBonusValTxt);
        // The second lock note stands over the four lines of army, navy, airforce and defenses,
        // while the first one covers attack, defense and health. The order of these calls decides
        // which lines a note appears to belong to.
        bon.militaryDrillBonusesLockTxt = LockNote(bonGo, "MilitaryDrillBonusesLockTxt");
        bon.militaryDrillBonusesLockTxt.alignment = TextAnchor.MiddleRight;
        bon.playerArmyBonusValTxt = Pair("ArmyBonusValTxt", out bon.opponentArmyBonusValTxt);
        bon.playerNavyBonusValTxt = Pair("NavyBonusValTxt", out bon.opponentNavyBonusValTxt);
        bon.playerAirforceBonusValTxt = Pair("AirforceBonusValTxt", out bon.opponentAirforceBonusValTxt);
        bon.playerDefensesBonusValTxt = Pair("DefensesBonusValTxt", out bon.opponentDefensesBonusValTxt);
        bonGo.SetActive(false);
    }

    // A line of the bonuses: the player's side and the opponent's, half the width each.
    private const float BonusLineHeight = 46;

    /// <summary>
    /// Shared by the heads and the bonus lines, so both divide their width in the same way.
    /// </summary>
    private static GameObject SidesLine(GameObject parent, string name)
    {
        var line = Kit.Row(parent, name, BonusLineHeight);
        Kit.Across(line);
        return line;
    }

    // ---------------------------------------------------------------- trophy bands

    // The trophy bands popup: its height, the band rows and their columns (badge, name, the range of trophies).
    private const float BandsPopupHeight = 1100, BandHeight = 100, BandBadge = 80, BandRangeWidth = 360, BandsTop = 130,
        BandsBottom = BandsTop + 2 * Theme.Gap;

    /// <summary>
    /// Builds the popup with its rows already in place, since their number comes from the list of
    /// bands. The popup's component later writes names, ranges and badges into the prepared pieces.
    /// </summary>
    private static TrophiesRankInfoPopup BuildTrophiesPopup(GameObject popups)
    {
        var (go, box) = PopupFrame.Build(popups, nameof(TrophiesRankInfoPopup), BandsPopupHeight);
        var popup = go.AddComponent<TrophiesRankInfoPopup>();
        var title = GameSceneBuilder.Label(box, "trophy_bands_title", "trophy_bands_title", Theme.HeadingSize, TextAnchor.MiddleCenter, Theme.Accent);
        title.rectTransform.TopStrip(Theme.CardPadding, BandsTop - 2 * Theme.Gap, Theme.ScreenMargin);
        title.raycastTarget = false;
        var host = Ui.Node(box, "BandScroll");
        // The upper inset leaves room for the title and the lower one, two gaps larger, for the
        // close button.
        host.rectTransform.Stretch(Theme.ScreenMargin, BandsTop, Theme.ScreenMargin, BandsBottom);
        var scroll = Ui.VerticalScroll(host, "BandList", Theme.Gap / 2);
        var content = scroll.content!.gameObject;
        var bands = TrophiesRankBadgeList.Instance.TrophiesRankBadgeInfoList;
        // The bands are counted once, while the popup is built, and at least six rows are made: an
        // empty list gives 6 and a list of 9 gives 9. No row is added here afterwards, so a list
        // loaded later can fill only the rows that exist.
        int rows = Math.Max(6, bands.Count);
        for (int i = 0; i < rows; i++)
        {
            // A band: its badge, its name taking the room left and its range at the end; lit while it is the player's.
            var bg = Kit.Card(content, "Band" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), Theme.PanelLight, 16);
            bg.depth = 0;
            var row = bg.gameObject;
            row.AddComponent<LayoutElement>().preferredHeight = BandHeight;
            Kit.Across(row).padding = new Padding(Theme.Gap, 0, Theme.Gap, 0);
            // The highlight is created before badge and texts, so it lies behind them. It is kept
            // out of the row's order and stretched over the whole band.
            var lit = Kit.Card(row, Kit.TabOn, Theme.Action, 16);
            lit.depth = 0;
            lit.raycastTarget = false;
            Kit.KeepOutOfLayout(lit.gameObject);
            lit.rectTransform.Stretch(0, 0, 0, 0);
            var badge = Ui.Image(row, "BadgeImg", Color.clear);
            badge.raycastTarget = false;
            badge.preserveAspect = true;
            Kit.Size(badge.gameObject, BandBadge, BandBadge);
            var name = Kit.Line(row, "BadgeName", "", 34, TextAnchor.MiddleLeft, Theme.Accent, BandHeight);
            name.raycastTarget = false;
            name.minFontSize = 20;
            Kit.Flexible(name.gameObject);
            var range = Kit.Line(row, "RangeTxt", "", 34, TextAnchor.MiddleRight, Theme.Sand, BandHeight);
            range.raycastTarget = false;
            Kit.Size(range.gameObject, BandRangeWidth);
            var toggle = row.AddComponent<Toggle>();
            toggle.targetGraphic = bg;
            toggle.graphic = lit;
            // The toggle only displays a state: it shows the highlight while it is on, and the
            // player cannot change it by pressing.
            toggle.interactable = false;
            row.AddComponent<MakeMeVisibleInScroll>().scrollRect = scroll;
            // The four lists grow together, so one index means the same band in each of them.
            // Leaving out or reordering an entry in one list would mix up the bands.
            popup.rankTrophiesRangeList.Add(range);
            popup.trophiesToggleList.Add(toggle);
            popup.badgeNameList.Add(name);
            popup.badgeImgList.Add(badge);
        }
        Kit.BottomButton(box, "TrophiesCloseBtn", "close_txt", Theme.Danger).onClick.AddListener(popup.CloseDelegate);
        return popup;
    }
}
