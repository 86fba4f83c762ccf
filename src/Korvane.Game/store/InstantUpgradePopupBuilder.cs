/*
 * Assembles the popup's widgets in code and hands its two text fields to the component, which
 * fills them in OnShow. The returned popup knows no upgrade yet, so the caller sets the running
 * and wanted ones before showing it.
 */
using System.Numerics;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.ui;

namespace Korvane.Game.store;

/// <summary>Builds the instant-finish popup: the caller's explanation, the gold price, finish and close.</summary>
public static class InstantUpgradePopupBuilder
{
    public static InstantCompleteUpgradePopup Build(GameObject layer)
    {
        var (go, box) = PopupFrame.Build(layer, nameof(InstantCompleteUpgradePopup), 700);
        var popup = go.AddComponent<InstantCompleteUpgradePopup>();
        var title = GameSceneBuilder.Label(box, "instant_upgrade_popup_title", "instant_upgrade_popup_title", 52, TextAnchor.MiddleCenter, Theme.Accent);
        title.rectTransform.PlaceTopLeft(40, 40, 820, 90);
        popup.infoTxt = GameSceneBuilder.Label(box, "InfoTxt", "", 38, TextAnchor.MiddleCenter, Theme.Sand);
        popup.infoTxt.rectTransform.PlaceTopLeft(40, 150, 820, 200);
        // The explanation is free text from the caller, so it wraps inside its 820-wide box.
        popup.infoTxt.wrap = true;
        popup.costTxt = GameSceneBuilder.Label(box, "CostTxt", "", 48, TextAnchor.MiddleCenter, Theme.Accent);
        popup.costTxt.rectTransform.PlaceTopLeft(40, 360, 820, 80);
        var confirm = GameSceneBuilder.LabelButton(box, "ConfirmBtn", "finish_now_txt", Theme.Action);
        // Centres 420 apart with widths of 380 leave a gap of 40 between the two buttons.
        confirm.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(-210, -40), new Vector2(380, 120));
        confirm.onClick.AddListener(popup.ConfirmBtnDelegate);
        var close = GameSceneBuilder.LabelButton(box, "CloseBtn", "close_txt", Theme.Danger);
        close.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(210, -40), new Vector2(380, 120));
        // CloseDelegate hides the base method, so the variable's concrete type matters: through a
        // BasePopup reference the close sound would be skipped.
        close.onClick.AddListener(popup.CloseDelegate);
        return popup;
    }
}
