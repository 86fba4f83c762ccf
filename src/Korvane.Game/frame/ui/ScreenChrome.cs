using Korvane.Game.player;

namespace Korvane.Game.frame.ui;

/// <summary>The bars a full-height screen hides while it shows: the supply and ammo strip, the home's chat strip
/// and the bottom bar.</summary>
public static class ScreenChrome
{
    public static void Hide(MenuManager? menu)
    {
        EnergyPanelManager.Instance?.gameObject.SetActive(false);
        menu?.notificationPanelMgr?.gameObject.SetActive(false);
        menu?.bottomPanelMgr?.gameObject.SetActive(false);
    }

    /// <summary>Shows them again, unless the scene is going (the top bar or the strip already gone).</summary>
    public static void Show(MenuManager? menu)
    {
        if (menu is not { isDestroyed: false } || menu.topPanelMgr is not { isDestroyed: false } || EnergyPanelManager.Instance is not { } strip)
            return;
        strip.gameObject.SetActive(true);
        menu.notificationPanelMgr?.gameObject.SetActive(true);
        menu.bottomPanelMgr?.gameObject.SetActive(true);
    }
}
