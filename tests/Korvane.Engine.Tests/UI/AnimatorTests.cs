/*
 * Checks that a trigger starts the clip bound to it and that game code can time a follow-up by the
 * clip's length. PopupLike looks up its Animator in OnCreate, so the Animator must be on the
 * object before PopupLike is added. Open then fires the trigger and schedules the callback, and
 * the host advances time in fixed steps.
 */
using Korvane.Engine.Hosting;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;

namespace Korvane.Engine.Tests.UI;

public class AnimatorTests
{
    private class PopupLike : Component
    {
        public bool shown;
        private Animator? m_animator;
        private void OnCreate() => m_animator = GetComponent<Animator>();

        public void Open()
        {
            m_animator!.SetTrigger("ShowPopup");
            Invoke(ShownAfterAnim, m_animator.ClipLength("start"));
        }

        private void ShownAfterAnim() => shown = true;
    }

    [Fact]
    public void Trigger_plays_its_clip_and_code_can_wait_for_the_clip_length()
    {
        using var host = new HeadlessHost(new HeadlessOptions { frameStep = 0.05f });
        var canvas = Ui.Canvas("Canvas", 0);
        var go = new GameObject("Popup", canvas.gameObject);
        go.AddComponent<Animator>()
            .AddClip(AnimationClip.PopIn("start", 0.5f, from: 0.5f), "ShowPopup")
            .AddClip(AnimationClip.PopOut("end", 0.3f), "ClosePopup");
        var popup = go.AddComponent<PopupLike>();

        popup.Open();
        Assert.Equal(0.5f, go.rectTransform.localScale.X, 3);
        // Nine frames of 0.05 s make 0.45 s, short of the clip's 0.5 s; the tenth reaches it and
        // the callback runs.
        host.RunFrames(9);
        Assert.False(popup.shown);
        host.RunFrames(1);
        Assert.True(popup.shown);
        Assert.Equal(1f, go.rectTransform.localScale.X, 3);
        Assert.Equal(1f, go.GetComponent<CanvasGroup>()!.alpha, 3);
        Assert.Equal(0f, go.GetComponent<Animator>()!.ClipLength("missing"));
    }
}
