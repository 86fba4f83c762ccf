/*
 * Supplies the defense side of the unit popup: UnitPopupBase drives the showing, buying and
 * upgrading, and the overrides here provide limits, figures, goals and refreshes. CheckCapacity
 * tests a purchase against the total limit and then the kind's limit, both taken from the player's
 * properties. After a purchase or an upgrade the base screen is redrawn through
 * m_propertiesScrMgr, which DefenseInfoPanel sets before it queues the popup.
 */
using Korvane.Game.campaign;
using Korvane.Game.frame.hud;
using Korvane.Game.frame.text;
using Korvane.Game.frame.util;
using Korvane.Game.player;
using Korvane.Game.player.@base;
using Korvane.Game.store;

namespace Korvane.Game.military;

/// <summary>
/// Builds, sells and upgrades defense kinds on the base screen. Defenses take no barracks population; the
/// headquarters caps them in total and per kind. One defense upgrade runs at a time, whatever the units do.
/// </summary>
public class DefenseDeployPopup : UnitPopupBase
{
    private PropertiesScreenManager? m_propertiesScrMgr;
    /// <summary>
    /// Zero-based: headquarters level 3 gives 2, and a headquarters that is not built gives -1.
    /// </summary>
    private int m_mainFacilityLevel;

    protected override string EventPrefix => "defense";
    protected override string PictureFolder => "images/properties/defense/popup/";
    protected override UnitInfo? RunningUpgrade => Roster?.AnyDefenseUpgrading;
    protected override InstantCompleteUpgradePopup.eInstantUpgradeType InstantType => InstantCompleteUpgradePopup.eInstantUpgradeType.Defense;
    protected override eTimerType SpeedUpTimer => eTimerType.DefenseUpgradeTimer;
    protected override long UpgradedCount(UnitInfo u) => u.OwnedQty;

    public PropertiesScreenManager? PropertiesScrMgrObj { get => m_propertiesScrMgr; set => m_propertiesScrMgr = value; }

    /// <summary>The kind's own limit at the headquarters' level: 0 while the headquarters is not built, the last
    /// row's limit past the end of the list.</summary>
    public static int KindLimit(UnitInfo u)
    {
        int hq = MyProfile.Instance.PropertiesMgrObj?.Headquarter?.CurrentLevel ?? 0;
        return Korvane.Rules.Economy.Roster.DefenseKindLimit(u.Kind, hq);
    }

    protected override void ShowDetails()
    {
        // Taken before the base class draws, so whatever it calls already sees the current
        // headquarters level.
        m_mainFacilityLevel = (MyProfile.Instance.PropertiesMgrObj?.Headquarter?.CurrentLevel ?? 0) - 1;
        base.ShowDetails();
    }

    /// <summary>The level index the popup took from the headquarters when it was shown.</summary>
    public int MainFacilityLevel => m_mainFacilityLevel;

    protected override void ShowOwned()
    {
        var u = m_unitInfo!;
        // A player below the unlock level sees a limit of 0, whatever the headquarters would
        // allow.
        int limit = PlayerLevelManager.Instance.CurrentPlayerLevel < u.UnlockLevel ? 0 : KindLimit(u);
        // Passing "{0}" as the first argument keeps that placeholder for SetNumber: a text of
        // "{0}/{1}" with limit 5 becomes "{0}/5", and the owned count is filled in afterwards.
        ownedCountVal?.SetNumber(u.OwnedQty, Format(Lang.GetTextById("custom_properties_owned_txt"), "{0}", limit));
    }

    protected override void ShowStats(bool withBonus)
    {
        var u = m_unitInfo!;
        var row = u.CurrentLevelObj;
        Stat(defenseVal, row.DefenseStat, u.DefenseBonus, withBonus);
        Stat(healthVal, row.HealthStat, u.HealthBonus, withBonus);
    }

    protected override void RefreshBuyTexts()
    {
        var u = m_unitInfo!;
        // For a kind not priced in cash the two cost texts are left as they are; the count below
        // is written either way.
        if (IsCashPriced)
        {
            unitCostVal?.SetNumber(u.CurrentLevelObj.BuyCost, "#CASH {0}");
            TextPic.Write(totalCostVal, Format("#CASH {0}", Utility.FormatNumber(u.CurrentLevelObj.BuyCost * m_deployUnitCount, 2)));
        }
        TextPic.Write(deployCountTxt, m_deployUnitCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Returns true when the chosen count fits both limits; otherwise it shows the limit that was
    /// hit and returns false. The total is tested first, so that message wins when both are
    /// exceeded.
    /// </summary>
    protected override bool CheckCapacity()
    {
        var u = m_unitInfo!;
        long cap = MyProfile.Instance.PropertiesMgrObj?.DefensesLimit ?? 0;
        long total = Roster?.GetTotalUnits(eUnitCommandType.Defense) ?? 0;
        // With a cap of 10 and 8 owned, deploying 2 passes and deploying 3 is refused. Without a
        // properties manager the cap is 0, which refuses any positive count.
        if (cap < total + m_deployUnitCount)
        {
            ShowLimit(Lang.GetTextById("defenses_txt"), Format(Lang.GetTextById("custom_defenses_limit_txt"), total, cap),
                Lang.GetTextById("defenses_limit_info_txt"), eLimitType.Defense);
            return false;
        }
        int limit = KindLimit(u);
        // The cast makes the sum 64-bit, so a huge count cannot wrap to a negative number and
        // pass.
        if (limit < (long)u.OwnedQty + m_deployUnitCount)
        {
            string name = Lang.GetTextById(u.ID);
            ShowLimit(name, Format(Lang.GetTextById("custom_individual_defense_limit_txt"), name, u.OwnedQty, limit),
                Format(Lang.GetTextById("custom_defenses_limit_info_txt"), name), eLimitType.Defense);
            return false;
        }
        return true;
    }

    /// <summary>
    /// Unlike the missile popup, this neither clears nor runs m_deployCallback.
    /// </summary>
    protected override void PaidAtOnce(Action pay)
    {
        m_deployWSE?.StartEffect();
        pay();
    }

    protected override void ReportDeployGoals(int count)
    {
        QuestSystem.Instance.TrackAndCheckQuest(eQuestType.HaveUnits, 1, true);
        // Reports the total now owned rather than adding count, so repeating the report writes the
        // same value.
        AchievementManager.Instance.SetAchievementValue(eAchievementIDs.AcquireDefenses, Roster?.GetTotalUnits(eUnitCommandType.Defense) ?? 0);
        m_menuManager?.bottomPanelMgr?.UpdateGoalsIndicator();
    }

    protected override void AfterChange() => RefreshBase();

    protected override void AfterUpgradeChange() => RefreshBase();

    /// <summary>
    /// Redraws the screen's figures and its list after a purchase, sale or upgrade; without a
    /// screen manager it does nothing.
    /// </summary>
    private void RefreshBase()
    {
        m_propertiesScrMgr?.UpdateInfo();
        m_propertiesScrMgr?.UpdateListing();
    }

    protected override void SetInstantScreen(InstantCompleteUpgradePopup instant) => instant.PropertiesScrMgrObj = m_propertiesScrMgr;

}
