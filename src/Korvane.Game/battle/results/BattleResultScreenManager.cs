using System.Globalization;
using Korvane.Engine.Scene;
using Korvane.Engine.Text;
using Korvane.Engine.UI;
using Korvane.Game.frame.text;
using Korvane.Game.military;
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
    public BattleResultMissilesDefensesPanel? missilesDefefsesPanalObj;
    public BattleResultCaptainsPanel? captainsPanalObj;
    public BattleResultMercenariesPanel? mercenariesPanalObj;
    public BattleResultBonusesPanel? bonusesPanalObj;
    public Image? playerImg;
    public Image? opponentImg;
    public Image? playerBadge;
    public Image? opponentBadge;
    public Text? playerLevelTxt;
    public Text? opponentLevelTxt;
    public Text? playerNameTxt;
    public Text? opponentNameTxt;
    public Text? playerAllianceNameTxt;
    public Text? opponentAllianceNameTxt;
    public Text? opponentUnitLossesVal;
    public Text? opponentUnitInjuredVal;
    public Text? opponentUnitSurvivedVal;
    public Text? playerMissileDefenseLossesTxt;
    public Text? playerMissileDefenseLossesVal;
    public Text? opponentMissileDefenseLossesTxt;
    public Text? opponentMissileDefenseLossesVal;
    public TrophiesRankInfoPopup? trophiesRankInfoPopup;
    public ScrollRect? scrollRect;

    public eBattleLogType m_battleLogType;
    public Profile? m_playerProfile;
    public Profile? m_opponentProfile;

    /// <summary>Fills the screen from a settled battle, shows it in place of the battle screen and pays the late
    /// rewards (once per battle).</summary>
    public void ShowBattle(BattleSettlementResult r, OpponentProfile opponent)
    {
        var me = MyProfile.Instance;
        TextPic.Write(battleResultStatusTxt, BattleUi.Txt(r.ResultTextId));
        TextPic.Write(battleLogStatusTxt, "");
        TextPic.Write(rewardTxt, "");
        string change = r.AttackerTrophies.ToString(CultureInfo.InvariantCulture);
        TextPic.Write(trophiesTxt, r.AttackerTrophies < 1 ? "#TROPHY " + change : "#TROPHY +" + change);
        int resource = BattleSettlement.PaidResource(r);
        if (r.TotalCashReward > 0)
            TextPic.Write(rewardTxt, BattleUi.Icon("custom_reward_txt", "#CASH", Utility.FormatNumber(r.TotalCashReward, 2)));
        else if (resource > 0)
        {
            string? icon = opponent.RewardType switch { "supply" => "#SUPPLY", "ammo" => "#AMMO", "gold" => "#GOLD", _ => null };
            if (icon != null)
                TextPic.Write(rewardTxt, BattleUi.Icon("custom_reward_txt", icon, resource.ToString(CultureInfo.InvariantCulture)));
        }
        TextPic.Write(xpReawrdTxt, BattleUi.Icon("custom_xp_gained_txt", "#XP", r.XPReward.ToString(CultureInfo.InvariantCulture)));
        bool bonus = r.CashBonus > 0 || r.XPBonus > 0;
        bonusPanelObj?.SetActive(bonus);
        if (bonus)
        {
            TextPic.Write(pvpBonusPercTxt, BattleUi.Fmt("custom_pvp_phase_bonus_txt", (r.AdvancedPhase - 1).ToString(CultureInfo.InvariantCulture)));
            TextPic.Write(bonusValTxt, "#CASH " + Utility.FormatNumber(r.CashBonus, 2) + " #XP " + r.XPBonus.ToString(CultureInfo.InvariantCulture));
        }
        TextPic.Write(playerPowerTxt, "#POWER " + Utility.FormatNumber(me.Power, 2));
        TextPic.Write(playerPowerLostTxt, BattleUi.Fmt("custom_power_lost_txt", Utility.FormatNumber(r.AttackerPowerLost, 2)));
        if (opponent.IsBot)
        {
            TextPic.Write(opponentPowerTxt, "");
            TextPic.Write(opponentPowerLostTxt, "");
        }
        else
        {
            TextPic.Write(opponentPowerTxt, "#POWER " + Utility.FormatNumber(opponent.Power, 2));
            TextPic.Write(opponentPowerLostTxt, BattleUi.Fmt("custom_power_lost_txt", Utility.FormatNumber(r.DefenderPowerLost, 2)));
        }
        m_battleLogType = eBattleLogType.Attacker;
        m_playerProfile = me;
        m_opponentProfile = opponent;
        FillSides();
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

    /// <summary>
    /// The report of a past battle, opened from a battle-log row once the entry's full report is loaded into it:
    /// the entry's outcome, rewards and both sides as they were. The continue button leads back to the
    /// battleground, and the entry's rosters keep their quantities so the report can be opened again.
    /// </summary>
    public void ShowReport(BattleLogInfo info)
    {
        bool attacker = info.BattleLogType == eBattleLogType.Attacker;
        TextPic.Write(battleResultStatusTxt, "");
        // The opponent's name stands over its side below.
        TextPic.Write(battleLogStatusTxt, BattleUi.Txt(attacker ? "battle_log_attack_txt" : "battle_log_defence_txt") + " · "
            + BattleUi.Txt(info.Result == "WON" ? "battle_log_won_txt" : "battle_log_lost_txt"));
        string change = info.Trophies.ToString(CultureInfo.InvariantCulture);
        TextPic.Write(trophiesTxt, info.Trophies < 1 ? "#TROPHY " + change : "#TROPHY +" + change);
        if (attacker)
        {
            TextPic.Write(rewardTxt, BattleUi.Icon("custom_reward_txt", "#CASH", Utility.FormatNumber(info.CashReward + info.CashLooted, 2)));
            TextPic.Write(xpReawrdTxt, BattleUi.Icon("custom_xp_gained_txt", "#XP", info.XPGained.ToString(CultureInfo.InvariantCulture)));
        }
        else
        {
            TextPic.Write(rewardTxt, BattleUi.Icon("custom_cash_lost_txt", "#CASH", Utility.FormatNumber(info.CashLooted, 2)));
            TextPic.Write(xpReawrdTxt, "");
        }
        bool bonus = attacker && (info.CashBonus > 0 || info.XPBonus > 0);
        bonusPanelObj?.SetActive(bonus);
        if (bonus)
        {
            TextPic.Write(pvpBonusPercTxt, BattleUi.Fmt("custom_pvp_phase_bonus_txt", info.Phase.ToString(CultureInfo.InvariantCulture)));
            TextPic.Write(bonusValTxt, "#CASH " + Utility.FormatNumber(info.CashBonus, 2) + " #XP " + info.XPBonus.ToString(CultureInfo.InvariantCulture));
        }
        TextPic.Write(playerPowerTxt, "#POWER " + Utility.FormatNumber(info.MyProfileObj.Power, 2));
        TextPic.Write(playerPowerLostTxt, BattleUi.Fmt("custom_power_lost_txt", Utility.FormatNumber(info.PlayerPowerLost, 2)));
        TextPic.Write(opponentPowerTxt, info.OpponentProfileObj.IsBot ? "" : "#POWER " + Utility.FormatNumber(info.OpponentProfileObj.Power, 2));
        TextPic.Write(opponentPowerLostTxt, info.OpponentProfileObj.IsBot ? "" : BattleUi.Fmt("custom_power_lost_txt", Utility.FormatNumber(info.OpponentPowerLost, 2)));
        m_battleLogType = info.BattleLogType;
        m_playerProfile = info.MyProfileObj;
        m_opponentProfile = info.OpponentProfileObj;
        FillSides();
        m_menuManager?.ShowScreen(this, true);
    }

    /// <summary>Both sides from the two profiles: pictures, levels, names, unit losses, the missile and defense
    /// lines and the heal offer; the detail panels start hidden behind the more-info button.</summary>
    private void FillSides()
    {
        if (m_playerProfile is not { } player || m_opponentProfile is not { } opponent)
            return;
        BattleUi.Picture(playerImg, "images/avatars/", player.AvatarImageName);
        BattleUi.Picture(playerBadge, "images/rank_badges/", player.TrophyRankBadgeImg);
        BattleUi.Picture(opponentImg, "images/avatars/", opponent.AvatarImageName);
        opponentBadge?.gameObject.SetActive(!opponent.IsBot);
        if (!opponent.IsBot)
            BattleUi.Picture(opponentBadge, "images/rank_badges/", opponent.TrophyRankBadgeImg);
        TextPic.Write(playerLevelTxt, BattleUi.Fmt("custom_level_number", player.PlayerLevel));
        TextPic.Write(opponentLevelTxt, BattleUi.Fmt("custom_level_number", opponent.PlayerLevel));
        TextPic.Write(playerNameTxt, RichText.Escape((player.PlayerName ?? "") + (player.AllianceCode ?? "")));
        TextPic.Write(opponentNameTxt, RichText.Escape((opponent.PlayerName ?? "") + (opponent.AllianceCode ?? "")));
        TextPic.Write(playerAllianceNameTxt, RichText.Escape(player.AllianceName ?? ""));
        TextPic.Write(opponentAllianceNameTxt, RichText.Escape(opponent.AllianceName ?? ""));
        long injured = Losses(player, playerUnitLossesVal, playerUnitInjuredVal, playerUnitSurvivedVal);
        healingPanel?.SetActive(player.ProfileObjectType == eProfileObjectType.PlayerProfile && injured >= 1);
        // The opponent's units only as far as the player's intelligence sees them; otherwise not known.
        if (BattleResultUnitsPanel.Gate(opponent, Korvane.Rules.Intelligence.eIntelligenceCenterUnlockFeatures.UnitsDetail, null))
            Losses(opponent, opponentUnitLossesVal, opponentUnitInjuredVal, opponentUnitSurvivedVal);
        else
        {
            TextPic.Write(opponentUnitLossesVal, BattleUi.Fmt("result_units_lost_txt", "?"));
            TextPic.Write(opponentUnitInjuredVal, BattleUi.Fmt("result_units_injured_txt", "?"));
            TextPic.Write(opponentUnitSurvivedVal, BattleUi.Fmt("result_units_survived_txt", "?"));
        }
        bool attacker = m_battleLogType == eBattleLogType.Attacker;
        var missileSide = attacker ? player : opponent;
        var defenseSide = attacker ? opponent : player;
        string missiles = MissileLosses(missileSide).ToString(CultureInfo.InvariantCulture);
        string damage = ReferenceEquals(defenseSide, opponent)
            && !BattleResultUnitsPanel.Gate(opponent, Korvane.Rules.Intelligence.eIntelligenceCenterUnlockFeatures.DefensesDetails, null)
            ? "?" : DefenseDamagePercent(defenseSide);
        TextPic.Write(playerMissileDefenseLossesTxt, BattleUi.Txt(attacker ? "missiles_losses_txt" : "defense_damages_txt"));
        TextPic.Write(opponentMissileDefenseLossesTxt, BattleUi.Txt(attacker ? "defense_damages_txt" : "missiles_losses_txt"));
        TextPic.Write(playerMissileDefenseLossesVal, attacker ? missiles : damage);
        TextPic.Write(opponentMissileDefenseLossesVal, attacker ? damage : missiles);
        moreInfoObj?.SetActive(true);
        statsObj?.SetActive(false);
        // Every battle's details start from the top.
        if (scrollRect != null)
            scrollRect.verticalNormalizedPosition = 1;
        foreach (var panel in Panels)
            panel?.gameObject.SetActive(false);
    }

    private IEnumerable<BaseUI?> Panels => [missilesDefefsesPanalObj, captainsPanalObj, mercenariesPanalObj, bonusesPanalObj, unitsPanel];

    /// <summary>One side's units lost, injured and surviving; returns the injured.</summary>
    private static long Losses(Profile side, Text? lost, Text? injuredTxt, Text? survived)
    {
        var units = side.UnitMgrObj;
        long taken = units?.GetTotalSelectedUnits() ?? 0, injured = units?.GetTotalCurrentInjuredUnits() ?? 0, killed = units?.GetTotalKilledUnits() ?? 0;
        TextPic.Write(lost, BattleUi.Fmt("result_units_lost_txt", killed));
        TextPic.Write(injuredTxt, BattleUi.Fmt("result_units_injured_txt", injured));
        TextPic.Write(survived, BattleUi.Fmt("result_units_survived_txt", taken - injured - killed));
        return injured;
    }

    private static IEnumerable<UnitInfo> InBattle(Profile side, eUnitCommandType command) =>
        (side.UnitMgrObj?.UnitList ?? []).Where(u => u.UnitCommandType == command && u.SelectedQty > 0);

    /// <summary>Missiles the side lost: the killed count over its missile kinds in the battle.</summary>
    public static long MissileLosses(Profile side) => InBattle(side, eUnitCommandType.Missiles).Sum(u => (long)u.KillQty);

    /// <summary>The health the side's defenses lost as a share of their level's health; 0.0% without defenses.</summary>
    public static string DefenseDamagePercent(Profile side)
    {
        float previous = 0, current = 0, health = 0;
        foreach (var u in InBattle(side, eUnitCommandType.Defense))
        {
            previous += u.PreviousHealth;
            current += u.CurrentHealth;
            health += u.CurrentLevelObj.HealthStat;
        }
        return BattleResultDefenseInfoPanel.Percent(previous - current, health);
    }

    /// <summary>The more-info button: the five details of both sides in place of the summary.</summary>
    public void MoreInfoDelegate()
    {
        SoundController.Click();
        moreInfoObj?.SetActive(false);
        bool attacker = m_battleLogType == eBattleLogType.Attacker;
        if (missilesDefefsesPanalObj != null)
        {
            missilesDefefsesPanalObj.BattleLogType = m_battleLogType;
            missilesDefefsesPanalObj.OpponentProfileObj = m_opponentProfile;
            var missileSide = attacker ? m_playerProfile : m_opponentProfile;
            var defenseSide = attacker ? m_opponentProfile : m_playerProfile;
            missilesDefefsesPanalObj.MissilesList = missileSide == null ? [] : InBattle(missileSide, eUnitCommandType.Missiles).ToList();
            missilesDefefsesPanalObj.DefensesList = defenseSide == null ? [] : InBattle(defenseSide, eUnitCommandType.Defense).ToList();
        }
        if (captainsPanalObj != null)
        {
            captainsPanalObj.PlayerCaptainList = m_playerProfile?.CaptainsMgrObj?.CaptainsList ?? [];
            captainsPanalObj.OpponentCaptainList = m_opponentProfile?.CaptainsMgrObj?.CaptainsList ?? [];
            captainsPanalObj.OpponentProfileObj = m_opponentProfile;
        }
        if (mercenariesPanalObj != null)
        {
            mercenariesPanalObj.PlayerMercList = m_playerProfile?.MercenariesMgrObj?.MercenariesList ?? [];
            mercenariesPanalObj.OpponentMercList = m_opponentProfile?.MercenariesMgrObj?.MercenariesList ?? [];
            mercenariesPanalObj.OpponentProfileObj = m_opponentProfile;
        }
        if (bonusesPanalObj != null)
        {
            bonusesPanalObj.PlayerProfileObj = m_playerProfile;
            bonusesPanalObj.OpponentProfileObj = m_opponentProfile;
        }
        if (unitsPanel != null)
        {
            unitsPanel.PlayerUnitList = m_playerProfile?.UnitMgrObj?.UnitList ?? [];
            unitsPanel.OpponentUnitList = m_opponentProfile?.UnitMgrObj?.UnitList ?? [];
            unitsPanel.OpponentProfileObj = m_opponentProfile;
        }
        statsObj?.SetActive(true);
        foreach (var panel in Panels)
            panel?.gameObject.SetActive(true);
        campaign.TutorialHooks.AdvanceUnsaved(m_menuManager);
    }

    /// <summary>The band-info button of the player's side.</summary>
    public void PlayerRankBadgeInfoBtnDelegate() => ShowBands(m_playerProfile);

    /// <summary>The band-info button of the opponent's side.</summary>
    public void OpponentRankBadgeInfoBtnDelegate() => ShowBands(m_opponentProfile);

    private void ShowBands(Profile? profile)
    {
        SoundController.Click();
        if (trophiesRankInfoPopup == null || profile == null)
            return;
        trophiesRankInfoPopup.ProfileObj = profile;
        m_menuManager?.ShowPopupInQueue(trophiesRankInfoPopup);
    }

    /// <summary>The heal offer: the hospital screen, without a way back to this report.</summary>
    public void HealDelegate()
    {
        SoundController.Click();
        campaign.TutorialHooks.Advance(m_menuManager);
        DropBattleQuantities();
        if (hospitalScrMgr != null)
            m_menuManager?.ShowScreen(hospitalScrMgr, false);
    }

    /// <summary>The continue button: back to the battleground (leaving clears the battle's quantities).</summary>
    public void ContinueBtnDelegate()
    {
        SoundController.Click();
        if (battleGroundScrMgr != null)
            m_menuManager?.ShowScreen(battleGroundScrMgr, false);
        campaign.TutorialHooks.Advance(m_menuManager);
    }

    // However the screen is left (continue, heal, a tab of the bottom bar, back), a live attack's per-battle
    // quantities go on both sides, so the next battle starts from the whole roster.
    private void OnHide() => DropBattleQuantities();

    /// <summary>Clears a live attack's per-battle quantities on both sides and the player's selection; a log
    /// report's rosters keep theirs, so the report can be opened again.</summary>
    private void DropBattleQuantities()
    {
        if (m_playerProfile?.ProfileObjectType != eProfileObjectType.PlayerProfile)
            return;
        MyProfile.Instance.UnitMgrObj?.ResetUnitsAttributes();
        m_opponentProfile?.UnitMgrObj?.ResetUnitsAttributes();
        MyProfile.Instance.SelectedUnitList.Clear();
    }
}
