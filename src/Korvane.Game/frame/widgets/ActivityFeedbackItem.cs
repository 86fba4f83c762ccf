using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.text;

namespace Korvane.Game.frame.widgets;

/// <summary>One floating feedback text. It plays its animator's "Play" clip once per showing and then goes back
/// to the pool it was taken from.</summary>
public sealed class ActivityFeedbackItem : Component
{
    public const string PlayClipName = "Play";
    public const string ShowTrigger = "Show";

    public Text? objTxt;
    /// <summary>Optional burst, started by the animation through <see cref="TriggerVFX"/>.</summary>
    public ParticleEffect? vfx;

    private Animator? m_animator;
    private AnimationClip? m_playClip;
    private Stack<ActivityFeedbackItem>? m_deactiveItemPool;
    // Kept so that scheduling the return allocates nothing.
    private Action? m_hideObject;

    /// <summary>The item's lifetime per showing; 0 without an animator or "Play" clip.</summary>
    public float lifetime => m_playClip?.length ?? 0f;

    private void OnCreate()
    {
        m_hideObject = HideObject;
        m_animator = GetComponent<Animator>();
        if (m_animator != null)
        {
            foreach (var clip in m_animator.clips)
            {
                if (clip.name == PlayClipName)
                {
                    m_playClip = clip;
                    break;
                }
            }
        }
        gameObject.SetActive(false);
    }

    /// <summary>Shows the text and, when the item animates, returns it to <paramref name="pool"/> once its "Play"
    /// clip has run. Without an animator it stays shown.</summary>
    public void Show(string txt, Stack<ActivityFeedbackItem> pool)
    {
        m_deactiveItemPool = pool;
        if (objTxt != null)
        {
            if (objTxt.GetComponent<TextPic>() is { } pic)
                pic.text = txt;
            else
                objTxt.text = txt;
        }
        gameObject.SetActive(true);
        if (m_animator == null)
            return;
        // A showing that restarts an item still on screen replaces its pending return.
        CancelInvoke(nameof(HideObject));
        m_animator.SetTrigger(ShowTrigger);
        Invoke(nameof(HideObject), m_hideObject!, lifetime);
    }

    /// <summary>Hides the item and pushes it on its pool.</summary>
    public void HideObject()
    {
        CancelInvoke(nameof(HideObject));
        bool wasShown = gameObject.activeSelf;
        gameObject.SetActive(false);
        if (wasShown && m_deactiveItemPool != null && !isDestroyed)
            m_deactiveItemPool.Push(this);
    }

    /// <summary>Plays the burst with its children; called from the item's animation.</summary>
    public void TriggerVFX() => vfx?.Play(true);
}
