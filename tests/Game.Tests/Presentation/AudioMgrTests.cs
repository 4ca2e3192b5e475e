/*
 * Drives the game's audio manager on a headless host and checks how it hands out, frees and reuses
 * audio sources. Most tests play a generated 0.1 s clip and advance time only with StepFixed, so
 * the clip's end falls on a known step. PlayingWith shows which sources hold a clip, and
 * SourceCount and FreeSourceCount show the pool behind them. The button tests also install a
 * static click hook, which they must remove again.
 */
using Velmarsh.Engine.Audio;
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Events;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.UI;
using Velmarsh.Game.Content;
using Velmarsh.Game.Presentation;
using Velmarsh.Game.Tests.Content;

namespace Velmarsh.Game.Tests.Presentation;

public sealed class AudioMgrTests : IDisposable
{
    // Five fixed steps of 0.02 s: the clip ends on the fifth.
    private const string Tick = "Audio/tick";
    private readonly TestHost _host = new();
    private readonly ContentFolder _content = new ContentFolder().AsDefault();
    private readonly CapturingLogSink _log = new();

    public AudioMgrTests()
    {
        // 1600 bytes of 16-bit mono are 800 samples, which at 8000 per second last 0.1 s.
        _content.Write("Audio/tick.wav", TestMedia.Wav(1, 1, 8000, 16, new byte[1600])); // 0.1 s
    }

    private static AudioMgr Audio => AudioMgr.Instance!;

    /// <summary>
    /// Teardown runs in the reverse order of the field initializers, so the host, made first, goes
    /// last.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        _content.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void Two_overlapping_plays_of_one_path_use_two_sources_and_one_clip_and_free_both()
    {
        Audio.Play(Tick, false, 1f, null);
        // After two steps (0.04 s) the first sound still has three to run, so the second play
        // cannot take over its source.
        _host.Host.StepFixed(2);
        Audio.Play(Tick, false, 1f, null);

        var clip = ResourceStore.Default.Load<AudioClip>(Tick)!;
        var playing = Audio.PlayingWith(clip);
        Assert.Equal(2, playing.Count);
        Assert.All(playing, d => Assert.Same(clip, d.Clip));
        Assert.NotSame(playing[0].AudioSource, playing[1].AudioSource);
        var first = playing[0].AudioSource;
        // The pair is all sources made, then those free for reuse.
        Assert.Equal((2, 0), (Audio.SourceCount, Audio.FreeSourceCount));

        _host.Host.StepFixed(3); // the first has run its 0.1 s
        Assert.Equal(1, Audio.FreeSourceCount);
        // The second sound started two steps later, so it has run three of its five steps by now
        // and ends after these two.
        _host.Host.StepFixed(2);
        Assert.Equal(2, Audio.FreeSourceCount);
        Assert.Empty(Audio.PlayingWith(clip));

        // With two sources free, a new play must reuse one instead of making a third: the total
        // stays at 2 and the free count drops to 1.
        Audio.Play(Tick, false, 0.5f, null);
        var third = Assert.Single(Audio.PlayingWith(clip));
        Assert.Same(first, third.AudioSource); // the oldest free source
        Assert.Equal((2, 1), (Audio.SourceCount, Audio.FreeSourceCount));
        Assert.True(third.AudioSource.IsPlaying);
        Assert.Equal(0.5f, third.AudioSource.Volume);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_one_shot_callback_fires_once_at_the_clip_length_and_then_the_source_is_freed()
    {
        var calls = new List<int>();
        // Recording the free count instead of just counting calls shows both how often the
        // callback ran and whether the source had been released by then.
        Audio.Play(Tick, false, 1f, () => calls.Add(Audio.FreeSourceCount));
        var data = Assert.Single(Audio.PlayingWith(ResourceStore.Default.Load<AudioClip>(Tick)!));
        Assert.False(data.Stopped);

        _host.Host.StepFixed(4);
        Assert.Empty(calls);
        _host.Host.StepFixed(1);
        Assert.Equal(new[] { 0 }, calls); // the source was still busy when the callback ran
        Assert.Equal(1, Audio.FreeSourceCount);
        Assert.True(data.Stopped);
        _host.Host.StepFixed(20);
        Assert.Single(calls);
    }

    [Fact]
    public void A_looping_sound_keeps_its_source_and_never_calls_back()
    {
        var calls = 0;
        Audio.Play(Tick, true, 0.5f, () => calls++);
        // 100 steps are 2 s, twenty times the clip's length, so an end wrongly timed for a loop
        // would have shown.
        _host.Host.StepFixed(100);

        var data = Assert.Single(Audio.PlayingWith(ResourceStore.Default.Load<AudioClip>(Tick)!));
        Assert.Equal((0, 0), (calls, Audio.FreeSourceCount));
        // Stopped tells whether an end timer is pending, not whether sound is heard: here it is
        // true while the source goes on playing.
        Assert.True(data.Stopped); // no timer was armed
        Assert.True(data.AudioSource.IsPlaying);
        Assert.True(data.AudioSource.Loop);
    }

    [Fact]
    public void Audio_table_rows_play_their_path_and_loop_flag_and_an_id_without_a_row_plays_nothing()
    {
        // Serves the tables from memory: TableConfig lists the tables to load, and AudioTable
        // holds one row with Loop 0 and one with Loop 1. It must be in place before Init reads
        // them.
        using var tables = new TableTextSource(new Dictionary<string, string>
        {
            ["Jsons/TableConfig"] = """{"tables":["AudioTable"]}""",
            ["Jsons/AudioTable"] = """{"AudioArray":[{"Id":1,"Name":"点击","Type":1,"Loop":0,"AudioPath":"Audio/tick"},{"Id":4,"Name":"风","Type":2,"Loop":1,"AudioPath":"Audio/tick"}]}""",
        });
        TableManager.Instance!.Init();

        Audio.Play(99, 1f, null);
        Assert.Equal(0, Audio.SourceCount);
        Assert.Equal(new[] { "AudioTables表没有找到 Id：99" }, _log.Errors);

        Audio.Play(1, 1f, null);
        Audio.Play(4, 0.3f, null);
        var clip = ResourceStore.Default.Load<AudioClip>(Tick)!;
        // The loop flag comes from the row, the volume from the call.
        Assert.Equal(new[] { (false, 1f), (true, 0.3f) }, Audio.PlayingWith(clip).Select(d => (d.Loop, d.Volume)));
    }

    /// <summary>
    /// The failed load is remembered under its path, so the second play logs nothing more. The
    /// throwing callback shows that a sound which never started does not report its end.
    /// </summary>
    [Theory]
    [InlineData("Audio/none")]
    [InlineData("")]
    public void A_path_without_a_clip_is_logged_once_plays_nothing_and_leaves_the_manager_usable(string path)
    {
        Audio.Play(path, false, 1f, () => throw new InvalidOperationException("never"));
        Audio.Play(path, false, 1f, null);
        _host.Host.StepFixed(10);

        Assert.Equal(new[] { path + " load fail!" }, _log.Errors);
        Assert.True(Audio.HasCached(path));
        Assert.Equal(0, Audio.SourceCount);
        Audio.Play(Tick, false, 1f, null);
        Assert.Equal((1, 0), (Audio.SourceCount, Audio.FreeSourceCount));
    }

    [Fact]
    public void Interface_sounds_follow_the_interface_group_volume()
    {
        AudioSystem.Of(_host.Host.World).SetGroupVolume(AudioGroup.Interface, 0.5f);
        Audio.Play(Tick, true, 0.8f, null);
        var source = Audio.PlayingWith(ResourceStore.Default.Load<AudioClip>(Tick)!)[0].AudioSource;
        Assert.Equal(AudioGroup.Interface, source.Group);
        // The voice gets the product of both volumes, 0.8 × 0.5 = 0.4.
        Assert.Equal(0.4f, source.Voice!.Volume, 3);
    }

    [Fact]
    public void Installed_button_clicks_play_the_shipped_click_through_the_manager()
    {
        // Replaces the generated content with the repository's own, because this test is about the
        // shipped click file.
        ResourceStore.Default = new ResourceStore(Repo.Content);
        var button = new SceneObject("OK").AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The click hook is static, so it is removed even when the submit throws; otherwise
        // buttons in later tests would click too.
        try
        {
            AudioMgr.InstallButtonClicks(_host.Host.World);
            button.OnSubmit(new BaseEventData());
        }
        finally { AudioMgr.UninstallButtonClicks(); }
        Assert.Null(Button.ClickSound);

        var click = ResourceStore.Default.Load<AudioClip>(AudioMgr.ButtonClickPath)!;
        Assert.InRange(click.Length, 0.01f, 0.1f); // a short tick
        var data = Assert.Single(Audio.PlayingWith(click));
        Assert.Equal((false, AudioMgr.ButtonClickVolume), (data.Loop, data.Volume));
        Assert.Equal(1, clicks);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void Buttons_of_another_world_than_the_game_that_installed_the_click_stay_silent()
    {
        var other = new SceneObject(new World(), "Elsewhere").AddComponent<Button>();
        var clicks = 0;
        other.OnClick.AddListener(() => clicks++);
        try
        {
            // The hook is tied to the host's world, while the button lives in a world of its own.
            // Its listener must still run, only without a sound.
            AudioMgr.InstallButtonClicks(_host.Host.World);
            other.OnSubmit(new BaseEventData());
        }
        finally { AudioMgr.UninstallButtonClicks(); }
        Assert.Equal(1, clicks);
        // Asks HasInstance because reading Audio could itself create the manager.
        Assert.False(AudioMgr.HasInstance);
    }
}
