using Korvane.Engine.UI;
using Korvane.Game.Platform;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;

namespace Korvane.Game.frame.ui;

/// <summary>A full screen. Hidden when created; shown only by the menu manager, when it runs the show sequence:
/// texts, the "ShowScreen" animation, its music, the analytics report and a refresh.</summary>
public class BaseScreen : BaseUI
{
    /// <summary>Where the back button and the back key lead; rewritten by <see cref="MenuManager.ShowScreen"/>.</summary>
    [Korvane.Engine.Scene.OptionalSetUp] // navigation state: the screen shown under this one, set when it opens
    public BaseScreen? backScreenObj;
    public eScreenCategories screenCategory = eScreenCategories.Unknown;
    public eMusicType backgroundMusicType = eMusicType.MainBG;

    protected Animator? m_animator;

    private void OnCreate()
    {
        m_animator = GetComponent<Animator>();
        gameObject.SetActive(false);
    }

    // The base step has already localised the texts (step 1 of the sequence).
    private void OnShow()
    {
        m_animator?.SetTrigger("ShowScreen");
        MusicController.Instance?.Play(backgroundMusicType);
        CustomAnalyticsEvent.SetCurrentScreen(LangaugesTextManager.Instance.GetTextById(gameObject.name), GetType().Name);
        UpdateScreen();
    }

    /// <summary>Redraws the screen; called at the end of every show and by anything that wants it current.</summary>
    public virtual void UpdateScreen()
    {
    }
}
