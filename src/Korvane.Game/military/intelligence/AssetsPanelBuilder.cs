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
    public const float CellWidth = 176;
    public const float CellHeight = 210;

    /// <summary>The assets section inside root; with <paramref name="coverable"/> it gets the layout and the
    /// anti-scout cover (another player's view), without it it is never covered.</summary>
    public static AssetsPanel Build(GameObject root, bool coverable)
    {
        var panel = root.AddComponent<AssetsPanel>();
        var host = Ui.Node(root, "AssetsLayout");
        host.rectTransform.Stretch(0, 0, 0, 0);
        var rows = Ui.VerticalScroll(host, "AssetsList", 8).content!.gameObject;
        if (coverable)
        {
            panel.layoutPanel = host;
            var cover = Ui.Node(root, "AntiScoutCover");
            cover.rectTransform.Stretch(0, 0, 0, 0);
            var note = GameSceneBuilder.Label(cover, "antiscout_active_txt", "antiscout_active_txt", 40, TextAnchor.MiddleCenter, Theme.Sand);
            note.rectTransform.Stretch(40, 0, 40, 0);
            cover.SetActive(false);
            panel.antiscoutLayoutObj = cover;
        }

        var totals = Ui.Node(rows, "TotalsPanel");
        totals.AddComponent<LayoutElement>().preferredHeight = 4 * 70;
        panel.totalUnitsValTxt = Total(totals, "assets_total_units_txt", 0, 0);
        panel.totalPropetiesValTxt = Total(totals, "assets_total_properties_txt", 1, 0);
        panel.totalArmyUnitsValTxt = Total(totals, "army_command_txt", 0, 1);
        panel.totalNavyUnitsValTxt = Total(totals, "navy_command_txt", 1, 1);
        panel.totalAirforceUnitsValTxt = Total(totals, "airforce_command_txt", 0, 2);
        panel.totalMissilesValTxt = Total(totals, "missiles_command_txt", 1, 2);
        panel.totaldefensesValTxt = Total(totals, "assets_defenses_txt", 0, 3);

        (panel.armyUnitsGrid, panel.unlockArmyUnitsTxt) = Section(rows, "army_command_txt", "ArmyUnitsGrid");
        (panel.navyUnitsGrid, panel.unlockNavyUnitsTxt) = Section(rows, "navy_command_txt", "NavyUnitsGrid");
        (panel.airforecUnitsGrid, panel.unlockAirforceUnitsTxt) = Section(rows, "airforce_command_txt", "AirforceUnitsGrid");
        (panel.missilesGrid, panel.unlockMissileUnitsTxt) = Section(rows, "missiles_command_txt", "MissilesGrid");
        (panel.defenseGrid, panel.unlockDefenseTxt) = Section(rows, "assets_defenses_txt", "DefenseGrid");
        (panel.facilitiesGrid, _) = Section(rows, "assets_facilities_txt", "FacilitiesGrid");
        (panel.propertiesGrid, _) = Section(rows, "assets_properties_txt", "PropertiesGrid");
        (panel.captainsGrid, panel.unlockCaptainsTxt) = Section(rows, "captains_title", "CaptainsGrid");
        (panel.mercenariesGrid, panel.unlockMercTxt) = Section(rows, "mercenaries_title", "MercenariesGrid");

        panel.unitTemplate = grid => Thumb(grid, "unit_img", "unit_level", "owned_count");
        panel.facilityTemplate = grid => Thumb(grid, "facility_img", "level_val", null);
        panel.incomePropertyTemplate = grid => Thumb(grid, "property_img", null, "owned_qty_val");
        panel.captainTemplate = grid => Thumb(grid, "captain_icon", "captain_rank", null);
        panel.mercenaryTemplate = grid => Thumb(grid, "merc_img", null, null);
        return panel;
    }

    private static Text Total(GameObject totals, string captionId, int column, int row)
    {
        var cell = Ui.Image(totals, captionId + "Total", Theme.PanelLight);
        cell.cornerRadius = 14;
        cell.raycastTarget = false;
        cell.rectTransform.PlaceTopLeft(column * 480, row * 70, 470, 62);
        var caption = GameSceneBuilder.Label(cell.gameObject, captionId, captionId, 30, TextAnchor.MiddleLeft, Theme.Sand);
        caption.rectTransform.Stretch(18, 0, 170, 0);
        caption.minFontSize = 20;
        caption.raycastTarget = false;
        var value = GameSceneBuilder.Label(cell.gameObject, "Value", "", 32, TextAnchor.MiddleRight, Theme.Accent);
        value.rectTransform.Stretch(300, 0, 18, 0);
        value.raycastTarget = false;
        return value;
    }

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

    /// <summary>One thumbnail: the picture with its name, and up to two texts below it.</summary>
    private static GameObject Thumb(GameObject grid, string imageName, string? upperText, string? lowerText)
    {
        var bg = Ui.Image(grid, "Thumb", Theme.PanelLight);
        bg.cornerRadius = 16;
        bg.raycastTarget = false;
        var img = Ui.Image(bg.gameObject, imageName, Color.clear);
        img.rectTransform.PlaceTopLeft(18, 8, 140, 120);
        img.raycastTarget = false;
        if (upperText != null)
        {
            var t = GameSceneBuilder.Label(bg.gameObject, upperText, "", 26, TextAnchor.MiddleCenter, Theme.Sand);
            t.rectTransform.PlaceTopLeft(4, 130, CellWidth - 8, 38);
            t.minFontSize = 18;
            t.raycastTarget = false;
        }
        if (lowerText != null)
        {
            var t = GameSceneBuilder.Label(bg.gameObject, lowerText, "", 28, TextAnchor.MiddleCenter, Theme.Accent);
            t.rectTransform.PlaceTopLeft(4, 168, CellWidth - 8, 38);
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
        var title = GameSceneBuilder.Label(box, "intel_levels_title", "intel_levels_title", 52, TextAnchor.MiddleCenter, Theme.Accent);
        title.rectTransform.TopStrip(30, 90, 40);
        string[] lines = ["intel_level_2_txt", "intel_level_3_txt", "intel_level_4_txt", "intel_level_5_txt", "intel_level_6_txt", "intel_level_7_txt"];
        for (int i = 0; i < lines.Length; i++)
        {
            var t = GameSceneBuilder.Label(box, lines[i], lines[i], 32, TextAnchor.MiddleLeft, Theme.Sand);
            t.rectTransform.TopStrip(140 + i * 100, 90, 50);
            t.minFontSize = 22;
            t.raycastTarget = false;
        }
        var ok = GameSceneBuilder.LabelButton(box, "OkBtn", "ok_txt", Theme.Action, 40);
        ok.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(360, 110));
        ok.onClick.AddListener(popup.OkBtnDelegate);
        return popup;
    }
}
