using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.widgets;

namespace Korvane.Game.military;

/// <summary>The hidden defense card template of the base screen's defense tab.</summary>
public static class DefenseCardBuilder
{
    public static GameObject Build(GameObject parent, ScrollRect scroll)
    {
        var panelImg = CardFrame.Panel(parent, "DefenseInfoTemplate", 390);
        var go = panelImg.gameObject;
        var card = go.AddComponent<DefenseInfoPanel>();
        card.panelImg = panelImg;
        var frame = CardFrame.Build(go, "defense", "levelTxt");
        (card.defenseBG, card.defenseImg, card.headerImg, card.nameTxt, card.levelTxt) = (frame.PictureBG, frame.Picture, frame.Header, frame.Name, frame.Level);
        card.quantityTxt = Label(go, "quantityTxt", 32, Theme.Sand, TextAnchor.MiddleLeft, 310, 90, 200, 50);
        card.powerVal = Label(go, "powerVal", 32, Theme.Sand, TextAnchor.MiddleLeft, 520, 90, 200, 50);
        card.costTxt = Label(go, "costTxt", 32, Theme.Accent, TextAnchor.MiddleLeft, 730, 90, 214, 50);
        card.healthVal = Label(go, "healthVal", 32, Theme.Sand, TextAnchor.MiddleLeft, 310, 140, 400, 50);

        var detail = Ui.Node(go, "detailPanel");
        detail.rectTransform.PlaceTopLeft(300, 196, 644, 90);
        card.detailPanel = detail;
        card.deployBtn = Button(detail, "DeployBtn", "build_txt", Theme.Action, 0, 314);
        card.upgradeBtn = Button(detail, "UpgradeBtn", "upgrade_txt", Theme.Action, 330, 314).gameObject;
        card.upgradeLockBtn = Button(detail, "UpgradeLockBtn", "locked_txt", Theme.Panel, 330, 314).gameObject;
        var maxed = GameSceneBuilder.Label(detail, "maxed_txt", "maxed_txt", 38, TextAnchor.MiddleCenter, Theme.Accent);
        maxed.rectTransform.PlaceTopLeft(330, 0, 314, 90);
        card.maxedTxt = maxed.gameObject;
        var upgrading = Ui.Node(detail, "upgradingPanel");
        upgrading.rectTransform.PlaceTopLeft(330, 0, 314, 90);
        card.upgradingPanel = upgrading;
        var caption = GameSceneBuilder.Label(upgrading, "upgrading_txt", "upgrading_txt", 30, TextAnchor.MiddleCenter, Theme.Sand);
        caption.rectTransform.PlaceTopLeft(0, 0, 314, 44);
        card.upgradingBar = Bar(upgrading, "upgradingBar", 0, 52, 314);
        upgrading.SetActive(false);

        // The repair, below the buttons: its countdown and bar, the instant repair with its gold price, the speed-up.
        var repair = Ui.Image(go, "repairingPanel", Theme.Panel);
        repair.cornerRadius = 14;
        repair.rectTransform.PlaceTopLeft(16, 296, 928, 84);
        card.repairingPanel = repair.gameObject;
        var timerTxt = Label(repair.gameObject, "repairTimerTxt", 30, Theme.Sand, TextAnchor.MiddleLeft, 16, 4, 280, 40);
        card.repairTimerTxt = timerTxt.gameObject.AddComponent<CountDownTimer>();
        card.repairTimerTxt.timerTxt = timerTxt;
        card.repairTimerBar = Bar(repair.gameObject, "repairTimerBar", 16, 48, 280);
        card.instantRepairBtn = Button(repair.gameObject, "InstantRepairBtn", "repair_now_txt", Theme.Accent, 310, 240, 8, 68);
        card.instantRepairCost = Label(repair.gameObject, "instantRepairCost", 30, Theme.Accent, TextAnchor.MiddleCenter, 560, 8, 130, 68);
        card.speedupBtn = Button(repair.gameObject, "SpeedupBtn", "speed_up_txt", Theme.PanelLight, 700, 212, 8, 68);
        repair.gameObject.SetActive(false);

        var locked = Ui.Node(go, "lockPanel");
        locked.rectTransform.PlaceTopLeft(300, 196, 644, 90);
        card.lockPanel = locked;
        card.unlockTxt = Label(locked, "unlockTxt", 30, Theme.Sand, TextAnchor.MiddleLeft, 0, 0, 400, 90);
        card.unlockTxt.wrap = true;
        card.gotoBtn = UnlockRoute.Fit(Button(locked, "GotoBtn", UnlockRoute.LevelLabelId, Theme.PanelLight, 410, 234));
        locked.SetActive(false);

        go.AddComponent<MakeMeVisibleInScroll>().scrollRect = scroll;
        card.infoBtn = go.AddComponent<Button>();
        card.infoBtn.targetGraphic = panelImg;
        go.SetActive(false);
        return go;
    }

    private static Slider Bar(GameObject parent, string name, float x, float y, float w)
    {
        var back = Ui.Image(parent, name, Theme.Background);
        back.cornerRadius = 12;
        back.rectTransform.PlaceTopLeft(x, y, w, 30);
        var fill = Ui.Image(back.gameObject, "Fill", Theme.Action);
        fill.cornerRadius = 12;
        fill.raycastTarget = false;
        var bar = back.gameObject.AddComponent<Slider>();
        bar.fillRect = fill.rectTransform;
        bar.interactable = false;
        return bar;
    }

    private static Text Label(GameObject parent, string name, int size, Color color, TextAnchor anchor, float x, float y, float w, float h)
    {
        var t = GameSceneBuilder.Label(parent, name, "", size, anchor, color);
        t.rectTransform.PlaceTopLeft(x, y, w, h);
        return t;
    }

    private static Button Button(GameObject parent, string name, string labelId, Color color, float x, float w, float y = 0, float h = 90)
    {
        var b = GameSceneBuilder.LabelButton(parent, name, labelId, color, 32);
        b.rectTransform.PlaceTopLeft(x, y, w, h);
        return b;
    }
}
