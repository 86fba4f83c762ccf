namespace Korvane.Engine.Audio;

/// <summary>The host's sound output. Handles are what <see cref="Load"/> returned; every call is harmless
/// when there is no device.</summary>
public interface IAudioDevice
{
    bool isReady { get; }
    /// <summary>Loads a sound file; null when it cannot be loaded.</summary>
    object? Load(string file);
    void Play(object clip, float volume, bool loop);
    void Stop(object clip);
    void SetVolume(object clip, float volume);
    bool IsPlaying(object clip);
    /// <summary>Called once per frame (streamed music needs feeding).</summary>
    void Update();
}
