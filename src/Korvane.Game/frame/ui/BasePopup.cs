using Korvane.Engine.UI;

namespace Korvane.Game.frame.ui;

/// <summary>
/// A popup: hidden when created, shown by the menu manager. It plays its "start" clip when shown and its "end"
/// clip when closed, and tells the menu manager when the close has finished so the next queued popup appears.
/// </summary>
public class BasePopup : BaseUI
{
    [Korvane.Engine.Scene.OptionalSetUp] // a popup without an effect leaves it empty
    public ParticleEffect? vfx;

    protected Animator? m_animator;
    protected AnimationClip? m_showPopupClip;
    protected AnimationClip? m_hidePopupClip;
    protected bool m_isInShowAnim;
    protected bool m_isInHideAnim;

    public bool IsInShowAnim => m_isInShowAnim;
    public bool IsInHideAnim => m_isInHideAnim;

    private void OnCreate()
    {
        m_animator = GetComponent<Animator>();
        if (m_animator != null)
        {
            m_showPopupClip = m_animator.GetClip("start");
            m_hidePopupClip = m_animator.GetClip("end");
        }
        gameObject.SetActive(false);
    }

    // The base step has already localised the texts.
    private void OnShow()
    {
        // A close begun before a screen change dropped the popup must not end this new showing, nor may the
        // end of an earlier show animation cut this one short.
        CancelInvoke(nameof(ClosePopupAfterAnim));
        CancelInvoke(nameof(PopupShownAfterAnim));
        m_isInShowAnim = true;
        m_isInHideAnim = false;
        if (m_animator != null)
        {
            m_animator.SetTrigger("ShowPopup");
            Invoke(nameof(PopupShownAfterAnim), PopupShownAfterAnim, m_showPopupClip?.length ?? 0f);
        }
        else
        {
            m_isInShowAnim = false;
        }
    }

    private void OnHide()
    {
    }

    /// <summary>The base close: plays the hide animation, then ends the popup. A second close while one is
    /// under way is ignored. Plays no sound and reports to nobody.</summary>
    public void CloseDelegate()
    {
        if (m_isInHideAnim)
            return;
        m_isInHideAnim = true;
        if (m_animator == null)
        {
            ClosePopupAfterAnim();
            return;
        }
        m_animator.SetTrigger("ClosePopup");
        Invoke(nameof(ClosePopupAfterAnim), ClosePopupAfterAnim, m_hidePopupClip?.length ?? 0f);
    }

    public void PopupShownAfterAnim() => m_isInShowAnim = false;

    public void ClosePopupAfterAnim()
    {
        m_isInHideAnim = false;
        // A screen change may have dropped the popup meanwhile; then the queue is not touched.
        if (gameObject.activeSelf)
            m_menuManager?.ClosePopup();
    }

    public void TriggerVFX() => vfx?.Play();
    public void StartVFX() => vfx?.Play();
    public void StopVFX() => vfx?.Stop();
}
