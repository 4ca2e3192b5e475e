using Velmarsh.Engine.Audio;
using Velmarsh.Engine.Desktop.Audio;
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Hosting;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Desktop.Tests.Audio;

public sealed class SoundOutputTests
{
    [Fact]
    public void Clips_become_16_bit_pcm_clamped_with_extra_channels_dropped_and_odd_rates_resampled()
    {
        // Three channels, two frames, one sample out of range.
        var clip = new AudioClip(new[] { 1f, -1f, 0.5f, 2f, 0f, -0.25f }, 3, 22050);
        var (pcm, rate, channels) = MonoGameAudioBackend.ToPcm(clip, 0);
        Assert.Equal((22050, 2), (rate, channels));
        // Samples are interleaved, so the frames are (1, -1, 0.5) and (2, 0, -0.25). The third of
        // each is dropped, 2 is clamped to 1, and the scale is 32767 both ways, which makes -1
        // come out as -32767 and not -32768.
        Assert.Equal(new short[] { 32767, -32767, 32767, 0 }, Samples(pcm));

        // The second argument is the frame to start from: skipping frame 0 leaves (2, 0).
        var (fromSecond, _, _) = MonoGameAudioBackend.ToPcm(clip, 1);
        Assert.Equal(new short[] { 32767, 0 }, Samples(fromSecond));

        // 96 kHz is above what the output takes: halved, the clip keeps its length.
        var fast = new AudioClip(new float[9600], 1, 96000);
        var (resampled, fastRate, _) = MonoGameAudioBackend.ToPcm(fast, 0);
        Assert.Equal(48000, fastRate);
        // 9600 samples at 96 kHz last 0.1 s, which is 4800 samples at 48 kHz, of two bytes each.
        Assert.Equal(4800 * 2, resampled.Length);
    }

    [Theory]
    [InlineData(null, null, false, false)]
    [InlineData("/run/user/0", "pulse/native", false, true)]
    [InlineData(null, null, true, true)]
    public void A_machine_has_sound_output_with_a_sound_server_or_an_alsa_playback_device(string? runtimeDir, string? socket, bool alsaPlayback, bool expected)
    {
        // HasOutput gets its environment, file check and folder listing as delegates, so the rows
        // don't depend on the sound hardware of the machine running them.
        string? Env(string name) => name == "XDG_RUNTIME_DIR" ? runtimeDir : null;
        bool Exists(string path) => socket != null && runtimeDir != null && path == Path.Combine(runtimeDir, socket);
        // ALSA ends the name of a playback device in "p" and of a capture device in "c"; a card
        // that can only record must not count as output.
        IEnumerable<string> List(string dir) => alsaPlayback ? new[] { "/dev/snd/controlC0", "/dev/snd/pcmC0D0p" } : new[] { "/dev/snd/controlC0", "/dev/snd/pcmC0D0c" };
        // On other systems the test ends here and passes without checking.
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal(expected, SoundDevices.HasOutput(Env, Exists, List));
    }

    /// <summary>
    /// A named driver outweighs the other two inputs, as the "pulse" row shows with quiet set to
    /// "1". Without one, either a missing output or the quiet variable is enough for silence.
    /// </summary>
    [Theory]
    [InlineData(null, false, null, true)]        // no output: nothing is opened, decoded or mixed
    [InlineData(null, true, "1", true)]          // a headless session (tests, benchmarks)
    [InlineData(null, true, null, false)]        // a player's machine with sound
    [InlineData("null", false, null, false)]     // a driver named by hand is opened as asked
    [InlineData("pulse", true, "1", false)]
    public void The_game_stays_silent_without_opening_the_output_only_where_there_is_none_and_no_driver_was_named(string? driver, bool output, string? quiet, bool silent)
    {
        string? Env(string name) => name switch { SoundDevices.DriverVariable => driver, "VELMARSH_QUIET" => quiet, _ => null };
        Assert.Equal(silent, SoundDevices.ChooseSilence(Env, () => output));
    }

    [Fact]
    public void Sources_play_seek_loop_and_stop_through_the_output_without_errors()
    {
        using var log = new CapturingLogSink();
        var before = AudioSystem.BackendFactory;
        AudioSystem.BackendFactory = MonoGameAudioBackend.Open;
        try
        {
            using var host = new HeadlessHost();
            // One second of tone: 22050 samples at 22050 Hz.
            var samples = new float[22050];
            for (var i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.1f) * 0.2f;
            var clip = new AudioClip(samples, 1, 22050) { Name = "tone" };
            var source = new SceneObject("Speaker").AddComponent<AudioSource>();
            source.PlayOnCreated = false;
            source.Clip = clip;
            source.Loop = true;
            source.Play();
            host.Advance(0.1f);
            source.Time = 0.5f;     // seek: plays the rest from a slice
            // At this pitch the half second left after the seek lasts about 0.33 s, so the 0.7 s
            // advance below is sure to cross the end.
            source.Pitch = 1.5f;
            source.Volume = 0.3f;
            host.Advance(0.7f);     // past the end of the slice: the loop goes on with the whole clip
            source.PlayOnce(clip, 0.5f);
            source.Pause();
            host.Advance(0.1f);
            source.UnPause();
            source.Stop();
            host.Advance(0.1f);
            Assert.False(source.IsPlaying);
            Assert.False(AudioSystem.Of(host.World).BackendFailed);
        }
        finally { AudioSystem.BackendFactory = before; }
        // Read after the try block has disposed the host, so trouble logged during teardown counts
        // too.
        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void Streamed_clips_keep_a_few_buffers_queued_and_a_looping_one_reads_its_file_again()
    {
        var file = Path.Combine(Path.GetTempPath(), "velmarsh-stream-" + Guid.NewGuid().ToString("N") + ".wav");
        using var log = new CapturingLogSink();
        var before = AudioSystem.BackendFactory;
        try
        {
            // 0.25 s at 22.05 kHz: a little more than one output buffer.
            var pcm = Enumerable.Range(0, 5512).SelectMany(i => BitConverter.GetBytes((short)(MathF.Sin(i * 0.05f) * 8000))).ToArray();
            File.WriteAllBytes(file, TestMedia.Wav(1, 1, 22050, 16, pcm));
            // A threshold of 0 makes even this quarter-second clip a streamed one.
            var clip = AudioFiles.Load(file, streamLongerThan: 0f, out _)!;
            Assert.True(SoundStream.CanStream(clip));
            if (MonoGameAudioBackend.Open() is not MonoGameAudioBackend) return; // no sound output at all here

            using (var once = new SoundStream(clip, 0, loop: false))
            {
                once.Start();
                once.Feed();
                // The clip is slightly longer than one buffer, so it takes two; the extra Feed
                // must not add a third when the clip doesn't loop.
                Assert.Equal(2, once.Submitted); // the whole clip, and no more
            }
            using (var looped = new SoundStream(clip, 5000, loop: true))
            {
                looped.Start();
                // Only 512 of the 5512 frames are left after frame 5000, so the queue can't be
                // filled without going back to the start of the file.
                Assert.True(looped.Submitted >= SoundStream.QueueDepth); // read from frame 5000, then again from the start
            }

            AudioSystem.BackendFactory = MonoGameAudioBackend.Open;
            using var host = new HeadlessHost();
            var source = new SceneObject("Music").AddComponent<AudioSource>();
            source.PlayOnCreated = false;
            source.Group = AudioGroup.Music;
            source.Clip = clip;
            source.Loop = true;
            source.Play();
            host.Advance(0.3f);
            source.Time = 0.1f;
            AudioSystem.Of(host.World).SetGroupVolume(AudioGroup.Music, 0.5f);
            source.Pause();
            source.UnPause();
            host.Advance(0.3f);
            source.Stop();

            File.Delete(file); // a streamed clip whose file went away: that voice is silent, sound goes on
            source.Play();
            host.Advance(0.1f);
            Assert.False(AudioSystem.Of(host.World).BackendFailed);
            Assert.Contains(log.Warnings, w => w.Contains("Cannot stream audio"));
            // The warning just checked is expected; without clearing it the empty-log checks at
            // the end would fail.
            log.Clear();
        }
        finally
        {
            AudioSystem.BackendFactory = before;
            // File.Delete does nothing when the file is already gone, so this holds both after the
            // delete above and after an early exit.
            File.Delete(file);
        }
        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
    }

    /// <summary>
    /// Joins byte pairs, low byte first. The shift binds tighter than the "or", and the cast brings
    /// the sign back: 0x01, 0x80 gives 0x8001, which is -32767.
    /// </summary>
    private static short[] Samples(byte[] pcm) => Enumerable.Range(0, pcm.Length / 2).Select(i => (short)(pcm[2 * i] | pcm[2 * i + 1] << 8)).ToArray();
}
