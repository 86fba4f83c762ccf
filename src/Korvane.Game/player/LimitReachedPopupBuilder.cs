using Korvane.Engine.Scene;
using Korvane.Game.frame.ui;
using Korvane.Game.player.@base;

namespace Korvane.Game.player;

/// <summary>Builds the limit popup: four texts the caller fills, the go-to and the close button.</summary>
public static class LimitReachedPopupBuilder
{
    public const string GotoBtn = "GotoBtn";
    /// <summary>The popup's box, from the scene's top.</summary>
    public const string BoxPath = GameSceneBuilder.PopupLayer + "/" + nameof(LimitReachedPopup) + "/" + PopupFrame.BoxName;

    public static LimitReachedPopup Build(GameObject layer, FacilityPropertyInfoPopup? facilityPopup)
    {
        var (go, box) = PopupFrame.Build(layer, nameof(LimitReachedPopup), 760);
        var popup = go.AddComponent<LimitReachedPopup>();
        // Named apart from text ids, so showing the popup keeps what the caller wrote.
        popup.titleTxt = Kit.PopupLine(box, "TitleTxt", -290, 100, size: 56, color: Theme.Accent);
        popup.infoTxt1 = Kit.PopupLine(box, "InfoTxt1", -180, 90, size: 44);
        popup.infoTxt2 = Kit.PopupLine(box, "InfoTxt2", -80, 90);
        popup.infoTxt3 = Kit.PopupLine(box, "InfoTxt3", 30, 120, size: Theme.SmallSize);
        popup.facilityPropertyInfoPopup = facilityPopup;
        Kit.PopupButton(box, GotoBtn, "goto_txt", -200, 250).onClick.AddListener(popup.GotoBtnDelegate);
        Kit.PopupButton(box, Kit.CloseBtn, "close_txt", 200, 250, Theme.Danger).onClick.AddListener(popup.CloseDelegate);
        return popup;
    }
}
