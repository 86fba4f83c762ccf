/*
 * Puts together the node trees of the leaderboard screen, another player's profile screen and the
 * context menu on a player, and hands the managers the nodes and toggles they work with.
 * BuildOpponentProfile comes first, because BuildContextMenu needs its screen and Build needs the
 * resulting popup. Build lays out the tabs and passes each panel to BuildPlayers or
 * BuildAlliances, which make one board per measure from the same row, head and column helpers.
 * Rows, badges, messages and menu options are created empty or hidden; filling and showing them is
 * left to the panels and the popup.
 */
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.ui;
using Korvane.Game.player;
using Korvane.Game.social;

namespace Korvane.Game.battle;

/// <summary>Builds the leaderboard screen (players and alliances tabs with their sub-tabs, the own-standing rows and
/// the row templates), another player's profile screen and the shared context menu on a player.</summary>
public static class LeaderboardScreenBuilder
{
    /// <summary>
    /// Layout numbers that several helpers must agree on. A strip of tabs takes TabHeight less one
    /// ColumnGap, and BoardTop adds half a Theme.Gap, so a board starts one full Theme.Gap under
    /// the tabs of a strip placed at 0.
    /// </summary>
    private const float TabHeight = 100;
    private const float RowHeight = 110;
    private const float HeadHeight = 50;
    /// <summary>
    /// Only Tab divides this width among its tabs. It is a fixed number, not read from the strip,
    /// so it has to follow if the card's inner width changes.
    /// </summary>
    private const float BoardWidth = 960;
    // The columns of a row and of the heads over them: rank, the player's level (an alliance's logo), the name (the
    // rest of the row), the measure's icon and value.
    private const float RankWidth = 100, LevelWidth = 90, IconWidth = 60, ValueWidth = 220, MeasureWidth = IconWidth + Theme.Gap / 2 + ValueWidth,
        ColumnGap = Theme.Gap / 2, Badge = 90;
    /// <summary>
    /// The length of this array decides how many badges RowBase gives a row; the entry at index 0
    /// is for rank 1. LeaderboardRows.ShowBadge finds a badge by its name, so a rank beyond the
    /// array simply shows none.
    /// </summary>
    private static readonly Color[] s_badgeColours =
        [Color.FromBytes(0xF2, 0xC2, 0x3A), Color.FromBytes(0xC8, 0xCC, 0xD2), Color.FromBytes(0xC2, 0x7C, 0x3E)];

    /// <summary>
    /// The menu goes to the players' panel only; the alliances' panel gets no popup here.
    /// </summary>
    public static LeaderboardScreenManager Build(GameObject screens, ProfileContextPopup menu)
    {
        var screen = Kit.Screen<LeaderboardScreenManager>(screens, "leaderboard_title", out var card);

        var tabs = Strip(card, "Tabs", Theme.Gap, Theme.Gap);

        var players = Ui.Node(card, "RankingPanel");
        // The panel's top inset is the strip's own inset of one gap, then TabHeight, then another
        // gap. Both panels take the same area, so just one may be active at a time.
        players.rectTransform.Stretch(Theme.Gap, TabHeight + 2 * Theme.Gap, Theme.Gap, Theme.Gap);
        var rankingPanel = players.AddComponent<RankingPanel>();
        rankingPanel.profileContextPopup = menu;
        var alliances = Ui.Node(card, "AllianceRankingPanel");
        alliances.rectTransform.Stretch(Theme.Gap, TabHeight + 2 * Theme.Gap, Theme.Gap, Theme.Gap);
        var allianceRanking = alliances.AddComponent<AllianceRankingPanel>();
        screen.rankingPanel = rankingPanel;
        screen.allianceRanking = allianceRanking;

        // Both tabs report to the same ToggleDelegate, and the screen already holds both panels by
        // the time they are wired to it.
        screen.playersToggle = Tab(tabs, "PlayersTab", "leaderboard_players_tab_txt", 0, 2, players, screen.ToggleDelegate);
        screen.alliancesToggle = Tab(tabs, "AlliancesTab", "leaderboard_alliances_tab_txt", 1, 2, alliances, screen.ToggleDelegate);

        BuildPlayers(players, rankingPanel);
        BuildAlliances(alliances, allianceRanking);
        // The starting tab is set without notifying, so ToggleDelegate does not run and the
        // visible panel has to be matched by hand. Players is activated last, once BuildPlayers
        // has filled its panel's fields.
        players.SetActive(false);
        alliances.SetActive(false);
        screen.playersToggle.SetIsOnWithoutNotify(true);
        players.SetActive(true);
        return screen;
    }

    private static void BuildPlayers(GameObject root, RankingPanel panel)
    {
        var sub = Strip(root, "Measures", 0, 0);
        // The template hangs from the panel's root and not from a list's content, so emptying a
        // list of its children leaves it alone. It stays inactive because it is a pattern and not
        // a row to be seen.
        panel.rankingItemTemplate = PlayerRow(root, "RankingItemTemplate", true);
        panel.rankingItemTemplate.SetActive(false);
        // One message serves all three boards, so it sits on the root and not in a board. Its top
        // is the lower edge of the player's own row: under BoardTop come the heads (50), one
        // ColumnGap and the row (110), that is 160 plus the gap.
        panel.emptyTxt = EmptyText(root, BoardTop + HeadHeight + RowHeight + ColumnGap);

        (string name, string label, Action<bool> handler)[] measures =
        [
            ("Trophies", "leaderboard_trophies_tab_txt", panel.TrophiesRankingToggleDelegate),
            ("Power", "leaderboard_power_tab_txt", panel.PowerRankingToggleDelegate),
            ("PvPWins", "leaderboard_pvp_wins_tab_txt", panel.PvPWinsRankingToggleDelegate),
        ];
        // Collects each measure's pieces by index, to be copied into the panel's fields after the
        // loop. The order of the measures array must match those assignments: index 0 is trophies,
        // 1 power, 2 PvP wins. A new measure needs its own assignment as well as an array entry.
        var made = new (Toggle toggle, GameObject list, GameObject self)[measures.Length];
        for (int i = 0; i < measures.Length; i++)
        {
            var (name, label, handler) = measures[i];
            // The heads, the player's own row, then the board's list in the rest.
            var board = Board(root, name + "Board");
            // The measure's label is used twice, as the head over the value column here and as the
            // caption of the tab below.
            Heads(board, "leaderboard_player_col_txt", label, true);
            // The player's own row is not clickable: it gets no Button and its background takes no
            // pointer hits.
            var self = PlayerRow(board, "SelfRankingItem", false);
            var scroll = List(board);
            var toggle = Tab(sub, name + "Tab", label, i, measures.Length, board, handler);
            board.SetActive(false);
            // What is kept is the scroll's content node, the parent for the rows, and not the
            // scroll view itself.
            made[i] = (toggle, scroll.content!.gameObject, self);
        }
        (panel.trophiesRankingToggle, panel.trophiesRankingTransform, panel.trophiesSelfRankingItem) = made[0];
        (panel.powerRankingToggle, panel.powerRankingTransform, panel.powerSelfRankingItem) = made[1];
        (panel.pvpWinsRankingToggle, panel.pvpWinsRankingTransform, panel.pvpWinsSelfRankingItem) = made[2];
        // Every board was left inactive in the loop and the toggle is set without notifying, so
        // the first board is opened by hand. The name looked up is the first measure's name plus
        // "Board"; renaming that measure without changing this line makes Find return null and the
        // call fail.
        made[0].toggle.SetIsOnWithoutNotify(true);
        root.Find("TrophiesBoard")!.SetActive(true);
    }

    private static void BuildAlliances(GameObject root, AllianceRankingPanel panel)
    {
        var sub = Strip(root, "Measures", 0, 0);
        panel.rankingItemTemplate = AllianceRow(root);
        panel.rankingItemTemplate.SetActive(false);
        // Alliances have no own-standing row, so the message starts directly under the heads, 50
        // below BoardTop.
        panel.emptyTxt = EmptyText(root, BoardTop + HeadHeight);
        (string name, string label, Action<bool> handler)[] measures =
        [
            ("Trophies", "leaderboard_trophies_tab_txt", panel.TrophiesRankingToggleDelegate),
            ("Power", "leaderboard_power_tab_txt", panel.PowerRankingToggleDelegate),
        ];
        var made = new (Toggle toggle, GameObject list)[measures.Length];
        for (int i = 0; i < measures.Length; i++)
        {
            var (name, label, handler) = measures[i];
            var board = Board(root, name + "Board");
            Heads(board, "leaderboard_alliance_col_txt", label, false);
            var scroll = List(board);
            // The count is 3 although there are two measures: each tab gets a third of the width,
            // the same size as the players' tabs, and the last third stays empty.
            var toggle = Tab(sub, name + "Tab", label, i, 3, board, handler);
            board.SetActive(false);
            made[i] = (toggle, scroll.content!.gameObject);
        }
        (panel.trophiesRankingToggle, panel.trophiesRankingTransform) = made[0];
        (panel.powerRankingToggle, panel.powerRankingTransform) = made[1];
        made[0].toggle.SetIsOnWithoutNotify(true);
        root.Find("TrophiesBoard")!.SetActive(true);
    }

    /// <summary>The heads over a board's columns (as the rows place them): rank, the player's level, the name and
    /// the measure.</summary>
    private static void Heads(GameObject board, string nameHeadId, string measureId, bool withLevel)
    {
        // The heads use the same Columns settings and widths as the rows, which is what keeps them
        // above their columns. A change to a row's columns must be repeated here.
        var heads = Columns(Kit.Row(board, "Heads", HeadHeight));
        void Head(string id, float w, TextAnchor anchor)
        {
            var t = Kit.Caption(heads, id, 28, anchor, Theme.Accent, HeadHeight);
            t.raycastTarget = false;
            t.minFontSize = 18;
            Width(t.gameObject, w);
        }
        Head("leaderboard_rank_col_txt", RankWidth, TextAnchor.MiddleCenter);
        // An alliance's logo has no head: its column is left empty.
        if (withLevel)
            Head("leaderboard_level_col_txt", LevelWidth, TextAnchor.MiddleCenter);
        else
            Width(Ui.Node(heads, "Space"), LevelWidth);
        Head(nameHeadId, 0, TextAnchor.MiddleLeft);
        // One head covers both the icon and the value, so its width includes the gap between them:
        // 60 + ColumnGap + 220. Heads and player rows then both use 470 plus four ColumnGaps
        // outside the name column, and the names line up.
        Head(measureId, MeasureWidth, TextAnchor.MiddleRight);
    }

    private static GameObject EmptyText(GameObject root, float top)
    {
        // The id serves as both the node's name and its first text. LeaderboardRows.Fetch replaces
        // the text with the loading line, activates it, and after a reply leaves it visible only
        // if no rows were made.
        var t = GameSceneBuilder.Label(root, "leaderboard_empty_txt", "leaderboard_empty_txt", 38, TextAnchor.MiddleCenter, Theme.Sand);
        t.rectTransform.TopStrip(top, Theme.FieldHeight, Theme.Gap);
        t.raycastTarget = false;
        t.gameObject.SetActive(false);
        return t.gameObject;
    }

    /// <summary>A player row: rank (with the top three's badges), level, name, the measure's icon and value.</summary>
    private static GameObject PlayerRow(GameObject parent, string name, bool clickable)
    {
        // Columns appear in the order they are added, so these calls fix the layout. The child
        // names are a contract with the code that fills the row: LeaderboardRows.Set looks them up
        // and does nothing when one is missing, so a renamed child stays blank without an error.
        var row = RowBase(parent, name, clickable);
        Text(row, "player_level_val", 34, Theme.Sand, LevelWidth, TextAnchor.MiddleCenter);
        Text(row, "player_name", 34, Theme.Sand, 0, TextAnchor.MiddleLeft);
        Text(row, "icon", 34, Theme.Accent, IconWidth, TextAnchor.MiddleCenter);
        Text(row, "val", 34, Theme.Accent, ValueWidth, TextAnchor.MiddleRight);
        return row;
    }

    /// <summary>An alliance row: rank (with the top three's badges), logo, code and name, the measure's icon and value.</summary>
    private static GameObject AllianceRow(GameObject parent)
    {
        var row = RowBase(parent, "RankingItemTemplate", true);
        var logo = Ui.Image(row, "alliance_logo", Theme.Panel);
        logo.cornerRadius = 12;
        logo.raycastTarget = false;
        // The logo takes the width of the player rows' level column, so both kinds of row share
        // the same column positions. Its height is Badge (90), less than the row's 110.
        var le = logo.gameObject.AddComponent<LayoutElement>();
        le.preferredWidth = LevelWidth;
        le.preferredHeight = Badge;
        Text(row, "alliance_name", 34, Theme.Sand, 0, TextAnchor.MiddleLeft);
        Text(row, "icon", 34, Theme.Accent, IconWidth, TextAnchor.MiddleCenter);
        Text(row, "val", 34, Theme.Accent, ValueWidth, TextAnchor.MiddleRight);
        return row;
    }

    private static GameObject RowBase(GameObject parent, string name, bool clickable)
    {
        var bg = Kit.Card(parent, name, Theme.PanelLight, 16);
        bg.depth = 0;
        // A row that is not clickable lets the pointer through. A clickable one needs its
        // background to take hits, as that is also the Button's target graphic.
        bg.raycastTarget = clickable;
        var row = Columns(bg.gameObject);
        row.AddComponent<LayoutElement>().preferredHeight = RowHeight;
        if (clickable)
            row.AddComponent<Button>().targetGraphic = bg;
        for (int rank = 1; rank <= s_badgeColours.Length; rank++)
        {
            var badge = Ui.Image(row, $"rank{rank}_badge", s_badgeColours[rank - 1], "images/icons/trophy");
            badge.raycastTarget = false;
            badge.preserveAspect = true;
            // Over the rank's column, out of the row's order.
            Kit.KeepOutOfLayout(badge.gameObject);
            // The badge is placed by hand since it is out of the layout. Its left offset is the
            // row's start padding (ColumnGap) plus (100 - 90) / 2 = 5, which centres it in the
            // rank column. Changing the padding in Columns means changing it here too.
            badge.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(ColumnGap + (RankWidth - Badge) / 2, 0),
                new Vector2(Badge, Badge));
            badge.gameObject.SetActive(false);
        }
        var rankTxt = Text(row, "rank_val", 36, Theme.Sand, RankWidth, TextAnchor.MiddleCenter);
        rankTxt.minFontSize = 20;
        return row;
    }

    /// <summary>A text of a row's column: of that width, or (0) the column that takes the rest.</summary>
    private static Text Text(GameObject row, string name, int size, Color colour, float w, TextAnchor anchor)
    {
        // The text starts empty and is filled when the row is used. RowBase raises the minimum
        // font size to 20 for the rank after this call.
        var t = Kit.Line(row, name, "", size, anchor, colour, RowHeight);
        t.raycastTarget = false;
        t.minFontSize = 18;
        Width(t.gameObject, w);
        return t;
    }

    /// <summary>Makes a row or the heads line up their columns side by side (mirrored in a right-to-left language).</summary>
    private static GameObject Columns(GameObject node)
    {
        var group = node.AddComponent<HorizontalLayoutGroup>();
        group.spacing = ColumnGap;
        // The first value is the start inset that RowBase repeats when it places the badges.
        group.padding = new Padding(ColumnGap, 0, 2 * ColumnGap, 0);
        group.childAlignment = TextAnchor.MiddleLeft;
        return node;
    }

    /// <summary>A column's width, or (0) the column that takes what the others leave.</summary>
    private static void Width(GameObject go, float width)
    {
        // An existing LayoutElement is reused, so a node made with one does not end up with two.
        // With width 0 the column prefers nothing and its flexible width of 1 claims the leftover
        // space; a second such column in the same row would share that space.
        var le = go.GetComponent<LayoutElement>() ?? go.AddComponent<LayoutElement>();
        le.preferredWidth = width;
        if (width <= 0)
            le.flexibleWidth = 1;
    }

    /// <summary>Where a board starts under the measures' tabs.</summary>
    private const float BoardTop = TabHeight + Theme.Gap / 2;

    /// <summary>A measure's board under the measures' tabs, its pieces stacked.</summary>
    private static GameObject Board(GameObject root, string name)
    {
        // All boards of a panel fill the same area under the tabs, so they overlap unless only the
        // chosen one is active.
        var board = Ui.Node(root, name);
        board.rectTransform.Stretch(0, BoardTop, 0, 0);
        Kit.Stack(board, Padding.All(0), ColumnGap);
        return board;
    }

    /// <summary>A board's list, taking the rest of the board.</summary>
    private static ScrollRect List(GameObject board)
    {
        var scroll = Ui.VerticalScroll(board, "List", 8);
        var le = scroll.gameObject.AddComponent<LayoutElement>();
        // Preferring no height and being flexible makes the list take what the heads and the own
        // row leave, however many rows it holds; the rest is reached by scrolling.
        le.preferredHeight = 0;
        le.flexibleHeight = 1;
        return scroll;
    }

    // Tabs share the strip's width: the index-th of count, a gap apart.
    private static Toggle Tab(ToggleGroup strip, string name, string labelId, int index, int count, GameObject panel, Action<bool> changed)
    {
        // The gaps are taken off before dividing. With three tabs each is (960 - 2 * Gap) / 3 wide
        // and starts w + Gap after the previous one, so the last ends exactly at 960.
        float w = (BoardWidth - (count - 1) * Theme.Gap) / count;
        return Kit.Tab(strip, name, labelId, index, panel, changed, w, w + Theme.Gap, minSize: 20);
    }

    private static ToggleGroup Strip(GameObject parent, string name, float top, float insetX) =>
        Kit.TabStrip(parent, name, top, insetX, TabHeight - ColumnGap);

    // ---------------------------------------------------------------- another player's profile

    private const float HeaderHeight = 300, Picture = 180, NameLine = 65, LevelLine = 50, SmallLine = 45, StandingTop = 220,
        TrophiesWidth = 380, EndColumn = 220, MessageHeight = 80, ProfileBadge = 100;
    /// <summary>
    /// The header starts one gap down and is 300 high, so the tabs begin at 300 plus two gaps and
    /// the panels at 400 plus three.
    /// </summary>
    private const float ProfileTabsTop = HeaderHeight + 2 * Theme.Gap, ProfilePanelsTop = ProfileTabsTop + TabHeight + Theme.Gap;
    private const float OptionsTop = 150, OptionsWidth = 600, OptionsHeight = 600, CardFrameGap = 16;

    /// <summary>Places a strip from <paramref name="top"/> between a start and an end inset of its parent.</summary>
    private static void Span(RectTransform rt, float start, float top, float end, float height)
    {
        // Anchored to both ends of the parent's top edge, with y counted downwards. As the anchors
        // span the full width, sizeDelta.x is a difference: minus the two insets gives the
        // parent's width less start and end.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = new Vector2(1, 0);
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(start, top);
        rt.sizeDelta = new Vector2(-(start + end), height);
    }

    public static OpponentProfileScreenManager BuildOpponentProfile(GameObject screens)
    {
        var screen = Kit.Screen<OpponentProfileScreenManager>(screens, "opponent_profile_title", out var card);
        // The header: the picture at the start, who the player is beside it, the badges and the message button at
        // the end; the trophies and the power on a line under them.
        var header = Ui.Node(card, "Header");
        header.rectTransform.TopStrip(Theme.Gap, HeaderHeight, Theme.CardPadding);
        screen.profileImg = Kit.Card(header, "profileImg", Theme.PanelLight, 20);
        screen.profileImg.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(Picture, Picture));
        // A running offset that each Beside call uses and then moves on by its own height, so the
        // order of the calls is the order of the lines. They start at 0, 65, 115 and 160 and end
        // at 205, just clear of StandingTop at 220. A taller or extra line needs StandingTop
        // moved.
        float top = 0;
        Text Beside(string name, int size, Color color, float height)
        {
            var t = GameSceneBuilder.Label(header, name, "", size, TextAnchor.MiddleLeft, color);
            Span(t.rectTransform, Picture + Theme.CardPadding, top, EndColumn + Theme.Gap, height);
            top += height;
            return t;
        }
        screen.playerNameTxt = Beside("playerNameTxt", 48, Theme.Accent, NameLine);
        screen.playerNameTxt.minFontSize = 24;
        screen.playerLevelTxt = Beside("playerLevelTxt", 36, Theme.Sand, LevelLine);
        screen.allianceNameTxt = Beside("allianceNameTxt", 32, Theme.Sand, SmallLine);
        screen.allianceNameTxt.minFontSize = 18;
        screen.stateIdTxt = Beside("stateIdTxt", 32, Theme.Sand, SmallLine);
        // Under the picture and the lines: the trophies in the picture's column and beyond, the power in the rest.
        screen.trophiesVal = GameSceneBuilder.Label(header, "trophiesVal", "", 38, TextAnchor.MiddleLeft, Theme.Accent);
        screen.trophiesVal.rectTransform.Place(Vector2.Zero, new Vector2(0, StandingTop),
            new Vector2(TrophiesWidth, Theme.LineHeight));
        var power = Ui.Node(header, "Power");
        // Starts one gap after the trophies' 380 and runs to the header's end. The label fills
        // this node, so it follows the width that is left.
        Span(power.rectTransform, TrophiesWidth + Theme.Gap, StandingTop, 0, Theme.LineHeight);
        screen.powerVal = GameSceneBuilder.Label(power, "powerVal", "", 38, TextAnchor.MiddleLeft, Theme.Accent);
        screen.powerVal.rectTransform.Stretch(0, 0, 0, 0);
        screen.powerVal.minFontSize = 20;
        // The end column: the rank badge and the state's logo side by side over the message button.
        screen.rankBadgeImg = Ui.Image(header, "rankBadgeImg", Color.clear);
        // Offsets are taken from the header's end, so moving inwards is negative. The state's logo
        // sits at the very end and the badge one logo width plus a gap before it. Both images
        // start transparent.
        screen.rankBadgeImg.rectTransform.Place(new Vector2(1, 0), new Vector2(-(ProfileBadge + Theme.Gap), Theme.Gap / 2),
            new Vector2(ProfileBadge, ProfileBadge));
        screen.rankBadgeImg.gameObject.AddComponent<Button>().onClick.AddListener(screen.RankBadgeInfoBtnDelegate);
        screen.stateLogoImg = Ui.Image(header, "stateLogoImg", Color.clear);
        screen.stateLogoImg.rectTransform.Place(new Vector2(1, 0), new Vector2(0, Theme.Gap / 2),
            new Vector2(ProfileBadge, ProfileBadge));
        screen.stateLogoImg.raycastTarget = false;
        var message = Kit.Button(header, "MessageBtn", "message_btn_txt", Theme.Action, 32);
        // The badges start half a gap down and are 100 high, so one more gap puts the button at
        // 100 plus one and a half gaps.
        message.rectTransform.Place(new Vector2(1, 0), new Vector2(0, ProfileBadge + Theme.Gap + Theme.Gap / 2),
            new Vector2(EndColumn, MessageHeight));
        message.onClick.AddListener(screen.MessageBtnDelegate);
        screen.messageBtn = message.gameObject;

        var tabs = Strip(card, "Tabs", ProfileTabsTop, Theme.Gap);
        var assets = Ui.Node(card, "AssetsPanel");
        assets.rectTransform.Stretch(Theme.Gap, ProfilePanelsTop, Theme.Gap, Theme.Gap);
        screen.assetsPanel = military.AssetsPanelBuilder.Build(assets, coverable: true);
        var stats = Ui.Node(card, "StatsPanel");
        stats.rectTransform.Stretch(Theme.Gap, ProfilePanelsTop, Theme.Gap, Theme.Gap);
        // The handlers are empty because the screen does no work of its own on a tab change; Tab
        // is still given the panel that belongs to each toggle.
        screen.assetsToggle = Tab(tabs, "AssetsTab", "assets_tab_txt", 0, 2, assets, _ => { });
        screen.statsToggle = Tab(tabs, "StatsTab", "stats_tab_txt", 1, 2, stats, _ => { });
        // The statistics get a node of their own beside the hidden message, not around it, so the
        // stats panel can switch one off and show the other.
        var layout = Ui.Node(stats, "Layout");
        layout.rectTransform.Stretch();
        screen.statsPanel = ProfileScreensBuilder.BuildStats(layout);
        var cover = GameSceneBuilder.Label(stats, "opponent_stats_hidden_txt", "opponent_stats_hidden_txt", 38, TextAnchor.MiddleCenter, Theme.Sand);
        cover.rectTransform.TopStrip(2 * Theme.Gap, 2 * Theme.FieldHeight, Theme.Gap);
        cover.gameObject.SetActive(false);
        screen.statsPanel.layoutPanel = layout;
        screen.statsPanel.antiscoutLayoutObj = cover.gameObject;
        // Assets is the starting tab: its panel is left active, stats is hidden, and the toggle is
        // set without notifying to match.
        stats.SetActive(false);
        screen.assetsToggle.SetIsOnWithoutNotify(true);
        return screen;
    }

    // ---------------------------------------------------------------- context menu

    public static ProfileContextPopup BuildContextMenu(GameObject popups, OpponentProfileScreenManager profileScreen)
    {
        // The popup component must exist before the buttons are made, since their handlers are its
        // methods. The class name is also the node's name, so renaming the class renames the node.
        var (go, box) = PopupFrame.Build(popups, nameof(ProfileContextPopup), 860);
        var popup = go.AddComponent<ProfileContextPopup>();
        popup.opponentProfileScr = profileScreen;
        popup.titleTxt = Kit.PopupTitle(box, "titleTxt");
        popup.titleTxt.minFontSize = 24;
        // The options that apply, stacked in the middle of the box under the title.
        var column = Kit.Column(box, "Options", CardFrameGap);
        // Centred across the box and starting 150 down. With buttons of 110 and gaps of 16, four
        // visible options take 4 * 110 + 3 * 16 = 488 of the 600.
        column.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, OptionsTop), new Vector2(OptionsWidth, OptionsHeight));
        Button Option(string name, string label, Color color, Action action)
        {
            var b = Kit.Button(column, name, label, color, height: 110);
            b.onClick.AddListener(action);
            // Each option starts hidden, so one that the popup does not activate is not offered.
            // The order of the Option calls below is the order in the column.
            b.gameObject.SetActive(false);
            return b;
        }
        popup.viewProfileBtn = Option("ViewProfileBtn", "view_profile_btn_txt", Theme.Action, popup.ViewProfileBtnDelegate);
        popup.viewAllianceBtn = Option("ViewAllianceBtn", "view_alliance_btn_txt", Theme.Action, popup.ViewAllianceBtnDelegate);
        popup.messageBtn = Option("MessageBtn", "message_btn_txt", Theme.Action, popup.MessageBtnDelegate);
        popup.blockBtn = Option("BlockBtn", "block_btn_txt", Theme.Danger, popup.BlockBtnDelegate);
        popup.reportBtn = Option("ReportBtn", "report_btn_txt", Theme.Accent, popup.ReportBtnDelegate);
        popup.muteBtn = Option("MuteBtn", "mute_btn_txt", Theme.Accent, popup.MuteBtnDelegate);
        popup.deleteConversationBtn = Option("DeleteConversationBtn", "delete_conversation_btn_txt", Theme.Danger, popup.DeleteConversationBtnDelegate);
        popup.kickBtn = Option("KickBtn", "kick_btn_txt", Theme.Danger, popup.KickBtnDelegate);
        // The close button belongs to the box and not to the options column, so it is not hidden
        // with them.
        Kit.BottomButton(box, "CloseBtn", "close_txt").onClick.AddListener(popup.CloseDelegate);
        return popup;
    }
}
