/*
 * Keeps at most one device handle per source, loaded by the first Play that finds a file for the
 * clip and reused by later ones. Changing the clip stops and drops that handle, so the next Play
 * loads the new sound. A volume change reaches a loaded sound at once, while loop is read only
 * when Play runs.
 */
using Korvane.Engine.Scene;

namespace Korvane.Engine.Audio;

/// <summary>Plays one sound resource ("audio/click") at a volume, once or looped.</summary>
public sealed class AudioSource : Component
{
    private string? m_clip;
    private object? m_handle;
    private float m_volume = 1f;

    public bool loop;

    public string? clip
    {
        get => m_clip;
        set
        {
            if (m_clip == value)
                return;
            if (m_handle != null)
                runtime.Audio.Stop(m_handle);
            m_clip = value;
            m_handle = null;
        }
    }

    public float volume
    {
        get => m_volume;
        set
        {
            m_volume = Math.Clamp(value, 0f, 1f);
            if (m_handle != null)
                runtime.Audio.SetVolume(m_handle, m_volume);
        }
    }

    public bool isPlaying => m_handle != null && runtime.Audio.IsPlaying(m_handle);

    public void Play()
    {
        if (m_clip == null)
            return;
        // A failed load leaves the handle null, so the next Play tries again.
        if (m_handle == null)
        {
            var file = runtime.Resources.AudioFile(m_clip);
            m_handle = file == null ? null : runtime.Audio.Load(file);
        }
        if (m_handle != null)
            runtime.Audio.Play(m_handle, m_volume, loop);
    }

    public void Stop()
    {
        if (m_handle != null)
            runtime.Audio.Stop(m_handle);
    }

    private void OnDestroyed() => Stop();

    protected internal override void CopySetUpFrom(Component source, CloneMap map)
    {
        // The handle is not copied, so a new copy stays silent until its own Play loads one.
        var s = (AudioSource)source;
        m_clip = s.m_clip;
        m_volume = s.m_volume;
        loop = s.loop;
    }
}
