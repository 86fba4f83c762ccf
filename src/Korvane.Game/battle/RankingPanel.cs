/*
 * Draws three boards through one shared path, with a Board record holding what differs between
 * them. UpdatePanel or a toggle calls a board's handler, which starts Fetch only while that
 * board's toggle is on. The reply callback then writes the fixed own-standing row through ShowSelf
 * and adds the list rows through AddRow. A click on another player's row goes to OpenMenu, which
 * sets up the one popup that all rows share.
 */
using System.Text.Json.Nodes;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.backend.config;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.player;
using Korvane.Game.social;

namespace Korvane.Game.battle;

/// <summary>The players tab of the leaderboards: trophies, power and PvP wins of the player's state, each with the
/// player's own standing in a fixed row. Another player's row opens the context menu on that player.</summary>
public class RankingPanel : BasePanel
{
    public Toggle? trophiesRankingToggle;
    public Toggle? powerRankingToggle;
    public Toggle? pvpWinsRankingToggle;
    public GameObject? trophiesRankingTransform;
    public GameObject? powerRankingTransform;
    public GameObject? pvpWinsRankingTransform;
    public GameObject? trophiesSelfRankingItem;
    public GameObject? powerSelfRankingItem;
    public GameObject? pvpWinsSelfRankingItem;
    public GameObject? rankingItemTemplate;
    public GameObject? emptyTxt;
    public ProfileContextPopup? profileContextPopup;

    /// <summary>One board: its name, value key, whether the value is 64-bit, the icon text, the decimals of the
    /// own-standing row and of the list rows.</summary>
    private sealed record Board(string Name, string Key, bool Wide, string? Icon, int SelfDecimals, int RowDecimals);

    /// <summary>
    /// The {0} takes the state id, so state "12" asks for "TrophiesRanking.stateId.12". The last
    /// two numbers give one decimal in the own row and two in the list.
    /// </summary>
    private static readonly Board s_trophies = new("TrophiesRanking.stateId.{0}", "trophies", false, "#TROPHY", 1, 2);
    /// <summary>
    /// Power is the one board marked wide, because its values may exceed the int limit of
    /// 2,147,483,647.
    /// </summary>
    private static readonly Board s_power = new("PowerRanking.stateId.{0}", "power", true, "#POWER", 2, 2);
    /// <summary>
    /// With a null icon, the row's "icon" text is left as it stands.
    /// </summary>
    private static readonly Board s_pvpWins = new("PvPWinsRanking.stateId.{0}", "pvpWins", false, null, 2, 1);

    /// <summary>
    /// True goes to all three handlers, yet each also checks its own toggle: with only the power
    /// toggle on, just the power board is fetched.
    /// </summary>
    public override void UpdatePanel()
    {
        TrophiesRankingToggleDelegate(true);
        PowerRankingToggleDelegate(true);
        PvPWinsRankingToggleDelegate(true);
    }

    /// <summary>
    /// Both conditions matter: the argument drops the call made when a tab switches off, and isOn
    /// drops UpdatePanel's call for a tab that is not selected.
    /// </summary>
    public void TrophiesRankingToggleDelegate(bool on)
    {
        if (trophiesRankingToggle is { isOn: true } && on)
            Fetch(s_trophies, trophiesRankingTransform, trophiesSelfRankingItem);
    }

    public void PowerRankingToggleDelegate(bool on)
    {
        if (powerRankingToggle is { isOn: true } && on)
            Fetch(s_power, powerRankingTransform, powerSelfRankingItem);
    }

    public void PvPWinsRankingToggleDelegate(bool on)
    {
        if (pvpWinsRankingToggle is { isOn: true } && on)
            Fetch(s_pvpWins, pvpWinsRankingTransform, pvpWinsSelfRankingItem);
    }

    private void Fetch(Board board, GameObject? container, GameObject? self)
    {
        string name = string.Format(System.Globalization.CultureInfo.InvariantCulture, board.Name, MyProfile.Instance.StateId ?? "");
        LeaderboardRows.Fetch(m_menuManager, container, emptyTxt, name, reply =>
        {
            // The reply can arrive after the panel is destroyed, so this check comes before any
            // widget is touched.
            if (isDestroyed)
                return 0;
            // The own row is written only if the reply holds a standing with a rank; otherwise it
            // keeps its earlier contents.
            if (self != null && reply["selfRank"] is JsonObject mine && mine.ContainsKey("rank"))
                LeaderboardRows.TryRow(mine, data => ShowSelf(board, self, data));
            int count = 0;
            foreach (var row in LeaderboardRows.Rankings(reply))
            {
                // Only entries for which TryRow returns true are counted, so ten entries with one
                // refused give 9. Without a container no row is added and the result is 0.
                if (container != null && LeaderboardRows.TryRow(row, data => AddRow(board, container, data)))
                    count++;
            }
            return count;
        });
    }

    /// <summary>
    /// Wide selects the 64-bit reader, so a new board with large values must set it.
    /// </summary>
    private static string Value(Board board, JsonObject data, int decimals) => board.Wide
        ? Utility.FormatNumber(JsonRead.RequiredLong(data, board.Key), decimals)
        : Utility.FormatNumber(JsonRead.RequiredInt(data, board.Key), decimals);

    private static void ShowSelf(Board board, GameObject self, JsonObject data)
    {
        // Rank and value are read before the first write, so a failure in reading either leaves
        // the row unchanged.
        int rank = LeaderboardRows.Int(data, "rank");
        string value = Value(board, data, board.SelfDecimals);
        LeaderboardRows.Set(self, "rank_val", rank.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (data.ContainsKey("playerLevel"))
            LeaderboardRows.Set(self, "player_level_val", LeaderboardRows.Int(data, "playerLevel").ToString(System.Globalization.CultureInfo.InvariantCulture));
        LeaderboardRows.SetUntrusted(self, "player_name", LeaderboardRows.Text(data, "userName"));
        LeaderboardRows.Set(self, "val", value);
        if (board.Icon != null)
            LeaderboardRows.Set(self, "icon", board.Icon);
    }

    private void AddRow(Board board, GameObject container, JsonObject data)
    {
        // Every field is read before the template is copied, so an entry that fails here leaves no
        // half-filled row in the list.
        int rank = LeaderboardRows.Int(data, "rank");
        int level = LeaderboardRows.Int(data, "playerLevel");
        string value = Value(board, data, board.RowDecimals);
        string userId = LeaderboardRows.Text(data, "userId");
        string userName = LeaderboardRows.Text(data, "userName");
        string allianceId = LeaderboardRows.Text(data, "allianceId");
        string code = LeaderboardRows.Text(data, "allianceCode");
        if (rankingItemTemplate == null)
            return;
        var row = GameObject.Instantiate(rankingItemTemplate, container);
        row.name = userId;
        LeaderboardRows.Set(row, "player_level_val", level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The alliance code follows the name in brackets: "Ann" with code "RED" shows as
        // "Ann(RED)", and without a code just as "Ann".
        LeaderboardRows.SetUntrusted(row, "player_name", code.Length == 0 ? userName : $"{userName}({code})");
        LeaderboardRows.Set(row, "val", value);
        if (board.Icon != null)
            LeaderboardRows.Set(row, "icon", board.Icon);
        LeaderboardRows.ShowBadge(row, rank);
        LeaderboardRows.Set(row, "rank_val", rank.ToString(System.Globalization.CultureInfo.InvariantCulture));
        row.SetActive(true);
        // The player's own row is coloured and the method returns before a click listener is
        // added, so it opens no menu.
        if (userId == MyProfile.Instance.PlayerId)
        {
            LeaderboardRows.Colour(row, "player_level_val", "player_name", "val", "rank_val");
            return;
        }
        // The handler captures this row's own ids and name, so each row opens the menu on its own
        // player.
        row.GetComponent<Button>()?.onClick.AddListener(() => OpenMenu(userId, userName, allianceId));
    }

    private void OpenMenu(string userId, string userName, string allianceId)
    {
        if (profileContextPopup == null)
            return;
        frame.audio.SoundController.Click();
        profileContextPopup.AddListner(null);
        // A player without an alliance gets no ViewAlliance option. AllianceId is not reset in
        // that case, so the popup may still hold the one from an earlier row.
        if (allianceId.Length == 0)
        {
            profileContextPopup.ShowOptions = (int)(ProfileContextPopup.eProfileContextOption.ViewProfile | ProfileContextPopup.eProfileContextOption.Message);
        }
        else
        {
            profileContextPopup.ShowOptions = (int)(ProfileContextPopup.eProfileContextOption.ViewProfile | ProfileContextPopup.eProfileContextOption.ViewAlliance | ProfileContextPopup.eProfileContextOption.Message);
            profileContextPopup.AllianceId = allianceId;
        }
        // The picture is a fixed name, as no avatar is read from the ranking entry.
        profileContextPopup.ContextMenuItemObj = new PlayerBasicInfo(userId, userName, "profile_picture");
        m_menuManager?.ShowPopupInQueue(profileContextPopup);
    }
}
