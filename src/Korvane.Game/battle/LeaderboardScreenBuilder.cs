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
    private const float TabHeight = 100;
    private const float RowHeight = 110;
    private const float HeadHeight = 50;
    private const float Width = 960;
    private static readonly Color[] s_badgeColours =
        [Color.FromBytes(0xF2, 0xC2, 0x3A), Color.FromBytes(0xC8, 0xCC, 0xD2), Color.FromBytes(0xC2, 0x7C, 0x3E)];

    public static LeaderboardScreenManager Build(GameObject screens, ProfileContextPopup menu)
    {
        var screen = Kit.Screen<LeaderboardScreenManager>(screens, "leaderboard_title", out var card);

        var tabs = Strip(card, "Tabs", 20, 20);

        var players = Ui.Node(card, "RankingPanel");
        players.rectTransform.Stretch(20, 140, 20, 20);
        var rankingPanel = players.AddComponent<RankingPanel>();
        rankingPanel.profileContextPopup = menu;
        var alliances = Ui.Node(card, "AllianceRankingPanel");
        alliances.rectTransform.Stretch(20, 140, 20, 20);
        var allianceRanking = alliances.AddComponent<AllianceRankingPanel>();
        screen.rankingPanel = rankingPanel;
        screen.allianceRanking = allianceRanking;

        screen.playersToggle = Tab(tabs, "PlayersTab", "leaderboard_players_tab_txt", 0, 2, players, screen.ToggleDelegate);
        screen.alliancesToggle = Tab(tabs, "AlliancesTab", "leaderboard_alliances_tab_txt", 1, 2, alliances, screen.ToggleDelegate);

        BuildPlayers(players, rankingPanel);
        BuildAlliances(alliances, allianceRanking);
        players.SetActive(false);
        alliances.SetActive(false);
        screen.playersToggle.SetIsOnWithoutNotify(true);
        players.SetActive(true);
        return screen;
    }

    private static void BuildPlayers(GameObject root, RankingPanel panel)
    {
        var sub = Strip(root, "Measures", 0, 0);
        panel.rankingItemTemplate = PlayerRow(root, "RankingItemTemplate", true);
        panel.rankingItemTemplate.SetActive(false);
        panel.emptyTxt = EmptyText(root, 230 + HeadHeight);

        (string name, string label, Action<bool> handler)[] measures =
        [
            ("Trophies", "leaderboard_trophies_tab_txt", panel.TrophiesRankingToggleDelegate),
            ("Power", "leaderboard_power_tab_txt", panel.PowerRankingToggleDelegate),
            ("PvPWins", "leaderboard_pvp_wins_tab_txt", panel.PvPWinsRankingToggleDelegate),
        ];
        var made = new (Toggle toggle, GameObject list, GameObject self)[measures.Length];
        for (int i = 0; i < measures.Length; i++)
        {
            var (name, label, handler) = measures[i];
            var board = Ui.Node(root, name + "Board");
            board.rectTransform.Stretch(0, TabHeight + 10, 0, 0);
            Heads(board, "leaderboard_player_col_txt", label, true);
            var self = PlayerRow(board, "SelfRankingItem", false);
            self.rectTransform.PlaceTopLeft(0, HeadHeight, Width, RowHeight);
            var scroll = Ui.VerticalScroll(board, "List", 8);
            scroll.rectTransform.Stretch(0, HeadHeight + RowHeight + 20, 0, 0);
            var toggle = Tab(sub, name + "Tab", label, i, measures.Length, board, handler);
            board.SetActive(false);
            made[i] = (toggle, scroll.content!.gameObject, self);
        }
        (panel.trophiesRankingToggle, panel.trophiesRankingTransform, panel.trophiesSelfRankingItem) = made[0];
        (panel.powerRankingToggle, panel.powerRankingTransform, panel.powerSelfRankingItem) = made[1];
        (panel.pvpWinsRankingToggle, panel.pvpWinsRankingTransform, panel.pvpWinsSelfRankingItem) = made[2];
        made[0].toggle.SetIsOnWithoutNotify(true);
        root.Find("TrophiesBoard")!.SetActive(true);
    }

    private static void BuildAlliances(GameObject root, AllianceRankingPanel panel)
    {
        var sub = Strip(root, "Measures", 0, 0);
        panel.rankingItemTemplate = AllianceRow(root);
        panel.rankingItemTemplate.SetActive(false);
        panel.emptyTxt = EmptyText(root, 110 + HeadHeight);
        (string name, string label, Action<bool> handler)[] measures =
        [
            ("Trophies", "leaderboard_trophies_tab_txt", panel.TrophiesRankingToggleDelegate),
            ("Power", "leaderboard_power_tab_txt", panel.PowerRankingToggleDelegate),
        ];
        var made = new (Toggle toggle, GameObject list)[measures.Length];
        for (int i = 0; i < measures.Length; i++)
        {
            var (name, label, handler) = measures[i];
            var board = Ui.Node(root, name + "Board");
            board.rectTransform.Stretch(0, TabHeight + 10, 0, 0);
            Heads(board, "leaderboard_alliance_col_txt", label, false);
            var scroll = Ui.VerticalScroll(board, "List", 8);
            scroll.rectTransform.Stretch(0, HeadHeight, 0, 0);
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
        var heads = Ui.Node(board, "Heads");
        heads.rectTransform.PlaceTopLeft(0, 0, Width, HeadHeight);
        void Head(string id, float x, float w, TextAnchor anchor)
        {
            var t = GameSceneBuilder.Label(heads, id, id, 28, anchor, Theme.Accent);
            t.rectTransform.PlaceTopLeft(x, 0, w, HeadHeight);
            t.raycastTarget = false;
            t.minFontSize = 18;
        }
        Head("leaderboard_rank_col_txt", 10, 100, TextAnchor.MiddleCenter);
        if (withLevel)
            Head("leaderboard_level_col_txt", 120, 90, TextAnchor.MiddleCenter);
        Head(nameHeadId, 220, 420, TextAnchor.MiddleLeft);
        Head(measureId, 650, 290, TextAnchor.MiddleRight);
    }

    private static GameObject EmptyText(GameObject root, float top)
    {
        var t = GameSceneBuilder.Label(root, "leaderboard_empty_txt", "leaderboard_empty_txt", 38, TextAnchor.MiddleCenter, Theme.Sand);
        t.rectTransform.TopStrip(top, 100, 20);
        t.raycastTarget = false;
        t.gameObject.SetActive(false);
        return t.gameObject;
    }

    /// <summary>A player row: rank (with the top three's badges), level, name, the measure's icon and value.</summary>
    private static GameObject PlayerRow(GameObject parent, string name, bool clickable)
    {
        var row = RowBase(parent, name, clickable);
        Text(row, "player_level_val", 34, Theme.Sand, 120, 90, TextAnchor.MiddleCenter);
        Text(row, "player_name", 34, Theme.Sand, 220, 420, TextAnchor.MiddleLeft);
        Text(row, "icon", 34, Theme.Accent, 650, 60, TextAnchor.MiddleCenter);
        Text(row, "val", 34, Theme.Accent, 710, 230, TextAnchor.MiddleRight);
        return row;
    }

    /// <summary>An alliance row: rank (with the top three's badges), logo, code and name, the measure's icon and value.</summary>
    private static GameObject AllianceRow(GameObject parent)
    {
        var row = RowBase(parent, "RankingItemTemplate", true);
        var logo = Ui.Image(row, "alliance_logo", Theme.Panel);
        logo.cornerRadius = 12;
        logo.raycastTarget = false;
        logo.rectTransform.PlaceTopLeft(120, 10, 90, 90);
        Text(row, "alliance_name", 34, Theme.Sand, 220, 420, TextAnchor.MiddleLeft);
        Text(row, "icon", 34, Theme.Accent, 650, 60, TextAnchor.MiddleCenter);
        Text(row, "val", 34, Theme.Accent, 710, 230, TextAnchor.MiddleRight);
        return row;
    }

    private static GameObject RowBase(GameObject parent, string name, bool clickable)
    {
        var bg = Ui.Image(parent, name, Theme.PanelLight);
        bg.cornerRadius = 16;
        bg.raycastTarget = clickable;
        var row = bg.gameObject;
        row.AddComponent<LayoutElement>().preferredHeight = RowHeight;
        if (clickable)
            row.AddComponent<Button>().targetGraphic = bg;
        for (int rank = 1; rank <= s_badgeColours.Length; rank++)
        {
            var badge = Ui.Image(row, $"rank{rank}_badge", s_badgeColours[rank - 1], "images/icons/trophy");
            badge.raycastTarget = false;
            badge.preserveAspect = true;
            badge.rectTransform.PlaceTopLeft(15, 10, 90, 90);
            badge.gameObject.SetActive(false);
        }
        var rankTxt = Text(row, "rank_val", 36, Theme.Sand, 10, 100, TextAnchor.MiddleCenter);
        rankTxt.minFontSize = 20;
        return row;
    }

    private static Text Text(GameObject row, string name, int size, Color colour, float x, float w, TextAnchor anchor)
    {
        var t = GameSceneBuilder.Label(row, name, "", size, anchor, colour);
        t.rectTransform.PlaceTopLeft(x, 0, w, RowHeight);
        t.raycastTarget = false;
        t.minFontSize = 18;
        return t;
    }

    // Tabs share the strip's width: the index-th of count, 20 apart.
    private static Toggle Tab(ToggleGroup strip, string name, string labelId, int index, int count, GameObject panel, Action<bool> changed)
    {
        float w = (Width - (count - 1) * 20) / count;
        return Kit.Tab(strip, name, labelId, index, panel, changed, w, w + 20, minSize: 20);
    }

    private static ToggleGroup Strip(GameObject parent, string name, float top, float insetX) =>
        Kit.TabStrip(parent, name, top, insetX, TabHeight - 10);

    // ---------------------------------------------------------------- another player's profile

    public static OpponentProfileScreenManager BuildOpponentProfile(GameObject screens)
    {
        var screen = Kit.Screen<OpponentProfileScreenManager>(screens, "opponent_profile_title", out var card);
        var header = Ui.Node(card, "Header");
        header.rectTransform.TopStrip(20, 300, 30);
        screen.profileImg = Ui.Image(header, "profileImg", Theme.PanelLight);
        screen.profileImg.cornerRadius = 20;
        screen.profileImg.rectTransform.PlaceTopLeft(0, 0, 180, 180);
        screen.playerNameTxt = ProfileScreensBuilder.Label(header, "playerNameTxt", 48, Theme.Accent, 210, 0, 500, 65);
        screen.playerNameTxt.minFontSize = 24;
        screen.playerLevelTxt = ProfileScreensBuilder.Label(header, "playerLevelTxt", 36, Theme.Sand, 210, 65, 400, 50);
        screen.allianceNameTxt = ProfileScreensBuilder.Label(header, "allianceNameTxt", 32, Theme.Sand, 210, 115, 500, 45);
        screen.allianceNameTxt.minFontSize = 18;
        screen.stateIdTxt = ProfileScreensBuilder.Label(header, "stateIdTxt", 32, Theme.Sand, 210, 160, 500, 45);
        screen.trophiesVal = ProfileScreensBuilder.Label(header, "trophiesVal", 38, Theme.Accent, 0, 220, 380, 60);
        var power = Ui.Node(header, "Power");
        power.rectTransform.PlaceTopLeft(400, 220, 520, 60);
        screen.powerVal = ProfileScreensBuilder.Label(power, "powerVal", 38, Theme.Accent, 0, 0, 520, 60);
        screen.powerVal.minFontSize = 20;
        screen.rankBadgeImg = Ui.Image(header, "rankBadgeImg", Color.clear);
        screen.rankBadgeImg.rectTransform.PlaceTopLeft(730, 10, 100, 100);
        screen.rankBadgeImg.gameObject.AddComponent<Button>().onClick.AddListener(screen.RankBadgeInfoBtnDelegate);
        screen.stateLogoImg = Ui.Image(header, "stateLogoImg", Color.clear);
        screen.stateLogoImg.rectTransform.PlaceTopLeft(850, 10, 100, 100);
        screen.stateLogoImg.raycastTarget = false;
        var message = Kit.Button(header, "MessageBtn", "message_btn_txt", Theme.Action, 32);
        message.rectTransform.PlaceTopLeft(730, 130, 220, 80);
        message.onClick.AddListener(screen.MessageBtnDelegate);
        screen.messageBtn = message.gameObject;

        var tabs = Strip(card, "Tabs", 340, 20);
        var assets = Ui.Node(card, "AssetsPanel");
        assets.rectTransform.Stretch(20, 460, 20, 20);
        screen.assetsPanel = military.AssetsPanelBuilder.Build(assets, coverable: true);
        var stats = Ui.Node(card, "StatsPanel");
        stats.rectTransform.Stretch(20, 460, 20, 20);
        screen.assetsToggle = Tab(tabs, "AssetsTab", "assets_tab_txt", 0, 2, assets, _ => { });
        screen.statsToggle = Tab(tabs, "StatsTab", "stats_tab_txt", 1, 2, stats, _ => { });
        var layout = Ui.Node(stats, "Layout");
        layout.rectTransform.Stretch();
        screen.statsPanel = ProfileScreensBuilder.BuildStats(layout);
        var cover = GameSceneBuilder.Label(stats, "opponent_stats_hidden_txt", "opponent_stats_hidden_txt", 38, TextAnchor.MiddleCenter, Theme.Sand);
        cover.rectTransform.TopStrip(40, 200, 20);
        cover.gameObject.SetActive(false);
        screen.statsPanel.layoutPanel = layout;
        screen.statsPanel.antiscoutLayoutObj = cover.gameObject;
        stats.SetActive(false);
        screen.assetsToggle.SetIsOnWithoutNotify(true);
        return screen;
    }

    // ---------------------------------------------------------------- context menu

    public static ProfileContextPopup BuildContextMenu(GameObject popups, OpponentProfileScreenManager profileScreen)
    {
        var (go, box) = PopupFrame.Build(popups, nameof(ProfileContextPopup), 860);
        var popup = go.AddComponent<ProfileContextPopup>();
        popup.opponentProfileScr = profileScreen;
        popup.titleTxt = GameSceneBuilder.Label(box, "titleTxt", "", 48, TextAnchor.MiddleCenter, Theme.Accent);
        popup.titleTxt.rectTransform.PlaceTopLeft(40, 40, 820, 90);
        popup.titleTxt.minFontSize = 24;
        var column = Kit.Column(box, "Options", 16);
        column.rectTransform.PlaceTopLeft(150, 150, 600, 600);
        Button Option(string name, string label, Color color, Action action)
        {
            var b = Kit.Button(column, name, label, color, height: 110);
            b.onClick.AddListener(action);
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
        Kit.BottomButton(box, "CloseBtn", "close_txt").onClick.AddListener(popup.CloseDelegate);
        return popup;
    }
}
