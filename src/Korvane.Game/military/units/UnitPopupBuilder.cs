using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.widgets;

namespace Korvane.Game.military;

/// <summary>Builds the unit, missile and defense popups on one layout: the picture and figures, then the buy and
/// sell controls, the upgrade controls, their locks, the maxed mark and the running upgrade.</summary>
public static class UnitPopupBuilder
{
    private const float Height = 1480;
    private const float ModeTop = 930;

    public static UnitDeployPopup BuildUnit(GameObject layer)
    {
        var popup = Build<UnitDeployPopup>(layer, withDefense: true, withAttack: true, withLoot: true, withSize: true);
        popup.toolTipsObj = Bubble(popup.unitImg!.gameObject.parent!.parent!);
        popup.unitSizeTooltipAnchor = new Vector3(560, 350, 0);
        return popup;
    }

    public static MissileDeployPopup BuildMissile(GameObject layer) =>
        Build<MissileDeployPopup>(layer, withDefense: false, withAttack: true, withLoot: false, withSize: true);

    public static DefenseDeployPopup BuildDefense(GameObject layer) =>
        Build<DefenseDeployPopup>(layer, withDefense: true, withAttack: false, withLoot: false, withSize: false);

    private static T Build<T>(GameObject layer, bool withDefense, bool withAttack, bool withLoot, bool withSize) where T : UnitPopupBase, new()
    {
        var (go, box) = PopupFrame.Build(layer, typeof(T).Name, Height);
        var p = go.AddComponent<T>();
        p.nameTxt = Value(box, "nameTxt", 48, Theme.Accent, TextAnchor.MiddleCenter, 100, 30, 700, 90);
        var close = GameSceneBuilder.CornerCloseButton(box);
        close.onClick.AddListener(p.CloseDelegate);

        // The picture and the figures: laid out left to right, mirrored for right-to-left languages.
        var stats = Ui.Node(box, "Stats");
        stats.rectTransform.PlaceTopLeft(0, 0, 900, ModeTop);
        p.statsPanel = stats;
        var frame = Ui.Image(stats, "unitBG", Theme.Background);
        frame.cornerRadius = 20;
        frame.rectTransform.PlaceTopLeft(40, 140, 260, 260);
        p.unitImg = Ui.Image(frame.gameObject, "unitImg", Color.clear);
        p.unitImg.raycastTarget = false;
        p.unitImg.rectTransform.Stretch(10, 10, 10, 10);

        // Beside the picture: owned, power, upkeep, price, size.
        float y = 140;
        p.ownedCountVal = Number(stats, "ownedCountVal", 330, y, 530);
        y += 52;
        p.powerVal = Row(stats, "unit_power_txt", "powerVal", 330, ref y, 240);
        p.upkeepVal = Row(stats, "unit_upkeep_txt", "upkeepVal", 330, ref y, 240);
        p.unitCostVal = Row(stats, "unit_price_txt", "unitCostVal", 330, ref y, 240);
        if (withSize)
            p.unitSizeVal = TextRow(stats, "unit_size_txt", "unitSizeVal", 330, ref y, 240);

        // Below: the stats, loot, speed, type and the matchups.
        y = 420;
        if (withAttack)
            p.attackVal = Row(stats, "unit_attack_txt", "attackVal", 40, ref y, 300);
        if (withDefense)
            p.defenseVal = Row(stats, "unit_defense_txt", "defenseVal", 40, ref y, 300);
        p.healthVal = Row(stats, "unit_health_txt", "healthVal", 40, ref y, 300);
        if (withLoot)
            p.lootCapacityVal = Row(stats, "unit_loot_txt", "lootCapacityVal", 40, ref y, 300);
        p.unitSpeedVal = TextRow(stats, "unit_speed_txt", "unitSpeedVal", 40, ref y, 300);
        p.unitTypeVal = TextRow(stats, "unit_type_txt", "unitTypeVal", 40, ref y, 300);
        p.strongVsVal = TextRow(stats, "unit_strong_vs_txt", "strongVsVal", 40, ref y, 300);
        p.weekVsVal = TextRow(stats, "unit_weak_vs_txt", "weekVsVal", 40, ref y, 300);

        BuildDeploy(box, p, withSize);
        BuildUpgrade(box, p);
        p.goldPriceTxt = Value(box, "goldPriceTxt", 32, Theme.Danger, TextAnchor.MiddleCenter, 40, Height - 130, 820, 90);
        p.goldPriceTxt.wrap = true;
        p.goldPriceTxt.gameObject.SetActive(false);
        return p;
    }

    private static void BuildDeploy(GameObject box, UnitPopupBase p, bool withSize)
    {
        var deploy = Section(box, "deployPanel");
        p.deployPanel = deploy;
        Caption(deploy, p is DefenseDeployPopup ? "build_defenses_txt" : "deploy_units_txt", 0, 0, 820);
        var minus = Small(deploy, "DeployMinusBtn", "-", 0, 60);
        minus.onClick.AddListener(p.DeployMinusBtnDelegate);
        p.deployCountTxt = Value(deploy, "deployCountTxt", 44, Theme.Sand, TextAnchor.MiddleCenter, 100, 60, 120, 100);
        var plus = Small(deploy, "DeployPlusBtn", "+", 220, 60);
        plus.onClick.AddListener(p.DeployPlusBtnDelegate);
        if (withSize)
            p.totalUnitSizeVal = Value(deploy, "totalUnitSizeVal", 34, Theme.Sand, TextAnchor.MiddleLeft, 340, 60, 180, 50);
        p.totalCostVal = Value(deploy, "totalCostVal", 34, Theme.Accent, TextAnchor.MiddleLeft, 340, withSize ? 110 : 60, 200, 50);
        p.deployBtn = Action(deploy, "DeployBtn", p is DefenseDeployPopup ? "build_txt" : "deploy_txt", Theme.Action, 560, 60);
        p.deployBtn.onClick.AddListener(p.DeployBtnDelegate);

        Caption(deploy, "disband_units_txt", 0, 190, 820);
        var sellMinus = Small(deploy, "DisbandMinusBtn", "-", 0, 250);
        sellMinus.onClick.AddListener(p.DisbandMinusBtnDelegate);
        p.disbandCountTxt = Value(deploy, "disbandCountTxt", 44, Theme.Sand, TextAnchor.MiddleCenter, 100, 250, 120, 100);
        var sellPlus = Small(deploy, "DisbandPlusBtn", "+", 220, 250);
        sellPlus.onClick.AddListener(p.DisbandPlusBtnDelegate);
        p.totalSellCostVal = Value(deploy, "totalSellCostVal", 34, Theme.Accent, TextAnchor.MiddleLeft, 340, 250, 210, 100);
        p.totalSellCostVal.wrap = true;
        p.disbandBtn = Action(deploy, "DisbandBtn", "disband_txt", Theme.Danger, 560, 250);
        p.disbandBtn.onClick.AddListener(p.DisbandBtnDelegate);
        HoldEffect(p.deployBtn);
        HoldEffect(p.disbandBtn);

        var locked = Section(box, "deployLockPanel");
        p.deployLockPanel = locked;
        p.unlockDeployTxt = Value(locked, "unlockDeployTxt", 36, Theme.Sand, TextAnchor.MiddleCenter, 0, 40, 820, 100);
        p.unlockDeployTxt.wrap = true;
        var gotoBtn = UnlockRoute.Fit(Action(locked, "GotoBtn", UnlockRoute.LevelLabelId, Theme.PanelLight, 280, 180));
        gotoBtn.onClick.AddListener(p.GotoBtnDelegate);
        locked.SetActive(false);
    }

    private static void BuildUpgrade(GameObject box, UnitPopupBase p)
    {
        var upgrade = Section(box, "upgradePanel");
        p.upgradePanel = upgrade;
        Caption(upgrade, "next_level_txt", 0, 0, 820);
        p.upgradeCostVal = Value(upgrade, "upgradeCostVal", 40, Theme.Accent, TextAnchor.MiddleLeft, 0, 70, 400, 70);
        p.timeTxt = Value(upgrade, "timeTxt", 40, Theme.Sand, TextAnchor.MiddleLeft, 0, 150, 400, 70);
        var upgradeBtn = Action(upgrade, "UpgradeBtn", "upgrade_txt", Theme.Action, 500, 100);
        upgradeBtn.onClick.AddListener(p.UpgradeBtnDelegate);
        upgrade.SetActive(false);

        var locked = Section(box, "upgradeLockPanel");
        p.upgradeLockPanel = locked;
        p.unlockUpgradeTxt = Value(locked, "unlockUpgradeTxt", 36, Theme.Sand, TextAnchor.MiddleCenter, 0, 40, 820, 100);
        p.unlockUpgradeTxt.wrap = true;
        var gotoBtn = Action(locked, "GotoBtn", "go_to_txt", Theme.PanelLight, 280, 180);
        gotoBtn.onClick.AddListener(p.GotoBtnDelegate);
        locked.SetActive(false);

        var maxed = GameSceneBuilder.Label(box, "maxed_txt", "maxed_txt", 56, TextAnchor.MiddleCenter, Theme.Accent);
        maxed.rectTransform.PlaceTopLeft(40, ModeTop + 80, 820, 120);
        p.maxedTxt = maxed.gameObject;
        p.maxedTxt.SetActive(false);

        var progress = Section(box, "progressPanel");
        p.progressPanel = progress;
        Caption(progress, "upgrading_txt", 0, 0, 820);
        var timerTxt = Value(progress, "upgradingTimer", 40, Theme.Sand, TextAnchor.MiddleLeft, 0, 60, 400, 60);
        p.upgradingTimer = timerTxt.gameObject.AddComponent<CountDownTimer>();
        p.upgradingTimer.timerTxt = timerTxt;
        var back = Ui.Image(progress, "upgradingBar", Theme.Background);
        back.cornerRadius = 12;
        back.rectTransform.PlaceTopLeft(0, 130, 820, 36);
        var fill = Ui.Image(back.gameObject, "Fill", Theme.Action);
        fill.cornerRadius = 12;
        fill.raycastTarget = false;
        p.upgradingBar = back.gameObject.AddComponent<Slider>();
        p.upgradingBar.fillRect = fill.rectTransform;
        p.upgradingBar.interactable = false;
        p.instantCostTxt = Value(progress, "instantCostTxt", 40, Theme.Accent, TextAnchor.MiddleCenter, 0, 200, 380, 50);
        var instant = Action(progress, "InstantBtn", "finish_now_txt", Theme.Accent, 40, 250);
        instant.onClick.AddListener(p.InstantBtnDelegate);
        var speedUp = Action(progress, "SpeedUpBtn", "speed_up_txt", Theme.PanelLight, 480, 250);
        speedUp.onClick.AddListener(p.SpeedUpBtnDelegate);
        progress.SetActive(false);
    }

    /// <summary>The more-units or upgrade-units popup: title, six slots, the button that starts the chain.</summary>
    public static T BuildChain<T>(GameObject layer, string titleId, string buttonLabelId, UnitDeployPopup unitPopup,
        MissileDeployPopup missilePopup) where T : UnitRequirementPopup, new()
    {
        var (go, box) = PopupFrame.Build(layer, typeof(T).Name, 900);
        var p = go.AddComponent<T>();
        p.unitDeployPopup = unitPopup;
        p.missileDeployPopup = missilePopup;
        var title = GameSceneBuilder.Label(box, titleId, titleId, 48, TextAnchor.MiddleCenter, Theme.Accent);
        title.rectTransform.PlaceTopLeft(100, 30, 700, 90);
        var close = GameSceneBuilder.CornerCloseButton(box);
        close.onClick.AddListener(p.CloseDelegate);
        string textName = typeof(T) == typeof(MoreUnitsPopup) ? "qty" : "level_number";
        var slots = new GameObject[UnitRequirementPopup.MaxSlots];
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = Ui.Image(box, "Slot" + (i + 1), Theme.Background);
            slot.cornerRadius = 18;
            slot.rectTransform.PlaceTopLeft(40 + (i % 3) * 280, 150 + (i / 3) * 280, 260, 260);
            var img = Ui.Image(slot.gameObject, "img", Color.clear);
            img.raycastTarget = false;
            img.rectTransform.Stretch(20, 10, 20, 70);
            var text = GameSceneBuilder.Label(slot.gameObject, textName, "", 34, TextAnchor.MiddleCenter, Theme.Accent);
            text.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(240, 60));
            slot.gameObject.SetActive(false);
            slots[i] = slot.gameObject;
        }
        p.units = slots;
        var button = GameSceneBuilder.LabelButton(box, typeof(T) == typeof(MoreUnitsPopup) ? "DeployBtn" : "UpgradeBtn", buttonLabelId, Theme.Action);
        button.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(420, 120));
        if (p is MoreUnitsPopup more)
            button.onClick.AddListener(more.DeployBtnDelegate);
        else if (p is UpgradeUnitsPopup upgrade)
            button.onClick.AddListener(upgrade.UpgradeBtnDelegate);
        return p;
    }

    private static GameObject Section(GameObject box, string name)
    {
        var go = Ui.Node(box, name);
        go.rectTransform.PlaceTopLeft(40, ModeTop, 820, 390);
        return go;
    }

    private static void Caption(GameObject parent, string id, float x, float y, float w)
    {
        var t = GameSceneBuilder.Label(parent, id, id, 34, TextAnchor.MiddleLeft, Theme.Accent);
        t.rectTransform.PlaceTopLeft(x, y, w, 50);
    }

    private static NumberChangeNotification Row(GameObject box, string captionId, string name, float x, ref float y, float captionWidth)
    {
        var caption = GameSceneBuilder.Label(box, captionId, captionId, 32, TextAnchor.MiddleLeft, Theme.Sand);
        caption.rectTransform.PlaceTopLeft(x, y, captionWidth, 48);
        var n = Number(box, name, x + captionWidth, y, 860 - x - captionWidth);
        y += 52;
        return n;
    }

    private static Text TextRow(GameObject box, string captionId, string name, float x, ref float y, float captionWidth)
    {
        var caption = GameSceneBuilder.Label(box, captionId, captionId, 32, TextAnchor.MiddleLeft, Theme.Sand);
        caption.rectTransform.PlaceTopLeft(x, y, captionWidth, 48);
        var t = Value(box, name, 32, Theme.Sand, TextAnchor.MiddleLeft, x + captionWidth, y, 860 - x - captionWidth, 48);
        y += 52;
        return t;
    }

    private static NumberChangeNotification Number(GameObject parent, string name, float x, float y, float w)
    {
        var t = Value(parent, name, 32, Theme.Sand, TextAnchor.MiddleLeft, x, y, w, 48);
        var n = t.gameObject.AddComponent<NumberChangeNotification>();
        n.txtComp = t;
        return n;
    }

    // Named apart from text ids: code fills these.
    private static Text Value(GameObject parent, string name, int size, Color color, TextAnchor anchor, float x, float y, float w, float h)
    {
        var t = GameSceneBuilder.Label(parent, name, "", size, anchor, color);
        t.rectTransform.PlaceTopLeft(x, y, w, h);
        return t;
    }

    private static Button Small(GameObject parent, string name, string label, float x, float y)
    {
        var b = Ui.Button(parent, name, label, Theme.PanelLight, 56);
        b.rectTransform.PlaceTopLeft(x, y, 100, 100);
        return b;
    }

    private static Button Action(GameObject parent, string name, string labelId, Color color, float x, float y)
    {
        var b = GameSceneBuilder.LabelButton(parent, name, labelId, color, 38);
        b.rectTransform.PlaceTopLeft(x, y, 260, 100);
        return b;
    }

    private static void HoldEffect(Button button)
    {
        button.gameObject.AddComponent<Animator>().AddClip(AnimationClip.PopIn("wait_effect", 0.3f, 0.95f, ""), "start");
        button.gameObject.AddComponent<WaitingSliderEffect>();
    }

    private static ToolTips Bubble(GameObject box)
    {
        var go = new GameObject("ToolTip", box);
        go.rectTransform.PlaceTopLeft(0, 0, 560, 100);
        var bg = go.AddComponent<Image>();
        bg.color = new Color(0.1f, 0.12f, 0.1f, 0.95f);
        bg.cornerRadius = 18;
        bg.raycastTarget = false;
        var msg = Ui.Text(go, "MsgTxt", "", 32, TextAnchor.MiddleCenter, Theme.Sand);
        msg.gameObject.AddComponent<frame.text.TextPic>();
        msg.rectTransform.Stretch(22, 10, 22, 10);
        msg.wrap = true;
        var tips = go.AddComponent<ToolTips>();
        tips.bgImg = bg;
        tips.msgTxt = msg;
        tips.bottomLeftArrow = Arrow(go, "BottomLeftArrow", new Vector2(0.17f, 1), 16);
        tips.topLeftArrow = Arrow(go, "TopLeftArrow", new Vector2(0.17f, 0), -16);
        tips.topRightArrow = Arrow(go, "TopRightArrow", new Vector2(0.83f, 0), -16);
        tips.bottomRightArrow = Arrow(go, "BottomRightArrow", new Vector2(0.83f, 1), 16);
        return tips;
    }

    private static GameObject Arrow(GameObject bubble, string name, Vector2 anchor, float dy)
    {
        var arrow = Ui.Image(bubble, name, new Color(0.1f, 0.12f, 0.1f, 0.95f));
        arrow.raycastTarget = false;
        arrow.rectTransform.Place(anchor, new Vector2(-16, dy - 16), new Vector2(32, 32));
        return arrow.gameObject;
    }
}
