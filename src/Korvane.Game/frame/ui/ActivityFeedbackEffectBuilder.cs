using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.text;
using Korvane.Game.frame.widgets;

namespace Korvane.Game.frame.ui;

/// <summary>Builds a panel's floating-amount controller and the game's floating text: it pops in, rises and
/// fades out over its "Play" clip with a small burst at the start.</summary>
public static class ActivityFeedbackEffectBuilder
{
    public const float PlayLength = 1.2f;
    public const float Rise = 160f;

    /// <summary>A controller under <paramref name="panel"/> with one entry per anchor and type, in that order.</summary>
    public static ActivityFeedbackEffectController Build(GameObject panel, params (RectTransform anchor, eActivityEffectType type)[] entries)
    {
        var node = Ui.Node(panel, "ActivityFeedbackEffect");
        var points = new ActivityPointInfo[entries.Length];
        for (int i = 0; i < entries.Length; i++)
            points[i] = new ActivityPointInfo { transform = entries[i].anchor, effectType = entries[i].type };
        var controller = node.AddComponent<ActivityFeedbackEffectController>();
        controller.activatePointInfoList = points;
        controller.activityFeedbackItem = Template(node);
        return controller;
    }

    /// <summary>The floating text template (hidden; copies are made when the shared pool is empty).</summary>
    public static ActivityFeedbackItem Template(GameObject parent)
    {
        var go = new GameObject("ActivityFeedbackItem", parent);
        go.rectTransform.PlaceCenter(0, 0, 420, 80);
        // The root is placed at the anchor; the body moves within it.
        var body = new GameObject("Body", go);
        body.rectTransform.Stretch();
        var text = Ui.Text(body, "AmountTxt", "", 52, TextAnchor.MiddleCenter, Color.white);
        text.gameObject.AddComponent<TextPic>();
        var vfx = new GameObject("Vfx", body).AddComponent<ParticleEffect>();
        vfx.rectTransform.PlaceCenter(0, 0, 10, 10);
        vfx.color = Theme.Accent;
        vfx.burst = 12;
        vfx.speed = 220;
        vfx.particleLife = 0.5f;
        vfx.duration = 0.5f;

        var play = new AnimationClip(ActivityFeedbackItem.PlayClipName, PlayLength)
            .Track(AnimatedProperty.PositionY, "Body", (0, 0), (PlayLength, -Rise))
            .Track(AnimatedProperty.Scale, "Body", (0, 0.6f), (0.15f, 1.1f), (0.3f, 1f))
            .Track(AnimatedProperty.Alpha, "Body", (0, 1f), (PlayLength * 0.65f, 1f), (PlayLength, 0f))
            .Event(0, nameof(ActivityFeedbackItem.TriggerVFX));
        go.AddComponent<Animator>().AddClip(play, ActivityFeedbackItem.ShowTrigger);

        var item = go.AddComponent<ActivityFeedbackItem>();
        item.objTxt = text;
        item.vfx = vfx;
        return item;
    }
}
