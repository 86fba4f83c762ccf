using Korvane.Engine.UI;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.ui;
using Korvane.Game.player.@base;

namespace Korvane.Game.player;

/// <summary>
/// The limit popup: the caller writes the explanation into its texts and sets the kind of cap; its go-to opens the
/// facility popup of the facility whose upgrade lifts the cap. Showing it changes no text.
/// </summary>
public class LimitReachedPopup : BasePopup
{
    public Text? titleTxt;
    public Text? infoTxt1;
    public Text? infoTxt2;
    public Text? infoTxt3;
    public FacilityPropertyInfoPopup? facilityPropertyInfoPopup;

    public eLimitType LimitType { get; set; }

    /// <summary>The facility popup of the headquarters (income properties, defenses) or the barracks (units).</summary>
    public void GotoBtnDelegate()
    {
        if (m_isInHideAnim)
            return;
        SoundController.Click();
        var properties = MyProfile.Instance.PropertiesMgrObj;
        if (facilityPropertyInfoPopup != null)
        {
            facilityPropertyInfoPopup.FacilityPropertyInfoObj = LimitType == eLimitType.Unit ? properties?.Barrack : properties?.Headquarter;
            // The base screen refreshes its rows after an upgrade started from there.
            facilityPropertyInfoPopup.PropertiesScrMgr = m_menuManager?.screenList.propertiesScr;
            m_menuManager?.ShowPopupInQueue(facilityPropertyInfoPopup);
        }
        base.CloseDelegate();
    }

    /// <summary>The close button: the close sound, then the base close.</summary>
    public new void CloseDelegate()
    {
        SoundController.Instance?.PlayClip(eSoundType.BackOrClose);
        base.CloseDelegate();
    }
}
