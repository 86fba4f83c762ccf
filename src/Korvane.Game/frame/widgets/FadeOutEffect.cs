/*
 * Runs two things side by side from FadeOut: a routine that lowers the image's alpha frame by
 * frame, and a timer that deactivates the object after the same duration, even when there is no
 * image to fade.
 */
using System.Collections;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;

namespace Korvane.Game.frame.widgets;

/// <summary>The scene's black cover: fades away in a tenth of a second and switches itself off.</summary>
public sealed class FadeOutEffect : Component
{
    public const float Duration = 0.1f;

    public Image? bgImg;

    private void OnCreate() => bgImg ??= GetComponent<Image>();

    public void FadeOut()
    {
        if (!gameObject.activeInHierarchy)
            return;
        StartRoutine(CrossFade());
        Invoke(nameof(Deactivate), Deactivate, Duration);
    }

    private IEnumerator CrossFade()
    {
        if (bgImg == null)
            yield break;
        float start = bgImg.color.a, t = 0f;
        while (t < Duration)
        {
            t += Time.deltaTime;
            var c = bgImg.color;
            // Scales the alpha the cover started with: from 0.8, halfway through gives 0.4. The
            // floor keeps a long last frame from going negative.
            bgImg.color = new Color(c.r, c.g, c.b, start * Math.Max(0f, 1f - t / Duration));
            yield return null;
        }
    }

    private void Deactivate() => gameObject.SetActive(false);
}
