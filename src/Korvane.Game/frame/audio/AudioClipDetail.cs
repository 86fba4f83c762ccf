namespace Korvane.Game.frame.audio;

/// <summary>Set-up: the clip (a sound resource name such as "audio/sfx/Click") of one sound type.</summary>
public sealed class AudioClipDetail
{
    public eSoundType SoundType;
    public string? SoundClip;
}
