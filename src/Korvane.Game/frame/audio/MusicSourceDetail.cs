using Korvane.Engine.Audio;

namespace Korvane.Game.frame.audio;

/// <summary>Set-up: the audio source that holds one of the musics.</summary>
public sealed class MusicSourceDetail
{
    public eMusicType MusicType;
    public AudioSource? MusicSource;
}
