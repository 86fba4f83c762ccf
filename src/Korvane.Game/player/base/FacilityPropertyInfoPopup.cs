using Korvane.Game.frame.audio;
using Korvane.Game.frame.ui;

namespace Korvane.Game.player.@base;

/// <summary>A popup of the game; it shows its title until its feature fills it. Callers bind the facility (and,
/// when they have one, the base screen) before queueing it.</summary>
public class FacilityPropertyInfoPopup : BasePopup
{
    private FacilityPropertyInfo? m_propertyInfo;
    private PropertiesScreenManager? m_propertiesScrMgr;

    /// <summary>The bound facility; kept between showings.</summary>
    public FacilityPropertyInfo? FacilityPropertyInfoObj { get => m_propertyInfo; set => m_propertyInfo = value; }

    /// <summary>The base screen to refresh after a change; may be empty.</summary>
    public PropertiesScreenManager? PropertiesScrMgr { get => m_propertiesScrMgr; set => m_propertiesScrMgr = value; }

    /// <summary>The close button: the close sound, then the base close.</summary>
    public new void CloseDelegate()
    {
        SoundController.Instance?.PlayClip(eSoundType.BackOrClose);
        base.CloseDelegate();
    }
}
