/*
 * Builds, in code, the object tree of a profile's assets section and of the popup that lists the
 * intelligence levels. Build adds an AssetsPanel component to the root, lays out a scrolling list
 * under it and stores the texts, grids and lock notes it makes in that component's fields. The
 * grids start empty: the panel also receives delegates, each of which makes one thumbnail when
 * called with a grid. No player figures or pictures are written here, so the value texts start
 * blank. BuildPopup stands apart and shares no state with Build.
 */
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.ui;

namespace Korvane.Game.military;

/// <summary>Builds the assets section of a profile screen (the totals, the cover and the gated grids with their
/// thumbnail templates) and the intelligence levels popup.</summary>
public static class AssetsPanelBuilder
{
    /// <summary>
    /// Five columns of 176 with four gaps of 10 make a grid 920 wide, so a change here or to the
    /// column count in Section changes the room a section needs. Thumb derives the width of its
    /// text lines from it too.
    /// </summary>
    public const float CellWidth = 176;
    /// <summary>
    /// Has to hold the fullest thumbnail: a picture of 120, two lines of 38 and a top padding of 8
    /// come to 204 of the 210.
    /// </summary>
    public const float CellHeight = 210;

    /// <summary>The assets section inside root; with <paramref name="coverable"/> it gets the layout and the
    /// anti-scout cover (another player's view), without it it is never covered.</summary>
    public static AssetsPanel Build(GameObject root, bool coverable)
    {
        var panel = root.AddComponent<AssetsPanel>();
        var host = Ui.Node(root, "AssetsLayout");
        host.rectTransform.Stretch(0, 0, 0, 0);
        var rows = Ui.VerticalScroll(host, "AssetsList", 8).content!.gameObject;
        // Only a coverable build assigns layoutPanel and antiscoutLayoutObj. Build leaves both
        // untouched otherwise, so code that uses them has to allow for their absence.
        if (coverable)
        {
            panel.layoutPanel = host;
            var cover = Ui.Node(root, "AntiScoutCover");
            cover.rectTransform.Stretch(0, 0, 0, 0);
            var note = GameSceneBuilder.Label(cover, "antiscout_active_txt", "antiscout_active_txt", 40, TextAnchor.MiddleCenter, Theme.Sand);
            note.rectTransform.Stretch(Theme.ScreenMargin, 0, Theme.ScreenMargin, 0);
            // The cover starts hidden. It is a sibling of the layout under the same root and spans
            // the same area, so either can be switched without touching the other.
            cover.SetActive(false);
            panel.antiscoutLayoutObj = cover;
        }

        // The totals two by two.
        var totals = Ui.Node(rows, "TotalsPanel");
        // Seven totals in two columns take four rows: 4 * (62 + 8) = 280, which is the 272 of the
        // rows and the three gaps between them, plus one gap before the first heading. An eighth
        // total would still fit; a ninth needs a fifth row counted here.
        totals.AddComponent<LayoutElement>().preferredHeight = 4 * (TotalHeight + TotalGap);
        var pairs = totals.AddComponent<GridLayoutGroup>();
        pairs.cellSize = new Vector2(TotalWidth, TotalHeight);
        pairs.gridSpacing = new Vector2(TotalGap, TotalGap);
        pairs.fixedColumnCount = 2;
        // The cells fill the grid in the order of these calls, so moving a call moves its total on
        // the screen.
        panel.totalUnitsValTxt = Total(totals, "assets_total_units_txt");
        panel.totalPropetiesValTxt = Total(totals, "assets_total_properties_txt");
        panel.totalArmyUnitsValTxt = Total(totals, "army_command_txt");
        panel.totalNavyUnitsValTxt = Total(totals, "navy_command_txt");
        panel.totalAirforceUnitsValTxt = Total(totals, "airforce_command_txt");
        panel.totalMissilesValTxt = Total(totals, "missiles_command_txt");
        panel.totaldefensesValTxt = Total(totals, "assets_defenses_txt");

        (panel.armyUnitsGrid, panel.unlockArmyUnitsTxt) = Section(rows, "army_command_txt", "ArmyUnitsGrid");
        (panel.navyUnitsGrid, panel.unlockNavyUnitsTxt) = Section(rows, "navy_command_txt", "NavyUnitsGrid");
        (panel.airforecUnitsGrid, panel.unlockAirforceUnitsTxt) = Section(rows, "airforce_command_txt", "AirforceUnitsGrid");
        (panel.missilesGrid, panel.unlockMissileUnitsTxt) = Section(rows, "missiles_command_txt", "MissilesGrid");
        (panel.defenseGrid, panel.unlockDefenseTxt) = Section(rows, "assets_defenses_txt", "DefenseGrid");
        (panel.facilitiesGrid, _) = Section(rows, "assets_facilities_txt", "FacilitiesGrid");
        (panel.propertiesGrid, _) = Section(rows, "assets_properties_txt", "PropertiesGrid");
        (panel.captainsGrid, panel.unlockCaptainsTxt) = Section(rows, "captains_title", "CaptainsGrid");
        (panel.mercenariesGrid, panel.unlockMercTxt) = Section(rows, "mercenaries_title", "MercenariesGrid");

        // Each delegate fixes the names of the picture and the texts of one kind of thumbnail, and
        // null leaves that text out: a unit has both lines, a captain only the upper, a property
        // only the lower, a mercenary neither. Each call adds a new thumbnail to the grid it is
        // given.
        panel.unitTemplate = grid => Thumb(grid, "unit_img", "unit_level", "owned_count");
        panel.facilityTemplate = grid => Thumb(grid, "facility_img", "level_val", null);
        panel.incomePropertyTemplate = grid => Thumb(grid, "property_img", null, "owned_qty_val");
        panel.captainTemplate = grid => Thumb(grid, "captain_icon", "captain_rank", null);
        panel.mercenaryTemplate = grid => Thumb(grid, "merc_img", null, null);
        return panel;
    }

    private const float TotalWidth = 470, TotalHeight = 62, TotalGap = 8, ValueWidth = 150;

    /// <summary>A total's cell: its caption, then its value at the end of the row.</summary>
    private static Text Total(GameObject totals, string captionId)
    {
        var cell = Kit.Card(totals, captionId + "Total", Theme.PanelLight, 14);
        cell.raycastTarget = false;
        var row = cell.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.padding = new Padding(Theme.FieldInset, 0, Theme.FieldInset, 0);
        row.spacing = Theme.Gap / 2;
        var caption = GameSceneBuilder.Label(cell.gameObject, captionId, captionId, 30, TextAnchor.MiddleLeft, Theme.Sand);
        caption.minFontSize = 20;
        caption.raycastTarget = false;
        var captionRoom = caption.gameObject.AddComponent<LayoutElement>();
        // With no preferred width and all the flexible width, the caption takes what the fixed 150
        // of the value leaves. A long caption therefore cannot push the value out of its column.
        captionRoom.preferredWidth = 0;
        captionRoom.flexibleWidth = 1;
        var value = GameSceneBuilder.Label(cell.gameObject, "Value", "", 32, TextAnchor.MiddleRight, Theme.Accent);
        value.raycastTarget = false;
        value.gameObject.AddComponent<LayoutElement>().preferredWidth = ValueWidth;
        return value;
    }

    /// <summary>
    /// Adds a heading, a lock note and an empty grid to the rows, in that order, and hands back the
    /// grid and the note. The note is blank and inactive until someone writes and shows it. For
    /// facilities and properties Build drops the note, so the panel holds no reference with which
    /// to show it.
    /// </summary>
    private static (GameObject Grid, Text Lock) Section(GameObject rows, string captionId, string gridName)
    {
        var heading = GameSceneBuilder.Label(rows, captionId, captionId, 36, TextAnchor.MiddleLeft, Theme.Accent);
        heading.gameObject.AddComponent<LayoutElement>().preferredHeight = 66;
        heading.raycastTarget = false;
        var note = GameSceneBuilder.Label(rows, gridName + "LockTxt", "", 30, TextAnchor.MiddleLeft, Theme.Sand);
        note.gameObject.AddComponent<LayoutElement>().preferredHeight = 56;
        note.raycastTarget = false;
        note.gameObject.SetActive(false);
        var grid = Ui.Node(rows, gridName);
        var cells = grid.AddComponent<GridLayoutGroup>();
        cells.cellSize = new Vector2(CellWidth, CellHeight);
        cells.gridSpacing = new Vector2(10, 10);
        cells.fixedColumnCount = 5;
        return (grid, note);
    }

    private const float PictureWidth = 140, PictureHeight = 120, ThumbLine = 38, ThumbInset = 4;

    /// <summary>One thumbnail: the picture with its name, and up to two texts below it, stacked and centred.</summary>
    private static GameObject Thumb(GameObject grid, string imageName, string? upperText, string? lowerText)
    {
        var bg = Kit.Card(grid, "Thumb", Theme.PanelLight, 16);
        bg.raycastTarget = false;
        var stack = Kit.Stack(bg.gameObject, new Padding(ThumbInset, 2 * ThumbInset, ThumbInset, 0), 0);
        stack.childAlignment = TextAnchor.UpperCenter;
        stack.childForceExpandWidth = false;
        // The picture is fully transparent at first, so a thumbnail without a loaded image shows
        // the card behind it and no blank square.
        var img = Ui.Image(bg.gameObject, imageName, Color.clear);
        var picture = img.gameObject.AddComponent<LayoutElement>();
        (picture.preferredWidth, picture.preferredHeight) = (PictureWidth, PictureHeight);
        img.raycastTarget = false;
        foreach (var (name, size, color) in new[] { (upperText, 26, Theme.Sand), (lowerText, 28, Theme.Accent) })
        {
            // A text left out makes no object at all, so the stack closes up and a lone lower text
            // sits directly under the picture.
            if (name == null)
                continue;
            var t = GameSceneBuilder.Label(bg.gameObject, name, "", size, TextAnchor.MiddleCenter, color);
            var line = t.gameObject.AddComponent<LayoutElement>();
            (line.preferredWidth, line.preferredHeight) = (CellWidth - 2 * ThumbInset, ThumbLine);
            t.minFontSize = 18;
            t.raycastTarget = false;
        }
        return bg.gameObject;
    }

    /// <summary>The intelligence levels popup: what each level of the centre reveals of another player.</summary>
    public static IntelligenceUnlockDetailPopup BuildPopup(GameObject popups)
    {
        var (go, box) = PopupFrame.Build(popups, nameof(IntelligenceUnlockDetailPopup), 1000);
        var popup = go.AddComponent<IntelligenceUnlockDetailPopup>();
        Kit.PopupTitle(box, "intel_levels_title");
        // Under the title, one line per level of the centre.
        var column = Kit.Column(box, "Levels", Theme.Gap / 2);
        column.rectTransform.Stretch(Theme.ScreenMargin + Theme.FieldInset / 2, Theme.TabHeight + 2 * Theme.Gap, Theme.ScreenMargin + Theme.FieldInset / 2, 0);
        // The rows run from level 2 to level 7 in rising order. A further level needs its text id
        // added here, as nothing derives this list from the features themselves.
        foreach (var id in new[] { "intel_level_2_txt", "intel_level_3_txt", "intel_level_4_txt", "intel_level_5_txt", "intel_level_6_txt", "intel_level_7_txt" })
        {
            var t = Kit.Caption(column, id, 32, height: Theme.LineHeight + 2 * Theme.FieldInset / 2 + Theme.Gap / 2);
            t.minFontSize = 22;
            t.raycastTarget = false;
        }
        // The listener is a method of the popup component, so the component has to be added before
        // the button is wired.
        Kit.BottomButton(box, "OkBtn", "ok_txt").onClick.AddListener(popup.OkBtnDelegate);
        return popup;
    }
}
