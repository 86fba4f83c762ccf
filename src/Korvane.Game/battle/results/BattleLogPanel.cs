using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.backend.config;
using Korvane.Game.backend.requests;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.frame.widgets;
using Korvane.Game.player;
using Korvane.Game.social;

namespace Korvane.Game.battle;

/// <summary>One battle-log row: the other side, who attacked whom, the result as the player saw it, the trophy
/// change, the cash taken and the time since the battle. The other side opens the context menu on that player; the
/// full report is fetched the first time it is opened; an unanswered defence offers, inside an alliance and against
/// an attacker above level 4, a strike order to the alliance.</summary>
public sealed class BattleLogPanel : BasePanel
{
    public Text? opponentNameTxt;
    public Text? battleTypeTxt;
    public Text? resultTxt;
    public Text? trophiesTxt;
    public Text? cashTxt;
    public Text? powerLostTxt;
    public Image? opponentThumbnail;
    public CountUpTimer? battleTimeTxt;
    public GameObject? revengePanel;
    public GameObject? orderStrikeObj;

    /// <summary>The lowest opponent level, below the player's, that may still be attacked.</summary>
    public const int MinStrikeLevel = 5;

    private BattleLogInfo? m_info;
    private BattleGroundScreenManager? m_battleGroundScrMgr;
    private bool m_isReportLoaded;

    public bool IsReportLoaded => m_isReportLoaded;

    public BattleLogInfo? Info => m_info;

    public void FillDetails(BattleLogInfo info, BattleGroundScreenManager screen)
    {
        m_info = info;
        m_battleGroundScrMgr = screen;
        UpdatePanel();
    }

    private void OnShow()
    {
        if (m_info != null)
            UpdatePanel();
    }

    public override void UpdatePanel()
    {
        if (m_info is not { } info)
            return;
        var other = info.OpponentProfileObj;
        TextPic.Write(opponentNameTxt, Korvane.Engine.Text.RichText.Escape(other.PlayerName ?? "") + " · " + BattleUi.Fmt("custom_level_number", other.PlayerLevel));
        TextPic.Write(battleTypeTxt, BattleUi.Txt(info.BattleLogType == eBattleLogType.Attacker ? "battle_log_attack_txt" : "battle_log_defence_txt"));
        TextPic.Write(resultTxt, BattleUi.Txt(info.Result == "WON" ? "battle_log_won_txt" : "battle_log_lost_txt"));
        string trophies = info.Trophies.ToString(CultureInfo.InvariantCulture);
        TextPic.Write(trophiesTxt, info.Trophies < 1 ? "#TROPHY " + trophies : "#TROPHY +" + trophies);
        // The cash its report shows: looted plus the win reward for an attack (the phase bonus stands apart there).
        long cash = info.CashLooted + (info.BattleLogType == eBattleLogType.Attacker ? info.CashReward : 0);
        string sign = cash == 0 ? "" : info.BattleLogType == eBattleLogType.Attacker ? "+" : "-";
        TextPic.Write(cashTxt, "#CASH " + sign + Utility.FormatNumber(cash, 2));
        TextPic.Write(powerLostTxt, BattleUi.Fmt("custom_power_lost_txt", Utility.FormatNumber(info.PlayerPowerLost, 2)));
        BattleUi.Picture(opponentThumbnail, "images/avatars/", other.AvatarImageName);
        long elapsed = Math.Max(0, (MyProfile.Clock.UtcNow.Ticks - info.BattleTimeTick) / TimeSpan.TicksPerSecond);
        battleTimeTxt?.SetTime(elapsed, BattleUi.Txt("custom_log_time_txt"));
        bool revenge = info.BattleLogType == eBattleLogType.Defender && !info.IsRevengeDone && !other.IsBot;
        revengePanel?.SetActive(revenge);
        orderStrikeObj?.SetActive(revenge && AllianceManager.Instance.MyAllianceInfo != null && other.PlayerLevel >= MinStrikeLevel);
    }

    /// <summary>Revenge: an attack on the attacker outside the phased list, through the opponent info screen; the
    /// settlement marks the entry avenged. An attacker too far below the player's level is refused.</summary>
    public void RevengeBtnDelegate() => OpponentInfoDelegate();

    public void OpponentInfoDelegate()
    {
        SoundController.Click();
        if (m_info is not { } info || info.OpponentProfileObj.PlayerId is not { } opponentId || m_battleGroundScrMgr?.opponentInfoScrMgr is not { } screen)
            return;
        if (!military.Intelligence.IsOwn(info.OpponentProfileObj) && !AttackChecks.PassesLevel(info.OpponentProfileObj))
        {
            InfoPopup.Instance?.Show(BattleUi.Txt("attack_not_allow_title"), BattleUi.Txt("attack_not_allow_txt"), InfoPopup.eInfoPopupType.OK, null);
            return;
        }
        m_menuManager?.ShowConnectingStatus();
        PvPSystem.GetProfile(opponentId, profile =>
        {
            m_menuManager?.HideConnectingStatus();
            if (profile == null || isDestroyed || m_battleGroundScrMgr == null)
                return;
            profile.BattleLogID = info.ID;
            screen.OpponentProfile = profile;
            screen.backScreenObj = m_battleGroundScrMgr;
            m_menuManager?.ShowScreen(screen, false);
        });
    }

    /// <summary>The other side: the context menu on that player (view profile).</summary>
    public void ProfileClickDelegate()
    {
        SoundController.Click();
        if (m_info is not { } info || m_battleGroundScrMgr?.profileContextPopup is not { } menu || info.OpponentProfileObj.PlayerId is not { } id)
            return;
        menu.AddListner(null);
        menu.ShowOptions = (int)(ProfileContextPopup.eProfileContextOption.ViewProfile | ProfileContextPopup.eProfileContextOption.Message);
        menu.ContextMenuItemObj = new PlayerBasicInfo(id, info.OpponentProfileObj.PlayerName ?? "", info.OpponentProfileObj.AvatarImageName ?? "profile_picture");
        m_menuManager?.ShowPopupInQueue(menu);
    }

    /// <summary>The full report: fetched the first time, then shown from the entry.</summary>
    public void MoreInfoDelegate()
    {
        SoundController.Click();
        if (m_info is not { } info)
            return;
        if (m_isReportLoaded)
        {
            ShowReport();
            return;
        }
        m_menuManager?.ShowConnectingStatus();
        PvPSystem.GetBattleLogDetail(info.ID, reply =>
        {
            m_menuManager?.HideConnectingStatus();
            if (isDestroyed || reply?["log"] is not JsonObject log)
                return;
            try
            {
                info.Load(log);
            }
            catch (Exception e) when (e is InvalidDataException or OverflowException)
            {
                System.Diagnostics.Debug.WriteLine("GetBattleLogDetail unreadable: " + e.Message);
                return;
            }
            info.MyProfileObj.LoadAdvanceData(ConfigManager.propertiesData);
            info.OpponentProfileObj.LoadAdvanceData(ConfigManager.propertiesData);
            m_isReportLoaded = true;
            ShowReport();
        });
    }

    /// <summary>Fills the battleground's result screen from the entry and shows it. A defence shows the looted cash
    /// as cash lost, without XP or bonus.</summary>
    public void ShowReport()
    {
        if (m_info is { } info && m_battleGroundScrMgr?.battleResultScrMgr is { } result)
            result.ShowReport(info);
    }

    /// <summary>The strike order: the attacker is fetched again; one who has since joined the player's alliance is
    /// refused, otherwise the alliance gets the order and the entry's revenge is done (the server keeps it).</summary>
    public void OrderStrikeBtnDelegate()
    {
        SoundController.Click();
        if (m_info is not { } info || info.OpponentProfileObj.PlayerId is not { } opponentId)
            return;
        m_menuManager?.ShowConnectingStatus();
        PvPSystem.GetProfile(opponentId, profile =>
        {
            m_menuManager?.HideConnectingStatus();
            if (profile == null || isDestroyed)
                return;
            if (AllianceManager.Instance.MyAllianceInfo is not { } mine)
                return;
            if (mine.AllianceId == profile.AllianceId)
            {
                InfoPopup.Instance?.Show(BattleUi.Txt("attack_not_allow_title"), BattleUi.Txt("cannot_attack_alliance_member_txt"), InfoPopup.eInfoPopupType.OK, null);
                return;
            }
            ServerUpdates.AddOrderStrike(opponentId, mine.AllianceId, info.ID);
            info.IsRevengeDone = true;
            UpdatePanel();
        });
    }
}
