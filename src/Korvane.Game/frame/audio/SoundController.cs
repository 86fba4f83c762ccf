using System.Collections;
using System.Numerics;
using Korvane.Engine.Audio;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;

namespace Korvane.Game.frame.audio;

/// <summary>
/// Plays short clips through a pool of reusable audio sources. One per scene; the volume is the device
/// preference "SoundVol" (0 is off) and applies to clips started after it changes.
/// </summary>
public sealed class SoundController : Component
{
    public const float MAX_SOUND_VOL = 1f;
    public const string PreferenceKey = "SoundVol";

    private static readonly SceneInstance<SoundController> s_instance = new();

    public List<AudioClipDetail> AudioClipList = [];

    public readonly List<AudioSource> AudioSourceActivePool = [];
    public readonly List<AudioSource> AudioSourceDeadPool = [];

    private float m_soundVol = 1f;

    /// <summary>The scene's sound player; null in a scene without one.</summary>
    public static SoundController? Instance => s_instance.Value;

    /// <summary>The sound of a tap on a button, when the scene has a sound player.</summary>
    public static void Click() => s_instance.Value?.PlayClip(eSoundType.Click);

    private void OnCreate()
    {
        if (!s_instance.Claim(this, destroyObject: false))
            return;
        var prefs = engine.Preferences;
        if (!prefs.HasKey(PreferenceKey))
            prefs.SetFloat(PreferenceKey, 1f);
        m_soundVol = prefs.GetFloat(PreferenceKey, 1f);
    }

    private void OnDestroyed()
    {
        s_instance.Release(this);
    }

    /// <summary>The volume of clips started from now on; saved.</summary>
    public float SoundVol
    {
        get => m_soundVol;
        set
        {
            m_soundVol = value;
            engine.Preferences.SetFloat(PreferenceKey, value);
        }
    }

    public AudioSource? PlayClip(eSoundType clipType) => PlayClip(clipType, Vector3.Zero);

    public AudioSource? PlayClip(eSoundType clipType, Vector3 pos)
    {
        var entry = AudioClipList.Find(c => c.SoundType == clipType);
        return entry?.SoundClip == null ? null : PlayClip(entry.SoundClip, pos);
    }

    /// <summary>Plays any clip (a sound resource name) at a position; null when the sound is off.</summary>
    public AudioSource? PlayClip(string clip, Vector3 pos)
    {
        if (m_soundVol == 0f)
            return null;
        AudioSource source;
        if (AudioSourceDeadPool.Count > 0)
        {
            source = AudioSourceDeadPool[0];
            AudioSourceDeadPool.RemoveAt(0);
        }
        else
        {
            var go = new GameObject("audioSource");
            GameObject.KeepAlive(go);
            source = go.AddComponent<AudioSource>();
        }
        AudioSourceActivePool.Add(source);
        source.rectTransform.anchoredPosition = new Vector2(pos.X, pos.Y);
        source.clip = clip;
        source.loop = false;
        source.volume = m_soundVol;
        source.Play();
        return source;
    }

    /// <summary>Fades out a clip this player started that still plays; the fade stops where it is when the
    /// player's object is hidden.</summary>
    public void FadeOutSFX(AudioSource? source)
    {
        if (source == null || !AudioSourceActivePool.Contains(source) || !isActiveAndEnabled)
            return;
        StartRoutine(FadeOut(source));
    }

    private IEnumerator FadeOut(AudioSource source)
    {
        while (!source.isDestroyed && source.volume > 0f)
        {
            yield return null;
            float v = source.volume - Time.deltaTime;
            if (v <= 0f)
            {
                source.volume = 0f;
                source.Stop();
            }
            else
            {
                source.volume = v;
            }
        }
    }

    private void OnFrame()
    {
        for (int i = 0; i < AudioSourceActivePool.Count; i++)
        {
            var s = AudioSourceActivePool[i];
            if (s.isDestroyed)
            {
                AudioSourceActivePool.RemoveAt(i--);
            }
            else if (!s.isPlaying)
            {
                AudioSourceActivePool.RemoveAt(i--);
                AudioSourceDeadPool.Add(s);
            }
        }
    }
}
