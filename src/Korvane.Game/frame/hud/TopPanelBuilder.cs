/*
 * Lays out the top bar in code and connects it to a TopPanelManager, which fills in the values and
 * answers the taps. Build creates the panel, adds the manager to it, stores the labels and sliding
 * parts in the manager's fields and hooks the buttons to its delegates, while small helpers make
 * the counters, XP slider, tap areas and tooltip bubble. The bubble is a child of the bars object,
 * not of the bar, yet shares its coordinates because the bar starts at y 0. Positions are fixed
 * numbers, so resizing one band means checking its neighbours.
 */
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.widgets;
using Korvane.Game.player;

namespace Korvane.Game.frame.hud;

/// <summary>
/// Builds the top bar in three bands: avatar, level and XP with the cash and gold counters; power, population and
/// trophies; the supply, ammo and shield strip; and the screen title with its back button. Also the tooltip
/// bubble its counters open.
/// </summary>
public static class TopPanelBuilder
{
    /// <summary>Where the supply, ammo and shield strip starts inside the bar.</summary>
    internal const float EnergyStripY = 210;
    private const float EnergyStripHeight = GameSceneBuilder.EnergyStripHeight;
    /// <summary>
    /// The title band starts where the strip ends, so a change of strip height moves the title, the
    /// back button and the total Height with it. The counter row above ends at 135 + 70 = 205, just
    /// clear of the strip at 210.
    /// </summary>
    private const float TitleY = EnergyStripY + EnergyStripHeight;
    private const float TitleHeight = 100;

    public const string BarName = "TopPanel", BackBtn = "BackBtn", ScreenTitle = "ScreenTitle";
    /// <summary>
    /// Joined from the same constants that name the nodes in Build; it matches only while the
    /// button stays a direct child of the bar and the bar a direct child of the bars layer.
    /// </summary>
    public const string BackBtnPath = GameSceneBuilder.BarsLayer + "/" + BarName + "/" + BackBtn;

    /// <summary>The whole bar, which is also the screens' top inset.</summary>
    internal const float Height = TitleY + TitleHeight;

    /// <summary>
    /// The menu's screen and popup lists must already be filled, because the profile screen and
    /// cash-flow popup are copied from them here. The popups object is only passed on to the supply
    /// strip's builder.
    /// </summary>
    public static TopPanelManager Build(GameObject bars, GameObject popups, MenuManager menu)
    {
        var bar = Ui.Image(bars, BarName, Theme.Panel);
        bar.rectTransform.TopStrip(0, Height);
        var go = bar.gameObject;
        var top = go.AddComponent<TopPanelManager>();
        top.playerProfileScrMgr = menu.screenList.playerProfileScr;
        top.cashFlowDetailPopup = menu.popupList.cashFlowDetailPopup;

        // Avatar, level and XP.
        var profile = Ui.Node(go, "PlayerProfilePanel");
        profile.rectTransform.PlaceTopLeft(20, 10, 420, 120);
        top.playerProfilePanel = profile.AddComponent<UIElementMovementTransition>();
        // The panel's right edge rests at 20 + 420 = 440, so a shift of -480 takes it to -40,
        // wholly past the left edge.
        top.playerProfilePanel.offsetValue = new Vector2(-480, 0);
        var avatar = Ui.Button(profile, "ProfileImg", "", Theme.PanelLight);
        avatar.rectTransform.PlaceTopLeft(0, 5, 110, 110);
        avatar.onClick.AddListener(top.PlayerProfileDelegate);
        top.profileImg = avatar.GetComponent<Image>();
        top.playerLevelTxt = GameSceneBuilder.Label(profile, "PlayerLevelTxt", "", 38, TextAnchor.MiddleLeft, Theme.Accent);
        top.playerLevelTxt.rectTransform.PlaceTopLeft(125, 0, 295, 50);
        top.xpBar = XpBar(profile);
        top.playerXPTxt = GameSceneBuilder.Label(profile, "PlayerXPTxt", "", 28, TextAnchor.MiddleLeft, Theme.Sand);
        top.playerXPTxt.rectTransform.PlaceTopLeft(125, 82, 295, 38);

        // Balances.
        var cash = Counter(go, "CashPanel", 460, 15, 300, 110, 42, out var cashLabel);
        // Replaces the full-height stretch that Counter gave the label: the balance keeps the
        // upper 70 of 110, leaving room for the cash-flow line from y 66.
        cashLabel.rectTransform.PlaceTopLeft(12, 0, 276, 70);
        top.cashTxt = cashLabel.gameObject.AddComponent<NumberChangeNotification>();
        // The bar sets the counters while it is created, before the counters' own creation step.
        top.cashTxt.txtComp = cashLabel;
        top.cashFlowTxt = Ui.Text(cash.gameObject, "CashFlowTxt", "", 28, TextAnchor.MiddleLeft, Theme.Sand);
        top.cashFlowTxt.rectTransform.PlaceTopLeft(12, 66, 276, 40);
        top.cashFlowTxt.wrap = false;
        top.cashFlowTxt.minFontSize = 20;
        cash.onClick.AddListener(top.CashPanelDelegate);
        var gold = Counter(go, "GoldPanel", 780, 15, 280, 110, 42, out var goldLabel);
        top.goldTxt = goldLabel.gameObject.AddComponent<NumberChangeNotification>();
        top.goldTxt.txtComp = goldLabel;
        gold.onClick.AddListener(top.GoldPanelDelegate);

        // Power, population, trophies; each tooltip hangs just below its counter.
        Counter(go, "PowerPanel", 20, 135, 330, 70, 34, out top.playerPowerTxt).onClick.AddListener(top.PowerClickDelegate);
        // Anchors are in bar coordinates: 20 in from the counter's left edge (20 + 20) and at its
        // bottom (135 + 70 = 205).
        top.powerTooltipAnchor = new Vector3(40, 205, 0);
        Counter(go, "PopulationPanel", 375, 135, 330, 70, 34, out top.populationTxt).onClick.AddListener(top.PopulationClickDelegate);
        top.populationTooltipAnchor = new Vector3(395, 205, 0);
        Counter(go, "TrophiesPanel", 730, 135, 330, 70, 34, out top.playerTrophiesTxt).onClick.AddListener(top.TrophiesClickDelegate);
        // Measured from the right edge instead, 730 + 330 - 20 = 1040, to go with the right-hand
        // alignment that TrophiesClickDelegate asks for.
        top.trophiesTooltipAnchor = new Vector3(1040, 205, 0);

        // Supply, ammo and shield: taps on them open the store screens.
        var energy = EnergyPanelBuilder.Build(bars, popups, EnergyStripY);
        TapArea(energy.gameObject, "ShieldPanel", 10, 0, 380, EnergyStripHeight).onClick.AddListener(top.ShieldPanelDelegate);
        TapArea(energy.gameObject, "SupplyPanel", 400, 5, 320, 80).onClick.AddListener(top.SupplyPanelDelegate);
        TapArea(energy.gameObject, "AmmoPanel", 740, 5, 320, 80).onClick.AddListener(top.AmmoPanelDelegate);

        // Title and back button; the button slides out at the start of the line on screens without a back link.
        var back = Ui.Button(go, BackBtn, GameSceneBuilder.BackArrow, Theme.PanelLight, 64);
        back.rectTransform.PlaceTopLeft(20, TitleY + 10, 140, TitleHeight - 20);
        back.onClick.AddListener(top.BackBtnDelegate);
        top.backBtn = back.gameObject.AddComponent<UIElementMovementTransition>();
        // At rest the button spans x 20 to 160, so -200 takes its right edge to -40. The sign
        // flips for right-to-left languages, where a line starts on the other side.
        top.backBtn.offsetValue = new Vector2(GameSceneBuilder.RightToLeft ? 200 : -200, 0);
        top.screenTitle = GameSceneBuilder.Label(go, ScreenTitle, "", 56, TextAnchor.MiddleCenter, Theme.Accent);
        // Starts at 180 to clear the back button, which ends at 160.
        top.screenTitle.rectTransform.PlaceTopLeft(180, TitleY, 720, TitleHeight);

        ToolTipBubble(bars);
        return top;
    }

    /// <summary>
    /// Makes a display-only slider: the background is the track and Fill the part the slider sizes.
    /// It fits between the level text, which ends at y 50, and the XP text, which starts at 82.
    /// UpdateLevelPanel supplies the range and value.
    /// </summary>
    private static Slider XpBar(GameObject parent)
    {
        var bg = Ui.Image(parent, "XPBar", Theme.Background);
        bg.cornerRadius = 10;
        bg.rectTransform.PlaceTopLeft(125, 54, 295, 24);
        var fill = Ui.Image(bg.gameObject, "Fill", Theme.Action);
        fill.cornerRadius = 10;
        fill.raycastTarget = false;
        var slider = bg.gameObject.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        slider.interactable = false;
        return slider;
    }

    /// <summary>
    /// Makes a tappable counter and hands its label back through the out parameter, so a caller can
    /// store it straight into a manager field. The label is named after the button: "CashPanel"
    /// gives "CashTxt".
    /// </summary>
    private static Button Counter(GameObject bar, string name, float x, float y, float w, float h, int fontSize, out Text label)
    {
        var button = Ui.Button(bar, name, "", Theme.PanelLight);
        button.rectTransform.PlaceTopLeft(x, y, w, h);
        label = GameSceneBuilder.Label(button.gameObject, name.Replace("Panel", "Txt", StringComparison.Ordinal), "", fontSize, TextAnchor.MiddleLeft, Theme.Sand);
        label.rectTransform.Stretch(12, 0, 12, 0);
        // The label covers nearly the whole button, so it must not take the taps meant for it.
        label.raycastTarget = false;
        return button;
    }

    /// <summary>An invisible button over a part of the strip, which itself only shows.</summary>
    private static Button TapArea(GameObject strip, string name, float x, float y, float w, float h)
    {
        var button = Ui.Button(strip, name, "", new Color(0, 0, 0, 0));
        button.rectTransform.PlaceTopLeft(x, y, w, h);
        return button;
    }

    private static void ToolTipBubble(GameObject bars)
    {
        var go = new GameObject("ToolTip", bars);
        go.rectTransform.PlaceTopLeft(0, 0, 600, 100);
        var bg = go.AddComponent<Image>();
        bg.color = new Color(0.1f, 0.12f, 0.1f, 0.95f);
        bg.cornerRadius = 18;
        bg.raycastTarget = false;
        var msg = Ui.Text(go, "MsgTxt", "", 34, TextAnchor.MiddleCenter, Theme.Sand);
        // Lets tip texts show icon markers and links, which a plain text component would print as
        // written.
        msg.gameObject.AddComponent<text.TextPic>();
        msg.rectTransform.Stretch(22, 10, 22, 10);
        var tips = go.AddComponent<ToolTips>();
        tips.bgImg = bg;
        tips.msgTxt = msg;
        tips.topLeftArrow = Arrow(go, "TopLeftArrow", new Vector2(0.17f, 0), -16);
        tips.topRightArrow = Arrow(go, "TopRightArrow", new Vector2(0.83f, 0), -16);
        tips.bottomLeftArrow = Arrow(go, "BottomLeftArrow", new Vector2(0.17f, 1), 16);
        tips.bottomRightArrow = Arrow(go, "BottomRightArrow", new Vector2(0.83f, 1), 16);
        // Added last, when the ToolTips component on the same object already has its background,
        // text and arrows.
        go.AddComponent<TopTipsManager>();
    }

    /// <summary>
    /// Makes one 32 by 32 arrow, centred on the anchor by the -16 in x. For the top arrows dy is
    /// -16, giving a y offset of -32, so the arrow ends at the bubble's top edge; for the bottom
    /// ones dy is 16, giving 0, so it starts at the lower edge. Anchors are fractions of the
    /// bubble: 0.17 of 600 is x 102.
    /// </summary>
    private static GameObject Arrow(GameObject bubble, string name, Vector2 anchor, float dy)
    {
        var arrow = Ui.Image(bubble, name, new Color(0.1f, 0.12f, 0.1f, 0.95f));
        arrow.raycastTarget = false;
        arrow.rectTransform.Place(anchor, new Vector2(-16, dy - 16), new Vector2(32, 32));
        return arrow.gameObject;
    }
}
