/*
 * Builds one defense card as an inactive object tree and stores its widgets in the fields of the
 * DefenseInfoPanel added to it. Build works down the card: picture and figures, the row of
 * actions, the repair strip, then the lock panel. DefenseInfoPanel fills these widgets and
 * UnitCardState switches the action states. The panel's OnCreate skips a button field that is
 * still null, so the fields must be set before it runs.
 */
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.widgets;

namespace Korvane.Game.military;

/// <summary>The hidden defense card template of the base screen's defense tab.</summary>
public static class DefenseCardBuilder
{
    /// <summary>
    /// The repair strip gives 240 + 130 + 212 = 582 to the instant button, its price and the
    /// speed-up; the timer column is the flexible part.
    /// </summary>
    private const float CardHeight = 390, ButtonWidth = 234, RepairHeight = 84, InstantWidth = 240, CostWidth = 130, SpeedUpWidth = 212;

    public static GameObject Build(GameObject parent, ScrollRect scroll)
    {
        var panelImg = CardFrame.Panel(parent, "DefenseInfoTemplate", CardHeight);
        var go = panelImg.gameObject;
        var card = go.AddComponent<DefenseInfoPanel>();
        card.panelImg = panelImg;
        var frame = CardFrame.Build(go, "defense", "levelTxt");
        (card.defenseBG, card.defenseImg, card.headerImg, card.nameTxt, card.levelTxt) = (frame.PictureBG, frame.Picture, frame.Header, frame.Name, frame.Level);
        // Three figures on the first line, the health on the second.
        card.quantityTxt = CardFrame.Figure(go, "quantityTxt", CardFrame.FirstFigures, 0, 1 / 3f);
        card.powerVal = CardFrame.Figure(go, "powerVal", CardFrame.FirstFigures, 1 / 3f, 2 / 3f);
        card.costTxt = CardFrame.Figure(go, "costTxt", CardFrame.FirstFigures, 2 / 3f, 1, Theme.Accent);
        card.healthVal = CardFrame.Figure(go, "healthVal", CardFrame.SecondFigures, 0, 2 / 3f);

        var detail = CardFrame.Actions(go, "detailPanel");
        card.detailPanel = detail;
        card.deployBtn = CardFrame.Action(detail, "DeployBtn", "build_txt", Theme.Action, 32);
        // Kept as a GameObject because UnitCardState switches it with SetActive; the panel finds
        // its Button again through GetComponent.
        card.upgradeBtn = CardFrame.Action(detail, "UpgradeBtn", "upgrade_txt", Theme.Action, 32).gameObject;
        card.upgradeLockBtn = CardFrame.Action(detail, "UpgradeLockBtn", "locked_txt", Theme.Panel, 32).gameObject;
        // Shares the row with the upgrade, lock and progress widgets. UnitCardState.Apply shows
        // one of these four at a time, while the deploy button stays beside it.
        var maxed = Kit.Caption(detail, "maxed_txt", 38, TextAnchor.MiddleCenter, Theme.Accent, CardFrame.ActionsHeight);
        CardFrame.Flexible(maxed.gameObject);
        card.maxedTxt = maxed.gameObject;
        (card.upgradingPanel, card.upgradingBar) = CardFrame.Upgrading(detail);

        // The repair, below the buttons across the card: its countdown over its bar, the instant repair with its
        // gold price, the speed-up.
        var repair = Kit.Card(go, "repairingPanel", Theme.Panel, 14);
        repair.depth = 0;
        // Starts half an inset below the action row, so a change of the row's height moves the
        // strip too; both must still fit in CardHeight.
        repair.rectTransform.TopStrip(CardFrame.ActionsTop + CardFrame.ActionsHeight + CardFrame.Inset / 2, RepairHeight, CardFrame.Inset);
        card.repairingPanel = repair.gameObject;
        var row = CardFrame.Across(repair.gameObject, Theme.FieldInset / 2);
        row.padding = Padding.All(CardFrame.Inset / 2);
        var timer = Ui.Node(repair.gameObject, "RepairTimer");
        CardFrame.Flexible(timer);
        Kit.Stack(timer, Padding.All(0), CardFrame.Inset / 4);
        var timerTxt = Kit.Line(timer, "repairTimerTxt", "", 30, height: RepairHeight / 2);
        // The countdown sits on the text object it writes to; DefenseInfoPanel.UpdateInfo sets its
        // time.
        card.repairTimerTxt = timerTxt.gameObject.AddComponent<CountDownTimer>();
        card.repairTimerTxt.timerTxt = timerTxt;
        card.repairTimerBar = CardFrame.Bar(timer, "repairTimerBar");
        card.instantRepairBtn = GameSceneBuilder.LabelButton(repair.gameObject, "InstantRepairBtn", "repair_now_txt", Theme.Accent, 32);
        CardFrame.Width(card.instantRepairBtn.gameObject, InstantWidth);
        card.instantRepairCost = Kit.Line(repair.gameObject, "instantRepairCost", "", 30, TextAnchor.MiddleCenter, Theme.Accent);
        CardFrame.Width(card.instantRepairCost.gameObject, CostWidth);
        card.speedupBtn = GameSceneBuilder.LabelButton(repair.gameObject, "SpeedupBtn", "speed_up_txt", Theme.PanelLight, 32);
        CardFrame.Width(card.speedupBtn.gameObject, SpeedUpWidth);
        // Stays hidden until UpdateInfo finds repair time left on an owned defense.
        repair.gameObject.SetActive(false);

        // Made by the same CardFrame.Actions call as detailPanel; the two are alternatives, and
        // Apply turns one off when it turns the other on.
        var locked = CardFrame.Actions(go, "lockPanel");
        card.lockPanel = locked;
        (card.unlockTxt, card.gotoBtn) = CardFrame.Locked(locked, ButtonWidth);
        locked.SetActive(false);

        go.AddComponent<MakeMeVisibleInScroll>().scrollRect = scroll;
        card.infoBtn = go.AddComponent<Button>();
        card.infoBtn.targetGraphic = panelImg;
        // The card is returned inactive, so whoever uses it has to activate it.
        go.SetActive(false);
        return go;
    }
}
