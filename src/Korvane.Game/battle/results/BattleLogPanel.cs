using System.Globalization;
using Korvane.Engine.UI;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;

namespace Korvane.Game.battle;

/// <summary>One battle-log row: the other side, who attacked whom, the result as the player saw it, the trophy
/// change and the cash taken.</summary>
public sealed class BattleLogPanel : BasePanel
{
    public Text? opponentNameTxt;
    public Text? battleTypeTxt;
    public Text? resultTxt;
    public Text? trophiesTxt;
    public Text? cashTxt;
    public Text? powerLostTxt;
    public Image? opponentThumbnail;

    private BattleLogInfo? m_info;

    public BattleLogInfo? Info => m_info;

    public void FillDetails(BattleLogInfo info, BattleGroundScreenManager screen)
    {
        m_info = info;
        UpdatePanel();
    }

    public override void UpdatePanel()
    {
        if (m_info is not { } info)
            return;
        var other = info.OpponentProfileObj;
        BattleUi.Set(opponentNameTxt, Korvane.Engine.Text.RichText.Escape(other.PlayerName ?? "") + " · " + BattleUi.Fmt("custom_level_number", other.PlayerLevel));
        BattleUi.Set(battleTypeTxt, BattleUi.Txt(info.BattleLogType == eBattleLogType.Attacker ? "battle_log_attack_txt" : "battle_log_defence_txt"));
        BattleUi.Set(resultTxt, BattleUi.Txt(info.Result == "WON" ? "battle_log_won_txt" : "battle_log_lost_txt"));
        string trophies = info.Trophies.ToString(CultureInfo.InvariantCulture);
        BattleUi.Set(trophiesTxt, info.Trophies < 1 ? "#TROPHY " + trophies : "#TROPHY +" + trophies);
        long cash = info.CashLooted + (info.BattleLogType == eBattleLogType.Attacker ? info.CashReward + info.CashBonus : 0);
        BattleUi.Set(cashTxt, (info.BattleLogType == eBattleLogType.Attacker ? "#CASH +" : "#CASH -") + Utility.FormatNumber(cash, 2));
        BattleUi.Set(powerLostTxt, BattleUi.Fmt("custom_power_lost_txt", Utility.FormatNumber(info.PlayerPowerLost, 2)));
        BattleUi.Picture(opponentThumbnail, "images/avatars/", other.AvatarImageName);
    }
}
