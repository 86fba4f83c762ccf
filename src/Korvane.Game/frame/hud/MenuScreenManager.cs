using Korvane.Game.frame.ui;

namespace Korvane.Game.frame.hud;

/// <summary>The menu screen; for now it only offers the language choice.</summary>
public class MenuScreenManager : BaseScreen
{
    public ChangeLanguagePopup? changeLanguagePopup;

    public void ChangeLanguageBtnDelegate()
    {
        if (changeLanguagePopup != null)
            m_menuManager?.ShowPopupInQueue(changeLanguagePopup);
    }
}
