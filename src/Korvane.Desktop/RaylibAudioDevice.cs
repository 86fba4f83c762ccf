using Korvane.Engine.Audio;
using Raylib_cs;

namespace Korvane.Desktop;

/// <summary>Sound through Raylib. Without an audio device the game uses the engine's silent device instead.</summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private sealed class Clip(Sound sound)
    {
        public readonly Sound sound = sound;
        public bool loop;
        public bool playing;
    }

    private readonly List<Clip> m_clips = [];

    public RaylibAudioDevice()
    {
        Raylib.InitAudioDevice();
        isReady = Raylib.IsAudioDeviceReady();
    }

    public bool isReady { get; }

    public object? Load(string file)
    {
        if (!isReady)
            return null;
        var sound = Raylib.LoadSound(file);
        if (sound.FrameCount == 0)
            return null;
        var clip = new Clip(sound);
        m_clips.Add(clip);
        return clip;
    }

    public void Play(object clip, float volume, bool loop)
    {
        var c = (Clip)clip;
        c.loop = loop;
        c.playing = true;
        Raylib.SetSoundVolume(c.sound, volume);
        Raylib.PlaySound(c.sound);
    }

    public void Stop(object clip)
    {
        var c = (Clip)clip;
        c.playing = false;
        Raylib.StopSound(c.sound);
    }

    public void SetVolume(object clip, float volume) => Raylib.SetSoundVolume(((Clip)clip).sound, volume);

    public bool IsPlaying(object clip)
    {
        var c = (Clip)clip;
        return c.loop ? c.playing : Raylib.IsSoundPlaying(c.sound);
    }

    public void Update()
    {
        foreach (var c in m_clips)
        {
            if (c.loop && c.playing && !Raylib.IsSoundPlaying(c.sound))
                Raylib.PlaySound(c.sound);
        }
    }

    public void Dispose()
    {
        foreach (var c in m_clips)
            Raylib.UnloadSound(c.sound);
        m_clips.Clear();
        if (isReady)
            Raylib.CloseAudioDevice();
    }
}
