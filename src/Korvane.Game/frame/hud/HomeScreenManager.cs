using Korvane.Game.frame.ui;

namespace Korvane.Game.frame.hud;

/// <summary>A screen of the game; it shows its title until its feature fills it.</summary>
public class HomeScreenManager : BaseScreen
{
    /// <summary>The banners panel; refreshed when the unit bonuses change.</summary>
    [Korvane.Engine.Scene.OptionalSetUp] // empty until the home banners are built
    public BasePanel? bannersPanel;
}
