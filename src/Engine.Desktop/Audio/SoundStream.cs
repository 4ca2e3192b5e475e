using Microsoft.Xna.Framework.Audio;
using Velmarsh.Engine.Resources;

namespace Velmarsh.Engine.Desktop.Audio;

/// <summary>
/// Plays a streamed clip: decodes it block by block from its reader into a queue of output
/// buffers, topped up every frame, so only a fraction of a second is ever decoded ahead. A looping
/// stream starts the reader over at its end.
/// </summary>
internal sealed class SoundStream : IDisposable
{
    /// <summary>Frames per output buffer (about 93 ms at 44.1 kHz).</summary>
    public const int BlockFrames = 4096;

    /// <summary>Buffers kept queued: enough for the slowest frame pace of the window (paused, 10 a second).</summary>
    public const int QueueDepth = 4;

    private readonly IAudioSampleReader _reader;
    private readonly DynamicSoundEffectInstance _instance;
    private readonly int _outChannels;
    private readonly float[] _block;
    private readonly byte[] _pcm;
    private bool _ended;

    public SoundStream(AudioClip clip, long startFrame, bool loop)
    {
        _reader = clip.OpenReader();
        try
        {
            _reader.Position = startFrame;
            _outChannels = Math.Min(2, _reader.Channels);
            _instance = new DynamicSoundEffectInstance(_reader.Frequency, _outChannels == 1 ? AudioChannels.Mono : AudioChannels.Stereo);
        }
        catch
        {
            _reader.Dispose();
            throw;
        }
        _block = new float[BlockFrames * _reader.Channels];
        _pcm = new byte[BlockFrames * _outChannels * 2];
        Loop = loop;
    }

    /// <summary>Whether a clip can be streamed by the output (it takes 8–48 kHz); others are played decoded whole.</summary>
    public static bool CanStream(AudioClip clip) => clip.IsStreamed && clip.Frequency is >= 8000 and <= 48000;

    /// <summary>The output instance (volume, pitch, pause).</summary>
    public SoundEffectInstance Instance => _instance;

    /// <summary>Whether the reader starts over at its end.</summary>
    public bool Loop { get; set; }

    /// <summary>Buffers submitted in all.</summary>
    public int Submitted { get; private set; }

    /// <summary>Queues the first buffers and starts playing.</summary>
    public void Start()
    {
        Feed();
        _instance.Play();
    }

    /// <summary>Tops the queue up to <see cref="QueueDepth"/> buffers.</summary>
    public void Feed()
    {
        var rewound = false;
        while (!_ended && _instance.PendingBufferCount < QueueDepth)
        {
            int n;
            try { n = _reader.Read(_block); }
            catch (IOException) { n = 0; _ended = true; } // the file became unreadable: the sound ends here
            if (n == 0)
            {
                // A clip that yields nothing even from its start would spin: it ends instead.
                if (!_ended && Loop && !rewound && _reader.FrameCount > 0) { _reader.Position = 0; rewound = true; continue; }
                _ended = true;
                break;
            }
            rewound = false;
            var frames = n / _reader.Channels;
            ToPcm(_block, _reader.Channels, frames, _outChannels, _pcm);
            _instance.SubmitBuffer(_pcm, 0, frames * _outChannels * 2);
            Submitted++;
        }
    }

    /// <summary>Interleaved floats to 16-bit PCM, keeping the first <paramref name="outChannels"/> channels.</summary>
    internal static void ToPcm(ReadOnlySpan<float> samples, int inChannels, int frames, int outChannels, Span<byte> pcm)
    {
        var o = 0;
        for (var f = 0; f < frames; f++)
        for (var c = 0; c < outChannels; c++)
        {
            var v = (short)Math.Clamp(MathF.Round(samples[f * inChannels + c] * 32767f), -32768, 32767);
            pcm[o++] = (byte)v;
            pcm[o++] = (byte)(v >> 8);
        }
    }

    public void Dispose()
    {
        _instance.Stop();
        _instance.Dispose();
        _reader.Dispose();
    }
}
