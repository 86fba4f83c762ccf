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
        // Opening audio on a machine without any sound output makes the system's audio library print a screenful
        // of errors; the game then runs silent with one line saying so.
        if (!SoundOutputLikely())
        {
            Console.Error.WriteLine("No sound device: the game runs silent.");
            return;
        }
        Raylib.InitAudioDevice();
        isReady = Raylib.IsAudioDeviceReady();
        if (!isReady)
            Console.Error.WriteLine("The sound device could not be opened: the game runs silent.");
    }

    /// <summary>On Linux: a sound card under /dev/snd, or a sound server's socket; elsewhere assumed present.</summary>
    internal static bool SoundOutputLikely()
    {
        if (!OperatingSystem.IsLinux())
            return true;
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any())
            return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")))
            return true;
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return runtime != null && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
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
