/*
 * Lets the player choose how many units of each owned kind join an attack, and starts the battle.
 * Showing the screen zeroes the running totals and builds a row per kind; each row preselects as
 * many units as still fit its command's capacity and reports to the screen, which keeps the tiles
 * and the profile's selected list in step. Later slider moves book only the difference from the
 * quantity last counted, so slider, totals and list have to change together. The attack goes by
 * the profile's list, and ammo is spent in one place, just before the battle screen is shown.
 */
using System.Globalization;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.backend.requests;
using Korvane.Game.campaign;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.military;
using Korvane.Game.player;

namespace Korvane.Game.battle;

/// <summary>
/// Choosing the units of an attack: one row per owned army, navy, airforce and missile kind with a slider held
/// within the command capacity of the player's captains, the chosen kinds as tiles, their power and loot
/// capacity; the Attack button checks and spends the ammo (and, for an alliance strike, asks first whether
/// another member has executed it) and shows the battle.
/// </summary>
public sealed class UnitSelectionScreenManager : BaseScreen
{
    /// <summary>
    /// The order in which the sections are reset and filled. The lookups below treat a command
    /// outside Army, Navy and Airforce as missiles, so looping over this list keeps other values
    /// out of the missile section.
    /// </summary>
    private static readonly eUnitCommandType[] s_commands =
        [eUnitCommandType.Army, eUnitCommandType.Navy, eUnitCommandType.Airforce, eUnitCommandType.Missiles];

    public Text? armyCommandingCapacityTxt, navyCommandingCapacityTxt, airforceCommandingCapacityTxt, missilesCommandingCapacityTxt;
    public GameObject? selectedUnitGrid;
    public Text? selectedUnitsPowerTxt;
    public Text? selectedUnitsLootCapacityTxt;
    public GameObject? armySelectionList, navySelectionList, airforceSelectionList, missilesSelectionList;
    /// <summary>
    /// Both templates are factories: given the parent object, they return the new panel placed for
    /// it. While one is null, its rows or tiles are not built, but the rest of the bookkeeping
    /// still runs.
    /// </summary>
    public Func<GameObject, SelectedUnitPanel>? selectedUnitTemplate;
    public Func<GameObject, UnitSelectionPanel>? unitSelectionTemplate;
    public GameObject? armyCaptainNotAvailableTxt, navyCaptainNotAvailableTxt, airforceCaptainNotAvailableTxt, missilesCaptainNotAvailableTxt;
    public GameObject? armyUnitsNotAvailableTxt, navyUnitsNotAvailableTxt, airforceUnitsNotAvailableTxt, missilesUnitsNotAvailableTxt;
    public GameObject? deployArmyUnitsObj, deployNavyUnitsObj, deployAirforceUnitsObj, deployMissileUnitsObj;
    public BattleScreenManager? battleScrMgr;
    public UnitsScreenManager? unitsScrMgr;
    public BaseScreen? battleGroundScrMgr;

    /// <summary>
    /// Rows and tiles are both keyed by unit ID. A row exists for each kind listed when the screen
    /// was shown, a tile only while that kind's chosen quantity is above zero.
    /// </summary>
    private readonly Dictionary<string, UnitSelectionPanel> m_unitSelectionPanelList = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SelectedUnitPanel> m_selectedUnitPanelList = new(StringComparer.Ordinal);

    /// <summary>
    /// The four counts are in capacity points, not units: each unit weighs its UnitSize, so 20
    /// units of size 3 add 60. They are compared directly with the captains' capacity.
    /// </summary>
    public int SelectedArmyUnitsCount { get; set; }
    public int SelectedNavyUnitsCount { get; set; }
    public int SelectedAirforceUnitsCount { get; set; }
    public int SelectedMissilesCount { get; set; }
    /// <summary>
    /// Power sums the kinds of all four commands; loot capacity leaves missiles out. Rows adjust
    /// both by differences, so a row that skips an update or books it twice puts them off until the
    /// screen is shown again.
    /// </summary>
    public long SelectedUnitsPower { get; set; }
    public long SelectedUnitsLootCapacity { get; set; }

    public IReadOnlyDictionary<string, UnitSelectionPanel> UnitSelectionPanelList => m_unitSelectionPanelList;
    public IReadOnlyDictionary<string, SelectedUnitPanel> SelectedUnitPanelList => m_selectedUnitPanelList;

    /// <summary>
    /// Starts each visit from nothing. The totals, the profile's list and the old panels have to be
    /// cleared before AddUnits, because the new rows add their preselected quantities on top of
    /// whatever is there.
    /// </summary>
    private void OnShow()
    {
        SelectedArmyUnitsCount = SelectedNavyUnitsCount = SelectedAirforceUnitsCount = SelectedMissilesCount = 0;
        SelectedUnitsPower = SelectedUnitsLootCapacity = 0;
        // The list belongs to the profile and outlives the screen. Each unit's SelectedQty is
        // zeroed before the clear, since afterwards the units chosen last time could no longer be
        // found through it.
        var selected = MyProfile.Instance.SelectedUnitList;
        foreach (var unit in selected.Values)
            unit.SelectedQty = 0;
        selected.Clear();
        foreach (var command in s_commands)
        {
            // A capacity of 0, which also covers a profile without a captains manager, shows the
            // captain note and hides the deploy object. The used part is written as 0 here and
            // rewritten by the rows as they preselect.
            int capacity = Capacity(command);
            TextPic.Write(CapacityText(command), "#POPULATION 0/" + Utility.FormatNumber(capacity, 2));
            var (note, deploy) = CaptainNote(command);
            note?.SetActive(capacity == 0);
            deploy?.SetActive(capacity != 0);
        }
        TextPic.Write(selectedUnitsPowerTxt, BattleUi.Fmt("custom_selected_units_power_txt", 0));
        TextPic.Write(selectedUnitsLootCapacityTxt, BattleUi.Fmt("custom_selected_units_loot_capacity_txt", 0));
        m_selectedUnitPanelList.Clear();
        m_unitSelectionPanelList.Clear();
        DestroyChildren(selectedUnitGrid);
        foreach (var command in s_commands)
            DestroyChildren(SelectionList(command));
        AddUnits();
        if (TutorialHooks.Running)
        {
            // Cancelling first keeps a quick reopening within the 0.2 seconds from leaving two
            // hints pending.
            CancelInvoke(nameof(ShowToolTipsInFTUE));
            Invoke(nameof(ShowToolTipsInFTUE), ShowToolTipsInFTUE, 0.2f);
        }
    }

    private static void DestroyChildren(GameObject? parent)
    {
        if (parent == null)
            return;
        // Runs from the last child down, so taking one out does not shift the indexes still to be
        // visited.
        for (int i = parent.childCount - 1; i >= 0; i--)
            GameObject.Destroy(parent.GetChild(i));
    }

    /// <summary>
    /// Asked of the captains at each call and not stored, so a change in their capacity counts from
    /// the next slider move.
    /// </summary>
    public int Capacity(eUnitCommandType command) => MyProfile.Instance.CaptainsMgrObj?.GetCommandCapacity(command) ?? 0;

    public int Count(eUnitCommandType command) => command switch
    {
        eUnitCommandType.Army => SelectedArmyUnitsCount,
        eUnitCommandType.Navy => SelectedNavyUnitsCount,
        eUnitCommandType.Airforce => SelectedAirforceUnitsCount,
        eUnitCommandType.Missiles => SelectedMissilesCount,
        _ => 0,
    };

    /// <summary>
    /// Stores the new total as given; the caller has already checked it against the capacity. A
    /// command outside the four is ignored, just as Count returns 0 for it.
    /// </summary>
    public void SetCount(eUnitCommandType command, int value)
    {
        switch (command)
        {
            case eUnitCommandType.Army: SelectedArmyUnitsCount = value; break;
            case eUnitCommandType.Navy: SelectedNavyUnitsCount = value; break;
            case eUnitCommandType.Airforce: SelectedAirforceUnitsCount = value; break;
            case eUnitCommandType.Missiles: SelectedMissilesCount = value; break;
        }
    }

    private Text? CapacityText(eUnitCommandType command) => command switch
    {
        eUnitCommandType.Army => armyCommandingCapacityTxt,
        eUnitCommandType.Navy => navyCommandingCapacityTxt,
        eUnitCommandType.Airforce => airforceCommandingCapacityTxt,
        _ => missilesCommandingCapacityTxt,
    };

    private GameObject? SelectionList(eUnitCommandType command) => command switch
    {
        eUnitCommandType.Army => armySelectionList,
        eUnitCommandType.Navy => navySelectionList,
        eUnitCommandType.Airforce => airforceSelectionList,
        _ => missilesSelectionList,
    };

    private (GameObject? Note, GameObject? Deploy) CaptainNote(eUnitCommandType command) => command switch
    {
        eUnitCommandType.Army => (armyCaptainNotAvailableTxt, deployArmyUnitsObj),
        eUnitCommandType.Navy => (navyCaptainNotAvailableTxt, deployNavyUnitsObj),
        eUnitCommandType.Airforce => (airforceCaptainNotAvailableTxt, deployAirforceUnitsObj),
        _ => (missilesCaptainNotAvailableTxt, deployMissileUnitsObj),
    };

    private GameObject? UnitsNote(eUnitCommandType command) => command switch
    {
        eUnitCommandType.Army => armyUnitsNotAvailableTxt,
        eUnitCommandType.Navy => navyUnitsNotAvailableTxt,
        eUnitCommandType.Airforce => airforceUnitsNotAvailableTxt,
        _ => missilesUnitsNotAvailableTxt,
    };

    /// <summary>
    /// Builds a row for each kind with at least one unit owned. FillDetails preselects at once, so
    /// the roster's order decides who gets the capacity: earlier kinds take what they need, later
    /// ones share the rest. The totals must be at zero and the lists empty beforehand.
    /// </summary>
    public void AddUnits()
    {
        var units = MyProfile.Instance.UnitMgrObj?.UnitList ?? [];
        foreach (var command in s_commands)
        {
            var kinds = units.Where(u => u.UnitCommandType == command && u.OwnedQty > 0).ToList();
            // Set before the template check, so the note is right even when no rows can be built.
            UnitsNote(command)?.SetActive(kinds.Count == 0);
            var list = SelectionList(command);
            if (list == null || unitSelectionTemplate == null)
                continue;
            foreach (var kind in kinds)
            {
                var row = unitSelectionTemplate(list);
                row.gameObject.name = kind.ID + "SelectionPanel";
                row.FillDetails(kind, this);
                row.ChangeTextOfObjects();
                m_unitSelectionPanelList[kind.ID] = row;
            }
        }
    }

    /// <summary>Writes the command's capacity text and the power and loot texts.</summary>
    public void WriteCounters(eUnitCommandType command)
    {
        // Reads the totals as they stand, so callers update the count, power and loot first.
        TextPic.Write(CapacityText(command), "#POPULATION " + Utility.FormatNumber(Count(command), 2) + "/" + Utility.FormatNumber(Capacity(command), 2));
        TextPic.Write(selectedUnitsPowerTxt, BattleUi.Fmt("custom_selected_units_power_txt", Utility.FormatNumber(SelectedUnitsPower, 2)));
        // Missiles carry no loot, so a missile change leaves that text as it is.
        if (command != eUnitCommandType.Missiles)
            TextPic.Write(selectedUnitsLootCapacityTxt, BattleUi.Fmt("custom_selected_units_loot_capacity_txt", Utility.FormatNumber(SelectedUnitsLootCapacity, 2)));
    }

    /// <summary>
    /// Takes the kind's whole new quantity, not a difference. The tile is created, updated or
    /// removed to match, then the profile's list follows; that second half runs even if no tile
    /// could be made, because the attack depends on the list and not on the tiles.
    /// </summary>
    public void UpdateSelectedUnitGrid(UnitInfo unit, int qty)
    {
        if (m_selectedUnitPanelList.TryGetValue(unit.ID, out var tile))
        {
            if (qty > 0)
                tile.UpdateQty(qty);
            else
            {
                GameObject.Destroy(tile.gameObject);
                m_selectedUnitPanelList.Remove(unit.ID);
            }
        }
        else if (qty > 0 && selectedUnitGrid != null && selectedUnitTemplate != null)
        {
            tile = selectedUnitTemplate(selectedUnitGrid);
            tile.gameObject.name = unit.ID + "SelectedPanel";
            tile.FillDetails(unit, qty);
            m_selectedUnitPanelList[unit.ID] = tile;
        }
        var selected = MyProfile.Instance.SelectedUnitList;
        if (qty > 0)
        {
            // A kind stays in the list only while its quantity is above zero, which is why an
            // empty list is enough for AttackDelegate to tell that nothing is chosen.
            selected[unit.ID] = unit;
            unit.SelectedQty = qty;
        }
        else if (selected.Remove(unit.ID))
            unit.SelectedQty = 0;
    }

    public void AttackDelegate()
    {
        SoundController.Instance?.PlayClip(eSoundType.AttackBtn);
        var me = MyProfile.Instance;
        if (me.SelectedUnitList.Count == 0)
        {
            InfoPopup.Instance?.Show(BattleUi.Txt("select_units_error_title"), BattleUi.Txt("select_units_for_attack_msg"));
            return;
        }
        var levels = PlayerLevelManager.Instance;
        // A level without a row costs 0 ammo, and a missing ammo object counts as having 0, so
        // that pair still lets the attack through.
        int ammo = levels.PlayerLevelDataList.TryGetValue(levels.CurrentPlayerLevel, out var row) ? row.PvPBattleAmmoRequired : 0;
        int have = EnergyManager.Instance.AmmoObj?.CurrentEnergyCount ?? 0;
        if (have >= ammo)
        {
            // Without a strike ID the battle starts at once. With one, the server is asked first
            // and StrikeReply decides; the ammo price is passed along, so the reply spends the
            // amount checked here.
            string strike = battleScrMgr?.OpponentProfile?.StrikeID ?? "";
            if (strike.Length == 0)
                StartBattle(ammo);
            else
            {
                m_menuManager?.ShowConnectingStatus();
                ServerUpdates.GetStrikeInfo(strike, data => StrikeReply(data, ammo));
            }
        }
        else if (EnergyPanelManager.Instance?.ammoRefillPopup is { } refill)
        {
            // The popup is given this same method as its listener, so the attack it resumes goes
            // through the selection and ammo checks again.
            refill.AddListner(AttackDelegate);
            m_menuManager?.ShowPopupInQueue(refill);
        }
        if (TutorialHooks.Running)
            TopTipsManager.Hide();
        TutorialHooks.AdvanceUnsaved(m_menuManager);
    }

    /// <summary>The tutorial's hint at the army's command capacity.</summary>
    public void ShowToolTipsInFTUE()
    {
        // The call arrives after a delay, by which time the player may have left the screen; the
        // hint is then dropped.
        if (gameObject.activeInHierarchy)
            TopTipsManager.ShowBelow(armyCommandingCapacityTxt, BattleUi.Txt("battle_commanding_capacity_tt_txt"));
    }

    /// <summary>
    /// Both ways into battle, direct and after a strike reply, end here. It does not check the ammo
    /// itself; AttackDelegate has done so.
    /// </summary>
    private void StartBattle(int ammo)
    {
        EnergyPanelManager.Instance?.ConsumeAmmo(ammo);
        if (battleScrMgr != null)
            m_menuManager?.ShowScreen(battleScrMgr, false);
    }

    /// <summary>
    /// Starts the battle only if the strike has not been executed yet. A reply without an "info"
    /// object, an unreadable document or an executed strike ends without spending ammo.
    /// </summary>
    private void StrikeReply(System.Text.Json.Nodes.JsonObject? data, int ammo)
    {
        // Comes before any return, so the connecting status is taken down whatever the reply
        // holds.
        m_menuManager?.HideConnectingStatus();
        if (data?["info"] is not System.Text.Json.Nodes.JsonObject document)
            return;
        StrikeInfo info;
        try
        {
            info = new StrikeInfo(document);
        }
        catch (Exception e) when (e is InvalidDataException or OverflowException)
        {
            System.Diagnostics.Debug.WriteLine("strike document unreadable: " + e.Message);
            return;
        }
        if (!info.IsStrikeExecuted)
        {
            StartBattle(ammo);
            return;
        }
        string language = LangaugesTextManager.Instance.SelectedLanguage;
        // The name comes from another player and goes into rich text, so it is escaped before the
        // colour tag is wrapped around it; escaping afterwards would turn the tag itself into
        // plain text.
        string name = Korvane.Engine.Text.RichText.Escape(info.ExecutorName ?? "");
        if (language is not ("Arabic" or "Persian"))
            name = "<color=lightblue>" + name + "</color>";
        // Any result other than exactly "WON" gives the lost message.
        string message = string.Format(CultureInfo.InvariantCulture,
            BattleUi.Txt(info.Result == "WON" ? "custom_strike_executed_won_txt" : "custom_strike_executed_lost_txt"), name);
        // Closing the message leads to the battleground screen, since this strike can no longer be
        // fought.
        InfoPopup.Instance?.Show(BattleUi.Txt("negative_txt"), message, InfoPopup.eInfoPopupType.OK, _ =>
        {
            if (battleGroundScrMgr != null)
                m_menuManager?.ShowScreen(battleGroundScrMgr, false);
        });
    }

    public void DeployArmyUnitsDelegate() => Deploy(eUnitCommandType.Army);
    public void DeployNavyUnitsDelegate() => Deploy(eUnitCommandType.Navy);
    public void DeployAirforceUnitsDelegate() => Deploy(eUnitCommandType.Airforce);
    public void DeployMissileUnitsDelegate() => Deploy(eUnitCommandType.Missiles);

    private void Deploy(eUnitCommandType command)
    {
        SoundController.Click();
        if (unitsScrMgr == null)
            return;
        // The units screen is shown first and then switched to the panel of the command whose
        // button was pressed.
        m_menuManager?.ShowScreen(unitsScrMgr, true);
        unitsScrMgr.ActivatePanel(command);
    }

    public void QueueMaxDelegate()
    {
    }
}

/// <summary>One kind's row: picture, name, level, owned count and the quantity slider.</summary>
public sealed class UnitSelectionPanel : BasePanel
{
    public Image? unitImg;
    public Text? nameTxt;
    public Text? unitLevelTxt;
    public Text? quantityTxt;
    public Slider? selectionSlider;
    public Text? unitCountVal;

    private UnitInfo? m_unitInfo;
    private UnitSelectionScreenManager? m_unitSelectionScrMgr;
    /// <summary>
    /// The quantity already booked in the screen's totals for this row. Slider changes are measured
    /// from it, so it may only move together with those totals.
    /// </summary>
    private float m_prevSelectionVal;
    /// <summary>
    /// Set once the slider's listener is attached. Filling the row again would otherwise add a
    /// second one, and each move would be handled twice.
    /// </summary>
    private bool m_listening;

    public UnitInfo? UnitInfo => m_unitInfo;

    /// <summary>
    /// The unit and screen are stored first because the later steps return early without them. The
    /// slider's range is set before the preselection, which reads its quantity back from the
    /// slider.
    /// </summary>
    public void FillDetails(UnitInfo unit, UnitSelectionScreenManager screen)
    {
        m_unitInfo = unit;
        m_unitSelectionScrMgr = screen;
        TextPic.Write(nameTxt, BattleUi.Txt(unit.ID));
        WriteTexts();
        if (selectionSlider != null)
        {
            selectionSlider.wholeNumbers = true;
            selectionSlider.minValue = 0;
            selectionSlider.maxValue = unit.OwnedQty;
        }
        BattleUi.Picture(unitImg, "images/units/listing/", unit.ImageName);
        AddInSelectionList();
    }

    private void WriteTexts()
    {
        if (m_unitInfo is not { } unit)
            return;
        TextPic.Write(unitLevelTxt, BattleUi.Fmt("custom_level_number", unit.CurrentLevel));
        TextPic.Write(quantityTxt, BattleUi.Fmt("cust_unit_owned_txt", unit.OwnedQty));
    }

    /// <summary>
    /// Preselects as many units as fit and adds them to the screen's totals. It adds the full
    /// quantity and takes nothing off, so this row must not be counted in the totals yet.
    /// </summary>
    public void AddInSelectionList()
    {
        if (m_unitInfo is not { } unit || m_unitSelectionScrMgr is not { } screen || selectionSlider == null)
            return;
        var command = unit.UnitCommandType;
        int used = screen.Count(command), capacity = screen.Capacity(command);
        int o = unit.OwnedQty, s = unit.UnitSize;
        // All owned units if they fit, else the whole units the free capacity holds. With capacity
        // 100, 40 used, and 30 owned of size 3, 40 + 90 is over, so (100 - 40) / 3 = 20 are taken
        // and the count becomes 100. The long product avoids overflow, the zero test avoids a
        // division by zero, and Math.Max covers a capacity already exceeded.
        int n = used + (long)o * s <= capacity ? o : (s == 0 ? 0 : Math.Max(0, (capacity - used) / s));
        // Set without notifying, because the change handler would book the same units a second
        // time. The value is then read back, so the totals follow what the slider really holds.
        selectionSlider.SetValueWithoutNotify(n);
        n = (int)selectionSlider.value;
        screen.SetCount(command, used + n * s);
        screen.SelectedUnitsPower += n * unit.CurrentPower;
        if (command != eUnitCommandType.Missiles)
            screen.SelectedUnitsLootCapacity += n * unit.CurrentLevelObj.LootCapacity;
        screen.WriteCounters(command);
        TextPic.Write(unitCountVal, n.ToString(CultureInfo.InvariantCulture));
        m_prevSelectionVal = n;
        screen.UpdateSelectedUnitGrid(unit, n);
        if (!m_listening)
        {
            m_listening = true;
            selectionSlider.onValueChanged.AddListener(_ => SelectionValueChangeDelegate());
        }
    }

    /// <summary>
    /// Books a slider move as a difference from the last counted quantity. Going from 5 to 3 with
    /// size 3 gives -2, which frees 6 capacity points and takes two units' power and loot off the
    /// totals.
    /// </summary>
    public void SelectionValueChangeDelegate()
    {
        if (m_unitInfo is not { } unit || m_unitSelectionScrMgr is not { } screen || selectionSlider == null)
            return;
        var command = unit.UnitCommandType;
        float value = selectionSlider.value;
        if (command is eUnitCommandType.Army or eUnitCommandType.Navy or eUnitCommandType.Airforce or eUnitCommandType.Missiles)
        {
            int diff = (int)(value - m_prevSelectionVal);
            int used = screen.Count(command), capacity = screen.Capacity(command), s = unit.UnitSize;
            int a = used + diff * s;
            // A move beyond the capacity is not booked. The slider is set back to the most that
            // fits, and that assignment runs this handler again to do the booking. With capacity
            // 100, 90 used, size 3 and a drag from 5 to 12, 90 + 21 is over, so the slider goes to
            // 5 + 10 / 3 = 8, and the second pass books 3 units for a count of 99.
            if (a > capacity)
            {
                if (s != 0)
                    selectionSlider.value = m_prevSelectionVal + (capacity - used) / s;
                return;
            }
            screen.SetCount(command, a);
            screen.SelectedUnitsPower += diff * unit.CurrentPower;
            if (command != eUnitCommandType.Missiles)
                screen.SelectedUnitsLootCapacity += diff * unit.CurrentLevelObj.LootCapacity;
            screen.WriteCounters(command);
        }
        TextPic.Write(unitCountVal, ((int)value).ToString(CultureInfo.InvariantCulture));
        // Moved only after the totals are booked. The early return above leaves it alone, so the
        // corrected slider value is still measured from the old quantity.
        m_prevSelectionVal = value;
        screen.UpdateSelectedUnitGrid(unit, (int)value);
    }

    public void PlusBtnDelegate()
    {
        SoundController.Click();
        // Only the slider is changed; its listener does the capacity check and the booking, so at
        // full capacity the step is taken back there.
        if (selectionSlider != null && selectionSlider.value < selectionSlider.maxValue)
            selectionSlider.value += 1;
    }

    public void MinusBtnDelegate()
    {
        SoundController.Click();
        if (selectionSlider != null && selectionSlider.value > 0)
            selectionSlider.value -= 1;
    }

    /// <summary>The info button: the kind's deploy popup (the missile popup for a missile kind) in buy mode, with
    /// this row to refresh after a purchase, a sale or an upgrade, and nothing to run after it.</summary>
    public void InfoBtnDelegate()
    {
        SoundController.Click();
        var units = m_unitSelectionScrMgr?.unitsScrMgr;
        if (m_unitInfo is not { } unit || units?.PopupFor(unit) is not { } popup)
            return;
        popup.popupType = UnitPopupBase.eUnitPopupType.DEPLOY;
        popup.UnitInfoObj = unit;
        popup.ParentPanelObj = this;
        popup.UnitsScrMgrObj = units;
        popup.AddListner(null);
        m_menuManager?.ShowPopupInQueue(popup);
    }

    /// <summary>
    /// Called to refresh the row when the stock may have changed. A larger stock only widens the
    /// range and keeps the chosen quantity.
    /// </summary>
    public override void UpdatePanel()
    {
        WriteTexts();
        if (m_unitInfo is not { } unit || selectionSlider == null)
            return;
        selectionSlider.maxValue = unit.OwnedQty;
        // If fewer units are left than were chosen, the slider goes down to the stock with
        // notification, so the handler takes the difference off the totals: 8 chosen and 6 left
        // books -2.
        if (selectionSlider.value > unit.OwnedQty)
            selectionSlider.value = unit.OwnedQty;
    }
}

/// <summary>A chosen kind's tile: its picture (or name) and the quantity.</summary>
public sealed class SelectedUnitPanel : BasePanel
{
    public Image? unitImg;
    public Text? nameTxt;
    public Text? quantityTxt;

    public void FillDetails(UnitInfo unit, int qty)
    {
        // The name is written only when no picture could be set; otherwise it is blanked, so the
        // tile shows one or the other.
        bool picture = BattleUi.Picture(unitImg, "images/units/listing/", unit.ImageName);
        TextPic.Write(nameTxt, picture ? "" : BattleUi.Txt(unit.ID));
        UpdateQty(qty);
    }

    public void UpdateQty(int qty) => TextPic.Write(quantityTxt, "× " + qty.ToString(CultureInfo.InvariantCulture));
}
