using System.Globalization;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.widgets;
using Korvane.Game.player;
using Korvane.Game.social;

namespace Korvane.Game.battle;

/// <summary>One alliance strike: who attacked which member and when, the ammo one attack costs, and either the
/// execute button or who executed it and how it went. Executing starts an ordinary attack on the target through
/// the opponent info screen, carrying the strike's id.</summary>
public sealed class StrikeInfoPanel : BasePanel
{
    public Text? infoTxt;
    public CountUpTimer? timeTxt;
    public Text? ammoRequiredTxt;
    public GameObject? strikePanel;
    public GameObject? executedPanel;
    public Text? executedTxt;
    public GameObject? wonPanel1;
    public GameObject? wonPanel2;
    public GameObject? lostPanel1;
    public GameObject? lostPanel2;

    private StrikeInfo? m_strikeInfo;
    private BattleGroundScreenManager? m_battleGroundScrMgr;

    public StrikeInfo? StrikeObj => m_strikeInfo;

    private static bool RightToLeft => TextPic.IsRightToLeftLanguage(LangaugesTextManager.Instance.SelectedLanguage);

    internal static string Name(string? name) =>
        RightToLeft ? Korvane.Engine.Text.RichText.Escape(name ?? "") : "<color=lightblue>" + Korvane.Engine.Text.RichText.Escape(name ?? "") + "</color>";

    private static string Code(string? code) => string.IsNullOrEmpty(code) ? "" :
        RightToLeft ? Korvane.Engine.Text.RichText.Escape(code) : "<color=lightblue>(" + Korvane.Engine.Text.RichText.Escape(code) + ")</color>";

    public void FillDetails(StrikeInfo strike, BattleGroundScreenManager screen)
    {
        m_strikeInfo = strike;
        m_battleGroundScrMgr = screen;
        if (infoTxt != null)
            TextPic.AssignNaming(infoTxt, string.Format(CultureInfo.InvariantCulture, BattleUi.Txt("custom_alliance_member_attack_feed_txt"),
                Name(strike.OpponentName), Code(strike.OpponentAllinaceCode), strike.OpponentPlayerLevel, Name(strike.MemberName)),
                Korvane.Engine.Text.RichText.Escape(strike.OpponentName ?? ""), Korvane.Engine.Text.RichText.Escape(strike.OpponentAllinaceCode ?? ""),
                Korvane.Engine.Text.RichText.Escape(strike.MemberName ?? ""));
        timeTxt?.SetTime(Math.Max(0, strike.OrderTime), BattleUi.Txt("custom_log_time_txt"));
        var levels = PlayerLevelManager.Instance;
        int ammo = levels.PlayerLevelDataList.TryGetValue(levels.CurrentPlayerLevel, out var row) ? row.PvPBattleAmmoRequired : 0;
        TextPic.Write(ammoRequiredTxt, "#AMMO " + ammo.ToString(CultureInfo.InvariantCulture));
        UpdatePanel(strike);
    }

    /// <summary>A newer copy of the strike; an executed strike moves to the executed view for good.</summary>
    public void UpdatePanel(StrikeInfo strike)
    {
        m_strikeInfo = strike;
        if (!strike.IsStrikeExecuted)
            return;
        strikePanel?.SetActive(false);
        executedPanel?.SetActive(true);
        bool won = strike.Result == "WON";
        wonPanel1?.SetActive(won);
        wonPanel2?.SetActive(won);
        lostPanel1?.SetActive(!won);
        lostPanel2?.SetActive(!won);
        if (executedTxt != null)
            TextPic.Assign(executedTxt, string.Format(CultureInfo.InvariantCulture,
                BattleUi.Txt(won ? "custom_strike_executed_won_txt" : "custom_strike_executed_lost_txt"), Name(strike.ExecutorName)));
    }

    public override void UpdatePanel()
    {
    }

    /// <summary>The execute button: a target of the player's own alliance (by id) or too far below the player's
    /// level is refused; otherwise the target is fetched and shown on the opponent info screen with the strike's id.</summary>
    public void ExecuteStrikeDelegate()
    {
        SoundController.Click();
        if (m_strikeInfo is not { } strike || strike.OpponentId is not { } targetId || m_battleGroundScrMgr?.opponentInfoScrMgr is not { } info)
            return;
        m_menuManager?.ShowConnectingStatus();
        PvPSystem.GetProfile(targetId, profile =>
        {
            m_menuManager?.HideConnectingStatus();
            if (profile == null || isDestroyed || m_battleGroundScrMgr == null)
                return;
            if (AttackChecks.InMyAlliance(profile))
            {
                Refuse("cannot_attack_alliance_member_txt");
                return;
            }
            if (!AttackChecks.PassesLevel(profile))
            {
                Refuse("attack_not_allow_txt");
                return;
            }
            profile.StrikeID = strike.ID;
            info.OpponentProfile = profile;
            info.backScreenObj = m_battleGroundScrMgr;
            m_menuManager?.ShowScreen(info, false);
        });
    }

    private static void Refuse(string textId) =>
        InfoPopup.Instance?.Show(BattleUi.Txt("attack_not_allow_title"), BattleUi.Txt(textId), InfoPopup.eInfoPopupType.OK, null);
}
