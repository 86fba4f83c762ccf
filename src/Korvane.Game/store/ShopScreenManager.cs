using Korvane.Engine.UI;
using Korvane.Game.frame.ui;

namespace Korvane.Game.store;

/// <summary>The store screen; switching a tab toggle on shows that tab. Its tabs' content comes with the store.</summary>
public class ShopScreenManager : BaseScreen
{
    public Toggle? shopToggle;
    public Toggle? itemsStoreToggle;
    public Toggle? myItemsToggle;
}
