/*
 * Fills the alliance leaderboards by trophies and by power. UpdatePanel runs both toggle handlers,
 * and each one fetches only while its own toggle is on, so only a selected ranking is requested.
 * Fetch passes LeaderboardRows a callback that turns each ranking of the reply into a row through
 * AddRow and returns how many rows were made. A click on a row goes to OpenAlliance, which hands
 * the alliance's id to the info screen.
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

/// <summary>The alliances tab of the leaderboards: alliances of the player's state by trophies and by power (both
/// read as 64-bit sums). The player's own alliance is coloured; a row opens the alliance's details.</summary>
public class AllianceRankingPanel : BasePanel
{
    public Toggle? trophiesRankingToggle;
    public Toggle? powerRankingToggle;
    public GameObject? trophiesRankingTransform;
    public GameObject? powerRankingTransform;
    public GameObject? rankingItemTemplate;
    public GameObject? emptyTxt;

    public override void UpdatePanel()
    {
        TrophiesRankingToggleDelegate(true);
        PowerRankingToggleDelegate(true);
    }

    public void TrophiesRankingToggleDelegate(bool on)
    {
        if (on && trophiesRankingToggle is { isOn: true })
            Fetch("AllianceTrophiesRanking.LAST-stateId.", "LAST-allianceTrophies", "#TROPHY", trophiesRankingTransform);
    }

    public void PowerRankingToggleDelegate(bool on)
    {
        if (on && powerRankingToggle is { isOn: true })
            Fetch("AlliancePowerRanking.LAST-stateId.", "LAST-alliancePower", "#POWER", powerRankingTransform);
    }

    private void Fetch(string prefix, string key, string icon, GameObject? container)
    {
        LeaderboardRows.Fetch(m_menuManager, container, emptyTxt, prefix + (MyProfile.Instance.StateId ?? ""), reply =>
        {
            // The reply can arrive after this panel is destroyed or when no container is wired; it
            // then adds nothing and reports 0 rows.
            if (isDestroyed || container == null)
                return 0;
            int count = 0;
            foreach (var row in LeaderboardRows.Rankings(reply))
            {
                // Counts a row only when TryRow reports success, so the returned number matches
                // the rows really filled.
                if (LeaderboardRows.TryRow(row, data => AddRow(key, icon, container, data)))
                    count++;
            }
            return count;
        });
    }

    private void AddRow(string key, string icon, GameObject container, JsonObject data)
    {
        // The data is read before the template is copied, so an entry without its required number
        // leaves no half-filled row in the list.
        int rank = LeaderboardRows.Int(data, "rank");
        long value = JsonRead.RequiredLong(data, key);
        string teamId = LeaderboardRows.Text(data, "teamId");
        string logo = LeaderboardRows.Text(data, "LAST-allianceLogo");
        if (rankingItemTemplate == null)
            return;
        var row = GameObject.Instantiate(rankingItemTemplate, container);
        row.name = teamId;
        // The logo name becomes part of a picture path, so a name that is not plain is ignored.
        if (Korvane.Rules.Content.PictureNames.IsPlain(logo))
            PlayerProfileScreenManager.ShowPicture(row.Find("alliance_logo")?.GetComponent<Image>(), "images/alliance_logo/", logo);
        LeaderboardRows.Set(row, "icon", icon);
        LeaderboardRows.Set(row, "val", Utility.FormatNumber(value, 2));
        LeaderboardRows.SetUntrusted(row, "alliance_name", $"({LeaderboardRows.Text(data, "LAST-allianceCode")}) {LeaderboardRows.Text(data, "teamName")}");
        LeaderboardRows.ShowBadge(row, rank);
        LeaderboardRows.Set(row, "rank_val", rank.ToString(System.Globalization.CultureInfo.InvariantCulture));
        row.SetActive(true);
        if (AllianceManager.Instance.MyAllianceInfo is { } mine && mine.AllianceId == teamId)
            LeaderboardRows.Colour(row, "alliance_name", "val", "rank_val");
        // A row opens the alliance's details, which fetch the rest.
        row.GetComponent<Button>()?.onClick.AddListener(() => OpenAlliance(teamId));
    }

    private void OpenAlliance(string teamId)
    {
        frame.audio.SoundController.Click();
        if (teamId.Length == 0 || m_menuManager?.screenList.allianceInfoScr is not { } info)
            return;
        // The alliance is set before the screen is shown, because showing it comes with no
        // argument that names the alliance.
        info.AllianceInfoObj = new AllianceInfo(teamId);
        m_menuManager.ShowScreen(info, true);
    }
}
