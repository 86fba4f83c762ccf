using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.widgets;

namespace Korvane.Game.military;

/// <summary>Builds the units screen: four command tabs, each with its capacity and size texts and a scrolling list,
/// and the hidden card template the screen clones for every kind. The popups are set once they are built.</summary>
public static class UnitsScreenBuilder
{
    private const float TabsHeight = 110;
    private const float InfoHeight = 70;

    public static UnitsScreenManager Build(GameObject layer)
    {
        var go = new GameObject("units_title", layer);
        go.rectTransform.Stretch(0, GameSceneBuilder.ScreenTop, 0, GameSceneBuilder.BottomBarHeight);
        var screen = go.AddComponent<UnitsScreenManager>();
        var card = Ui.Image(go, "Card", Theme.Panel);
        card.cornerRadius = 28;
        card.rectTransform.Stretch(40, 40, 40, 40);

        var tabs = Ui.Node(card.gameObject, "Tabs");
        tabs.rectTransform.TopStrip(20, TabsHeight, 20);
        var group = tabs.AddComponent<ToggleGroup>();
        float listTop = 40 + TabsHeight + InfoHeight;
        (Toggle, GameObject, Text, Text) Command(string name, string labelId, int index)
        {
            var page = Ui.Node(card.gameObject, name + "Page");
            page.rectTransform.Stretch(0, 0, 0, 0);
            var capacity = GameSceneBuilder.Label(page, name + "TotalCommandingCapacityTxt", "", 32, TextAnchor.MiddleLeft, Theme.Sand);
            capacity.rectTransform.PlaceTopLeft(30, 30 + TabsHeight, 480, InfoHeight);
            var size = GameSceneBuilder.Label(page, name + "CurrentUnitSizeTxt", "", 32, TextAnchor.MiddleRight, Theme.Sand);
            size.rectTransform.Place(new Vector2(1, 0), new Vector2(-30, 30 + TabsHeight), new Vector2(480, InfoHeight));
            var scroll = Ui.VerticalScroll(page, name + "List", 16);
            scroll.rectTransform.Stretch(20, listTop, 20, 20);
            var toggle = Tab(tabs, group, name + "Tab", labelId, index, index == 0, page, screen);
            page.SetActive(index == 0);
            return (toggle, scroll.content!.gameObject, capacity, size);
        }
        (screen.armyToggle, screen.armyPanel, screen.armyTotalCommandingCapacityTxt, screen.armyCurrentUnitSizeTxt) = Command("Army", "army_tab_txt", 0);
        (screen.navyToggle, screen.navyPanel, screen.navyTotalCommandingCapacityTxt, screen.navyCurrentUnitSizeTxt) = Command("Navy", "navy_tab_txt", 1);
        (screen.airForceToggle, screen.airForcePanel, screen.airforceTotalCommandingCapacityTxt, screen.airforceCurrentUnitSizeTxt) = Command("Airforce", "airforce_tab_txt", 2);
        (screen.missilesToggle, screen.missilesPanel, screen.missilesTotalCommandingCapacityTxt, screen.missilesCurrentUnitSizeTxt) = Command("Missiles", "missiles_tab_txt", 3);
        screen.missilesToggle.onValueChanged.AddListener(_ => screen.MissilesToggleChangeDelegate());
        screen.armyUpgradingIcon = Mark(screen.armyToggle.gameObject, "ArmyUpgradingIcon");
        screen.navyUpgradingIcon = Mark(screen.navyToggle.gameObject, "NavyUpgradingIcon");
        screen.airForceUpgradingIcon = Mark(screen.airForceToggle.gameObject, "AirforceUpgradingIcon");
        screen.missilesUpgradingIcon = Mark(screen.missilesToggle.gameObject, "MissilesUpgradingIcon");
        screen.unitInfoTemplate = CardTemplate(card.gameObject, screen.armyPanel.GetComponentInParent<ScrollRect>()!);
        return screen;
    }

    private static Toggle Tab(GameObject tabs, ToggleGroup group, string name, string labelId, int index, bool on, GameObject page, UnitsScreenManager screen)
    {
        var go = Ui.Node(tabs, name);
        go.rectTransform.PlaceTopLeft(index * 240, 0, 225, TabsHeight);
        var bg = go.AddComponent<Image>();
        bg.color = Theme.PanelLight;
        bg.cornerRadius = 20;
        var lit = Ui.Image(go, "On", Theme.Action);
        lit.cornerRadius = 20;
        lit.raycastTarget = false;
        var label = GameSceneBuilder.Label(go, labelId, labelId, 32);
        label.raycastTarget = false;
        var toggle = go.AddComponent<Toggle>();
        toggle.targetGraphic = bg;
        toggle.graphic = lit;
        toggle.SetIsOnWithoutNotify(on);
        toggle.group = group;
        toggle.onValueChanged.AddListener(isOn =>
        {
            page.SetActive(isOn);
            if (isOn)
                screen.UpdateInfo();
        });
        return toggle;
    }

    private static GameObject Mark(GameObject tab, string name)
    {
        var dot = Ui.Image(tab, name, Theme.Accent);
        dot.cornerRadius = 18;
        dot.raycastTarget = false;
        dot.rectTransform.Place(new Vector2(1, 0), new Vector2(-8, 8), new Vector2(36, 36));
        dot.gameObject.SetActive(false);
        return dot.gameObject;
    }

    private static GameObject CardTemplate(GameObject parent, ScrollRect scroll)
    {
        var panelImg = CardFrame.Panel(parent, "UnitInfoTemplate", 300);
        var go = panelImg.gameObject;
        var card = go.AddComponent<UnitInfoPanel>();
        card.panelImg = panelImg;
        var frame = CardFrame.Build(go, "unit", "unitLevelTxt");
        (card.unitBG, card.unitImg, card.headerImg, card.nameTxt, card.unitLevelTxt) = (frame.PictureBG, frame.Picture, frame.Header, frame.Name, frame.Level);
        card.quantityTxt = Label(go, "quantityTxt", 32, Theme.Sand, TextAnchor.MiddleLeft, 310, 90, 320, 50);
        card.powerVal = Label(go, "powerVal", 32, Theme.Sand, TextAnchor.MiddleLeft, 640, 90, 300, 50);
        card.unitSizeVal = Label(go, "unitSizeVal", 32, Theme.Sand, TextAnchor.MiddleLeft, 310, 140, 320, 50);
        card.costTxt = Label(go, "costTxt", 32, Theme.Accent, TextAnchor.MiddleLeft, 640, 140, 300, 50);
        // Each figure on one line, its caption beside its picture.
        foreach (var figure in new[] { card.quantityTxt, card.powerVal, card.unitSizeVal, card.costTxt })
        {
            figure.wrap = false;
            figure.minFontSize = 22;
        }

        var detail = Ui.Node(go, "detailPanel");
        detail.rectTransform.PlaceTopLeft(300, 196, 644, 90);
        card.detailPanel = detail;
        card.deployBtn = Button(detail, "DeployBtn", "deploy_txt", Theme.Action, 0);
        card.upgradeBtn = Button(detail, "UpgradeBtn", "upgrade_txt", Theme.Action, 330).gameObject;
        card.upgradeLockBtn = Button(detail, "UpgradeLockBtn", "locked_txt", Theme.Panel, 330).gameObject;
        var maxed = GameSceneBuilder.Label(detail, "maxed_txt", "maxed_txt", 38, TextAnchor.MiddleCenter, Theme.Accent);
        maxed.rectTransform.PlaceTopLeft(330, 0, 314, 90);
        card.maxedTxt = maxed.gameObject;
        var upgrading = Ui.Node(detail, "upgradingPanel");
        upgrading.rectTransform.PlaceTopLeft(330, 0, 314, 90);
        card.upgradingPanel = upgrading;
        var caption = GameSceneBuilder.Label(upgrading, "upgrading_txt", "upgrading_txt", 30, TextAnchor.MiddleCenter, Theme.Sand);
        caption.rectTransform.PlaceTopLeft(0, 0, 314, 44);
        var back = Ui.Image(upgrading, "upgradingBar", Theme.Background);
        back.cornerRadius = 12;
        back.rectTransform.PlaceTopLeft(0, 52, 314, 30);
        var fill = Ui.Image(back.gameObject, "Fill", Theme.Action);
        fill.cornerRadius = 12;
        fill.raycastTarget = false;
        card.upgradingBar = back.gameObject.AddComponent<Slider>();
        card.upgradingBar.fillRect = fill.rectTransform;
        card.upgradingBar.interactable = false;
        upgrading.SetActive(false);

        var locked = Ui.Node(go, "lockPanel");
        locked.rectTransform.PlaceTopLeft(300, 196, 644, 90);
        card.lockPanel = locked;
        card.unlockTxt = Label(locked, "unlockTxt", 30, Theme.Sand, TextAnchor.MiddleLeft, 0, 0, 400, 90);
        card.unlockTxt.wrap = true;
        card.gotoBtn = UnlockRoute.Fit(Button(locked, "GotoBtn", UnlockRoute.LevelLabelId, Theme.PanelLight, 410));
        locked.SetActive(false);

        go.AddComponent<MakeMeVisibleInScroll>().scrollRect = scroll;
        card.infoBtn = go.AddComponent<Button>();
        card.infoBtn.targetGraphic = panelImg;
        go.SetActive(false);
        return go;
    }

    private static Text Label(GameObject parent, string name, int size, Color color, TextAnchor anchor, float x, float y, float w, float h)
    {
        var t = GameSceneBuilder.Label(parent, name, "", size, anchor, color);
        t.rectTransform.PlaceTopLeft(x, y, w, h);
        return t;
    }

    private static Button Button(GameObject parent, string name, string labelId, Color color, float x)
    {
        var b = GameSceneBuilder.LabelButton(parent, name, labelId, color, 34);
        b.rectTransform.PlaceTopLeft(x, 0, 314 - (x > 400 ? 80 : 0), 90);
        return b;
    }
}
