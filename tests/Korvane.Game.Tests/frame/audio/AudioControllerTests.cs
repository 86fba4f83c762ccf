/*
 * Checks the music and sound players against a headless host whose frames last 0.05 s, so fades
 * and clip ends fall on predictable frames. Each test builds its own host, which sets preferences,
 * constructs the audio objects and runs one frame before the singletons are used. The music tests
 * follow volumes through fades in, cross-fades and switching off. The sound tests follow sources
 * between the active and dead pools and check that volume settings are stored in the preferences.
 */
using System.Numerics;
using Korvane.Engine.Hosting;
using Korvane.Engine.Scene;
using Korvane.Game.frame.audio;

namespace Korvane.Game.Tests.frame.audio;

public class AudioControllerTests
{
    /// <summary>
    /// Preferences are changed before the audio objects are built, so a test can start with music
    /// or sound already off. The construction scope closes before the first frame runs.
    /// </summary>
    private static HeadlessHost Host(Action<Korvane.Engine.Storage.DevicePreferences>? prefs = null)
    {
        var host = new HeadlessHost(new HeadlessOptions { contentFolders = [GameApp.ContentFolder], frameStep = 0.05f });
        prefs?.Invoke(host.Runtime.Preferences);
        using (host.Runtime.BeginConstruction())
            AudioSetUp.Build();
        host.RunFrames(1);
        return host;
    }

    /// <summary>
    /// Looks the source up by type on each call. Single makes a missing or doubled entry for that
    /// type fail the test.
    /// </summary>
    private static AudioSourceOf Music(eMusicType type) =>
        new(MusicController.Instance!.MusicSourceList.Single(m => m.MusicType == type).MusicSource!);

    /// <summary>
    /// Thin read-only view that reads through to the live source, so a value kept in a local still
    /// shows later volume changes.
    /// </summary>
    private readonly record struct AudioSourceOf(Korvane.Engine.Audio.AudioSource source)
    {
        public float volume => source.volume;
        public bool playing => source.isPlaying;
    }

    [Fact]
    public void Default_volumes_are_written_when_absent()
    {
        using var host = Host();
        // The fallback of -1 tells a stored default from a missing key.
        Assert.Equal(0.5f, host.Runtime.Preferences.GetFloat("MusicVol", -1));
        Assert.Equal(1f, host.Runtime.Preferences.GetFloat("SoundVol", -1));
        Assert.Equal(0.5f, MusicController.Instance!.MusicVol);
    }

    [Fact]
    public void Asking_for_the_playing_music_again_does_not_restart_it()
    {
        using var host = Host();
        var music = MusicController.Instance!;
        music.Play(eMusicType.MainBG);
        // One second is longer than the fade of about half a second, so the music has reached its
        // full 0.5.
        host.Advance(1);
        var main = Music(eMusicType.MainBG);
        Assert.Equal(0.5f, main.volume);
        music.Play(eMusicType.MainBG);
        Assert.Equal(0.5f, main.volume); // a restart would begin at 0
        Assert.True(main.playing);
        Assert.Same(main.source, music.currentPlayingMusic);
    }

    [Fact]
    public void Switching_music_cross_fades_in_about_half_a_second_and_stops_the_faded_one_both_ways()
    {
        using var host = Host();
        var music = MusicController.Instance!;
        music.Play(eMusicType.MainBG);
        host.Advance(1);
        var main = Music(eMusicType.MainBG);
        var battle = Music(eMusicType.BattlegroundBG);

        music.Play(eMusicType.BattlegroundBG);
        // Halfway through the fade the old music has dropped from 0.5 to about 0.25 and the new
        // one has risen from 0 to about 0.25. The range allows for frame steps.
        host.Advance(0.25);
        Assert.InRange(main.volume, 0.2f, 0.3f);
        Assert.InRange(battle.volume, 0.2f, 0.3f);
        // Now 0.55 s have passed since the switch, just past the end of the fade.
        host.Advance(0.3);
        Assert.Equal(0f, main.volume);
        Assert.False(main.playing);
        Assert.Equal(0.5f, battle.volume);

        // The way back matters because the main source has been stopped, so it has to be started
        // again and not only made louder.
        music.Play(eMusicType.MainBG);
        host.Advance(0.6);
        Assert.Equal(0.5f, main.volume);
        Assert.True(main.playing);
        Assert.Equal(0f, battle.volume);
        Assert.False(battle.playing);
    }

    [Fact]
    public void A_switch_during_a_cross_fade_leaves_only_the_new_music_playing()
    {
        using var host = Host();
        var music = MusicController.Instance!;
        music.Play(eMusicType.MainBG);
        host.Advance(1);
        music.Play(eMusicType.BattlegroundBG);
        // Only about a fifth of the fade has run, so both sources are still playing when the
        // direction changes.
        host.Advance(0.1);
        music.Play(eMusicType.MainBG); // back before the fade ended: main fades in again, battle out
        host.Advance(1);
        Assert.Equal(0.5f, Music(eMusicType.MainBG).volume);
        Assert.False(Music(eMusicType.BattlegroundBG).playing);
    }

    [Fact]
    public void Music_off_at_start_stays_silent_until_switched_on_then_main_fades_in()
    {
        using var host = Host(p => p.SetFloat("MusicVol", 0f));
        var music = MusicController.Instance!;
        // The request is made at volume 0, and it is not what starts later: switching on brings in
        // the main music instead.
        music.Play(eMusicType.BattlegroundBG);
        host.Advance(1);
        Assert.Equal(0f, Music(eMusicType.BattlegroundBG).volume);

        // The preference read at the end of the test shows that this maximum is 0.5, so a quarter
        // of a second again gives about 0.25.
        music.MusicVol = MusicController.MAX_MUSIC_VOL;
        host.Advance(0.25);
        Assert.InRange(Music(eMusicType.MainBG).volume, 0.2f, 0.3f);
        host.Advance(0.5);
        Assert.Equal(0.5f, Music(eMusicType.MainBG).volume);
        Assert.Equal(0.5f, host.Runtime.Preferences.GetFloat("MusicVol"));
    }

    [Fact]
    public void Switching_music_off_fades_it_out_and_the_next_play_starts_afresh()
    {
        using var host = Host();
        var music = MusicController.Instance!;
        music.Play(eMusicType.MainBG);
        host.Advance(1);
        music.MusicVol = 0;
        // Waits out the fade, since the source is stopped and the current music cleared only when
        // it has faded.
        host.Advance(0.6);
        Assert.False(Music(eMusicType.MainBG).playing);
        Assert.Null(music.currentPlayingMusic);
        Assert.Equal(0f, host.Runtime.Preferences.GetFloat("MusicVol", -1));

        // Setting the volume alone restarts the main music, and at once: no frame runs before the
        // check.
        music.MusicVol = 0.5f;
        Assert.True(Music(eMusicType.MainBG).playing);
    }

    [Fact]
    public void Sound_off_plays_nothing_and_fading_no_source_is_harmless()
    {
        using var host = Host(p => p.SetFloat("SoundVol", 0f));
        var sound = SoundController.Instance!;
        Assert.Null(sound.PlayClip(eSoundType.Click));
        Assert.Null(sound.PlayClip("audio/sfx/Click", Vector3.Zero));
        // A refused PlayClip returns null, so callers may hand that null straight to the fade. The
        // two frames after it give any started routine the chance to fail.
        sound.FadeOutSFX(null);
        host.RunFrames(2);
        Assert.Empty(sound.AudioSourceActivePool);
    }

    [Fact]
    public void A_sound_type_without_a_clip_entry_plays_nothing()
    {
        using var host = Host();
        var sound = SoundController.Instance!;
        // Removes one entry to create the gap. The Click that still plays afterwards shows that
        // only the missing type is silent.
        sound.AudioClipList.RemoveAll(c => c.SoundType == eSoundType.LevelUp);
        Assert.Null(sound.PlayClip(eSoundType.LevelUp));
        Assert.NotNull(sound.PlayClip(eSoundType.Click));
    }

    [Fact]
    public void Quick_clicks_reuse_finished_sources_and_a_new_one_is_made_only_when_all_are_busy()
    {
        using var host = Host();
        var sound = SoundController.Instance!;
        for (int i = 0; i < 10; i++)
        {
            sound.PlayClip(eSoundType.Click); // 0.08 s, over after two 0.05 s frames
            host.RunFrames(2);
        }
        // Ten clicks share one object because each clip has ended before the next is asked for.
        Assert.Single(AudioSourceObjects(host));

        // No frame runs between these two calls. The first takes the idle source, and the second
        // finds it busy and needs a new one, which makes two.
        var a = sound.PlayClip(eSoundType.Click);
        var b = sound.PlayClip(eSoundType.Click);
        Assert.NotSame(a, b);
        Assert.Equal(2, AudioSourceObjects(host).Count);
        Assert.Equal(2, sound.AudioSourceActivePool.Count);
        // 0.15 s outlasts the 0.08 s click, so both sources move to the dead pool.
        host.RunFrames(3);
        Assert.Equal(2, sound.AudioSourceDeadPool.Count);
    }

    /// <summary>
    /// Counts the source objects in the scene itself, whichever pool holds them, so it shows how
    /// many were really created.
    /// </summary>
    private static List<GameObject> AudioSourceObjects(HeadlessHost host) =>
        host.Runtime.Scenes.keepAliveScene.roots.Where(r => r.name == "audioSource").ToList();

    [Fact]
    public void A_new_sound_volume_is_saved_and_applies_to_clips_started_afterwards()
    {
        using var host = Host();
        var sound = SoundController.Instance!;
        var ambience = sound.PlayClip(eSoundType.HomeScrActive)!;
        sound.SoundVol = 0.3f;
        var click = sound.PlayClip(eSoundType.Click)!;
        // The clip already playing keeps the volume it started with. Only the later click gets
        // 0.3.
        Assert.Equal(1f, ambience.volume);
        Assert.Equal(0.3f, click.volume);
        Assert.Equal(0.3f, host.Runtime.Preferences.GetFloat("SoundVol"));
    }

    [Fact]
    public void Fading_out_an_ambience_stops_it_and_returns_its_source_but_hiding_the_player_halts_the_fade()
    {
        using var host = Host();
        var sound = SoundController.Instance!;
        var ambience = sound.PlayClip("audio/music/MainBG", Vector3.Zero)!; // 3 s at volume 1
        sound.FadeOutSFX(ambience);
        // The fade from 1 to 0 takes about a second, so half a second leaves about 0.5. The stop
        // seen below comes from the fade, as the 3 s clip would still be running at 1.1 s.
        host.Advance(0.5);
        Assert.InRange(ambience.volume, 0.45f, 0.55f);
        host.Advance(0.6);
        Assert.Equal(0f, ambience.volume);
        Assert.False(ambience.isPlaying);
        Assert.Contains(ambience, sound.AudioSourceDeadPool);

        var other = sound.PlayClip(eSoundType.HomeScrActive)!;
        sound.FadeOutSFX(other);
        // Two frames let the fade begin. With the four that follow, 0.3 s pass, less than the 0.4
        // s ambience lasts, so the clip's end cannot explain the unchanged volume.
        host.RunFrames(2);
        sound.gameObject.SetActive(false);
        float held = other.volume;
        host.RunFrames(4);
        Assert.Equal(held, other.volume);
    }

    [Fact]
    public void A_second_player_in_the_scene_removes_itself()
    {
        using var host = Host();
        var first = MusicController.Instance;
        var extra = new GameObject("Extra");
        var second = extra.AddComponent<MusicController>();
        // The duplicate is gone after one frame, and the first instance stays registered.
        host.RunFrames(1);
        Assert.Same(first, MusicController.Instance);
        Assert.True(second.isDestroyed);
    }
}
