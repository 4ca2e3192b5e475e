/*
 * Tests the story's audio manager on a StoryTestBed, whose engine time moves only when a test
 * advances or awaits it. Calls go to bed.AudioManager, and results are read on two levels: the
 * manager's own tracks in Music and Effects, and the voices the engine is playing in bed.Audio.
 * Clip lengths and missing clips are set on bed.Audio before the play call that depends on them.
 * Each test builds and disposes its own bed.
 */
using Velmarsh.Engine.Audio;
using Velmarsh.Story.State;
using Velmarsh.Story.Tests.Runtime;

namespace Velmarsh.Story.Tests.Audio;

/// <summary>
/// Test classes in the same collection do not run in parallel with one another.
/// </summary>
[Collection(StoryEngineCollection.Name)]
public sealed class StoryAudioManagerTests
{
    [Fact]
    public void Music_fades_in_and_out_over_engine_time()
    {
        using var bed = new StoryTestBed();
        var audio = bed.AudioManager;
        // The returned task is not awaited here, so the test can look at the volume while the fade
        // is under way.
        var fadeIn = audio.PlayMusicAsync("雨夜", volume: 0.8f, fade: 1f);
        var voice = bed.Audio.Playing.Single();
        Assert.Equal(0f, voice.Volume);
        bed.Advance(0.5f);
        // Halfway through a one second fade to 0.8 the volume should be 0.4; the margin of 0.04
        // allows for time moving in frames.
        Assert.InRange(voice.Volume, 0.36f, 0.44f);
        bed.Await(fadeIn);
        Assert.Equal(0.8f, voice.Volume, 3);

        var fadeOut = audio.StopAllMusic(0.5f);
        // A track that is fading out stays in the list, marked as stopping, but no longer counts
        // as playing. It leaves the list when the fade ends.
        Assert.True(audio.Music.Single().IsStopping);
        Assert.False(audio.IsMusicPlaying("雨夜"));
        bed.Await(fadeOut);
        Assert.Empty(audio.Music);
        Assert.Empty(bed.Audio.Playing);
    }

    [Fact]
    public void Playing_the_same_music_again_keeps_it_and_a_new_track_replaces_its_group_only()
    {
        using var bed = new StoryTestBed();
        var audio = bed.AudioManager;
        audio.PlayMusicAsync("雨夜");
        audio.PlayMusicAsync("风声", group: "环境");
        var first = bed.Audio.Playing.First(v => v.Clip == "雨夜");
        audio.PlayMusicAsync("雨夜", volume: 0.3f);
        // The same voice object shows that the clip was not restarted; only its volume moved to
        // 0.3.
        Assert.Same(first, bed.Audio.Playing.First(v => v.Clip == "雨夜"));
        Assert.Equal(0.3f, first.Volume, 3);

        audio.PlayMusicAsync("bgm2"); // no group: the default group, like "雨夜"
        // The track in the other group survives and keeps its place, and the new one comes after
        // it.
        Assert.Equal(new[] { "风声", "bgm2" }, audio.Music.Select(t => t.Resource));
        Assert.False(first.IsPlaying);
    }

    [Fact]
    public void A_new_play_during_a_fade_out_takes_the_track_back()
    {
        using var bed = new StoryTestBed();
        var audio = bed.AudioManager;
        audio.PlayMusicAsync("雨夜");
        var stop = audio.StopMusicAsync("雨夜", 1f);
        bed.Advance(0.5f);
        // Comes half a second into a one second fade-out, so the track is still there to be taken
        // back.
        bed.Await(audio.PlayMusicAsync("雨夜", fade: 0.2f));
        // The interrupted stop must still complete, or a script waiting on it would hang.
        bed.Await(stop);
        Assert.True(audio.IsMusicPlaying("雨夜"));
        Assert.Equal(1f, bed.Audio.Playing.Single().Volume, 3);
    }

    [Fact]
    public void An_intro_plays_once_before_the_music()
    {
        using var bed = new StoryTestBed();
        bed.Audio.ClipLengths["前奏"] = 2f;
        var audio = bed.AudioManager;
        audio.PlayMusicAsync("主题", intro: "前奏");
        Assert.Equal("前奏", bed.Audio.Playing.Single().Clip);
        Assert.True(audio.Music.Single().InIntro);
        // 1.9 seconds is just short of the two second intro; the next 0.2 takes the time to 2.1
        // and past its end.
        bed.Advance(1.9f);
        Assert.Equal("前奏", bed.Audio.Playing.Single().Clip);
        bed.Advance(0.2f);
        var main = bed.Audio.Playing.Single();
        Assert.Equal("主题", main.Clip);
        Assert.True(main.Loop);
        Assert.False(audio.Music.Single().InIntro);
    }

    [Fact]
    public void Effects_play_stop_and_finish_by_themselves()
    {
        using var bed = new StoryTestBed();
        bed.Audio.ClipLengths["敲门"] = 0.5f;
        var audio = bed.AudioManager;
        bed.State.ChangeSettings(s => s.EffectVolume = 0.5f);
        audio.PlaySfxAsync("敲门", volume: 0.8f);
        audio.PlaySfxAsync("雨声", loop: true);
        var knock = bed.Audio.Playing.First(v => v.Clip == "敲门");
        Assert.Equal((AudioGroup.Effects, 0.8f), (knock.Group, knock.Volume));
        // The heard volume is the voice's 0.8 times the group's 0.5, which gives 0.4.
        Assert.Equal(0.4f, knock.HeardVolume, 3);
        // 0.6 seconds outlasts the 0.5 second knock, which drops out by itself, while the looped
        // rain stays.
        bed.Advance(0.6f);
        Assert.Equal(new[] { "雨声" }, audio.Effects.Select(t => t.Resource));
        bed.Await(audio.StopAllSfx(0f));
        Assert.Empty(audio.Effects);
        Assert.Empty(bed.Audio.Playing);
    }

    [Fact]
    public void The_settings_volumes_are_the_engine_group_volumes_and_interface_sounds_follow_the_effects()
    {
        using var bed = new StoryTestBed();
        bed.AudioManager.PlayMusicAsync("雨夜", volume: 0.6f);
        var music = bed.Audio.Playing.Single();
        Assert.Equal(AudioGroup.Music, music.Group);

        bed.State.ChangeSettings(s => { s.MusicVolume = 0.5f; s.EffectVolume = 0.25f; });

        var groups = AudioSystem.Of(bed.Host.World);
        // The interface group has no setting of its own here and takes the effects value of 0.25.
        Assert.Equal((0.5f, 0.25f, 0.25f),
            (groups.GetGroupVolume(AudioGroup.Music), groups.GetGroupVolume(AudioGroup.Effects), groups.GetGroupVolume(AudioGroup.Interface)));
        Assert.Equal(0.6f, music.Volume, 3); // the track keeps its own volume
        // 0.6 of the track times 0.5 of the group.
        Assert.Equal(0.3f, music.HeardVolume, 3);
    }

    [Fact]
    public void Missing_clips_are_logged_and_nothing_plays()
    {
        using var bed = new StoryTestBed();
        bed.Audio.MissingClips.Add("没有");
        bed.AudioManager.PlayMusicAsync("没有");
        bed.AudioManager.PlaySfxAsync("没有");
        Assert.Empty(bed.AudioManager.Music);
        Assert.Empty(bed.AudioManager.Effects);
        // One error for the music and one for the effect; neither call throws.
        Assert.Equal(2, bed.Log.Errors.Count);
    }

    [Fact]
    public void Captured_music_restores_without_intros()
    {
        using var bed = new StoryTestBed();
        bed.Audio.ClipLengths["前奏"] = 5f;
        var audio = bed.AudioManager;
        audio.PlayMusicAsync("主题", volume: 0.7f, intro: "前奏");
        audio.PlayMusicAsync("风声", loop: false, group: "环境");
        // No time has passed, so the five second intro is still running when the state is
        // captured.
        var saved = audio.CaptureMusic();
        audio.StopAllMusic();
        audio.RestoreMusic(saved);
        Assert.Equal(new[] { ("主题", 0.7f, true, ""), ("风声", 1f, false, "环境") },
            audio.Music.Select(t => (t.Resource, t.Volume, t.Loop, t.Group)));
        // The first voice is the main clip, not the intro, so the restore went straight to the
        // music.
        Assert.Equal(new[] { "主题", "风声" }, bed.Audio.Playing.Select(v => v.Clip));
    }
}
