using Korvane.Engine.Core;
using Korvane.Game.frame.ui;

namespace Korvane.Game.startup;

/// <summary>The base of every start-up screen: a back link and the start-up's one current screen.</summary>
public class SplashUI : BaseUI
{
    /// <summary>The scene's start-up controller, found among the parents of the first screen that wakes.</summary>
    public static SplashManager? m_splashManager;

    static SplashUI() => StaticState.RegisterReset(() => m_splashManager = null);

    /// <summary>The screen to return to.</summary>
    [Korvane.Engine.Scene.OptionalSetUp] // navigation state: the account screen under this one, set when it opens
    public SplashUI? backUIObj;

    private void OnCreate()
    {
        if (m_splashManager == null || m_splashManager.isDestroyed)
            m_splashManager = gameObject.GetComponentInParent<SplashManager>();
        gameObject.SetActive(false);
    }

    /// <summary>Becomes the current screen over the one on top, which becomes its back link, and shows itself.</summary>
    public void Show()
    {
        MakeCurrent();
        gameObject.SetActive(true);
    }

    /// <summary>Becomes the current screen (recording the back link) without showing itself.</summary>
    protected void MakeCurrent()
    {
        var splash = m_splashManager;
        if (splash == null)
            return;
        if (splash.currentUI != this)
            backUIObj = splash.currentUI;
        splash.currentUI = this;
    }

    public void Hide() => gameObject.SetActive(false);

    /// <summary>Back: the close sound, hide the current screen, make the back link current and show it.</summary>
    public void BackBtnDegelate()
    {
        frame.audio.SoundController.Instance?.PlayClip(frame.audio.eSoundType.BackOrClose);
        m_splashManager?.GoBack();
    }
}
