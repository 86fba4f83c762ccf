using Korvane.Game.frame.audio;

namespace Korvane.Game.startup;

/// <summary>The start-up's quit dialog, opened by the back key on the bottom start-up screen.</summary>
public sealed class AppQuitScreenManager : SplashUI
{
    public void YesDelegate()
    {
        SoundController.Click();
        Korvane.Engine.Core.Application.Quit();
    }

    public void NoDelegate()
    {
        SoundController.Instance?.PlayClip(eSoundType.BackOrClose);
        m_splashManager?.GoBack();
    }
}
