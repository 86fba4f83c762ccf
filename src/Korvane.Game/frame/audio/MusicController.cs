using System.Collections;
using System.Diagnostics;
using Korvane.Engine.Audio;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;

namespace Korvane.Game.frame.audio;

/// <summary>
/// Keeps one background music running and cross-fades when a screen asks for another. One per scene; the volume
/// is the device preference "MusicVol" (0 is off).
/// </summary>
public sealed class MusicController : Component
{
    public const float MAX_MUSIC_VOL = 0.5f;
    public const string PreferenceKey = "MusicVol";

    private static readonly SceneInstance<MusicController> s_instance = new();

    public List<MusicSourceDetail> MusicSourceList = [];

    private float m_musicVol = 0.5f;
    private AudioSource? m_currentPlayingMusic;
    private AudioSource? m_previousPlayingMusic;
    private Routine? m_fade;

    /// <summary>The scene's music player; null in a scene without one.</summary>
    public static MusicController? Instance => s_instance.Value;

    public AudioSource? currentPlayingMusic => m_currentPlayingMusic;
    public AudioSource? previousPlayingMusic => m_previousPlayingMusic;

    private void OnCreate()
    {
        if (!s_instance.Claim(this, destroyObject: false))
            return;
        var prefs = engine.Preferences;
        if (!prefs.HasKey(PreferenceKey))
            prefs.SetFloat(PreferenceKey, 0.5f);
        m_musicVol = prefs.GetFloat(PreferenceKey, 0.5f);
    }

    private void OnDestroyed()
    {
        s_instance.Release(this);
    }

    /// <summary>The music volume. Setting a non-zero value plays the main music (one already playing keeps its
    /// volume); 0 fades the current music out. The value is saved.</summary>
    public float MusicVol
    {
        get => m_musicVol;
        set
        {
            m_musicVol = value;
            engine.Preferences.SetFloat(PreferenceKey, value);
            if (value != 0f)
                Play(eMusicType.MainBG);
            else
                StartFade(FadeOutCurrent());
        }
    }

    /// <summary>Plays the music of the type, cross-fading from the one playing; the same music goes on untouched.</summary>
    public void Play(eMusicType musicType)
    {
        var entry = MusicSourceList.Find(m => m.MusicType == musicType);
        if (entry?.MusicSource == null)
        {
            Debug.WriteLine(musicType + " music source not available in the list");
            return;
        }
        if (m_currentPlayingMusic != null && m_currentPlayingMusic == entry.MusicSource)
            return;

        // A cross-fade still running would leave its fading music playing for good; end it where it is.
        if (m_previousPlayingMusic != null && m_previousPlayingMusic != m_currentPlayingMusic && m_previousPlayingMusic != entry.MusicSource)
            Silence(m_previousPlayingMusic);
        m_previousPlayingMusic = m_currentPlayingMusic;
        m_currentPlayingMusic = entry.MusicSource;
        m_currentPlayingMusic.volume = 0f;
        m_currentPlayingMusic.loop = true;
        m_currentPlayingMusic.Play();
        StartFade(CrossFade());
    }

    private void StartFade(IEnumerator fade)
    {
        StopRoutine(m_fade);
        m_fade = null;
        if (isActiveAndEnabled)
            m_fade = StartRoutine(fade);
        else
            while (fade.MoveNext()) { } // no frames to spread it over: finish at once
    }

    // The engine's sources have no pause; a faded-out music is silent and stopped, and starts again from its top
    // when it is asked for again.
    private static void Silence(AudioSource source)
    {
        source.volume = 0f;
        source.Stop();
    }

    private float Step => isActiveAndEnabled ? Time.deltaTime : float.PositiveInfinity;

    private IEnumerator CrossFade()
    {
        while (m_currentPlayingMusic != null && m_currentPlayingMusic.volume < m_musicVol)
        {
            yield return null;
            float dt = Step;
            if (m_previousPlayingMusic != null)
            {
                float v = m_previousPlayingMusic.volume - dt;
                if (v <= 0f)
                    Silence(m_previousPlayingMusic);
                else
                    m_previousPlayingMusic.volume = v;
            }
            if (m_currentPlayingMusic != null)
                m_currentPlayingMusic.volume = MathF.Min(m_currentPlayingMusic.volume + dt, m_musicVol);
        }
    }

    private IEnumerator FadeOutCurrent()
    {
        var current = m_currentPlayingMusic;
        while (current != null && current.volume > m_musicVol)
        {
            yield return null;
            float v = current.volume - Step;
            if (v <= 0f)
                Silence(current);
            else
                current.volume = v;
        }
        if (m_previousPlayingMusic != null && m_previousPlayingMusic != current)
            Silence(m_previousPlayingMusic);
        m_currentPlayingMusic = null;
        m_previousPlayingMusic = null;
    }
}
