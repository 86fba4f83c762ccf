/*
 * Creates two popups in code, placing their widgets and handing the popup components the
 * references and click handlers they work with. Build makes the facility popup, whose detail,
 * progress and lock sections share one rectangle, with only the detail section left active for a
 * start. BuildInstant makes the smaller confirmation for finishing a build at once. The private
 * helpers create a widget and place it by its top left corner. Choosing what to show and filling
 * in the texts is left to the popup components.
 */
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.widgets;
using Korvane.Game.store;

namespace Korvane.Game.player.@base;

/// <summary>Builds the facility popup (picture, name, description and its detail, progress and lock sections) and
/// the popup that offers to finish the running build first.</summary>
public static class FacilityPopupBuilder
{
    /// <summary>The sections and buttons that tests and play scripts tap, with their paths.</summary>
    public const string DetailPanel = "detailPanel", ProgressPanel = "progressPanel", LockPanel = "lockPanel";
    /// <summary>
    /// These serve both as object names while building and as parts of the paths below, so a
    /// renamed button keeps its path.
    /// </summary>
    public const string BuildBtn = "BuildBtn", UpgradeBtn = "UpgradeBtn", InstantBtn = "InstantBtn", SpeedUpBtn = "SpeedUpBtn",
        GotoBtn = "GotoBtn", ConfirmBtn = "ConfirmBtn";
    /// <summary>
    /// Matches the built objects only if the layer given to Build is the one at
    /// GameSceneBuilder.PopupLayer. The popup's part of the path comes from the same nameof that
    /// Build passes to PopupFrame.
    /// </summary>
    public const string BoxPath = GameSceneBuilder.PopupLayer + "/" + nameof(FacilityPropertyInfoPopup) + "/" + PopupFrame.BoxName;
    public const string BuildBtnPath = BoxPath + "/" + DetailPanel + "/" + BuildBtn, UpgradeBtnPath = BoxPath + "/" + DetailPanel + "/" + UpgradeBtn,
        InstantBtnPath = BoxPath + "/" + ProgressPanel + "/" + InstantBtn, GotoBtnPath = BoxPath + "/" + LockPanel + "/" + GotoBtn,
        CloseBtnPath = BoxPath + "/" + Kit.CloseBtn;
    public const string InstantConfirmBtnPath = GameSceneBuilder.PopupLayer + "/" + nameof(InstantCompleteUpgradePopup) + "/"
        + PopupFrame.BoxName + "/" + ConfirmBtn;

    /// <summary>
    /// The content is stacked by fixed offsets: picture 40 to 340, name 360 to 450, description 460
    /// to 710, section 730 to 980. Making one taller means moving those below it and checking this
    /// height.
    /// </summary>
    private const float Height = 1180;
    private const float Inset = 40;

    public static FacilityPropertyInfoPopup Build(GameObject layer)
    {
        var (go, box) = PopupFrame.Build(layer, nameof(FacilityPropertyInfoPopup), Height);
        // The component is added before any widget, because the references and listeners below are
        // attached to it.
        var popup = go.AddComponent<FacilityPropertyInfoPopup>();
        var sky = Kit.Card(box, "skyImg", Theme.Background, 20);
        sky.rectTransform.PlaceTopLeft(Inset, Inset, Theme.PopupInnerWidth, 300);
        popup.propertyImg = Ui.Image(sky.gameObject, "propertyImg", Color.clear);
        // A picture that is only looked at is kept out of hit testing.
        popup.propertyImg.raycastTarget = false;
        popup.propertyImg.rectTransform.PlaceCenter(0, 0, 280, 280);
        popup.nameTxt = Label(box, "NameTxt", 52, Theme.Accent, TextAnchor.MiddleCenter, 40, 360, 820, 90);
        popup.propertyDescTxt = Label(box, "PropertyDescTxt", 36, Theme.Sand, TextAnchor.UpperCenter, 40, 460, 820, 250);
        popup.propertyDescTxt.wrap = true;

        // Detail: price, duration and the build or upgrade button, or the maxed mark.
        var detail = Section(box, DetailPanel);
        popup.detailPanel = detail;
        // Price and duration split the 820 width into halves of 410.
        popup.costTxt = Label(detail, "CostTxt", 44, Theme.Sand, TextAnchor.MiddleCenter, 0, 0, 410, 80);
        popup.timeTxt = Label(detail, "TimeTxt", 44, Theme.Sand, TextAnchor.MiddleCenter, 410, 0, 410, 80);
        var build = Button(detail, BuildBtn, "build_txt", Theme.Action, 160, 110, 500, 120);
        // Build and upgrade have the same rectangle, centred by 160 on either side of 500, so
        // showing both would stack them.
        var upgrade = Button(detail, UpgradeBtn, "upgrade_txt", Theme.Action, 160, 110, 500, 120);
        build.onClick.AddListener(popup.BulidBtnDelegate);
        upgrade.onClick.AddListener(popup.UpgradeBtnDelegate);
        // The game objects are stored, not the buttons, so that the popup can switch them on and
        // off.
        popup.buildBtn = build.gameObject;
        popup.upgradeBtn = upgrade.gameObject;
        // One of the two shows at a time (the popup chooses when it shows a facility).
        upgrade.gameObject.SetActive(false);
        var maxed = GameSceneBuilder.Label(detail, "maxed_txt", "maxed_txt", 48, TextAnchor.MiddleCenter, Theme.Accent);
        // Covers the same band as the two buttons, 110 to 230, so the mark and a button are not
        // meant to be seen together.
        maxed.rectTransform.PlaceTopLeft(0, 110, 820, 120);
        popup.maxedTxtObj = maxed.gameObject;

        // Progress: the countdown and bar with the instant finish and the speed-up screen.
        var progress = Section(box, ProgressPanel);
        popup.progressPanel = progress;
        var timerTxt = Label(progress, "BuildTimer", 44, Theme.Sand, TextAnchor.MiddleCenter, 0, 0, 820, 60);
        // The timer component sits on the label's own object and is given that label as the text
        // to write to.
        popup.buildTimer = timerTxt.gameObject.AddComponent<CountDownTimer>();
        popup.buildTimer.timerTxt = timerTxt;
        var barBack = Kit.Card(progress, "BuildBar", Theme.Background, 14);
        barBack.rectTransform.PlaceTopLeft(60, 66, 700, 32);
        var fill = Kit.Card(barBack.gameObject, "Fill", Theme.Action, 14);
        fill.raycastTarget = false;
        // The slider serves as a progress bar: it sizes the fill, and interactable is off so that
        // the player cannot drag it.
        popup.buildBar = barBack.gameObject.AddComponent<Slider>();
        popup.buildBar.fillRect = fill.rectTransform;
        popup.buildBar.interactable = false;
        // The two buttons fill the row: 400, a gap of 20, and 400 again make 820.
        var instant = Button(progress, InstantBtn, "finish_now_txt", Theme.Accent, 0, 120, 400, 120);
        instant.onClick.AddListener(popup.InstantBtnDelegate);
        // The gold price sits under the finish-now label.
        instant.GetComponentInChildren<Text>()!.rectTransform.Stretch(0, 0, 0, 50);
        // Added after the lookup above, which takes a Text from the button's children and would
        // otherwise have two to choose from. The price spans 66 to 116 of the button's height of
        // 120.
        popup.instantCostTxt = Label(instant.gameObject, "InstantCostTxt", 34, Theme.Sand, TextAnchor.MiddleCenter, 0, 66, 400, 50);
        // Keeps the price out of hit testing, so a tap on it lands on the button.
        popup.instantCostTxt.raycastTarget = false;
        var speedUp = Button(progress, SpeedUpBtn, "speed_up_txt", Theme.PanelLight, 420, 120, 400, 120);
        speedUp.onClick.AddListener(popup.SpeedUpBtnDelegate);
        // Hidden because it occupies the same rectangle as the detail section; the lock section is
        // hidden below for the same reason.
        progress.SetActive(false);

        // Lock: the reasons and the way to what unlocks the level.
        var locked = Section(box, LockPanel);
        popup.lockPanel = locked;
        popup.unlockTxt = Label(locked, "UnlockTxt", 36, Theme.Sand, TextAnchor.MiddleCenter, 0, 0, 820, 110);
        popup.unlockTxt.wrap = true;
        var gotoBtn = Button(locked, GotoBtn, "go_to_txt", Theme.PanelLight, 160, 120, 500, 110);
        gotoBtn.onClick.AddListener(popup.GotoBtnDelegate);
        locked.SetActive(false);

        var close = Kit.Button(box, Kit.CloseBtn, "close_txt", Theme.Danger);
        close.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(400, 110));
        close.onClick.AddListener(popup.CloseDelegate);
        return popup;
    }

    /// <summary>
    /// Follows the same pattern as Build for a single-page popup: the title is a fixed text id,
    /// while the info and cost labels are filled by code.
    /// </summary>
    public static InstantCompleteUpgradePopup BuildInstant(GameObject layer)
    {
        var (go, box) = PopupFrame.Build(layer, nameof(InstantCompleteUpgradePopup), 700);
        var popup = go.AddComponent<InstantCompleteUpgradePopup>();
        var title = GameSceneBuilder.Label(box, "instant_upgrade_popup_title", "instant_upgrade_popup_title", 52, TextAnchor.MiddleCenter, Theme.Accent);
        title.rectTransform.PlaceTopLeft(40, 40, 820, 90);
        popup.infoTxt = Label(box, "InfoTxt", 38, Theme.Sand, TextAnchor.MiddleCenter, 40, 150, 820, 200);
        popup.infoTxt.wrap = true;
        popup.costTxt = Label(box, "CostTxt", 48, Theme.Accent, TextAnchor.MiddleCenter, 40, 360, 820, 80);
        var confirm = Kit.Button(box, ConfirmBtn, "finish_now_txt", Theme.Action);
        // The offsets of -210 and 210 put the buttons 420 apart; at a width of 380 that leaves a
        // gap of 40 between them.
        confirm.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(-210, -40), new Vector2(380, 120));
        confirm.onClick.AddListener(popup.ConfirmBtnDelegate);
        var close = Kit.Button(box, Kit.CloseBtn, "close_txt", Theme.Danger);
        close.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(210, -40), new Vector2(380, 120));
        close.onClick.AddListener(popup.CloseDelegate);
        return popup;
    }

    private static GameObject Section(GameObject box, string name)
    {
        var go = Ui.Node(box, name);
        // One rectangle for all sections, which is why at most one should be active. It starts 20
        // below the description, and positions inside a section count from its own corner.
        go.rectTransform.PlaceTopLeft(Inset, 730, Theme.PopupInnerWidth, 250);
        return go;
    }

    // Named apart from text ids: code fills these.
    private static Text Label(GameObject parent, string name, int size, Color color, TextAnchor anchor, float x, float y, float w, float h)
    {
        var t = GameSceneBuilder.Label(parent, name, "", size, anchor, color);
        t.rectTransform.PlaceTopLeft(x, y, w, h);
        return t;
    }

    /// <summary>
    /// Places by the top left corner like Label, but takes a text id for its caption, so the
    /// wording is not set by the popup.
    /// </summary>
    private static Button Button(GameObject parent, string name, string labelId, Color color, float x, float y, float w, float h)
    {
        var b = Kit.Button(parent, name, labelId, color);
        b.rectTransform.PlaceTopLeft(x, y, w, h);
        return b;
    }
}
