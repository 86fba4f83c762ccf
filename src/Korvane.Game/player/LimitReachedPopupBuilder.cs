using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.ui;
using Korvane.Game.player.@base;

namespace Korvane.Game.player;

/// <summary>Builds the limit popup: four texts the caller fills, the go-to and the close button.</summary>
public static class LimitReachedPopupBuilder
{
    public static LimitReachedPopup Build(GameObject layer, FacilityPropertyInfoPopup? facilityPopup)
    {
        var (go, box) = PopupFrame.Build(layer, nameof(LimitReachedPopup), 760);
        var popup = go.AddComponent<LimitReachedPopup>();
        // Named apart from text ids, so showing the popup keeps what the caller wrote.
        popup.titleTxt = Text(box, "TitleTxt", 56, Theme.Accent, -290, 100);
        popup.infoTxt1 = Text(box, "InfoTxt1", 44, Theme.Sand, -180, 90);
        popup.infoTxt2 = Text(box, "InfoTxt2", 40, Theme.Sand, -80, 90);
        popup.infoTxt3 = Text(box, "InfoTxt3", 36, Theme.Sand, 30, 120);
        popup.facilityPropertyInfoPopup = facilityPopup;
        var gotoBtn = GameSceneBuilder.LabelButton(box, "GotoBtn", "goto_txt", Theme.Action);
        gotoBtn.rectTransform.PlaceCenter(-200, 250, 360, 120);
        gotoBtn.onClick.AddListener(popup.GotoBtnDelegate);
        var close = GameSceneBuilder.LabelButton(box, "CloseBtn", "close_txt", Theme.Danger);
        close.rectTransform.PlaceCenter(200, 250, 360, 120);
        close.onClick.AddListener(popup.CloseDelegate);
        return popup;
    }

    private static Text Text(GameObject box, string name, int size, Color color, float y, float h)
    {
        var t = GameSceneBuilder.Label(box, name, "", size, TextAnchor.MiddleCenter, color);
        t.rectTransform.PlaceCenter(0, y, 820, h);
        return t;
    }
}
