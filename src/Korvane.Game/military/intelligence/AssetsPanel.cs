/*
 * Fills a profile's assets section with totals and with one row object per owned asset. The owning
 * screen sets ProfileObj, and OnShow then queues UpdateUI, which decides on the cover, writes the
 * totals, clears the old rows and adds new ones. The player's own profile gets all sections, while
 * for another player Gate decides section by section. The Add methods create rows through Row,
 * which records them in a list, and the matching Remove methods destroy what that list holds. A
 * small popup class at the end adds a closing sound to its close button.
 */
using System.Globalization;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.battle;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.player;
using Korvane.Rules.Intelligence;

namespace Korvane.Game.military;

/// <summary>
/// The assets section of a profile screen: seven totals and thumbnail grids of units, missiles, defenses,
/// facilities, income properties, captains and mercenaries. For another player the grids show as far as the
/// viewer's intelligence centre reveals them, and nothing but the cover while that player's anti-scout runs and the
/// viewer is not in their alliance. The player's own profile is never gated or covered.
/// </summary>
public sealed class AssetsPanel : BaseUI
{
    [OptionalSetUp] // a panel without it is never covered
    public GameObject? layoutPanel;
    [OptionalSetUp]
    public GameObject? antiscoutLayoutObj;
    public Text? totalUnitsValTxt;
    public Text? totalMissilesValTxt;
    public Text? totalArmyUnitsValTxt;
    public Text? totaldefensesValTxt;
    public Text? totalNavyUnitsValTxt;
    public Text? totalPropetiesValTxt;
    public Text? totalAirforceUnitsValTxt;
    /// <summary>
    /// Each template receives the grid as parent and returns the new row. A missing template or
    /// grid leaves its section empty.
    /// </summary>
    public Func<GameObject, GameObject>? unitTemplate;
    public Func<GameObject, GameObject>? facilityTemplate;
    public Func<GameObject, GameObject>? incomePropertyTemplate;
    public Func<GameObject, GameObject>? captainTemplate;
    public Func<GameObject, GameObject>? mercenaryTemplate;
    public GameObject? armyUnitsGrid;
    public GameObject? navyUnitsGrid;
    public GameObject? airforecUnitsGrid;
    public GameObject? missilesGrid;
    public GameObject? facilitiesGrid;
    public GameObject? propertiesGrid;
    public GameObject? defenseGrid;
    public GameObject? captainsGrid;
    public GameObject? mercenariesGrid;
    public Text? unlockArmyUnitsTxt;
    public Text? unlockNavyUnitsTxt;
    public Text? unlockAirforceUnitsTxt;
    public Text? unlockMissileUnitsTxt;
    public Text? unlockDefenseTxt;
    public Text? unlockCaptainsTxt;
    public Text? unlockMercTxt;

    /// <summary>
    /// These lists hold the created rows by the group in which they are cleared. Facilities, income
    /// properties and defenses share m_baseList.
    /// </summary>
    private readonly List<GameObject> m_unitsList = [];
    private readonly List<GameObject> m_baseList = [];
    private readonly List<GameObject> m_captainsList = [];
    private readonly List<GameObject> m_mercList = [];
    private Profile? m_profile;

    /// <summary>
    /// Setting the profile does not redraw anything; UpdateUI has to run afterwards, and it does
    /// nothing while the profile is null.
    /// </summary>
    public Profile? ProfileObj { get => m_profile; set => m_profile = value; }

    public IReadOnlyList<GameObject> UnitRows => m_unitsList;
    public IReadOnlyList<GameObject> BaseRows => m_baseList;
    public IReadOnlyList<GameObject> CaptainRows => m_captainsList;
    public IReadOnlyList<GameObject> MercenaryRows => m_mercList;

    // After the panel's named texts are localised, and after the owning screen set the profile in the same frame.
    private void OnShow() => Invoke(nameof(UpdateUI), UpdateUI, 0f);

    public void UpdateUI()
    {
        if (m_profile is not { } p)
            return;
        if (layoutPanel != null)
        {
            // Both layouts are switched off first, so that exactly one of them is chosen below,
            // whatever an earlier profile left visible.
            layoutPanel.SetActive(false);
            antiscoutLayoutObj?.SetActive(false);
            if (Intelligence.IsCovered(p))
            {
                antiscoutLayoutObj?.SetActive(true);
                // Returns before totals and rows are touched, so nothing of a covered profile is
                // written.
                return;
            }
            layoutPanel.SetActive(true);
        }
        var units = p.UnitMgrObj;
        // The totals come before the gates, so another player's counts show even where the details
        // are locked. A missing manager counts as 0.
        Total(totalUnitsValTxt, units?.GetTotalUnits() ?? 0);
        Total(totalArmyUnitsValTxt, units?.GetTotalUnits(eUnitCommandType.Army) ?? 0);
        Total(totalNavyUnitsValTxt, units?.GetTotalUnits(eUnitCommandType.Navy) ?? 0);
        Total(totalAirforceUnitsValTxt, units?.GetTotalUnits(eUnitCommandType.Airforce) ?? 0);
        Total(totalMissilesValTxt, units?.GetTotalUnits(eUnitCommandType.Missiles) ?? 0);
        Total(totaldefensesValTxt, units?.GetTotalUnits(eUnitCommandType.Defense) ?? 0);
        Total(totalPropetiesValTxt, p.PropertiesMgrObj?.GetTotalProperties() ?? 0);

        // The Add methods only append, so the old rows must go first or every refresh would show
        // them twice.
        RemoveUnits();
        RemoveBaseAndDefense();
        RemoveCaptains();
        RemoveMercenaries();
        if (Intelligence.IsOwn(p))
        {
            AddUnits();
            AddBase();
            AddDefenses();
            AddCaptains();
            AddMercenaries();
            return;
        }
        // One feature governs four grids, so all four notes are passed and change together.
        if (Gate(eIntelligenceCenterUnlockFeatures.UnitsDetail, unlockArmyUnitsTxt, unlockNavyUnitsTxt, unlockAirforceUnitsTxt, unlockMissileUnitsTxt))
            AddUnits();
        // Facilities and income properties have no gate; they show for another player at any
        // centre level.
        AddBase();
        if (Gate(eIntelligenceCenterUnlockFeatures.DefensesDetails, unlockDefenseTxt))
            AddDefenses();
        if (Gate(eIntelligenceCenterUnlockFeatures.CaptainsDetail, unlockCaptainsTxt))
            AddCaptains();
        if (Gate(eIntelligenceCenterUnlockFeatures.MercenariesDetails, unlockMercTxt))
            AddMercenaries();
    }

    /// <summary>Shows the lock notes when the viewer's centre is below the feature; true when the section shows.</summary>
    private static bool Gate(eIntelligenceCenterUnlockFeatures feature, params Text?[] notes)
    {
        // Asked once, so that the notes and the returned decision agree. Notes that a panel does
        // not have are skipped without affecting the result.
        bool open = Intelligence.Opens(feature);
        foreach (var note in notes)
        {
            if (note == null)
                continue;
            note.gameObject.SetActive(!open);
            if (!open)
                TextPic.Write(note, Intelligence.LockNote(feature));
        }
        return open;
    }

    public void RemoveUnits() => Clear(m_unitsList);
    public void RemoveBaseAndDefense() => Clear(m_baseList);
    public void RemoveCaptains() => Clear(m_captainsList);
    public void RemoveMercenaries() => Clear(m_mercList);

    private static void Clear(List<GameObject> rows)
    {
        while (rows.Count > 0)
        {
            // The row leaves the list before it is destroyed, so the list never keeps a destroyed
            // object.
            var row = rows[0];
            rows.RemoveAt(0);
            GameObject.Destroy(row);
        }
    }

    /// <summary>
    /// Appends a row for each owned unit, grouped by command so that each kind lands in its own
    /// grid. Defenses are left out here because they have their own gate, picture folder and list.
    /// </summary>
    public void AddUnits()
    {
        if (m_profile?.UnitMgrObj is not { } units)
            return;
        (eUnitCommandType Command, GameObject? Grid)[] commands =
        [
            (eUnitCommandType.Army, armyUnitsGrid), (eUnitCommandType.Navy, navyUnitsGrid),
            (eUnitCommandType.Airforce, airforecUnitsGrid), (eUnitCommandType.Missiles, missilesGrid),
        ];
        foreach (var (command, grid) in commands)
        {
            foreach (var unit in units.UnitList.Where(u => u.UnitCommandType == command && u.OwnedQty > 0))
                UnitRow(unit, "images/units/listing/", grid, m_unitsList);
        }
    }

    public void AddBase()
    {
        if (m_profile?.PropertiesMgrObj is not { } props)
            return;
        // Facilities at level 0 are left out, as are income properties with no owned quantity
        // below.
        foreach (var facility in props.FacilityPropertyInfoList.Where(f => f.CurrentLevel > 0))
        {
            if (Row(facilityTemplate, facilitiesGrid, facility.PropertyID ?? "", m_baseList) is not { } row)
                continue;
            BattleUi.Picture(Child<Image>(row, "facility_img"), "images/properties/facility/listing/", facility.PropertyImage);
            TextPic.Write(Child<Text>(row, "level_val"), BattleUi.Fmt("custom_level_number", facility.CurrentLevel));
        }
        foreach (var income in props.IncomePropertyInfoList.Where(i => i.OwnedQty > 0))
        {
            if (Row(incomePropertyTemplate, propertiesGrid, income.PropertyID ?? "", m_baseList) is not { } row)
                continue;
            BattleUi.Picture(Child<Image>(row, "property_img"), "images/properties/income/listing/", income.PropertyImage);
            TextPic.Write(Child<Text>(row, "owned_qty_val"), income.OwnedQty.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// Defenses come from the unit manager, yet their rows go into m_baseList, so
    /// RemoveBaseAndDefense clears them and RemoveUnits does not.
    /// </summary>
    public void AddDefenses()
    {
        if (m_profile?.UnitMgrObj is not { } units)
            return;
        foreach (var unit in units.UnitList.Where(u => u.UnitCommandType == eUnitCommandType.Defense && u.OwnedQty > 0))
            UnitRow(unit, "images/properties/defense/listing/", defenseGrid, m_baseList);
    }

    public void AddCaptains()
    {
        if (m_profile?.CaptainsMgrObj is not { } captains)
            return;
        // Only captains the profile owns get a row; the shown rank is the captain's current one.
        foreach (var captain in captains.CaptainsList.Where(c => c.IsOwn))
        {
            if (Row(captainTemplate, captainsGrid, captain.CaptainID, m_captainsList) is not { } row)
                continue;
            BattleUi.Picture(Child<Image>(row, "captain_icon"), "images/captains/listing/", captain.CaptainImageName);
            TextPic.Write(Child<Text>(row, "captain_rank"), BattleUi.Fmt("custom_rank_txt", captain.CurrentRank));
        }
    }

    public void AddMercenaries()
    {
        if (m_profile?.MercenariesMgrObj is not { } mercs)
            return;
        // Only hired mercenaries get a row, and it carries just a picture.
        foreach (var merc in mercs.MercenariesList.Where(m => m.IsHired))
        {
            if (Row(mercenaryTemplate, mercenariesGrid, merc.MercenaryID, m_mercList) is { } row)
                BattleUi.Picture(Child<Image>(row, "merc_img"), "images/mercenaries/listing/", merc.ImageName);
        }
    }

    /// <summary>
    /// Shared by units and defenses; the caller picks the folder, the grid and the list that will
    /// later clear the row. An owned quantity of 12 is written as "× 12".
    /// </summary>
    private void UnitRow(UnitInfo unit, string folder, GameObject? grid, List<GameObject> list)
    {
        if (Row(unitTemplate, grid, unit.ID, list) is not { } row)
            return;
        BattleUi.Picture(Child<Image>(row, "unit_img"), folder, unit.ImageName);
        TextPic.Write(Child<Text>(row, "unit_level"), BattleUi.Fmt("custom_level_number", unit.CurrentLevel));
        TextPic.Write(Child<Text>(row, "owned_count"), "× " + unit.OwnedQty.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Creates a row and records it for later removal. A row made without this method would stay
    /// behind on the next refresh. Null means that the template or grid is missing, and callers
    /// then skip the asset.
    /// </summary>
    private static GameObject? Row(Func<GameObject, GameObject>? template, GameObject? grid, string name, List<GameObject> list)
    {
        if (template == null || grid == null)
            return null;
        var row = template(grid);
        row.name = name;
        list.Add(row);
        return row;
    }

    /// <summary>
    /// Looks the part up by its name in the template, so renaming a child there breaks the link
    /// without a compile error: the result is then null.
    /// </summary>
    private static T? Child<T>(GameObject row, string name) where T : Component =>
        row.Find(name)?.GetComponent<T>();

    private static void Total(Text? target, long count) => TextPic.Write(target, Utility.FormatNumber(count, 2));
}

/// <summary>The information popup about what each intelligence centre level reveals.</summary>
public sealed class IntelligenceUnlockDetailPopup : BasePopup
{
    /// <summary>
    /// Hides the base method instead of overriding it, so a call through a BasePopup reference
    /// bypasses this one and its sound.
    /// </summary>
    public new void CloseDelegate()
    {
        base.CloseDelegate();
        frame.audio.SoundController.Instance?.PlayClip(frame.audio.eSoundType.BackOrClose);
    }

    /// <summary>
    /// Calls the version above, so the OK button closes with the same sound.
    /// </summary>
    public void OkBtnDelegate() => CloseDelegate();
}
