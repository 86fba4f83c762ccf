using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.ui;

namespace Korvane.Game.player;

/// <summary>Builds the cash-flow detail popup: one row per figure, the limit line and the OK and close buttons.</summary>
public static class CashFlowDetailPopupBuilder
{
    public static CashFlowDetailPopup Build(GameObject layer)
    {
        var (go, frame) = PopupFrame.Build(layer, "CashFlowDetailPopup", 1100);
        var box = frame.GetComponent<Image>()!;
        var title = GameSceneBuilder.Label(box.gameObject, "cash_flow_detail_popup_title", "cash_flow_detail_popup_title", 60, TextAnchor.MiddleCenter, Theme.Accent);
        title.rectTransform.TopStrip(40, 100, 110);

        var popup = go.AddComponent<CashFlowDetailPopup>();
        popup.currentCashValTxt = Row(box.gameObject, "current_cash_txt", "CurrentCashValTxt", -330);
        popup.lootPoosibleValTxt = Line(box.gameObject, "LootPoosibleValTxt", -250);
        popup.totalIncomeValTxt = Row(box.gameObject, "total_income_txt", "TotalIncomeValTxt", -150);
        popup.upkeepValTxt = Row(box.gameObject, "upkeep_txt", "UpkeepValTxt", -60);
        popup.reservedUpkeepValTxt = Row(box.gameObject, "reserved_upkeep_txt", "ReservedUpkeepValTxt", 30);
        popup.cashFlowValTxt = Row(box.gameObject, "cash_flow_txt", "CashFlowValTxt", 120);
        popup.maxIncomeLimitTxt = Line(box.gameObject, "MaxIncomeLimitTxt", 230);

        var ok = GameSceneBuilder.LabelButton(box.gameObject, "OkBtn", "ok_txt", Theme.Action);
        ok.rectTransform.PlaceCenter(0, 420, 420, 120);
        var close = GameSceneBuilder.CornerCloseButton(box.gameObject);
        ok.onClick.AddListener(popup.OkBtnDelegate);
        close.onClick.AddListener(popup.CloseDelegate);
        return popup;
    }

    private static Text Row(GameObject box, string captionId, string valueName, float y)
    {
        var caption = GameSceneBuilder.Label(box, captionId, captionId, 40, TextAnchor.MiddleLeft, Theme.Sand);
        caption.rectTransform.PlaceCenter(-190, y, 420, 80);
        var value = GameSceneBuilder.Label(box, valueName, "", 42, TextAnchor.MiddleRight, Theme.Accent);
        value.rectTransform.PlaceCenter(210, y, 380, 80);
        return value;
    }

    private static Text Line(GameObject box, string name, float y)
    {
        var t = GameSceneBuilder.Label(box, name, "", 38, TextAnchor.MiddleCenter, Theme.Sand);
        t.rectTransform.PlaceCenter(0, y, 820, 80);
        return t;
    }
}
