/*
 * Runs the military drills, in which the player spends supply and ammo to raise a drill's
 * engagement and earns XP. The screen matches each of its four panels to the profile's drill of
 * that type on every showing and has the panel redraw itself. Each panel then works alone:
 * UpdatePanel draws the drill as locked or open, and ConductDelegate checks the costs, applies one
 * conduct and redraws. The drill object holds the engagement state, so a panel needs
 * MilitaryDrillInfoObj assigned before UpdatePanel or its buttons do anything with a drill.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Engine.Audio;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.Platform;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.frame.widgets;
using Korvane.Game.player;

namespace Korvane.Game.military;

/// <summary>The military drills screen: one panel per drill (army, navy, airforce, defense).</summary>
public sealed class MilitaryDrillsScreenManager : BaseScreen
{
    public MilitaryDrillPanel? armyDrillPanel;
    public MilitaryDrillPanel? navyDrillPanel;
    public MilitaryDrillPanel? airforceDrillPanel;
    public MilitaryDrillPanel? defenseDrillPanel;

    private AudioSource? m_scrAudioSource;

    private void OnShow()
    {
        // The source is kept so that OnHide can stop this sound when the screen closes.
        m_scrAudioSource = SoundController.Instance?.PlayClip(eSoundType.MilitaryDrillScrActive);
        var drills = MyProfile.Instance.MilitaryDrillsMgrObj?.MilitaryDrillList;
        (MilitaryDrillPanel?, eMilitaryDrillType)[] panels =
            [(armyDrillPanel, eMilitaryDrillType.army), (navyDrillPanel, eMilitaryDrillType.navy),
             (airforceDrillPanel, eMilitaryDrillType.airforce), (defenseDrillPanel, eMilitaryDrillType.defense)];
        foreach (var (panel, type) in panels)
        {
            if (panel == null)
                continue;
            // Null when the profile has no drill of this type; UpdatePanel then returns at once
            // and leaves the panel's controls untouched.
            panel.MilitaryDrillInfoObj = drills?.GetValueOrDefault(type);
            panel.UpdatePanel();
        }
        m_menuManager?.ftueMgr?.TriggerFTUE(211);
    }

    private void OnHide()
    {
        m_scrAudioSource?.Stop();
        m_scrAudioSource = null;
    }
}

/// <summary>One drill: its bonus, costs, depletion, engagement and the conduct button.</summary>
public sealed class MilitaryDrillPanel : BasePanel
{
    /// <summary>
    /// The engagement at which a drill is full; it disables the conduct button and stops
    /// ConductDelegate.
    /// </summary>
    public const float PERCENTAGE = MilitaryDrillInfo.FullEngagement;

    public Image? drillImg;
    public GameObject? lockPanel;
    public Text? unlockTxt;
    public GameObject? detailPanel;
    public Text? titleTxt;
    public Text? increaseStatsTxt;
    public Text? supplyRequiredTxt;
    public Text? ammoRequiredTxt;
    public Text? depleteDrillInfoTxt;
    public Text? engagePercentageTxt;
    public Text? xpRewardValTxt;
    public Slider? engageBar;
    public Text? currentInfluencingTxt;
    public Button? conductBtn;
    public ActivityFeedbackEffectController? feedback;

    private WaitingSliderEffect? m_conductWSE;

    public MilitaryDrillInfo? MilitaryDrillInfoObj { get; set; }

    private void OnCreate() => m_conductWSE = conductBtn?.GetComponent<WaitingSliderEffect>();

    public override void UpdatePanel()
    {
        if (MilitaryDrillInfoObj is not { } drill)
            return;
        TextPic.Write(titleTxt, LeaderUi.Text($"{drill.DrillType}_drill_name_txt"));
        LeaderUi.Picture(drillImg, "images/drills/" + drill.DrillType);
        // A locked drill shows only its title, picture and required level; the remaining texts are
        // left unwritten because their panel is hidden.
        if (PlayerLevelManager.Instance.CurrentPlayerLevel < drill.UnlockPlayerLevel)
        {
            LeaderUi.Show(lockPanel, true);
            LeaderUi.Show(detailPanel, false);
            TextPic.Write(unlockTxt, LeaderUi.Format("custom_unlock_at_player_level", drill.UnlockPlayerLevel));
            return;
        }
        LeaderUi.Show(lockPanel, false);
        LeaderUi.Show(detailPanel, true);
        var inv = CultureInfo.InvariantCulture;
        // The drill type is part of the text key, so a new eMilitaryDrillType value needs matching
        // texts: navy reads custom_increase_navy_stats_txt.
        TextPic.Write(increaseStatsTxt, LeaderUi.Format($"custom_increase_{drill.DrillType}_stats_txt", drill.InfluencePercentage.ToString(inv)));
        TextPic.Write(supplyRequiredTxt, "#SUPPLY " + drill.SupplyRequired.ToString(inv));
        TextPic.Write(ammoRequiredTxt, "#AMMO " + drill.AmmoRequired.ToString(inv));
        TextPic.Write(depleteDrillInfoTxt, LeaderUi.Format("cust_deplete_info_txt", drill.DepletePercentage.ToString(inv), Utility.FormatTime(drill.DepleteTime)));
        TextPic.Write(engagePercentageTxt, drill.CurrentEngagementPercentage.ToString(inv) + "%");
        TextPic.Write(xpRewardValTxt, LeaderUi.Format("custom_reward_txt", "#XP", drill.ConductXP(MyProfile.Instance.BoostersMgrObj)));
        if (engageBar != null)
        {
            // The maximum is set before the value, so a slider that limits values to its range
            // accepts engagement up to 100.
            engageBar.maxValue = 100;
            engageBar.value = drill.CurrentEngagementPercentage;
        }
        // Shows at most two decimals and drops trailing zeros: 7.5 stays 7.5, and 7 is written
        // without a point.
        TextPic.Write(currentInfluencingTxt, LeaderUi.Format("cust_current_stats_influence_with_drill", drill.CurrentInfluencePercentage.ToString("0.##", inv)));
        if (conductBtn != null)
            conductBtn.interactable = drill.CurrentEngagementPercentage != PERCENTAGE;
    }

    /// <summary>One conduct: supply (with a retry after a refill), then ammo, then the effect, bonuses, XP and report.</summary>
    public void ConductDelegate()
    {
        SoundController.Click();
        // The level is checked here too, since this method also runs as the listener of the supply
        // refill popup and not just from the button.
        if (MilitaryDrillInfoObj is not { } drill || PlayerLevelManager.Instance.CurrentPlayerLevel < drill.UnlockPlayerLevel)
            return;
        var energy = EnergyManager.Instance;
        var panel = EnergyPanelManager.Instance;
        // A missing supply object counts as 0, so any drill with a positive supply cost ends here.
        if ((energy.SupplyObj?.CurrentEnergyCount ?? 0) < drill.SupplyRequired)
        {
            if (panel?.supplyRefillPopup is { } supply)
            {
                // The retry starts from the top, so supply, ammo and engagement are all checked
                // again after the refill.
                supply.AddListner(ConductDelegate);
                m_menuManager?.ShowPopupInQueue(supply);
            }
            return;
        }
        if ((energy.AmmoObj?.CurrentEnergyCount ?? 0) < drill.AmmoRequired)
        {
            if (panel?.ammoRefillPopup is { } ammo)
            {
                // No retry is handed over here, unlike for supply; after refilling ammo the player
                // presses conduct again.
                ammo.AddListner(null);
                m_menuManager?.ShowPopupInQueue(ammo);
            }
            return;
        }
        // The last test before anything is spent, so a full drill costs nothing even when the call
        // comes from the refill retry and not from the button.
        if (drill.CurrentEngagementPercentage >= PERCENTAGE)
            return;
        m_conductWSE?.StartEffect();
        panel?.ConsumeSupply(drill.SupplyRequired);
        panel?.ConsumeAmmo(drill.AmmoRequired);
        drill.IncreaseEngagementPercentage();
        var me = MyProfile.Instance;
        // Comes after the engagement has risen, so bonuses are worked out from the new value.
        BonusSources.Changed(me);
        // Kept in a local so that the XP granted and the XP shown in the feedback effect are one
        // number.
        int xp = drill.ConductXP(me.BoostersMgrObj);
        // AddXP runs whether or not a popup exists; its result only decides if the level-up popup
        // is queued.
        if (PlayerLevelManager.Instance.AddXP(xp) && LevelUpPopup.Instance is { } levelUp)
        {
            levelUp.PlayerLevelDataObj = PlayerLevelManager.Instance.PlayerLevelDataObj;
            m_menuManager?.ShowPopupInQueue(levelUp);
        }
        campaign.DailyGoalsSystem.Report(eDailyGoalType.CompleteMilitaryDrillOrSpOps, 1);
        campaign.AchievementManager.Instance.IncreaseAchievementValue(eAchievementIDs.CompleteMilitaryDrills, 1);
        m_menuManager?.bottomPanelMgr?.UpdateGoalsIndicator();
        UpdatePanel();
        // The effect needs exactly three entries, filled in the order supply, ammo, XP; with any
        // other length it is skipped.
        if (feedback is { activatePointInfoList.Length: 3 })
        {
            feedback.activatePointInfoList[0].value = drill.SupplyRequired;
            feedback.activatePointInfoList[1].value = drill.AmmoRequired;
            feedback.activatePointInfoList[2].value = xp;
            feedback.ShowFeedbackEffect();
        }
        CustomAnalyticsEvent.LogEvent("military_drill_conducted", new JsonObject
        {
            ["military_drill_type"] = drill.DrillType.ToString(),
            ["supply_required"] = drill.SupplyRequired,
            ["ammo_required"] = drill.AmmoRequired,
            ["engagement_percentage"] = drill.EngagementPercentage,
        }, true);
    }

    public void InfluencingInfoDelegate()
    {
        SoundController.Click();
        if (MilitaryDrillInfoObj is not { } drill)
            return;
        InfoPopup.Instance?.Show(LeaderUi.Text($"{drill.DrillType}_drill_name_txt"),
            LeaderUi.Format($"{drill.DrillType}_drill_info_txt", drill.InfluencePercentage.ToString(CultureInfo.InvariantCulture)));
    }

    public void GotoBtnDelegate()
    {
        SoundController.Click();
        UnlockRoute.ToLevel(m_menuManager);
    }
}
