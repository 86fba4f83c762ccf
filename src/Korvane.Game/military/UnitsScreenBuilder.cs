/*
 * Assembles the units screen's object tree under a layer and stores its parts in the public fields
 * of UnitsScreenManager, which drives them at run time. Build makes the tab strip first, then a
 * local function makes each command's page, texts, list and tab. The upgrading marks and the card
 * template come last, because they need the toggles and the army list made before them. No roster
 * is read here: the manager later clones the template into the four lists.
 */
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
    /// <summary>
    /// With a pitch of 240 and a width of 225, neighbouring tabs stand 15 apart.
    /// </summary>
    private const float TabsHeight = 110, TabWidth = 225, TabPitch = 240;
    private const float InfoHeight = 70, InfoWidth = 480, MarkSide = 36;
    private const float CardHeight = 300, ButtonWidth = 234;

    public static UnitsScreenManager Build(GameObject layer)
    {
        var screen = Kit.Screen<UnitsScreenManager>(layer, "units_title", out var card);
        var strip = Kit.TabStrip(card, "Tabs", Theme.Gap, Theme.Gap, TabsHeight);
        // The command's capacity and size on one line under the tabs, then its list.
        const float infoTop = Theme.Gap / 2 + TabsHeight + Theme.Gap, listTop = 2 * Theme.Gap + TabsHeight + InfoHeight;
        (Toggle, GameObject, Text, Text) Command(string name, string labelId, int index)
        {
            var page = Ui.Node(card, name + "Page");
            page.rectTransform.Stretch(0, 0, 0, 0);
            var capacity = GameSceneBuilder.Label(page, name + "TotalCommandingCapacityTxt", "", 32, TextAnchor.MiddleLeft, Theme.Sand);
            capacity.rectTransform.Place(Vector2.Zero, new Vector2(Theme.CardPadding, infoTop), new Vector2(InfoWidth, InfoHeight));
            var size = GameSceneBuilder.Label(page, name + "CurrentUnitSizeTxt", "", 32, TextAnchor.MiddleRight, Theme.Sand);
            size.rectTransform.Place(new Vector2(1, 0), new Vector2(-Theme.CardPadding, infoTop), new Vector2(InfoWidth, InfoHeight));
            var scroll = Ui.VerticalScroll(page, name + "List", 16);
            // The texts end at 1.5 gaps + 110 + 70 and the list starts at 2 gaps + 110 + 70, so
            // half a gap stays free between them.
            scroll.rectTransform.Stretch(Theme.Gap, listTop, Theme.Gap, Theme.Gap);
            // Turning a tab on rewrites the capacity and size texts of all four commands; turning
            // it off needs no refresh.
            var toggle = Kit.Tab(strip, name + "Tab", labelId, index, page, on =>
            {
                if (on)
                    screen.UpdateInfo();
            }, TabWidth, TabPitch, 32);
            // Set without notifying, because the callback would run UpdateInfo before this
            // command's texts are stored in the screen's fields.
            toggle.SetIsOnWithoutNotify(index == 0);
            // No callback ran above, so the page's visibility is set by hand to match its tab:
            // only index 0, the army, starts open.
            page.SetActive(index == 0);
            // The returned object is the scroll's content, not the page: BuildCards uses it as the
            // parent of the cards and finds the ScrollRect by searching upwards from it.
            return (toggle, scroll.content!.gameObject, capacity, size);
        }
        (screen.armyToggle, screen.armyPanel, screen.armyTotalCommandingCapacityTxt, screen.armyCurrentUnitSizeTxt) = Command("Army", "army_tab_txt", 0);
        (screen.navyToggle, screen.navyPanel, screen.navyTotalCommandingCapacityTxt, screen.navyCurrentUnitSizeTxt) = Command("Navy", "navy_tab_txt", 1);
        (screen.airForceToggle, screen.airForcePanel, screen.airforceTotalCommandingCapacityTxt, screen.airforceCurrentUnitSizeTxt) = Command("Airforce", "airforce_tab_txt", 2);
        (screen.missilesToggle, screen.missilesPanel, screen.missilesTotalCommandingCapacityTxt, screen.missilesCurrentUnitSizeTxt) = Command("Missiles", "missiles_tab_txt", 3);
        // Added beside the tab's own callback. It fires on both changes, and the delegate itself
        // checks that the tab is on before it triggers the intro step.
        screen.missilesToggle.onValueChanged.AddListener(_ => screen.MissilesToggleChangeDelegate());
        screen.armyUpgradingIcon = Mark(screen.armyToggle.gameObject, "ArmyUpgradingIcon");
        screen.navyUpgradingIcon = Mark(screen.navyToggle.gameObject, "NavyUpgradingIcon");
        screen.airForceUpgradingIcon = Mark(screen.airForceToggle.gameObject, "AirforceUpgradingIcon");
        screen.missilesUpgradingIcon = Mark(screen.missilesToggle.gameObject, "MissilesUpgradingIcon");
        // The army's scroll only gives the template a valid target; BuildCards points each clone
        // at the scroll of its own command's list.
        screen.unitInfoTemplate = CardTemplate(card, screen.armyPanel.GetComponentInParent<ScrollRect>()!);
        return screen;
    }

    /// <summary>The dot in a tab's top corner while a unit of its command is upgrading.</summary>
    private static GameObject Mark(GameObject tab, string name)
    {
        var dot = Ui.Image(tab, name, Theme.Accent);
        // Half the side, 18 of 36, rounds the square into a circle.
        dot.cornerRadius = MarkSide / 2;
        // Lets taps on the dot reach the tab beneath it.
        dot.raycastTarget = false;
        dot.rectTransform.Place(new Vector2(1, 0), new Vector2(-CardFrame.Inset / 2, CardFrame.Inset / 2), new Vector2(MarkSide, MarkSide));
        // Starts hidden; UpdateListing hides all four marks and then shows the one whose command
        // has a running upgrade.
        dot.gameObject.SetActive(false);
        return dot.gameObject;
    }

    private static GameObject CardTemplate(GameObject parent, ScrollRect scroll)
    {
        var panelImg = CardFrame.Panel(parent, "UnitInfoTemplate", CardHeight);
        var go = panelImg.gameObject;
        var card = go.AddComponent<UnitInfoPanel>();
        card.panelImg = panelImg;
        var frame = CardFrame.Build(go, "unit", "unitLevelTxt");
        (card.unitBG, card.unitImg, card.headerImg, card.nameTxt, card.unitLevelTxt) = (frame.PictureBG, frame.Picture, frame.Header, frame.Name, frame.Level);
        // Two lines of two figures each, each figure on one line, its caption beside its picture.
        card.quantityTxt = CardFrame.Figure(go, "quantityTxt", CardFrame.FirstFigures, 0, 0.5f);
        card.powerVal = CardFrame.Figure(go, "powerVal", CardFrame.FirstFigures, 0.5f, 1);
        card.unitSizeVal = CardFrame.Figure(go, "unitSizeVal", CardFrame.SecondFigures, 0, 0.5f);
        card.costTxt = CardFrame.Figure(go, "costTxt", CardFrame.SecondFigures, 0.5f, 1, Theme.Accent);

        // The actions: deploy, and beside it the upgrade, its lock, "maxed" or the upgrade under way.
        var detail = CardFrame.Actions(go, "detailPanel");
        card.detailPanel = detail;
        card.deployBtn = CardFrame.Action(detail, "DeployBtn", "deploy_txt", Theme.Action);
        // The upgrade button, its lock and the maxed caption are kept as plain objects, since they
        // are alternatives for one place beside deploy.
        card.upgradeBtn = CardFrame.Action(detail, "UpgradeBtn", "upgrade_txt", Theme.Action).gameObject;
        card.upgradeLockBtn = CardFrame.Action(detail, "UpgradeLockBtn", "locked_txt", Theme.Panel).gameObject;
        var maxed = Kit.Caption(detail, "maxed_txt", 38, TextAnchor.MiddleCenter, Theme.Accent, CardFrame.ActionsHeight);
        CardFrame.Flexible(maxed.gameObject);
        card.maxedTxt = maxed.gameObject;
        (card.upgradingPanel, card.upgradingBar) = CardFrame.Upgrading(detail);

        var locked = CardFrame.Actions(go, "lockPanel");
        card.lockPanel = locked;
        (card.unlockTxt, card.gotoBtn) = CardFrame.Locked(locked, ButtonWidth);
        // The template starts in its unlocked look, with the detail panel active and the lock
        // panel hidden.
        locked.SetActive(false);

        go.AddComponent<MakeMeVisibleInScroll>().scrollRect = scroll;
        card.infoBtn = go.AddComponent<Button>();
        card.infoBtn.targetGraphic = panelImg;
        // Keeps the template itself out of sight; BuildCards activates each copy after cloning it.
        go.SetActive(false);
        return go;
    }
}
