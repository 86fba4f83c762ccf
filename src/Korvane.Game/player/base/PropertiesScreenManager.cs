/*
 * Draws the player's base from MyProfile.Instance: totals and caps are read again at each refresh,
 * while rows are copies of three templates, kept in dictionaries by id. OnShow runs before
 * OnFirstFrame, so the first refresh fills the totals over empty dictionaries; BuildRows then
 * creates the rows and calls UpdateListing again. UpdateListing ends in ToggleDelegate, which
 * restarts what depends on the selected tab: the repair loop, the tutorial check, the intro and
 * the scroll. The delayed ScrollToItem uses up ScrollToId, so a target has to be set before the
 * refresh that should reach it.
 */
using System.Globalization;
using Korvane.Engine.Audio;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.frame.widgets;
using Korvane.Game.military;

using Korvane.Game.frame.text;

namespace Korvane.Game.player.@base;

/// <summary>
/// The base screen: the income and cash-flow totals, the income properties and defenses owned against the
/// headquarters' caps, and three tabs of rows (facilities, income properties, defenses). Rows are built once, on
/// the screen's first frame, and refreshed in place afterwards.
/// </summary>
public class PropertiesScreenManager : BaseScreen
{
    /// <summary>
    /// Step ids handed to ftueMgr.TriggerFTUE by FTUEIntro, one for each tab.
    /// </summary>
    public const int FacilityIntroStep = 311;
    public const int IncomeIntroStep = 301;
    public const int DefenseIntroStep = 231;

    public Text? incomeValTxt;
    public Text? cashFlowValTxt;
    public Text? totalIncomePropertyValTxt;
    public Text? defensesValTxt;

    public GameObject? facilityPropertiesPanel;
    public GameObject? incomePropertiesPanel;
    public GameObject? defenseUnitPanel;
    /// <summary>
    /// BuildRows copies these into the matching panel; a section whose template or panel is unset
    /// gets no rows and the others are still built.
    /// </summary>
    public GameObject? facilityPropertyInfoTemplate;
    public GameObject? incomePropertyInfoTemplate;
    public GameObject? defenseInfoTemplate;

    public Toggle? facilityToggleBtn;
    public Toggle? incomeToggleBtn;
    public Toggle? defenseToggleBtn;

    public GameObject? facilityUpgradingIcon;
    public GameObject? defenseUpgradingIcon;
    public GameObject? defenseRepairPanel;

    [OptionalSetUp] // empty: the menu's popup list holds it
    public FacilityPropertyInfoPopup? facilityPropertyInfoPopup;
    public IncomePropertyInfoPopup? incomePropertyInfoPopup;
    [OptionalSetUp] // empty: the menu's popup list holds it
    public CashFlowDetailPopup? cashFlowDetailPopup;
    public DefenseDeployPopup? defenseDeployPopup;

    /// <summary>
    /// Keyed by PropertyID, or by unit ID for defenses. The key is also the copy's object name and
    /// the value ScrollToId is matched against.
    /// </summary>
    private readonly Dictionary<string, FacilityPropertyInfoPanel> m_facilityPropertyInfoPanelList = [];
    private readonly Dictionary<string, IncomePropertyInfoPanel> m_IncomePropertyInfoPanelList = [];
    private readonly Dictionary<string, DefenseInfoPanel> m_defenseInfoPanelList = [];
    /// <summary>
    /// Never null, as the setter turns null into "", which means that no scroll is pending.
    /// </summary>
    private string m_scrollToId = "";
    private AudioSource? m_scrAudioSource;

    /// <summary>The id of the row to bring into view when the tabs next settle; callers set it before showing.</summary>
    public string? ScrollToId { get => m_scrollToId; set => m_scrollToId = value ?? ""; }

    /// <summary>
    /// A read-only view of the live dictionary, empty until the first frame has built the rows.
    /// </summary>
    public IReadOnlyDictionary<string, FacilityPropertyInfoPanel> FacilityPropertyInfoPanelList => m_facilityPropertyInfoPanelList;

    public IReadOnlyDictionary<string, IncomePropertyInfoPanel> IncomePropertyInfoPanelList => m_IncomePropertyInfoPanelList;

    public IReadOnlyDictionary<string, DefenseInfoPanel> DefenseInfoPanelList => m_defenseInfoPanelList;

    /// <summary>
    /// Looked up at each use: the screen's own reference wins, then the menu's popup list, and the
    /// result is null when neither has one.
    /// </summary>
    private FacilityPropertyInfoPopup? FacilityPopup => facilityPropertyInfoPopup ?? m_menuManager?.popupList.facilityPopup;

    private void OnFirstFrame() => BuildRows();

    private void OnShow()
    {
        // The source is kept so that OnHide can fade out this same sound.
        m_scrAudioSource = SoundController.Instance?.PlayClip(eSoundType.BaseScrActive);
        // The first showing comes before the first frame: the rows exist only from then on.
        UpdateInfo();
        UpdateListing();
    }

    private void OnHide()
    {
        if (SoundController.Instance is { } sound)
            sound.FadeOutSFX(m_scrAudioSource);
    }

    /// <summary>
    /// Adds rows only for ids not yet in the dictionaries, so a repeated call would not duplicate
    /// them. Without a properties manager it returns early, and the defense cards are not built
    /// either.
    /// </summary>
    private void BuildRows()
    {
        var props = MyProfile.Instance.PropertiesMgrObj;
        if (props == null)
            return;
        if (facilityPropertyInfoTemplate != null && facilityPropertiesPanel != null)
            foreach (var facility in props.FacilityPropertyInfoList)
            {
                // An entry without an id has no key and is skipped; of two entries with the same
                // id the first keeps the row.
                if (facility.PropertyID is not { } id || m_facilityPropertyInfoPanelList.ContainsKey(id))
                    continue;
                var copy = GameObject.Instantiate(facilityPropertyInfoTemplate, facilityPropertiesPanel);
                copy.name = id;
                // Activated explicitly, so the template itself can stay hidden in the scene.
                copy.SetActive(true);
                var row = copy.GetComponent<FacilityPropertyInfoPanel>()!;
                row.FillDetails(facility, this, FacilityPopup);
                m_facilityPropertyInfoPanelList[id] = row;
            }
        if (incomePropertyInfoTemplate != null && incomePropertiesPanel != null)
            foreach (var income in props.IncomePropertyInfoList)
            {
                if (income.PropertyID is not { } id || m_IncomePropertyInfoPanelList.ContainsKey(id))
                    continue;
                var copy = GameObject.Instantiate(incomePropertyInfoTemplate, incomePropertiesPanel);
                copy.name = id;
                copy.SetActive(true);
                var row = copy.GetComponent<IncomePropertyInfoPanel>()!;
                row.FillDetails(income, this, incomePropertyInfoPopup);
                m_IncomePropertyInfoPanelList[id] = row;
            }
        // The roster holds other kinds of unit too, so the loop filters on the Defense command
        // type.
        if (defenseInfoTemplate != null && defenseUnitPanel != null && MyProfile.Instance.UnitMgrObj is { } roster)
            foreach (var unit in roster.UnitList)
            {
                if (unit.UnitCommandType != eUnitCommandType.Defense || m_defenseInfoPanelList.ContainsKey(unit.ID))
                    continue;
                var copy = GameObject.Instantiate(defenseInfoTemplate, defenseUnitPanel);
                copy.name = unit.ID;
                copy.SetActive(true);
                var card = copy.GetComponent<DefenseInfoPanel>()!;
                card.FillDetails(unit, this);
                m_defenseInfoPanelList[unit.ID] = card;
            }
        // The refresh made by OnShow found no rows, so the new ones get their first UpdatePanel
        // here.
        UpdateListing();
    }

    /// <summary>Refreshes the four totals and the top bar's population.</summary>
    public void UpdateInfo()
    {
        var me = MyProfile.Instance;
        var props = me.PropertiesMgrObj;
        // Both caps are the headquarters' current level values: 0 while it is not built.
        long cap = props?.TotalPropertiesLimit ?? 0;
        long defenseCap = props?.DefensesLimit ?? 0;
        var stats = me.StatsObj;
        // Missing statistics show as 0, so the texts are written even before the profile has them.
        TextPic.Write(incomeValTxt, Utility.PerHour(Utility.FormatNumber(stats?.TotalIncomePerHour ?? 0, 1)));
        TextPic.Write(cashFlowValTxt, Utility.PerHour(Utility.FormatNumber(stats?.CashFlow ?? 0, 1)));
        // Owned count over cap: 12 owned under a cap of 40 reads "12/40".
        TextPic.Write(totalIncomePropertyValTxt, Format("{0}/{1}", stats?.PropertiesOwned ?? 0, cap));
        long defenses = me.UnitMgrObj?.GetTotalUnits(eUnitCommandType.Defense) ?? 0;
        TextPic.Write(defensesValTxt, Format("{0}/{1}", defenses, defenseCap));
    }

    /// <summary>Refreshes every row in place and the running-build mark, then re-applies the tabs.</summary>
    public void UpdateListing()
    {
        foreach (var row in m_facilityPropertyInfoPanelList.Values)
            row.UpdatePanel();
        foreach (var row in m_IncomePropertyInfoPanelList.Values)
            row.UpdatePanel();
        foreach (var card in m_defenseInfoPanelList.Values)
        {
            card.UpdatePanel();
            card.UpdateInfo();
        }
        // AnyFacilityUpgrading needs time left on the timer, so a build whose time has run out no
        // longer lights the mark, even before it is completed.
        facilityUpgradingIcon?.SetActive(MyProfile.Instance.PropertiesMgrObj?.AnyFacilityUpgrading != null);
        defenseUpgradingIcon?.SetActive(MyProfile.Instance.UnitMgrObj?.AnyDefenseUpgrading != null);
        ToggleDelegate();
    }

    /// <summary>A tab changed: stops the screen's routines, then the tab's guided intro and the pending scroll.</summary>
    public void ToggleDelegate()
    {
        // UpdateListing comes through here on each refresh; without this stop, every refresh
        // during a repair would leave one more UpdateRepairs loop running.
        StopAllRoutines();
        if (defenseToggleBtn is { isOn: true })
        {
            bool repairing = AnyDefenseRepairing;
            defenseRepairPanel?.SetActive(repairing);
            if (repairing)
                StartRoutine(UpdateRepairs());
        }
        // A tutorial step that asks for a tab moves on when that tab comes on.
        foreach (var tab in new[] { facilityToggleBtn, incomeToggleBtn, defenseToggleBtn })
        {
            if (tab is { isOn: true })
                campaign.TutorialHooks.AdvanceWhenAsked(m_menuManager, "", tab.name);
        }
        // Cancelling first leaves at most one pending call of each. It also matters at first
        // showing: if the scroll queued by OnShow is still waiting when the rows are built, it is
        // put back instead of running over empty dictionaries and clearing the id. The names must
        // match those given to Invoke.
        CancelInvoke(nameof(FTUEIntro));
        CancelInvoke(nameof(ScrollToItem));
        Invoke(nameof(FTUEIntro), FTUEIntro, 0f);
        Invoke(nameof(ScrollToItem), ScrollToItem, 0.1f);
    }

    /// <summary>
    /// Counts a unit only if at least one is owned and its repair time is above zero; a card with
    /// no unit is passed over.
    /// </summary>
    private bool AnyDefenseRepairing => m_defenseInfoPanelList.Values.Any(c => c.UnitInfoObj is { OwnedQty: > 0 } u && u.RepairRemainingTime > 0);

    /// <summary>While a defense is under repair every card's health and repair refresh once a second.</summary>
    private System.Collections.IEnumerator UpdateRepairs()
    {
        while (true)
        {
            // Cards refresh before the test, so the pass that finds the last repair finished still
            // draws its final state before the panel is hidden and the loop ends.
            foreach (var card in m_defenseInfoPanelList.Values)
                card.UpdateInfo();
            if (!AnyDefenseRepairing)
            {
                defenseRepairPanel?.SetActive(false);
                yield break;
            }
            yield return new WaitForSeconds(1f);
        }
    }

    /// <summary>The cash-flow button.</summary>
    public void InfoDelegate()
    {
        SoundController.Click();
        // With no popup in either place, the button only makes its click sound.
        var popup = cashFlowDetailPopup ?? m_menuManager?.popupList.cashFlowDetailPopup;
        if (popup != null)
            m_menuManager?.ShowPopupInQueue(popup);
    }

    private void FTUEIntro()
    {
        var ftue = m_menuManager?.ftueMgr;
        if (ftue == null)
            return;
        // At most one intro is triggered per call, tested in the order facilities, income,
        // defenses.
        if (facilityToggleBtn is { isOn: true })
            ftue.TriggerFTUE(FacilityIntroStep);
        else if (incomeToggleBtn is { isOn: true })
            ftue.TriggerFTUE(IncomeIntroStep);
        else if (defenseToggleBtn is { isOn: true })
            ftue.TriggerFTUE(DefenseIntroStep);
    }

    private void ScrollToItem()
    {
        // The id is looked up only in a tab that is on: a defense id requested while the
        // facilities tab alone is on finds no row and nothing scrolls.
        if (m_scrollToId.Length > 0)
        {
            Component? row = null;
            if (facilityToggleBtn is { isOn: true } && m_facilityPropertyInfoPanelList.TryGetValue(m_scrollToId, out var f))
                row = f;
            else if (incomeToggleBtn is { isOn: true } && m_IncomePropertyInfoPanelList.TryGetValue(m_scrollToId, out var i))
                row = i;
            else if (defenseToggleBtn is { isOn: true } && m_defenseInfoPanelList.TryGetValue(m_scrollToId, out var d))
                row = d;
            row?.GetComponent<MakeMeVisibleInScroll>()?.SnapMe();
        }
        // Cleared whether or not a row was found, so a request is tried once and later refreshes
        // do not pull the list back to it.
        m_scrollToId = "";
    }

    /// <summary>
    /// The invariant culture keeps the counts written the same way whatever the device's language.
    /// </summary>
    private static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

}
