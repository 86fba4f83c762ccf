/*
 * Assembles the energy widgets in code and wires them together. Build creates the popups first,
 * then the strip with its manager component, and hands the manager its labels, timers and the two
 * refill popups. The generic refill builder serves both resources: the type argument picks the
 * popup component, and the buttons are bound to its handlers.
 */
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.widgets;

namespace Korvane.Game.player;

/// <summary>Builds the supply, ammo and shield widget below the top bar, the two refill popups and the shortage
/// popup they open.</summary>
public static class EnergyPanelBuilder
{
    public static EnergyPanelManager Build(GameObject bars, GameObject popups, float y)
    {
        var supplyPopup = RefillPopup<SupplyRefillPopup>(popups, "supply_refill_title", "supply_refill_info_txt");
        var ammoPopup = RefillPopup<AmmoRefillPopup>(popups, "ammo_refill_title", "ammo_refill_info_txt");
        NotEnoughResourcePopupBuilder.Build(popups);

        var strip = Ui.Image(bars, "EnergyPanel", Theme.PanelLight);
        // Shows only: taps go through to the screen below.
        strip.raycastTarget = false;
        strip.rectTransform.TopStrip(y, GameSceneBuilder.EnergyStripHeight);
        // The fields below must be filled before the first frame: the manager then attaches its
        // time-up callbacks through null-conditional calls, so a timer still missing would get no
        // callback and raise no error.
        var panel = strip.gameObject.AddComponent<EnergyPanelManager>();
        panel.shieldIconImg = Ui.Image(strip.gameObject, "ShieldIcon", Theme.Accent);
        panel.shieldIconImg.raycastTarget = false;
        panel.shieldIconImg.rectTransform.PlaceTopLeft(20, 10, 70, 70);
        // The icon ends at 90, this timer covers 100 to 300, and the resource boxes cover 400 to
        // 720 and 740 to 1060, so nothing overlaps.
        panel.shieldTimer = Timer(strip.gameObject, "ShieldTimer", 100);
        (panel.supplyCounter, panel.supplyTimer) = Resource(strip.gameObject, "Supply", 400);
        (panel.ammoCounter, panel.ammoTimer) = Resource(strip.gameObject, "Ammo", 740);
        panel.supplyRefillPopup = supplyPopup;
        panel.ammoRefillPopup = ammoPopup;
        return panel;
    }

    /// <summary>
    /// Builds one resource's box and returns the two components the manager drives. Inside the 320
    /// wide box the counter covers 10 to 150 and the timer 150 to 310; widening either means moving
    /// the other.
    /// </summary>
    private static (NumberChangeNotification, CountDownTimer) Resource(GameObject strip, string name, float x)
    {
        var box = Ui.Image(strip, name + "Box", Theme.Panel);
        box.raycastTarget = false;
        box.rectTransform.PlaceTopLeft(x, 5, 320, 80);
        var count = GameSceneBuilder.Label(box.gameObject, name + "Counter", "", 36, TextAnchor.MiddleLeft, Theme.Sand);
        count.rectTransform.PlaceTopLeft(10, 0, 140, 80);
        var counter = count.gameObject.AddComponent<NumberChangeNotification>();
        // The label or countdown stays inside its box, beside its value, shrinking rather than spilling.
        var timer = Timer(box.gameObject, name + "Timer", 150, 160);
        return (counter, timer);
    }

    /// <summary>
    /// The same text shows both the countdown and the "full" label the manager writes into it,
    /// hence a minimum font size for longer translations.
    /// </summary>
    private static CountDownTimer Timer(GameObject parent, string name, float x, float width = 200)
    {
        var text = GameSceneBuilder.Label(parent, name, "", 30, TextAnchor.MiddleLeft, Theme.Sand);
        text.minFontSize = 24;
        text.rectTransform.PlaceTopLeft(x, 0, width, 80);
        return text.gameObject.AddComponent<CountDownTimer>();
    }

    /// <summary>The names in a refill popup's box.</summary>
    public const string RefillBtn = "RefillBtn", ItemsBtn = "ItemsBtn", WatchAdPanel = "WatchAdPanel", WatchAdBtn = "WatchAdBtn";

    private static T RefillPopup<T>(GameObject layer, string titleId, string infoId) where T : EnergyRefillPopup, new()
    {
        // The popup's type name becomes its node name, so the supply and ammo popups stay
        // distinguishable in the shared layer.
        var (go, box) = PopupFrame.Build(layer, typeof(T).Name, 700);
        Kit.PopupLine(box, titleId, -260, 100, titleId, 56, Theme.Accent);
        Kit.PopupLine(box, infoId, -110, 100, infoId);
        var refill = Kit.PopupButton(box, RefillBtn, "refill_txt", -200, 60);
        // The label over the price, each on a line of its own.
        refill.gameObject.Find("refill_txt")?.rectTransform.Stretch(0, 4, 0, 48);
        var cost = GameSceneBuilder.Label(refill.gameObject, "RefillCostTxt", "", Theme.SmallSize, TextAnchor.MiddleCenter, Theme.Sand);
        cost.rectTransform.Stretch(0, 72, 0, 4);
        var items = Kit.PopupButton(box, ItemsBtn, "items_txt", 200, 60, Theme.PanelLight);
        // The button sits in a panel of its own because the popup switches that panel on and off
        // with the video offer.
        var watchAd = Ui.Node(box, WatchAdPanel);
        watchAd.rectTransform.PlaceCenter(0, 210, 760, 120);
        var watch = Kit.Button(watchAd, WatchAdBtn, "watch_video_txt", Theme.Accent);
        watch.rectTransform.Stretch(0, 0, 0, 0);
        var close = Kit.CornerClose(box);
        var popup = go.AddComponent<T>();
        popup.refillCostTxt = cost;
        popup.watchAdPanel = watchAd;
        refill.onClick.AddListener(popup.RefillBtnDelegate);
        items.onClick.AddListener(popup.ItemsBtnDelegate);
        watch.onClick.AddListener(popup.WatchAdDelegate);
        // Binds the refill popup's own CloseDelegate, which hides the base method and also forgets
        // the pending callback.
        close.onClick.AddListener(popup.CloseDelegate);
        return popup;
    }
}
