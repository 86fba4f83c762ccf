using Korvane.Engine.UI;
using Korvane.Game.frame.ui;

namespace Korvane.Game.player.@base;

/// <summary>The base screen; it shows its title until its rows are built.</summary>
public class PropertiesScreenManager : BaseScreen
{
    /// <summary>The facility tab; switched on by callers that lead to a facility.</summary>
    public Toggle? facilityToggleBtn;

    /// <summary>The property whose row the screen scrolls to when it shows next.</summary>
    public string? ScrollToId { get; set; }
}
