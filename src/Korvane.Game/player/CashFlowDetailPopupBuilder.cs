/*
 * Assembles the popup's objects on a given layer and hands the finished component back. Build
 * takes the root and the box from PopupFrame, puts the texts and buttons in the box and the
 * component on the root, then stores each value text in the popup's fields. Row makes a caption
 * with a value beside it, Line a single text. The popup writes the values later, when it shows.
 */
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.ui;

namespace Korvane.Game.player;

/// <summary>Builds the cash-flow detail popup: one row per figure, the limit line and the OK and close buttons.</summary>
public static class CashFlowDetailPopupBuilder
{
    /// <summary>The popup's name (the right-to-left mirroring finds its box by it) and its buttons.</summary>
    public const string Name = nameof(CashFlowDetailPopup), OkBtn = "OkBtn";
    /// <summary>
    /// Has to match the nesting that Build creates: the popup's root under the popup layer, then
    /// the frame's box.
    /// </summary>
    public const string BoxPath = GameSceneBuilder.PopupLayer + "/" + Name + "/" + PopupFrame.BoxName;

    public static CashFlowDetailPopup Build(GameObject layer)
    {
        var (go, frame) = PopupFrame.Build(layer, Name, 1100);
        var box = frame.GetComponent<Image>()!;
        var title = GameSceneBuilder.Label(box.gameObject, "cash_flow_detail_popup_title", "cash_flow_detail_popup_title", 60, TextAnchor.MiddleCenter, Theme.Accent);
        title.rectTransform.TopStrip(40, 100, 110);

        var popup = go.AddComponent<CashFlowDetailPopup>();
        // The y values are offsets from the box's centre. Rows are 80 high, so a step of 90, as
        // from -60 to 30, leaves a gap of 10.
        popup.currentCashValTxt = Row(box.gameObject, "current_cash_txt", "CurrentCashValTxt", -330);
        popup.lootPoosibleValTxt = Line(box.gameObject, "LootPoosibleValTxt", -250);
        popup.totalIncomeValTxt = Row(box.gameObject, "total_income_txt", "TotalIncomeValTxt", -150);
        popup.upkeepValTxt = Row(box.gameObject, "upkeep_txt", "UpkeepValTxt", -60);
        popup.reservedUpkeepValTxt = Row(box.gameObject, "reserved_upkeep_txt", "ReservedUpkeepValTxt", 30);
        popup.cashFlowValTxt = Row(box.gameObject, "cash_flow_txt", "CashFlowValTxt", 120);
        popup.maxIncomeLimitTxt = Line(box.gameObject, "MaxIncomeLimitTxt", 230);

        var ok = Kit.PopupButton(box.gameObject, OkBtn, "ok_txt", 0, 420, Theme.Action, 420, 120);
        var close = Kit.CornerClose(box.gameObject);
        // Both handlers are taken from the concrete popup type, so the close button gets the
        // CloseDelegate declared there, with its guard and sound, and not the base one.
        ok.onClick.AddListener(popup.OkBtnDelegate);
        close.onClick.AddListener(popup.CloseDelegate);
        return popup;
    }

    /// <summary>
    /// The caption id serves as object name and text id. Caption and value meet without
    /// overlapping: -190 with width 420 ends at 20, and 210 with width 380 starts at 20.
    /// </summary>
    private static Text Row(GameObject box, string captionId, string valueName, float y)
    {
        var caption = Kit.Line(box, captionId, captionId);
        caption.rectTransform.PlaceCenter(-190, y, 420, 80);
        var value = GameSceneBuilder.Label(box, valueName, "", 42, TextAnchor.MiddleRight, Theme.Accent);
        value.rectTransform.PlaceCenter(210, y, 380, 80);
        // One line: an amount with its unit.
        value.wrap = false;
        value.minFontSize = 28;
        return value;
    }

    private static Text Line(GameObject box, string name, float y) => Kit.PopupLine(box, name, y, 80, size: 38);
}
