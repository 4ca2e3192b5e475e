/*
 * Checks that a clip gives the same samples whether it is decoded whole or streamed from its file.
 * AudioFiles.Load chooses between the two by comparing the clip's length with streamLongerThan, so
 * the tests load one file with a limit above and a limit below its length and compare the results.
 * Seeking is compared by a shared helper, and damaged files must give null plus a logged error.
 */
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Resources;

namespace Velmarsh.Engine.Tests.Resources;

public sealed class AudioFileTests : IDisposable
{
    /// <summary>
    /// Read from the test's output directory, so the build has to copy the tone there.
    /// </summary>
    private static readonly string Tone = Path.Combine(AppContext.BaseDirectory, "Resources", "tone.ogg");
    private readonly ContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void Ogg_clips_load_from_the_store_and_stream_the_same_samples_they_decode_to()
    {
        _content.Write("Audio/tone.ogg", File.ReadAllBytes(Tone));

        var whole = _content.Store.Load<AudioClip>("Audio/tone")!;
        Assert.False(whole.IsStreamed); // one second: an effect, decoded whole
        Assert.Equal((2, 22050), (whole.Channels, whole.Frequency));
        Assert.Equal(1f, whole.Length, 2);
        // Guards against a decoder that returns the right number of samples but only silence.
        Assert.Contains(whole.Samples, s => MathF.Abs(s) > 0.2f);

        // The half-second limit is below the clip's one second, which forces the streamed form.
        var streamed = AudioFiles.Load(Path.Combine(_content.Root, "Audio", "tone.ogg"), streamLongerThan: 0.5f, out var error)!;
        Assert.Null(error);
        Assert.True(streamed.IsStreamed);
        Assert.Empty(streamed.Samples);
        Assert.Equal(whole.FrameCount, streamed.FrameCount);
        Assert.Equal(whole.Samples, streamed.ReadAllSamples());
        AssertSeeksLike(whole, streamed, frame: 11025);
    }

    [Fact]
    public void Long_wav_clips_stream_from_the_file_block_by_block()
    {
        // 1000 frames at 8000 Hz last 0.125 s, which lies between the two limits used below: whole
        // at 1 s, streamed at 0.1 s.
        var pcm = new byte[2 * 2 * 1000]; // 1000 stereo frames of 16 bits
        // A ramp in steps of 31 from -16000. It passes the 16-bit maximum near sample 1574 and
        // wraps to negative, so both signs and large values occur.
        for (var i = 0; i < pcm.Length / 2; i++) BitConverter.TryWriteBytes(pcm.AsSpan(2 * i), (short)(i * 31 - 16000));
        _content.Write("Audio/long.wav", TestMedia.Wav(1, 2, 8000, 16, pcm));
        var file = Path.Combine(_content.Root, "Audio", "long.wav");

        var whole = AudioFiles.Load(file, streamLongerThan: 1f, out _)!;
        var streamed = AudioFiles.Load(file, streamLongerThan: 0.1f, out _)!;

        Assert.False(whole.IsStreamed);
        Assert.True(streamed.IsStreamed);
        Assert.Equal((2, 8000, 1000L), (streamed.Channels, streamed.Frequency, streamed.FrameCount));
        using (var reader = streamed.OpenReader())
        {
            // 601 floats hold at most 300 stereo frames, so the 1000 frames need at least four
            // reads and block borders are crossed.
            var block = new float[2 * 300 + 1]; // an odd buffer still gets whole frames
            var read = new List<float>();
            int n;
            while ((n = reader.Read(block)) > 0)
            {
                Assert.Equal(0, n % 2);
                read.AddRange(block.AsSpan(0, n));
            }
            Assert.Equal(whole.Samples, read);
        }
        AssertSeeksLike(whole, streamed, frame: 999);
    }

    [Theory]
    [InlineData("OggS not really a stream")]
    [InlineData("RIFF....WAVE")]
    public void Damaged_audio_files_are_logged_and_give_none(string content)
    {
        using var log = new CapturingLogSink();
        // The extension is matched to the content so that the damaged data reaches the decoder for
        // its own format.
        var ext = content.StartsWith("OggS") ? ".ogg" : ".wav";
        _content.Write("Audio/bad" + ext, System.Text.Encoding.ASCII.GetBytes(content));
        Assert.Null(_content.Store.Load<AudioClip>("Audio/bad"));
        Assert.Contains(log.Errors, e => e.Contains("Audio/bad"));
    }

    /// <summary>
    /// Compares up to four frames read after a seek with the same stretch of the whole clip. Close
    /// to the end fewer remain: frame 999 of 1000 leaves one stereo frame, so both sides must hold
    /// two samples.
    /// </summary>
    private static void AssertSeeksLike(AudioClip whole, AudioClip streamed, long frame)
    {
        using var reader = streamed.OpenReader();
        reader.Position = frame;
        var block = new float[4 * streamed.Channels];
        var n = reader.Read(block);
        var expected = whole.Samples.Skip((int)(frame * whole.Channels)).Take(block.Length).ToArray();
        Assert.Equal(expected, block[..n]);
        reader.Position = whole.FrameCount + 50; // past the end: clamped, nothing more
        Assert.Equal(0, reader.Read(block));
    }
}
