using System.Numerics;
using Korvane.Engine.Scene;

namespace Korvane.Engine.UI;

/// <summary>
/// Plays named clips when named triggers are set ("ShowPopup" runs the "start" clip, say). Each clip has a
/// known length that code can read to time what follows the animation. Calls named in a clip's events go to
/// the first component on the animator's object that has a public parameterless method of that name.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, AnimationClip> m_clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> m_triggers = new(StringComparer.Ordinal);
    private AnimationClip? m_playing;
    private float m_time;
    private int m_nextEvent;

    public IEnumerable<AnimationClip> clips => m_clips.Values;
    public AnimationClip? playing => m_playing;
    public float playTime => m_time;
    public float speed { get; set; } = 1f;
    /// <summary>Plays with unscaled time (for animations that must run while the game is paused).</summary>
    public bool unscaledTime { get; set; }

    public Animator AddClip(AnimationClip clip, string? trigger = null)
    {
        m_clips[clip.name] = clip;
        if (trigger != null)
            m_triggers[trigger] = clip.name;
        return this;
    }

    public void MapTrigger(string trigger, string clipName) => m_triggers[trigger] = clipName;

    public AnimationClip? GetClip(string name) => m_clips.GetValueOrDefault(name);

    /// <summary>Length of a clip in seconds; 0 when there is no such clip.</summary>
    public float ClipLength(string name) => m_clips.TryGetValue(name, out var c) ? c.length : 0f;

    public bool HasTrigger(string trigger) => m_triggers.ContainsKey(trigger);

    /// <summary>Starts the clip mapped to the trigger from its beginning; an unknown trigger does nothing.</summary>
    public void SetTrigger(string trigger)
    {
        if (m_triggers.TryGetValue(trigger, out var clipName))
            Play(clipName);
    }

    public void Play(string clipName)
    {
        if (!m_clips.TryGetValue(clipName, out var clip))
            return;
        m_playing = clip;
        m_time = 0;
        m_nextEvent = 0;
        Apply();
    }

    public void Stop() => m_playing = null;

    private void OnFrame()
    {
        var clip = m_playing;
        if (clip == null)
            return;
        m_time += (unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * speed;
        FireEvents(clip);
        if (m_time >= clip.length)
        {
            if (clip.loop && clip.length > 0)
            {
                m_time %= clip.length;
                m_nextEvent = 0;
            }
            else
            {
                m_time = clip.length;
                Apply();
                if (m_playing == clip)
                    m_playing = null;
                return;
            }
        }
        Apply();
    }

    private void FireEvents(AnimationClip clip)
    {
        while (m_nextEvent < clip.events.Count && clip.events[m_nextEvent].time <= m_time)
        {
            var method = clip.events[m_nextEvent++].method;
            foreach (var c in gameObject.components)
            {
                var mi = c.GetType().GetMethod(method, Type.EmptyTypes);
                if (mi != null)
                {
                    mi.Invoke(c, null);
                    break;
                }
            }
            if (m_playing != clip)
                return;
        }
    }

    private void Apply()
    {
        var clip = m_playing;
        if (clip == null)
            return;
        foreach (var track in clip.tracks)
        {
            var target = track.targetPath.Length == 0 ? gameObject : gameObject.Find(track.targetPath);
            if (target == null)
                continue;
            float v = track.Evaluate(m_time);
            var rt = target.rectTransform;
            switch (track.property)
            {
                case AnimatedProperty.Scale:
                    rt.localScale = new Vector2(v, v);
                    break;
                case AnimatedProperty.PositionX:
                    rt.anchoredPosition = new Vector2(v, rt.anchoredPosition.Y);
                    break;
                case AnimatedProperty.PositionY:
                    rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, v);
                    break;
                case AnimatedProperty.Alpha:
                    (target.GetComponent<CanvasGroup>() ?? target.AddComponent<CanvasGroup>()).alpha = v;
                    break;
            }
        }
    }

    protected internal override void CopySetUpFrom(Component source, CloneMap map)
    {
        var s = (Animator)source;
        foreach (var (k, v) in s.m_clips)
            m_clips[k] = v;
        foreach (var (k, v) in s.m_triggers)
            m_triggers[k] = v;
        speed = s.speed;
        unscaledTime = s.unscaledTime;
    }
}
