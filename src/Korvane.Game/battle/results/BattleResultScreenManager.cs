using System.Globalization;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.player;

namespace Korvane.Game.battle;

/// <summary>The outcome of a battle just fought: result, trophies, rewards, XP, the phase bonus and both sides'
/// power and losses. Closing it clears both rosters' per-battle quantities and leads back to the battleground.</summary>
public sealed class BattleResultScreenManager : BaseScreen
{
    public Text? battleResultStatusTxt;
    public Text? battleLogStatusTxt;
    public Text? trophiesTxt;
    public Text? rewardTxt;
    public Text? xpReawrdTxt;
    public GameObject? bonusPanelObj;
    public Text? pvpBonusPercTxt;
    public Text? bonusValTxt;
    public Text? playerPowerTxt;
    public Text? playerPowerLostTxt;
    public Text? opponentPowerTxt;
    public Text? opponentPowerLostTxt;
    public BaseScreen? battleGroundScrMgr;
    public Text? playerUnitLossesVal;
    public Text? playerUnitInjuredVal;
    public Text? playerUnitSurvivedVal;
    public GameObject? healingPanel;
    public military.HospitalScreenManager? hospitalScrMgr;
    public GameObject? moreInfoObj;
    public GameObject? statsObj;
    public BattleResultUnitsPanel? unitsPanel;

    public eBattleLogType m_battleLogType;
    public Profile? m_playerProfile;
    public Profile? m_opponentProfile;

    /// <summary>Fills the screen from a settled battle, shows it in place of the battle screen and pays the late
    /// rewards (once per battle).</summary>
    public void ShowBattle(BattleSettlementResult r, OpponentProfile opponent)
    {
        var me = MyProfile.Instance;
        BattleUi.Set(battleResultStatusTxt, BattleUi.Txt(r.ResultTextId));
        BattleUi.Set(battleLogStatusTxt, "");
        BattleUi.Set(rewardTxt, "");
        string change = r.AttackerTrophies.ToString(CultureInfo.InvariantCulture);
        BattleUi.Set(trophiesTxt, r.AttackerTrophies < 1 ? "#TROPHY " + change : "#TROPHY +" + change);
        int resource = BattleSettlement.PaidResource(r);
        if (r.TotalCashReward > 0)
            BattleUi.Set(rewardTxt, BattleUi.Icon("custom_reward_txt", "#CASH", Utility.FormatNumber(r.TotalCashReward, 2)));
        else if (resource > 0)
        {
            string? icon = opponent.RewardType switch { "supply" => "#SUPPLY", "ammo" => "#AMMO", "gold" => "#GOLD", _ => null };
            if (icon != null)
                BattleUi.Set(rewardTxt, BattleUi.Icon("custom_reward_txt", icon, resource.ToString(CultureInfo.InvariantCulture)));
        }
        BattleUi.Set(xpReawrdTxt, BattleUi.Icon("custom_xp_gained_txt", "#XP", r.XPReward.ToString(CultureInfo.InvariantCulture)));
        bool bonus = r.CashBonus > 0 || r.XPBonus > 0;
        bonusPanelObj?.SetActive(bonus);
        if (bonus)
        {
            BattleUi.Set(pvpBonusPercTxt, BattleUi.Fmt("custom_pvp_phase_bonus_txt", (r.AdvancedPhase - 1).ToString(CultureInfo.InvariantCulture)));
            BattleUi.Set(bonusValTxt, "#CASH " + Utility.FormatNumber(r.CashBonus, 2) + " #XP " + r.XPBonus.ToString(CultureInfo.InvariantCulture));
        }
        BattleUi.Set(playerPowerTxt, "#POWER " + Utility.FormatNumber(me.Power, 2));
        BattleUi.Set(playerPowerLostTxt, BattleUi.Fmt("custom_power_lost_txt", Utility.FormatNumber(r.AttackerPowerLost, 2)));
        if (opponent.IsBot)
        {
            BattleUi.Set(opponentPowerTxt, "");
            BattleUi.Set(opponentPowerLostTxt, "");
        }
        else
        {
            BattleUi.Set(opponentPowerTxt, "#POWER " + Utility.FormatNumber(opponent.Power, 2));
            BattleUi.Set(opponentPowerLostTxt, BattleUi.Fmt("custom_power_lost_txt", Utility.FormatNumber(r.DefenderPowerLost, 2)));
        }
        m_battleLogType = eBattleLogType.Attacker;
        m_playerProfile = me;
        m_opponentProfile = opponent;
        ShowLosses(me);
        moreInfoObj?.SetActive(true);
        statsObj?.SetActive(false);
        unitsPanel?.gameObject.SetActive(false);
        m_menuManager?.ShowScreen(this, false);
        // The outcome is the settlement's flag, never a comparison of shown texts.
        SoundController.Instance?.PlayClip(r.Won ? eSoundType.PvPVictory : eSoundType.PvPDefeat);

        bool paidBefore = r.LateRewardsPaid;
        BattleSettlement.PayLateRewards(r, opponent);
        if (!paidBefore && r.LeveledUp && LevelUpPopup.Instance is { } levelUp)
        {
            var levels = PlayerLevelManager.Instance;
            levelUp.PlayerLevelDataObj = levels.PlayerLevelDataList.GetValueOrDefault(levels.CurrentPlayerLevel);
            m_menuManager?.ShowPopupInQueue(levelUp);
        }
        if (!opponent.IsBot && m_menuManager?.screenList.battleGroundScr is { } ground)
            ground.LoadBattleLog = true;
    }

    /// <summary>The player's side: units lost, injured and surviving; the heal offer while a live attack left
    /// injured units.</summary>
    internal void ShowLosses(Profile player)
    {
        var units = player.UnitMgrObj;
        long taken = units?.GetTotalSelectedUnits() ?? 0, injured = units?.GetTotalCurrentInjuredUnits() ?? 0, killed = units?.GetTotalKilledUnits() ?? 0;
        BattleUi.Set(playerUnitLossesVal, BattleUi.Fmt("result_units_lost_txt", killed));
        BattleUi.Set(playerUnitInjuredVal, BattleUi.Fmt("result_units_injured_txt", injured));
        BattleUi.Set(playerUnitSurvivedVal, BattleUi.Fmt("result_units_survived_txt", taken - injured - killed));
        healingPanel?.SetActive(player.ProfileObjectType == eProfileObjectType.PlayerProfile && injured >= 1);
    }

    /// <summary>The more-info button: the detail of both sides' units in place of the summary.</summary>
    public void MoreInfoDelegate()
    {
        SoundController.Instance?.PlayClip(eSoundType.Click);
        moreInfoObj?.SetActive(false);
        if (unitsPanel != null)
        {
            unitsPanel.PlayerUnitList = m_playerProfile?.UnitMgrObj?.UnitList ?? [];
            unitsPanel.OpponentUnitList = m_opponentProfile?.UnitMgrObj?.UnitList ?? [];
            unitsPanel.OpponentProfileObj = m_opponentProfile;
        }
        statsObj?.SetActive(true);
        unitsPanel?.gameObject.SetActive(true);
    }

    /// <summary>The heal offer: the hospital screen, without a way back to this report.</summary>
    public void HealDelegate()
    {
        SoundController.Instance?.PlayClip(eSoundType.Click);
        if (!campaign.FTUEConfigManager.Instance.IsFTUECompleted)
        {
            m_menuManager?.ftueMgr?.NextFTUEStep();
            campaign.FTUEConfigManager.Instance.SaveFTUEPrimaryStep();
        }
        MyProfile.Instance.UnitMgrObj?.ResetUnitsAttributes();
        m_opponentProfile?.UnitMgrObj?.ResetUnitsAttributes();
        MyProfile.Instance.SelectedUnitList.Clear();
        if (hospitalScrMgr != null)
            m_menuManager?.ShowScreen(hospitalScrMgr, false);
    }

    /// <summary>The continue button: this battle's per-battle quantities are cleared on both sides.</summary>
    public void ContinueBtnDelegate()
    {
        SoundController.Instance?.PlayClip(eSoundType.Click);
        MyProfile.Instance.UnitMgrObj?.ResetUnitsAttributes();
        m_opponentProfile?.UnitMgrObj?.ResetUnitsAttributes();
        MyProfile.Instance.SelectedUnitList.Clear();
        if (battleGroundScrMgr != null)
            m_menuManager?.ShowScreen(battleGroundScrMgr, false);
    }
}
