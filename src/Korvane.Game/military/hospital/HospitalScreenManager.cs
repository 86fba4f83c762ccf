/*
 * Takes a healing run from the choice of units to its completion. ShowActiveInfo is the hub: from
 * the hospital's remaining time it builds the choosing view or the running view, or completes a
 * run whose time is up. For the choosing view the screen zeroes its count and cost and the rows
 * then add their shares one after another, so the sums live in the screen while a row remembers
 * only its last slider value. Rows pass their quantities to UpdateSelectedUnitGrid, which hands
 * them to the hospital and redraws the tiles. StartHealing, HealingTimeUp and InstantBtnDelegate
 * change the hospital first and then refresh through ShowActiveInfo.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.Platform;
using Korvane.Game.battle;
using Korvane.Engine.Audio;
using Korvane.Game.campaign;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.hud;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.frame.widgets;
using Korvane.Game.player;
using Korvane.Game.store;
using Korvane.Rules.Content;

namespace Korvane.Game.military;

/// <summary>
/// The hospital screen. While no run is in progress it lets the player choose injured units within the hospital's
/// capacity (the first kinds of the roster get the capacity first) and shows the cash cost and healing time of the
/// choice; while a run is in progress it shows the run's units, the countdown, the bar and the gold price of
/// finishing at once.
/// </summary>
public class HospitalScreenManager : BaseScreen
{
    public Text? hospitalCapacityValTxt;
    public Text? injuredValTxt;
    public Text? selectedValTxt;
    public Text? healCostTxt;
    public Text? healTimeTxt;
    public Text? instantCostTxt;
    public GameObject? selectUnitsPanelObj;
    public GameObject? selectedUnitsPanelObj;
    public GameObject? healingPanelObj;
    public GameObject? noUnitsInjuredObj;
    public GameObject? healPanel;
    public GameObject? selectionPanel;
    public GameObject? selectedUnitGrid;
    public CountDownTimer? healingTimer;
    public Slider? healingTimerBar;
    public Button? instantBtn;
    /// <summary>
    /// Both templates receive the parent object and return the new row or tile. Where a template or
    /// its parent is null, that row or tile is skipped.
    /// </summary>
    public Func<GameObject, InjuredUnitSelectionPanel>? selectionRowTemplate;
    public Func<GameObject, SelectedUnitPanel>? selectedUnitTemplate;

    /// <summary>
    /// Keyed by unit ID. Rows survive from one choosing view to the next and are refreshed in
    /// place; the running view destroys them all.
    /// </summary>
    private readonly Dictionary<string, InjuredUnitSelectionPanel> m_unitSelectionPanelList = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SelectedUnitPanel> m_selectedUnitPanelList = new(StringComparer.Ordinal);
    /// <summary>
    /// Counted in capacity, not in heads: 4 units of size 3 add 12.
    /// </summary>
    private long m_selectedUnitsCount;
    private long m_totalHealCost;
    /// <summary>
    /// Derived from the cost and written only by the TotalHealCost setter, so it reflects the
    /// booster as it stood at the last cost change.
    /// </summary>
    private long m_totalHealTime;
    private AudioSource? m_scrAudioSource;
    private Routine? m_barRoutine;

    public IReadOnlyDictionary<string, InjuredUnitSelectionPanel> UnitSelectionPanelList => m_unitSelectionPanelList;
    public IReadOnlyDictionary<string, SelectedUnitPanel> SelectedUnitPanelList => m_selectedUnitPanelList;

    /// <summary>
    /// Writable because the selection rows add and subtract their own shares.
    /// </summary>
    public long SelectedUnitsCount { get => m_selectedUnitsCount; set => m_selectedUnitsCount = value; }
    public long TotalHealTime => m_totalHealTime;

    /// <summary>The cash cost of the choice; writing it recomputes the healing time and both texts.</summary>
    public long TotalHealCost
    {
        get => m_totalHealCost;
        set
        {
            m_totalHealCost = value;
            TextPic.Write(healCostTxt, string.Format(CultureInfo.InvariantCulture, "#CASH {0}", Utility.FormatNumber(value, 1)));
            // The time must be stored before its text is written, and StartHealing later uses this
            // stored value, so the run lasts as long as the screen promised.
            m_totalHealTime = HealTimeFor(value, HealingBoosterPercent());
            TextPic.Write(healTimeTxt, Utility.FormatTime(m_totalHealTime));
        }
    }

    /// <summary>The healing seconds of a cash cost, shortened by the healing booster's percent.</summary>
    public static long HealTimeFor(long cost, float boosterPercent) => HospitalRules.HealTime(cost, boosterPercent);

    /// <summary>
    /// Gives 0, meaning no shortening, when there is no booster list, no entry for healing time or
    /// the entry is inactive.
    /// </summary>
    private static float HealingBoosterPercent()
    {
        var boosters = MyProfile.Instance.BoostersMgrObj?.BoosterList;
        return boosters != null && boosters.TryGetValue(eBoosterType.ReduceHealingTime, out var b) && b.IsActive ? b.InfluencingFactor : 0f;
    }

    /// <summary>
    /// Looked up afresh at each use, so a change of profile data is picked up; callers must handle
    /// null. Capacity turns a missing hospital into 0, which lets no unit fit.
    /// </summary>
    internal static HospitalInfo? Hospital => MyProfile.Instance.PropertiesMgrObj?.HospitalObj;
    internal static long Capacity => Hospital?.Capacity ?? 0;

    private void OnFirstFrame() => healingTimer?.AddListner(HealingTimeUp, true);

    private void OnShow()
    {
        // The source is kept so that OnHide can fade out this very sound.
        m_scrAudioSource = SoundController.Instance?.PlayClip(eSoundType.HospitalScrActive);
        TextPic.Write(hospitalCapacityValTxt, string.Format(CultureInfo.InvariantCulture, "#POPULATION {0}", Utility.FormatNumber(Capacity, 2)));
        ShowActiveInfo();
    }

    private void OnHide()
    {
        SoundController.Instance?.FadeOutSFX(m_scrAudioSource);
        m_scrAudioSource = null;
        // The bar routine would otherwise go on updating a hidden screen; the next showing starts
        // a new one if a run is still in progress.
        StopRoutine(m_barRoutine);
        m_barRoutine = null;
    }

    /// <summary>Shows the choosing view while no run is in progress, the running view while one is.</summary>
    public void ShowActiveInfo()
    {
        var hospital = Hospital;
        if (hospital == null)
            return;
        long remaining = hospital.TimeRemaining;
        // HealingTimeUp calls back into this method while the screen is active, so the return
        // prevents drawing twice. The round trip ends because completion is expected to leave no
        // active run; any change to CompleteForLocalPlayer has to keep that.
        if (remaining < 1 && hospital.IsHealingActive)
        {
            // A run whose time is used up but not yet completed by the tick: complete it first, so the choice
            // below never rewrites the quantities it heals.
            HealingTimeUp();
            return;
        }
        if (remaining < 1)
            ChoosingView(hospital);
        else
            RunningView(hospital, remaining);
        TextPic.Write(injuredValTxt, string.Format(CultureInfo.InvariantCulture, "#POPULATION {0}",
            Utility.FormatNumber(MyProfile.Instance.UnitMgrObj?.GetTotalInjuredUnitsSize() ?? 0, 2)));
        WriteSelected();
    }

    internal void WriteSelected() =>
        TextPic.Write(selectedValTxt, string.Format(CultureInfo.InvariantCulture, BattleUi.Txt("custom_selected_txt"), "#POPULATION",
            m_selectedUnitsCount.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// Rebuilds the choice from nothing. The order matters: sums and hospital quantities are zeroed
    /// first, because each row then adds to them and takes only the capacity that the rows before
    /// it left over.
    /// </summary>
    private void ChoosingView(HospitalInfo hospital)
    {
        m_selectedUnitsCount = 0;
        // Both texts are written at once, so nothing of an earlier choice stays on screen.
        TotalHealCost = 0;
        selectUnitsPanelObj?.SetActive(true);
        healingPanelObj?.SetActive(false);
        StopRoutine(m_barRoutine);
        m_barRoutine = null;
        foreach (var tile in m_selectedUnitPanelList.Values)
            GameObject.Destroy(tile.gameObject);
        m_selectedUnitPanelList.Clear();
        // Every showing rebuilds the choice from the injured quantities.
        foreach (var unit in hospital.SelectedUnitList.Values.ToList())
            hospital.SetHealingQty(unit, 0);

        var injured = (MyProfile.Instance.UnitMgrObj?.UnitList ?? []).Where(u => u.InjuredQty > 0).ToList();
        // Drops the rows of kinds that no longer have injured units. The copy allows removal from
        // the dictionary during the loop.
        foreach (var (id, row) in m_unitSelectionPanelList.ToList())
        {
            if (injured.Any(u => u.ID == id))
                continue;
            GameObject.Destroy(row.gameObject);
            m_unitSelectionPanelList.Remove(id);
        }
        if (injured.Count == 0)
        {
            noUnitsInjuredObj?.SetActive(true);
            selectedUnitsPanelObj?.SetActive(false);
            healPanel?.SetActive(false);
            return;
        }
        noUnitsInjuredObj?.SetActive(false);
        selectedUnitsPanelObj?.SetActive(true);
        // The order of UnitList decides who gets capacity first, since both UpdatePanel and
        // FillDetails make the row claim its share at once.
        foreach (var unit in injured)
        {
            if (m_unitSelectionPanelList.TryGetValue(unit.ID, out var row))
            {
                row.UpdatePanel();
                continue;
            }
            if (selectionRowTemplate == null || selectionPanel == null)
                continue;
            row = selectionRowTemplate(selectionPanel);
            row.gameObject.name = unit.ID + "SelectionPanel";
            // Registered under the unit's ID so that the next showing refreshes this row instead
            // of building a second one.
            m_unitSelectionPanelList[unit.ID] = row;
            row.FillDetails(unit, this);
        }
        healPanel?.SetActive(true);
    }

    /// <summary>
    /// Rebuilds the tiles from the units' healing quantities, which are fixed while the run lasts.
    /// The count is summed anew here because no selection rows exist to do it.
    /// </summary>
    private void RunningView(HospitalInfo hospital, long remaining)
    {
        m_selectedUnitsCount = 0;
        selectedUnitsPanelObj?.SetActive(true);
        healingPanelObj?.SetActive(true);
        selectUnitsPanelObj?.SetActive(false);
        // Undoes the lock that BarRoutine may have set at the end of an earlier run.
        if (instantBtn != null)
            instantBtn.interactable = true;
        foreach (var row in m_unitSelectionPanelList.Values)
            GameObject.Destroy(row.gameObject);
        m_unitSelectionPanelList.Clear();
        foreach (var tile in m_selectedUnitPanelList.Values)
            GameObject.Destroy(tile.gameObject);
        m_selectedUnitPanelList.Clear();
        foreach (var unit in MyProfile.Instance.UnitMgrObj?.UnitList ?? [])
        {
            if (unit.HealingQty <= 0)
                continue;
            // With a run active this call only draws the tile; it does not write to the hospital.
            UpdateSelectedUnitGrid(unit, unit.HealingQty);
            m_selectedUnitsCount += (long)unit.HealingQty * unit.UnitSize;
        }
        healingTimer?.SetTime(remaining);
        // Stops a routine left from an earlier refresh, so that two never write the same bar and
        // price.
        StopRoutine(m_barRoutine);
        m_barRoutine = StartRoutine(BarRoutine());
    }

    /// <summary>
    /// Refreshes the bar and the gold price once a second until the time is up or the hospital is
    /// gone. It only displays; completion comes from the timer's listener or from ShowActiveInfo.
    /// </summary>
    private IEnumerator BarRoutine()
    {
        while (Hospital is { } hospital)
        {
            long r = hospital.TimeRemaining;
            if (healingTimerBar != null)
            {
                healingTimerBar.maxValue = hospital.HealingTime;
                // The bar fills with elapsed time: with a healing time of 600 and 150 remaining it
                // stands at 450 of 600.
                healingTimerBar.value = hospital.HealingTime - r;
            }
            int g = Prices.TimeToGold(r);
            TextPic.Write(instantCostTxt, g <= 0 ? BattleUi.Txt("free_txt") : string.Format(CultureInfo.InvariantCulture, "#GOLD {0}", g));
            // Until the FTUE is completed, the instant button is locked for the last second of the
            // run. RunningView unlocks it again.
            if (!FTUEConfigManager.Instance.IsFTUECompleted && r <= 1 && instantBtn != null)
                instantBtn.interactable = false;
            if (r <= 0)
                break;
            yield return new WaitForSeconds(1f);
        }
        // Clears the handle of a finished routine, so that later stops find nothing to stop.
        m_barRoutine = null;
    }

    /// <summary>Keeps the tiles and, while choosing, the hospital's choice in step with a kind's quantity. A
    /// choice the hospital refuses (a run in progress, beyond the capacity) leaves its quantity as it was.</summary>
    public void UpdateSelectedUnitGrid(UnitInfo unit, int qty)
    {
        var hospital = Hospital;
        if (hospital != null && !hospital.IsHealingActive)
            hospital.SetHealingQty(unit, Math.Max(0, qty));
        // While choosing, the quantity is read back from the unit rather than taken from the
        // argument: if 8 is asked for and the hospital keeps 5, the tile shows 5. During a run, or
        // without a hospital, the argument itself is shown.
        int shown = hospital is { IsHealingActive: false } ? unit.HealingQty : qty;
        // A tile exists only for a positive quantity: it is updated if present, created if not,
        // and destroyed when the quantity falls to zero.
        if (shown > 0)
        {
            if (m_selectedUnitPanelList.TryGetValue(unit.ID, out var tile))
                tile.UpdateQty(shown);
            else if (selectedUnitTemplate != null && selectedUnitGrid != null)
            {
                tile = selectedUnitTemplate(selectedUnitGrid);
                tile.gameObject.name = unit.ID + "SelectedPanel";
                tile.FillDetails(unit, shown);
                m_selectedUnitPanelList[unit.ID] = tile;
            }
        }
        else if (m_selectedUnitPanelList.Remove(unit.ID, out var tile))
            GameObject.Destroy(tile.gameObject);
    }

    /// <summary>
    /// Checks the choice and the cash before starting. On a shortage the popup gets the missing
    /// amount, for example 200 for a cost of 500 and a balance of 300, and StartHealing as its
    /// retry.
    /// </summary>
    public void HealBtnDelegate()
    {
        SoundController.Click();
        var hospital = Hospital;
        if (hospital == null || hospital.IsHealingActive)
            return;
        if (hospital.SelectedUnitList.Count == 0)
        {
            InfoPopup.Instance?.Show(BattleUi.Txt("select_units_error_title"), BattleUi.Txt("select_units_for_heal_msg"));
            return;
        }
        var currency = MyProfile.Instance.CurrencyBalance;
        if (currency.BalanceCash < m_totalHealCost)
        {
            if (NotEnoughResourcePopup.Instance is { } shortage)
            {
                shortage.ResourceType = NotEnoughResourcePopup.eResourceType.Cash;
                shortage.Quantity = m_totalHealCost - currency.BalanceCash;
                shortage.AddListner(StartHealing);
                shortage.Show();
            }
            return;
        }
        StartHealing();
        TutorialHooks.Advance(m_menuManager);
    }

    /// <summary>Pays the cost and starts the run; also the retry of the shortage popup once the cash is bought.</summary>
    public void StartHealing()
    {
        var hospital = Hospital;
        var currency = MyProfile.Instance.CurrencyBalance;
        // All conditions are checked again because the popup can call this later, when the run,
        // the choice or the balance may have changed.
        if (hospital == null || hospital.IsHealingActive || hospital.SelectedUnitList.Count == 0 || currency.BalanceCash < m_totalHealCost)
            return;
        // The analytics entries are gathered before the hospital's state changes. Numbering starts
        // at 1, giving unit_1_id, unit_2_id and so on.
        var parameters = new JsonObject();
        int i = 1;
        foreach (var (id, unit) in hospital.SelectedUnitList)
        {
            parameters[string.Format(CultureInfo.InvariantCulture, "unit_{0}_id", i)] = id;
            parameters[string.Format(CultureInfo.InvariantCulture, "healed_unit_{0}_qauntity", i)] = (long)unit.HealingQty;
            i++;
        }
        // Copied because the refresh below can reset the field: if the run is already over by
        // then, ShowActiveInfo completes it and returns to the choosing view, which sets cost and
        // time to zero.
        long time = m_totalHealTime;
        if (!hospital.StartHealing(time))
            return;
        // Cash is taken only after the hospital has accepted the run, so a refusal costs nothing.
        // The cost is also read before ShowActiveInfo, which may zero it.
        currency.SubtrackCash(m_totalHealCost);
        parameters["cash_spent"] = m_totalHealCost;
        ShowActiveInfo();
        CustomLocalNotification.ScheduleNotification(eLocalNotifcationType.UnitsHealed, time + 1, "", 0);
        CustomAnalyticsEvent.LogEvent("units_healed", parameters, true);
    }

    /// <summary>The countdown's end (also the tick's completion found later): completes what is left of the run.</summary>
    public void HealingTimeUp()
    {
        var me = MyProfile.Instance;
        if (Hospital is { } hospital)
            hospital.CompleteForLocalPlayer(me);
        else
        {
            // Without a hospital there is no run to complete, but the upkeep is still recalculated
            // and the pending notification withdrawn.
            me.UnitMgrObj?.UpdateUpkeep();
            CustomLocalNotification.CancelNotification(eLocalNotifcationType.UnitsHealed, 0);
        }
        // The completion counts even while the screen is hidden; only the redraw is left out,
        // since OnShow does it at the next opening.
        if (gameObject.activeInHierarchy)
            ShowActiveInfo();
        TutorialHooks.Advance(m_menuManager);
    }

    public void SpeedUpBtnDelegate()
    {
        SoundController.Click();
        if (m_menuManager?.screenList.speedUpScr is not { } speedUp)
            return;
        // The timer type is set before the screen is shown, so that it opens on the healing timer.
        speedUp.TimerTypeObj = eTimerType.UnitHealing;
        m_menuManager.ShowScreen(speedUp, true);
    }

    public void InstantBtnDelegate()
    {
        SoundController.Click();
        var hospital = Hospital;
        if (hospital is not { IsHealingActive: true })
            return;
        // The price is worked out at the moment of the press, not taken from the text, which may
        // be up to a second old.
        int g = Prices.TimeToGold(hospital.TimeRemaining);
        var currency = MyProfile.Instance.CurrencyBalance;
        if (currency.BalanceGold < g)
        {
            if (NotEnoughResourcePopup.Instance is { } shortage)
            {
                shortage.ResourceType = NotEnoughResourcePopup.eResourceType.Gold;
                shortage.Quantity = g - currency.BalanceGold;
                // No retry is passed here, unlike for cash: the remaining time keeps falling, and
                // a new press works out a new price.
                shortage.AddListner(null);
                shortage.Show();
            }
            return;
        }
        // A price of zero or less is shown as free, and nothing is deducted.
        if (g > 0)
            currency.SubtrackGold(g);
        // Read before completion, while the selected list and its healing quantities still
        // describe the run.
        var parameters = new JsonObject();
        int i = 1;
        foreach (var (id, unit) in hospital.SelectedUnitList)
        {
            parameters[string.Format(CultureInfo.InvariantCulture, "Unit{0}ID", i)] = id;
            parameters[string.Format(CultureInfo.InvariantCulture, "HealedUnit{0}Qauntity", i)] = (long)unit.HealingQty;
            i++;
        }
        var me = MyProfile.Instance;
        hospital.CompleteForLocalPlayer(me);
        healingTimer?.SetTime(hospital.TimeRemaining);
        ShowActiveInfo();
        TutorialHooks.Advance(m_menuManager);
        parameters["gold_spent"] = (long)g;
        CustomAnalyticsEvent.LogEvent("units_healed_instant", parameters, true);
    }
}

/// <summary>The selection row of one injured unit kind: picture, name, level, injured quantity and a slider of the
/// quantity to heal, kept within what still fits the hospital's capacity.</summary>
public sealed class InjuredUnitSelectionPanel : BasePanel
{
    public Image? unitImg;
    public Text? nameTxt;
    public Text? unitLevelTxt;
    public Text? quantityTxt;
    public Text? unitCountVal;
    public Slider? selectionSlider;

    private UnitInfo? m_unitInfo;
    private HospitalScreenManager? m_hospitalScrMgr;
    /// <summary>
    /// The slider value already included in the screen's sums. The change handler applies only the
    /// difference from it, so it must be updated after every applied change.
    /// </summary>
    private float m_prevSelectionVal;
    /// <summary>
    /// True once the change listener is attached, so that repeated initial choices do not attach a
    /// second one and count each move twice.
    /// </summary>
    private bool m_listening;

    public UnitInfo? UnitInfoObj => m_unitInfo;

    private void OnFirstFrame()
    {
        if (selectionSlider != null)
            m_prevSelectionVal = selectionSlider.value;
    }

    /// <summary>
    /// The unit and the screen must be stored first, because WriteTexts and InitialChoice return
    /// without effect when they are missing.
    /// </summary>
    public void FillDetails(UnitInfo unit, HospitalScreenManager screen)
    {
        m_unitInfo = unit;
        m_hospitalScrMgr = screen;
        TextPic.Write(nameTxt, BattleUi.Txt(unit.ID));
        WriteTexts();
        BattleUi.Picture(unitImg, "images/units/listing/", unit.ImageName);
        InitialChoice();
    }

    public override void UpdatePanel()
    {
        WriteTexts();
        // The flag is cleared together with the listeners; left at true, it would keep
        // InitialChoice from attaching the handler again and the slider would stop changing the
        // sums.
        m_listening = false;
        selectionSlider?.onValueChanged.RemoveAllListeners();
        InitialChoice();
    }

    private void WriteTexts()
    {
        if (m_unitInfo is not { } unit)
            return;
        TextPic.Write(unitLevelTxt, BattleUi.Fmt("custom_level_number", unit.CurrentLevel));
        TextPic.Write(quantityTxt, BattleUi.Fmt("cust_injured_unit_txt", unit.InjuredQty));
        if (selectionSlider != null)
        {
            selectionSlider.wholeNumbers = true;
            selectionSlider.minValue = 0;
            // The range follows the injured quantity only. The capacity is enforced by
            // InitialChoice and the change handler.
            selectionSlider.maxValue = unit.InjuredQty;
        }
    }

    /// <summary>Takes as many injured units as still fit the capacity after the rows before it.</summary>
    private void InitialChoice()
    {
        if (m_unitInfo is not { } unit || m_hospitalScrMgr is not { } screen || selectionSlider == null)
            return;
        // The size is at least 1, which keeps the division below defined for a kind of size 0.
        long c = HospitalScreenManager.Capacity, s = screen.SelectedUnitsCount, n = unit.InjuredQty, z = Math.Max(1, unit.UnitSize);
        // With capacity 100, 90 taken and 8 injured of size 3, all 8 would need 114, so 10 / 3
        // gives 3 units and the count becomes 99. A full hospital gives 0.
        long q = c < s + n * z ? Math.Max(0, (c - s) / z) : n;
        screen.SelectedUnitsCount = s + q * z;
        // Set without notification because the sums are adjusted right here; the handler would add
        // the same units again.
        selectionSlider.SetValueWithoutNotify(q);
        screen.TotalHealCost += q * unit.CurrentLevelObj.HealCost;
        screen.WriteSelected();
        int v = (int)selectionSlider.value;
        TextPic.Write(unitCountVal, v.ToString(CultureInfo.InvariantCulture));
        m_prevSelectionVal = v;
        screen.UpdateSelectedUnitGrid(unit, v);
        if (!m_listening)
        {
            m_listening = true;
            selectionSlider.onValueChanged.AddListener(_ => SelectionValueChangeDelegate());
        }
    }

    public void SelectionValueChangeDelegate()
    {
        if (m_unitInfo is not { } unit || m_hospitalScrMgr is not { } screen || selectionSlider == null)
            return;
        long c = HospitalScreenManager.Capacity, s = screen.SelectedUnitsCount, z = Math.Max(1, unit.UnitSize);
        // The signed change since the last applied value: from 5 down to 2 is -3, which gives back
        // both capacity and cost.
        long d = (long)(selectionSlider.value - m_prevSelectionVal);
        // With capacity 100, 90 taken, size 3 and a move from 2 to 8, the 6 extra units would need
        // 108. The slider is set to 2 + 3 = 5, and the nested call adds 3 units against the still
        // unchanged previous value. This outer call therefore adds nothing itself and only repeats
        // the display.
        if (c < s + d * z)
        {
            // Down to what still fits; that setting comes back through this handler, which applies it.
            selectionSlider.value = m_prevSelectionVal + Math.Max(0, (c - s) / z);
        }
        else
        {
            screen.SelectedUnitsCount = s + d * z;
            screen.TotalHealCost += d * unit.CurrentLevelObj.HealCost;
        }
        screen.WriteSelected();
        int v = (int)selectionSlider.value;
        TextPic.Write(unitCountVal, v.ToString(CultureInfo.InvariantCulture));
        m_prevSelectionVal = v;
        screen.UpdateSelectedUnitGrid(unit, v);
    }

    public void MinusBtnDelegate()
    {
        SoundController.Click();
        // Changing the value runs the change handler, which does the accounting; the check keeps
        // the slider from going below zero.
        if (selectionSlider != null && selectionSlider.value > 0)
            selectionSlider.value -= 1;
    }

    public void PlusBtnDelegate()
    {
        SoundController.Click();
        // Only the injured quantity limits this step. If the capacity is full, the handler puts
        // the slider back to its previous value.
        if (selectionSlider != null && selectionSlider.value < selectionSlider.maxValue)
            selectionSlider.value += 1;
    }
}
