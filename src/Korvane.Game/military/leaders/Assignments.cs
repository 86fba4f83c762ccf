/*
 * Runs the assignments of the captains acquired by cash, from the list of cards to the start of an
 * attempt. On showing, the screen makes its cards once, refreshes them and displays either the
 * list or the engagement panel of a running attempt. A card's engage button checks the captain's
 * state, the required units and the ammo, marks the attempt as active, tells the screen to switch
 * and schedules the notifications. Cards draw their requirements through RequirementSlots, whose
 * Fill leaves the unit kinds in a list owned by the card for a later BuyOne. FillDetails has to
 * bind a card to its captain before its other methods have any effect.
 */
using Korvane.Engine.Audio;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.backend.config;
using Korvane.Game.Platform;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.frame.widgets;
using Korvane.Game.player;

namespace Korvane.Game.military;

/// <summary>The assignments screen: a card per cash captain, or, while an attempt runs, only its engagement panel.</summary>
public sealed class CaptainsAssignmentsScreenManager : BaseScreen
{
    public GameObject? assignmentsList;
    public AssignmentEngagementPanel? assignmentEngagementPanel;
    public GameObject? scrollContents;
    public GameObject? assignmentPanelTemplate;
    public AssignmentRewardPopup? assignmentRewardPopup;

    /// <summary>
    /// Cards by captain id. It also serves as the sign that the cards have been made, since
    /// MakeCards does nothing once it holds an entry.
    /// </summary>
    private readonly Dictionary<string, CaptainAssignmentPanel> m_capAssignmentPanelList = [];
    private string m_scrollToCaptionId = "";
    private AudioSource? m_scrAudioSource;

    /// <summary>
    /// Null is stored as an empty string, which means no target, so SnapToCaptain can read the
    /// length without a null check. OnHide clears it, so a target holds for one showing.
    /// </summary>
    public string ScrollToCaptionId { get => m_scrollToCaptionId; set => m_scrollToCaptionId = value ?? ""; }
    public IReadOnlyDictionary<string, CaptainAssignmentPanel> Cards => m_capAssignmentPanelList;

    /// <summary>
    /// The filter is evaluated again on each enumeration, so every loop sees the captains as they
    /// are at that moment. Without a captains manager the sequence is empty.
    /// </summary>
    private static IEnumerable<CaptainInfo> CashCaptains() =>
        MyProfile.Instance.CaptainsMgrObj?.CaptainsList.Where(c => c.AcquireBy == eAcquireType.Freemium) ?? [];

    // The cards are made when the screen is first shown: the player's captains exist only after the start-up.
    private void MakeCards()
    {
        // An empty dictionary lets the next showing try again, so a first showing that finds no
        // captains does not leave the list empty for good.
        if (m_capAssignmentPanelList.Count > 0 || scrollContents == null || assignmentPanelTemplate == null)
            return;
        foreach (var captain in CashCaptains())
        {
            var card = GameObject.Instantiate(assignmentPanelTemplate, scrollContents).GetComponent<CaptainAssignmentPanel>()!;
            card.gameObject.name = captain.CaptainID;
            // The copy is switched on explicitly, so the template itself can stay inactive.
            card.gameObject.SetActive(true);
            card.FillDetails(captain, this);
            m_capAssignmentPanelList[captain.CaptainID] = card;
        }
    }

    /// <summary>
    /// The order matters: UpdateList looks up the cards that MakeCards creates, and it is
    /// UpdatePanel, called from there, that writes a new card's rank, which FillDetails does not.
    /// The snap goes through Invoke with no delay, after UpdateList has settled whether the list or
    /// the engagement panel is active.
    /// </summary>
    private void OnShow()
    {
        m_scrAudioSource = SoundController.Instance?.PlayClip(eSoundType.CaptainScrActive);
        MakeCards();
        UpdateList();
        Invoke(nameof(SnapToCaptain), SnapToCaptain, 0f);
        m_menuManager?.ftueMgr?.TriggerFTUE(291);
    }

    private void OnHide()
    {
        m_scrollToCaptionId = "";
        m_scrAudioSource?.Stop();
        m_scrAudioSource = null;
    }

    /// <summary>
    /// Does nothing without a target, for an id that has no card, or while the card is hidden, as
    /// it is when the engagement panel replaces the list.
    /// </summary>
    private void SnapToCaptain()
    {
        if (m_scrollToCaptionId.Length > 0 && m_capAssignmentPanelList.TryGetValue(m_scrollToCaptionId, out var card)
            && card.gameObject.activeInHierarchy)
            card.GetComponent<MakeMeVisibleInScroll>()?.SnapMe();
    }

    /// <summary>Refreshes every card, then shows the running attempt's engagement panel, or the list.</summary>
    public void UpdateList()
    {
        CaptainInfo? running = null;
        foreach (var captain in CashCaptains())
        {
            // The loop goes on after a match because the remaining cards still need their refresh.
            // Should several captains be active, the last one in list order is shown.
            if (captain.IsAttackActive)
                running = captain;
            if (m_capAssignmentPanelList.TryGetValue(captain.CaptainID, out var card))
                card.UpdatePanel();
        }
        // Without an engagement panel the list stays up even during an attempt, so the screen is
        // not left blank. The card passed on may be null if the captain has none.
        if (running != null && assignmentEngagementPanel != null)
        {
            assignmentEngagementPanel.gameObject.SetActive(true);
            assignmentsList?.SetActive(false);
            assignmentEngagementPanel.FillDetails(running, m_capAssignmentPanelList.GetValueOrDefault(running.CaptainID), this);
        }
        else
        {
            assignmentEngagementPanel?.gameObject.SetActive(false);
            assignmentsList?.SetActive(true);
        }
    }

    /// <summary>Switches to the engagement panel of the attempt that a card has just started.</summary>
    public void ShowEngagement(CaptainInfo captain, CaptainAssignmentPanel card)
    {
        // Leaves before the list is hidden, so a screen without the panel keeps showing its cards.
        if (assignmentEngagementPanel == null)
            return;
        assignmentEngagementPanel.gameObject.SetActive(true);
        assignmentEngagementPanel.FillDetails(captain, card, this);
        assignmentsList?.SetActive(false);
    }

    /// <summary>
    /// Only switches the two views. Unlike UpdateList, it neither refreshes the cards nor looks for
    /// a running attempt.
    /// </summary>
    public void ShowList()
    {
        assignmentEngagementPanel?.gameObject.SetActive(false);
        assignmentsList?.SetActive(true);
    }
}

/// <summary>The requirement slots of an assignment: <see cref="RequirementSlots"/> over its current record.</summary>
public static class AssignmentSlots
{
    public const string UnitFolder = RequirementSlots.UnitFolder;

    /// <summary>
    /// A captain without a current assignment counts as having no requirements, which hides all the
    /// slots and empties the unit list.
    /// </summary>
    public static void Fill(GameObject?[] slots, CaptainInfo captain, List<UnitInfo> unitInfoList, bool rewrite) =>
        RequirementSlots.Fill(slots, captain.CurrentAssignmentInfo?.RequiredUnitList ?? [], unitInfoList, rewrite);

    public static void BuyOne(List<UnitInfo> unitInfoList, CaptainInfo? captain, int index, BasePanel parent) =>
        RequirementSlots.BuyOne(unitInfoList, captain?.CurrentAssignmentInfo?.RequiredUnitList, index, parent);
}

/// <summary>Up to six requirement slots (children "level_number", "qty", "img") of an assignment, a campaign task or a
/// special operation: each shows its kind, level and count, the level and count in the negative colour while the
/// player's units fall short.</summary>
public static class RequirementSlots
{
    public const string UnitFolder = "images/units/listing/";

    /// <summary>Fills the slots from the requirements; <paramref name="rewrite"/> writes shown slots again, else they
    /// are only recoloured. <paramref name="unitInfoList"/> becomes the slots' kinds in order.</summary>
    public static void Fill(GameObject?[] slots, IReadOnlyList<UnitRequiredInfo> required, List<UnitInfo> unitInfoList, bool rewrite)
    {
        // The list belongs to the caller and is rebuilt on each call, also when only colours
        // change, so BuyOne works from the latest pass.
        unitInfoList.Clear();
        var units = MyProfile.Instance.UnitMgrObj;
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            if (slot == null)
                continue;
            if (i >= required.Count || units == null || required[i].UnitID is not { } id || !units.AllUnitList.TryGetValue(id, out var unit))
            {
                // A slot past the last requirement is hidden on each pass: with four requirements,
                // slots 4 and 5 of six go dark. A requirement whose unit cannot be found hides its
                // slot only on a rewrite; a recolouring pass leaves that slot as it was.
                if (rewrite || i >= required.Count)
                    slot.SetActive(false);
                continue;
            }
            var r = required[i];
            unitInfoList.Add(unit);
            var level = slot.Find("level_number")?.GetComponent<Text>();
            var qty = slot.Find("qty")?.GetComponent<Text>();
            // A slot that was hidden is written in full even without a rewrite, because its texts
            // and picture may never have been set.
            if (rewrite || !slot.activeSelf)
            {
                slot.SetActive(true);
                TextPic.Write(level, LeaderUi.Format("custom_level_number", r.RequiredLevel));
                TextPic.Write(qty, r.RequiredQty.ToString(System.Globalization.CultureInfo.InvariantCulture));
                LeaderUi.Picture(slot.Find("img")?.GetComponent<Image>(), UnitFolder + unit.ImageName);
            }
            // Colours are set on every pass, since the player's units change while the card stays
            // up. Meeting the figure exactly is enough: with 5 required, owning 5 gives the
            // natural colour and owning 4 the negative one.
            if (level != null)
                level.color = unit.CurrentLevel < r.RequiredLevel ? Utility.NEGATIVE_COLOR : Utility.NATURAL_COLOR;
            if (qty != null)
                qty.color = unit.OwnedQty < r.RequiredQty ? Utility.NEGATIVE_COLOR : Utility.NATURAL_COLOR;
        }
    }

    /// <summary>The deploy popup for one slot's kind, preselecting what is missing (at least 1).</summary>
    public static void BuyOne(List<UnitInfo> unitInfoList, IReadOnlyList<UnitRequiredInfo>? required, int index, BasePanel parent)
    {
        SoundController.Click();
        // The index has to lie within both lists; otherwise the press gives only the click sound.
        if (required == null || index >= unitInfoList.Count || index >= required.Count)
            return;
        var unit = unitInfoList[index];
        int missing = required[index].RequiredQty - unit.OwnedQty;
        // Needing 10 and owning 7 offers 3. Owning 12 gives -2, which becomes 1, so a met
        // requirement can still be topped up.
        UnitRequirementChains.OfferOne(unit, missing >= 2 ? missing : 1, parent);
    }
}

/// <summary>One cash captain's card of the assignments screen: its current assignment and its state.</summary>
public sealed class CaptainAssignmentPanel : BasePanel
{
    public Text? captainNameTxt;
    public Text? rankValTxt;
    public Text? assignmentNumberTxt;
    public Image? captainImg;
    public Image? assignmentImg;
    public GameObject? engagePanel;
    public GameObject? nextAssignmentTimerPanel;
    public GameObject? lockPanel;
    public GameObject? defeatedPanel;
    public GameObject?[] units = [];
    public Text? timeToCompleteTxt;
    public Text? xpRewardVal;
    public Text? cashRewardVal;
    public Text? skillRewardVal;
    public CountDownTimer? nextAssignmentTimer;

    private CaptainInfo? m_captionInfo;
    private CaptainsAssignmentsScreenManager? m_CAScrMgr;
    private readonly List<UnitInfo> m_unitInfoList = [];
    private long m_assignmentAboutToExpireNotiOffsetTime;

    public CaptainInfo? CaptainInfoObj => m_captionInfo;

    private void OnCreate()
    {
        // A missing setting gives an offset of 0, which places the warning at the very end of the
        // attempt, one second before the failure notice.
        m_assignmentAboutToExpireNotiOffsetTime = GameConfigDataManager.Instance.ConfigDataList.ContainsKey("assignment_about_to_expire_noti_offset_time")
            ? GameConfigDataManager.Instance.GetLong("assignment_about_to_expire_noti_offset_time") : 0;
        LeaderUi.Wire(gameObject, "engagePanel/EngageBtn", EngageBtnDelegate);
        LeaderUi.Wire(gameObject, "lockPanel/GotoBtn", GotoBtnDelegate);
        for (int i = 0; i < units.Length; i++)
        {
            // The copy gives each listener its own number. The loop variable is shared by all the
            // lambdas, so each slot would otherwise report the final value, units.Length.
            int index = i;
            units[i]?.GetComponent<Button>()?.onClick.AddListener(() => ShowUnitDeployPopup(index));
        }
    }

    /// <summary>
    /// Binds the card to a captain and writes everything that does not depend on its state, then
    /// hides all four state panels and shows those that apply. Slots and rewards are filled before
    /// the ownership test, so a captain not yet owned still shows what the assignment asks and
    /// gives.
    /// </summary>
    public void FillDetails(CaptainInfo captain, CaptainsAssignmentsScreenManager screen)
    {
        m_captionInfo = captain;
        m_CAScrMgr = screen;
        TextPic.Write(captainNameTxt, LeaderUi.Text(captain.CaptainID));
        TextPic.Write(assignmentNumberTxt, LeaderUi.Format("custom_assignment_number", captain.CurrentAssignmentNumber));
        LeaderUi.Picture(captainImg, CaptainPanel.ListingFolder + captain.CaptainImageName);
        LeaderUi.Picture(assignmentImg, "images/task_bg/assignment_list/" + captain.AssignmentImageName);
        AssignmentSlots.Fill(units, captain, m_unitInfoList, rewrite: true);
        Rewards(captain);
        foreach (var go in new[] { engagePanel, lockPanel, defeatedPanel, nextAssignmentTimerPanel })
            LeaderUi.Show(go, false);
        if (!captain.IsOwn)
        {
            LeaderUi.Show(lockPanel, true);
            TextPic.Write(lockPanel?.Find("unlockTxt")?.GetComponent<Text>(),
                LeaderUi.Format("custom_captain_assignment_unlock_txt", LeaderUi.Text(captain.CaptainID)));
            return;
        }
        LeaderUi.Show(engagePanel, true);
        State(captain);
    }

    /// <summary>
    /// Without a current assignment the texts keep their last content. The XP is shown with the
    /// player's boosters applied, while cash and skill points appear as the record has them.
    /// </summary>
    private void Rewards(CaptainInfo captain)
    {
        if (captain.CurrentAssignmentInfo is not { } record)
            return;
        TextPic.Write(timeToCompleteTxt, LeaderUi.Format("custom_time_limit_txt", Utility.FormatTime(record.TimeToComplete)));
        TextPic.Write(xpRewardVal, "#XP " + AssignmentReward.BoostedXP(record.XPReward, MyProfile.Instance.BoostersMgrObj));
        TextPic.Write(cashRewardVal, "#CASH " + LeaderUi.Number(record.CashReward));
        TextPic.Write(skillRewardVal, "#SKILL " + record.SkillPointsReward);
    }

    /// <summary>
    /// Expects the engage panel shown and the other state panels hidden, and only changes what
    /// differs from that. The top rank is tested last and so wins over a running wait: such a card
    /// shows the defeated panel alone.
    /// </summary>
    private void State(CaptainInfo captain)
    {
        if (captain.IsNextAssignmentWaitActive)
        {
            LeaderUi.Show(engagePanel, false);
            LeaderUi.Show(nextAssignmentTimerPanel, true);
            if (nextAssignmentTimer != null)
            {
                nextAssignmentTimer.AddListner(NextAssignmentWaitTimeUp, true);
                nextAssignmentTimer.SetTime(captain.NextAssignmentWaitTime, LeaderUi.Text("custom_next_assignment_time_txt"));
            }
        }
        if (captain.IsMaxRank)
        {
            LeaderUi.Show(defeatedPanel, true);
            LeaderUi.Show(engagePanel, false);
            LeaderUi.Show(nextAssignmentTimerPanel, false);
        }
    }

    public override void UpdatePanel()
    {
        if (m_captionInfo is not { } captain)
            return;
        AssignmentSlots.Fill(units, captain, m_unitInfoList, rewrite: false);
        TextPic.Write(assignmentNumberTxt, LeaderUi.Format("custom_assignment_number", captain.CurrentAssignmentNumber));
        TextPic.Write(rankValTxt, LeaderUi.Format("custom_rank_txt", captain.CurrentRank));
        LeaderUi.Show(defeatedPanel, false);
        LeaderUi.Show(nextAssignmentTimerPanel, false);
        // For a captain not owned, the lock panel set by FillDetails stays. Once the captain is
        // recruited, the next refresh passes this point and swaps the lock for the engage panel.
        if (!captain.IsOwn)
            return;
        // The next assignment's figures follow the number (the original card kept the first one's).
        Rewards(captain);
        LeaderUi.Show(engagePanel, true);
        LeaderUi.Show(lockPanel, false);
        State(captain);
    }

    /// <summary>Engages the current assignment: the units it needs first (through the requirement popups, which
    /// engage again once everything is met), then one unit of ammo to start; the attempt's notifications.</summary>
    public void EngageBtnDelegate()
    {
        SoundController.Click();
        if (m_captionInfo is not { IsOwn: true } captain || captain.CurrentAssignmentInfo is not { } record
            || captain.IsMaxRank || captain.IsNextAssignmentWaitActive || captain.IsAttackActive)
            return;
        if (MyProfile.Instance.UnitMgrObj is not { } roster)
            return;
        var (levels, quantities) = UnitRequirementChains.Check(record.RequiredUnitList, roster);
        // A false result ends this press. The method hands itself over as the callback, so the
        // next try starts from the top and repeats every check.
        if (!UnitRequirementChains.Offer(levels, quantities, this, EngageBtnDelegate))
            return;
        if ((EnergyManager.Instance.AmmoObj?.CurrentEnergyCount ?? 0) > 0)
        {
            // Marked active before anything else, so a second press stops at the guard above, and
            // so the time left is read only once the attempt is running.
            captain.IsAttackActive = true;
            m_CAScrMgr?.ShowEngagement(captain, this);
            ScheduleNotifications(captain, m_assignmentAboutToExpireNotiOffsetTime);
            return;
        }
        if (EnergyPanelManager.Instance?.ammoRefillPopup is { } refill)
        {
            // The refill popup gets this same method as its listener, so an attempt resumed from
            // there passes the unit checks again. A missing ammo record counts as no ammo.
            refill.AddListner(EngageBtnDelegate);
            m_menuManager?.ShowPopupInQueue(refill);
        }
    }

    /// <summary>The failure notice one second after the attempt's end, and the warning before it only when that
    /// lies ahead (an offset beyond the time left would fire at once).</summary>
    public static void ScheduleNotifications(CaptainInfo captain, long warningOffset)
    {
        // With 600 seconds left and an offset of 120, the warning comes at 480 and the failure
        // notice at 601. An offset of 900 gives -300, so no warning is scheduled and one left from
        // an earlier attempt is cancelled.
        long left = captain.TimeRemaining;
        CustomLocalNotification.ScheduleNotification(eLocalNotifcationType.AssignmentFailed, left + 1,
            LeaderUi.Format("custom_assignment_number", captain.CurrentAssignmentNumber), 0);
        long warning = left - warningOffset;
        if (warning > 0)
            CustomLocalNotification.ScheduleNotification(eLocalNotifcationType.AssignmentAboutToExpire, warning, "", 0);
        else
            CustomLocalNotification.CancelNotification(eLocalNotifcationType.AssignmentAboutToExpire, 0);
    }

    public void GotoBtnDelegate()
    {
        SoundController.Click();
        var list = m_menuManager?.screenList;
        if (list?.captainsScr is not { } captains || m_captionInfo == null)
            return;
        // The target is set before the screen is shown, so the listing already knows which captain
        // to scroll to when it appears.
        if (captains.captainsListingPanel != null)
            captains.captainsListingPanel.ScrollToCaptainId = m_captionInfo.CaptainID;
        m_menuManager!.ShowScreen(captains, true);
    }

    /// <summary>
    /// The captain's own state decides, not the timer: if the wait is still active, the timer panel
    /// stays. At the top rank the engage panel remains hidden after the wait.
    /// </summary>
    public void NextAssignmentWaitTimeUp()
    {
        if (m_captionInfo is not { } captain || captain.IsNextAssignmentWaitActive)
            return;
        LeaderUi.Show(engagePanel, !captain.IsMaxRank);
        LeaderUi.Show(nextAssignmentTimerPanel, false);
    }

    public void ShowUnitDeployPopup(int index) => AssignmentSlots.BuyOne(m_unitInfoList, m_captionInfo, index, this);
}
