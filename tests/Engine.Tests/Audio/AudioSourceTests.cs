/*
 * Checks how an AudioSource plays, loops, pauses and ends its clips, and what it tells the audio
 * backend. Each test creates a HeadlessHost first, builds its scene objects while that host is
 * alive, and moves time forward by hand with Advance or StepFrame, so positions can be compared
 * with worked-out values. Clips are silent buffers: only their length matters.
 * AudioSystem.Of(host.World) gives the voices and the backend slot; a recording or a throwing
 * backend is put there before the first Play, so that it sees the start of the voices under test.
 */
using Velmarsh.Engine.Audio;
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Hosting;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Scenes;
using Xunit;

namespace Velmarsh.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>A silent mono clip of the given length at 1 kHz.</summary>
    private static AudioClip Clip(float seconds) => new(new float[(int)(seconds * 1000)], 1, 1000);

    // The log is process-wide and other tests run in parallel: look at audio lines only.
    private static IEnumerable<string> AudioLines(IEnumerable<string> lines) =>
        lines.Where(l => l.Contains("audio", StringComparison.OrdinalIgnoreCase) || l.Contains("sound", StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// The clip is assigned last, after the component already sits on an active object. Adding a
    /// source without a clip starts nothing, and neither does setting the clip afterwards, so a
    /// source from here stays silent until the test calls Play, whatever playOnCreated says.
    /// </summary>
    private static AudioSource Source(AudioClip? clip = null, bool playOnCreated = false, bool loop = false)
    {
        var obj = new SceneObject("speaker");
        var s = obj.AddComponent<AudioSource>();
        s.PlayOnCreated = playOnCreated;
        s.Loop = loop;
        s.Clip = clip;
        return s;
    }

    /// <summary>
    /// The clip lasts 1 s. After 0.9 s it still plays; a further 0.12 s brings the total to 1.02 s,
    /// just past the end. The voice must then be gone from the system and the position back at 0,
    /// not left at the clip's length.
    /// </summary>
    [Fact]
    public void One_shot_clip_stops_once_its_length_has_passed()
    {
        using var host = new HeadlessHost();
        using var log = new CapturingLogSink();
        var s = Source(Clip(1f));
        s.Play();
        Assert.True(s.IsPlaying);

        host.Advance(0.9f);
        Assert.True(s.IsPlaying);
        Assert.InRange(s.Time, 0.89f, 0.91f);

        host.Advance(0.12f);
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
        Assert.Empty(AudioSystem.Of(host.World).Voices);
        Assert.Empty(AudioLines(log.Errors));
    }

    /// <summary>
    /// With a 0.5 s clip, 1.3 s holds two full rounds and 0.3 s of the third, so the position reads
    /// about 0.3.
    /// </summary>
    [Fact]
    public void Looping_clip_keeps_playing_and_wraps_its_position()
    {
        using var host = new HeadlessHost();
        var s = Source(Clip(0.5f), loop: true);
        s.Play();
        host.Advance(1.3f);
        Assert.True(s.IsPlaying);
        Assert.InRange(s.Time, 0.29f, 0.31f);

        // Loop is read while the voice plays: the current round runs on from 0.3 s, and 0.25 s
        // more passes the 0.5 s end, which now stops the clip instead of wrapping it.
        s.Loop = false;
        host.Advance(0.25f);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Play_on_creation_starts_when_the_source_becomes_active()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("speaker");
        // The object is inactive before the source is added, which leaves time to set the clip.
        // Activation then finds a clip and starts it; on an active object the source would have
        // been created with none.
        obj.SetActive(false);
        var s = obj.AddComponent<AudioSource>();
        s.Clip = Clip(1f);
        Assert.True(s.PlayOnCreated);
        Assert.False(s.IsPlaying);

        obj.SetActive(true);
        Assert.True(s.IsPlaying);

        // Deactivation stops the source; reactivation plays it again from the start.
        host.Advance(0.4f);
        obj.SetActive(false);
        Assert.False(s.IsPlaying);
        obj.SetActive(true);
        Assert.True(s.IsPlaying);
        Assert.Equal(0f, s.Time);
    }

    /// <summary>
    /// Play on creation gets its chance when the source is added. If there is no clip at that
    /// moment the chance is gone, and a clip set later waits for an explicit Play.
    /// </summary>
    [Fact]
    public void Source_added_without_a_clip_does_not_play_and_playing_later_needs_play()
    {
        using var host = new HeadlessHost();
        var s = new SceneObject("speaker").AddComponent<AudioSource>();
        Assert.False(s.IsPlaying);
        s.Clip = Clip(1f);
        Assert.False(s.IsPlaying);
        s.Play();
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void Stop_pause_and_replay()
    {
        using var host = new HeadlessHost();
        var s = Source(Clip(1f));
        s.Play();
        host.Advance(0.3f);
        s.Pause();
        Assert.False(s.IsPlaying);
        Assert.True(s.IsPaused);
        // 2 s is longer than the whole clip, so a pause that let time run would end the voice. The
        // position has to stay at 0.3 s, and the 0.5 s after UnPause then bring it to 0.8 s.
        host.Advance(2f);
        Assert.InRange(s.Time, 0.29f, 0.31f);

        s.UnPause();
        host.Advance(0.5f);
        Assert.True(s.IsPlaying);
        Assert.InRange(s.Time, 0.79f, 0.81f);

        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);

        // Replaying after Stop begins at 0, whereas UnPause above carried on from where the pause
        // left off.
        s.Play();
        Assert.True(s.IsPlaying);
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void One_shots_overlap_the_main_clip_and_end_on_their_own()
    {
        using var host = new HeadlessHost();
        var s = Source(Clip(2f));
        s.Play();
        s.PlayOnce(Clip(0.2f), 0.5f);
        s.PlayOnce(Clip(0.2f));
        Assert.Equal(2, s.OneShotCount);
        // One voice for the main clip and one for each of the two one-shots. OneShotCount leaves
        // the main clip out, hence 2 there and 3 here.
        Assert.Equal(3, AudioSystem.Of(host.World).Voices.Count);

        // 0.3 s outlasts the 0.2 s one-shots but not the 2 s main clip, so the count drops to 0
        // while the source still reports that it plays.
        host.Advance(0.3f);
        Assert.Equal(0, s.OneShotCount);
        Assert.True(s.IsPlaying);
    }

    /// <summary>
    /// The clip is started from inside OnFrame, in a frame of 0.1 s. That frame must not count
    /// towards its position, or the start of a sound would be skipped by one frame's length; only
    /// the second frame moves it to 0.1 s.
    /// </summary>
    [Fact]
    public void A_clip_played_during_a_frame_does_not_advance_in_that_frame()
    {
        using var host = new HeadlessHost();
        var starter = new SceneObject("starter").AddComponent<PlayInFrame>();
        starter.Clip = Clip(1f);
        host.StepFrame(0.1f);
        Assert.Equal(0f, starter.Source!.Time);
        host.StepFrame(0.1f);
        Assert.InRange(starter.Source.Time, 0.099f, 0.101f);
    }

    private sealed class PlayInFrame : Component
    {
        public AudioClip? Clip;
        public AudioSource? Source;

        protected internal override void OnFrame()
        {
            // The source is created in the first frame only. Without this check the next frame
            // would replace it with a new one at position 0, and the test could not see time
            // advance.
            if (Source != null) return;
            Source = SceneObject.AddComponent<AudioSource>();
            Source.Clip = Clip;
            Source.Play();
        }
    }

    [Fact]
    public void Destroying_the_object_stops_its_voices()
    {
        using var host = new HeadlessHost();
        var s = Source(Clip(5f), loop: true);
        s.Play();
        s.PlayOnce(Clip(5f));
        // Both voices would otherwise outlive the test: one loops and the other lasts 5 s. The
        // voices are checked after one more frame, so the test does not demand that they vanish
        // inside the Destroy call.
        SceneObject.Destroy(s.SceneObject);
        host.StepFrame();
        Assert.Empty(AudioSystem.Of(host.World).Voices);
    }

    [Fact]
    public void Playing_an_inactive_source_warns_and_does_nothing()
    {
        using var host = new HeadlessHost();
        using var log = new CapturingLogSink();
        var s = Source(Clip(1f));
        // Disabling the component alone is enough to refuse Play; the object itself stays active.
        // The warning names the object, which Source() calls "speaker".
        s.Enabled = false;
        s.Play();
        Assert.False(s.IsPlaying);
        Assert.Single(log.Warnings, w => w.Contains("Cannot play audio on speaker"));
        Assert.Empty(AudioLines(log.Errors));
    }

    /// <summary>
    /// The volume sent to the backend is the source volume times the output volume, or 0 while
    /// muted. Setting 0.8 before Play sends nothing, as no voice exists yet. Then 0.5 gives 0.5,
    /// the output at 0.5 gives 0.25, muting gives 0 and unmuting 0.25 again. Advancing 0.2 s passes
    /// the end of the 0.1 s clip, which brings the stop.
    /// </summary>
    [Fact]
    public void Backend_hears_starts_volume_changes_and_stops()
    {
        using var host = new HeadlessHost();
        var backend = new RecordingBackend();
        var system = AudioSystem.Of(host.World);
        system.Backend = backend;
        var s = Source(Clip(0.1f));
        s.Volume = 0.8f;
        s.Play();
        s.Volume = 0.5f;
        AudioOutput.Volume = 0.5f;
        s.Mute = true;
        s.Mute = false;
        host.Advance(0.2f);

        Assert.Equal(new[] { "start 0.8", "update 0.5", "update 0.25", "update 0", "update 0.25", "stop" }, backend.Calls);
    }

    [Fact]
    public void Failing_backend_falls_back_to_silence_without_an_error()
    {
        using var host = new HeadlessHost();
        using var log = new CapturingLogSink();
        var system = AudioSystem.Of(host.World);
        system.Backend = new BrokenBackend();
        var s = Source(Clip(0.5f));
        s.Play();
        Assert.True(s.IsPlaying);
        // The failure is recorded on the system and not thrown out of Play. The source keeps its
        // own time without sound, so the 0.5 s clip still ends within the 0.6 s below.
        Assert.True(system.BackendFailed);
        host.Advance(0.6f);
        Assert.False(s.IsPlaying);
        Assert.Empty(AudioLines(log.Errors));
        // The backend throws on start as well as on stop, yet a single audio warning is expected
        // for the whole run.
        Assert.Single(AudioLines(log.Warnings));
    }

    [Fact]
    public void GroupVolumesScaleOnlyTheirOwnSourcesAndReachPlayingVoices()
    {
        using var host = new HeadlessHost();
        var backend = new RecordingBackend();
        var system = AudioSystem.Of(host.World);
        system.Backend = backend;
        var effect = Source(Clip(1f));
        var click = Source(Clip(1f));
        click.Group = AudioGroup.Interface;
        effect.Volume = click.Volume = 0.8f;
        effect.Play();
        click.Play();
        // Drops the two start calls, so that the list below holds only what the group changes
        // cause.
        backend.Calls.Clear();

        system.SetGroupVolume(AudioGroup.Interface, 0.5f);
        system.SetGroupVolume(AudioGroup.Music, 0.1f); // nothing of that group plays
        // One call for the one voice in the Interface group: 0.8 × 0.5 = 0.4. The effect voice
        // gets no update, and the Music level finds no voice to change.
        Assert.Equal(new[] { "update 0.4" }, backend.Calls);
        Assert.Equal((0.8f, 0.4f), (effect.Voice!.Volume, click.Voice!.Volume));

        // Moving a playing source to another group applies the level set earlier for that group:
        // 0.8 × 0.1 = 0.08.
        click.Group = AudioGroup.Music;
        Assert.Equal(0.08f, click.Voice!.Volume, 3);
        // NaN is stored as 0, so it silences the group and does not spread through the volume
        // products. The effect source never had its group set, so this also shows that Effects is
        // the default.
        AudioOutput.SetGroupVolume(AudioGroup.Effects, float.NaN);
        Assert.Equal(0f, AudioOutput.GetGroupVolume(AudioGroup.Effects));
        Assert.Equal(0f, effect.Voice!.Volume);
        var later = Source(Clip(1f));
        later.Play();
        Assert.Equal(0f, later.Voice!.Volume); // a new voice starts at its group's level
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Volume_is_kept_between_zero_and_one(float set, float expected)
    {
        using var host = new HeadlessHost();
        var s = Source();
        s.Volume = set;
        Assert.Equal(expected, s.Volume);
    }

    private sealed class RecordingBackend : IAudioBackend
    {
        public List<string> Calls { get; } = new();
        /// <summary>
        /// Two decimals at most, so tests compare short texts such as 0.25 and not exact floats.
        /// </summary>
        public void StartVoice(AudioVoice voice) => Calls.Add($"start {voice.Volume:0.##}");
        public void StopVoice(AudioVoice voice) => Calls.Add("stop");
        public void SetPaused(AudioVoice voice, bool paused) => Calls.Add(paused ? "pause" : "resume");
        public void UpdateVoice(AudioVoice voice) => Calls.Add($"update {voice.Volume:0.##}");
        public void SeekVoice(AudioVoice voice) => Calls.Add("seek");
    }

    private sealed class BrokenBackend : IAudioBackend
    {
        public void StartVoice(AudioVoice voice) => throw new InvalidOperationException("no sound device");
        public void StopVoice(AudioVoice voice) => throw new InvalidOperationException("no sound device");
        public void SetPaused(AudioVoice voice, bool paused) { }
        public void UpdateVoice(AudioVoice voice) { }
        public void SeekVoice(AudioVoice voice) { }
    }
}
