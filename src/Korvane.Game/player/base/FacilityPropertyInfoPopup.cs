using Korvane.Game.frame.audio;
using Korvane.Game.frame.ui;

namespace Korvane.Game.player.@base;

/// <summary>A popup of the game; it shows its title until its feature fills it.</summary>
public class FacilityPropertyInfoPopup : BasePopup
{
    /// <summary>The close button: the close sound, then the base close.</summary>
    public new void CloseDelegate()
    {
        SoundController.Instance?.PlayClip(eSoundType.BackOrClose);
        base.CloseDelegate();
    }
}
