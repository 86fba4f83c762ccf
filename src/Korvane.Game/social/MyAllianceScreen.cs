using Korvane.Game.frame.ui;

namespace Korvane.Game.social;

/// <summary>The player's alliance screen; it shows its title until the alliance feature fills it.</summary>
public class MyAllianceScreen : BaseScreen
{
    /// <summary>Reloads the player's alliance and redraws the screen; the reload comes with the alliance feature.</summary>
    public void RefreshScreen() => UpdateScreen();
}
