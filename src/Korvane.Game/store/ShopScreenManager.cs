using Korvane.Engine.UI;
using Korvane.Game.frame.ui;

namespace Korvane.Game.store;

/// <summary>The store screen; switching a tab toggle on shows that tab. Its tabs' content comes with the store.</summary>
public class ShopScreenManager : BaseScreen
{
    [Korvane.Engine.Scene.OptionalSetUp] // empty until the store's tabs are built
    public Toggle? shopToggle;
    [Korvane.Engine.Scene.OptionalSetUp] // empty until the store's tabs are built
    public Toggle? itemsStoreToggle;
    [Korvane.Engine.Scene.OptionalSetUp] // empty until the store's tabs are built
    public Toggle? myItemsToggle;
}
