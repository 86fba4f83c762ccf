/*
 * Creates the "Audio" object with a MusicController and a SoundController and fills their lists
 * from the two enums, so a new enum member is set up without a change here but needs a clip of the
 * same name.
 */
using Korvane.Engine.Audio;
using Korvane.Engine.Scene;

namespace Korvane.Game.frame.audio;

/// <summary>Builds a scene's music and sound players with the shipped clips: "audio/music/&lt;type&gt;" and
/// "audio/sfx/&lt;type&gt;" for every music and sound type.</summary>
public static class AudioSetUp
{
    /// <summary>
    /// MainBG gives "audio/music/MainBG"; renaming a member changes the path.
    /// </summary>
    public static string MusicClip(eMusicType type) => "audio/music/" + type;
    public static string SoundClip(eSoundType type) => "audio/sfx/" + type;

    public static GameObject Build(GameObject? parent = null)
    {
        var root = new GameObject("Audio", parent);
        var music = root.AddComponent<MusicController>();
        foreach (var type in Enum.GetValues<eMusicType>())
        {
            var holder = new GameObject(type + "Music", root);
            var source = holder.AddComponent<AudioSource>();
            source.clip = MusicClip(type);
            source.loop = true;
            // MusicController.Play looks its source up in this list by type.
            music.MusicSourceList.Add(new MusicSourceDetail { MusicType = type, MusicSource = source });
        }
        var sound = root.AddComponent<SoundController>();
        // Only names are listed; SoundController creates sources as clips are played.
        foreach (var type in Enum.GetValues<eSoundType>())
            sound.AudioClipList.Add(new AudioClipDetail { SoundType = type, SoundClip = SoundClip(type) });
        return root;
    }
}
