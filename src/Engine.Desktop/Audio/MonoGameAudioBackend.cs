using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework.Audio;
using Velmarsh.Engine.Audio;
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Resources;

namespace Velmarsh.Engine.Desktop.Audio;

/// <summary>
/// Plays the audio system's voices through the window's sound output. Clips become 16-bit sound
/// effects once (cached per clip); a voice that starts or is moved past the beginning plays the
/// rest of its clip from a slice and, when it loops, continues with the whole clip. Streamed clips
/// (music) are decoded a few buffers ahead while they play (<see cref="SoundStream"/>). Without sound
/// hardware the backend turns silent on its first failure, logs it once as information and keeps
/// accepting calls.
/// </summary>
public sealed class MonoGameAudioBackend : IAudioBackend
{
    private sealed class VoiceState
    {
        public SoundEffectInstance? Instance;
        public SoundEffect? Slice;
        public bool PlayingSlice;
        public SoundStream? Stream;
    }

    private readonly ConditionalWeakTable<AudioClip, SoundEffect> _effects = new();
    private readonly List<AudioVoice> _voices = new();

    /// <summary>True once sound output failed; everything after is silent.</summary>
    public bool IsSilent { get; private set; }

    /// <summary>
    /// How this machine's game makes its backend, decided once before the window opens: where the
    /// machine has no sound output (see <see cref="SoundDevices.ChooseSilence"/>) the voices go to the
    /// silent backend and nothing is decoded or mixed; else <see cref="Open"/>.
    /// </summary>
    public static Func<IAudioBackend> FactoryForThisMachine()
    {
        var silent = SoundDevices.ChooseSilence();
        SoundDevices.PrepareEnvironment(); // the window's library may still open the output: its silent driver then
        return silent ? static () => NullAudioBackend.Instance : Open;
    }

    /// <summary>Opens the sound output (its silent driver where there is no device), or gives the silent backend when it cannot be opened.</summary>
    public static IAudioBackend Open()
    {
        SoundDevices.PrepareEnvironment();
        try
        {
            _ = SoundEffect.MasterVolume; // opens the device
            using var probe = new SoundEffect(new byte[4], 22050, AudioChannels.Mono);
            return new MonoGameAudioBackend();
        }
        catch (Exception e) when (IsNoHardware(e))
        {
            Log.Info($"No sound device ({e.GetType().Name}); audio plays silently.");
            return NullAudioBackend.Instance;
        }
    }

    /// <inheritdoc />
    public void StartVoice(AudioVoice voice) => Guard(() =>
    {
        var state = new VoiceState();
        voice.BackendState = state;
        _voices.Add(voice);
        Play(voice, state, voice.Position);
        if (voice.IsPaused) state.Instance?.Pause();
    });

    /// <inheritdoc />
    public void StopVoice(AudioVoice voice) => Guard(() =>
    {
        _voices.Remove(voice);
        if (voice.BackendState is VoiceState s) Release(s);
        voice.BackendState = null;
    });

    /// <inheritdoc />
    public void SetPaused(AudioVoice voice, bool paused) => Guard(() =>
    {
        if (voice.BackendState is not VoiceState { Instance: { } i }) return;
        if (paused && i.State == SoundState.Playing) i.Pause();
        else if (!paused && i.State == SoundState.Paused) i.Resume();
    });

    /// <inheritdoc />
    public void UpdateVoice(AudioVoice voice) => Guard(() =>
    {
        if (voice.BackendState is not VoiceState { Instance: { } i } s) return;
        Apply(voice, i);
        if (s.Stream != null) s.Stream.Loop = voice.Loop;
        else if (!s.PlayingSlice) i.IsLooped = voice.Loop;
    });

    /// <inheritdoc />
    public void SeekVoice(AudioVoice voice) => Guard(() =>
    {
        if (voice.BackendState is not VoiceState s) return;
        Release(s);
        Play(voice, s, voice.Position);
        if (voice.IsPaused) s.Instance?.Pause();
    });

    /// <inheritdoc />
    public void Update() => Guard(() =>
    {
        foreach (var voice in _voices)
        {
            if (voice.BackendState is VoiceState { Stream: { } stream }) { stream.Feed(); continue; }
            // A looping voice that played the rest of its clip from a slice goes on with the whole clip.
            if (voice.BackendState is not VoiceState { PlayingSlice: true, Instance: { State: SoundState.Stopped } } s || !voice.Loop) continue;
            Release(s);
            Play(voice, s, 0);
        }
    });

    private void Play(AudioVoice voice, VoiceState state, double from)
    {
        var clip = voice.Clip;
        var frames = clip.FrameCount;
        var startFrame = (int)Math.Clamp(from * clip.Frequency, 0, frames);
        if (frames == 0 || (startFrame >= frames && !voice.Loop)) return;
        if (SoundStream.CanStream(clip))
        {
            SoundStream stream;
            try { stream = new SoundStream(clip, startFrame >= frames ? 0 : startFrame, voice.Loop); }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                // The file went away or changed under a streamed clip: this voice is silent, the others play on.
                Log.Warning($"Cannot stream audio '{clip.Path}': {e.Message}");
                return;
            }
            state.Stream = stream;
            state.Instance = stream.Instance;
            Apply(voice, stream.Instance);
            stream.Start();
            return;
        }
        SoundEffect effect;
        if (startFrame <= 0 || startFrame >= frames)
        {
            effect = _effects.GetValue(clip, Convert);
            state.PlayingSlice = false;
        }
        else
        {
            state.Slice = Convert(clip, startFrame);
            effect = state.Slice;
            state.PlayingSlice = true;
        }
        var instance = effect.CreateInstance();
        instance.IsLooped = voice.Loop && !state.PlayingSlice;
        Apply(voice, instance);
        state.Instance = instance;
        instance.Play();
    }

    private static void Apply(AudioVoice voice, SoundEffectInstance instance)
    {
        instance.Volume = Math.Clamp(voice.Volume, 0f, 1f);
        // The output takes the pitch in octaves (-1..1); the voice has a speed factor.
        instance.Pitch = Math.Clamp(MathF.Log2(Math.Clamp(voice.Pitch, 0.5f, 2f)), -1f, 1f);
    }

    private static void Release(VoiceState s)
    {
        if (s.Stream != null)
        {
            s.Stream.Dispose();
            s.Stream = null;
            s.Instance = null;
        }
        if (s.Instance != null) { s.Instance.Stop(); s.Instance.Dispose(); s.Instance = null; }
        s.Slice?.Dispose();
        s.Slice = null;
        s.PlayingSlice = false;
    }

    private static SoundEffect Convert(AudioClip clip) => Convert(clip, 0);

    /// <summary>The clip from a frame on as 16-bit PCM, mono or stereo (further channels are dropped), at a rate the output accepts.</summary>
    internal static SoundEffect Convert(AudioClip clip, int startFrame)
    {
        var (pcm, rate, channels) = ToPcm(clip, startFrame);
        return new SoundEffect(pcm, rate, channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo);
    }

    internal static (byte[] Pcm, int Rate, int Channels) ToPcm(AudioClip clip, int startFrame)
    {
        int inChannels = clip.Channels, outChannels = Math.Min(2, inChannels);
        var samples = clip.ReadAllSamples();
        var frames = Math.Max(0, samples.Length / inChannels - startFrame);
        var rate = Math.Clamp(clip.Frequency, 8000, 48000);
        // A rate outside what the output takes is resampled (nearest frame) so the clip keeps its length.
        var outFrames = rate == clip.Frequency ? frames : (int)((long)frames * rate / clip.Frequency);
        var pcm = new byte[outFrames * outChannels * 2];
        if (rate == clip.Frequency)
        {
            SoundStream.ToPcm(samples.AsSpan(startFrame * inChannels), inChannels, outFrames, outChannels, pcm);
            return (pcm, rate, outChannels);
        }
        for (var f = 0; f < outFrames; f++)
        {
            var src = startFrame + (int)((long)f * clip.Frequency / rate);
            SoundStream.ToPcm(samples.AsSpan(src * inChannels, inChannels), inChannels, 1, outChannels, pcm.AsSpan(f * outChannels * 2, outChannels * 2));
        }
        return (pcm, rate, outChannels);
    }

    private void Guard(Action action)
    {
        if (IsSilent) return;
        try { action(); }
        catch (Exception e) when (IsNoHardware(e))
        {
            IsSilent = true;
            Log.Info($"Sound output stopped working ({e.GetType().Name}); audio plays silently.");
        }
        catch (InstancePlayLimitException)
        {
            // Too many sounds at once: this one is dropped, the rest play on.
            if (!_limitLogged) Log.Warning("Too many sounds at once; some are not heard.");
            _limitLogged = true;
        }
    }

    private bool _limitLogged;

    private static bool IsNoHardware(Exception e) =>
        e is NoAudioHardwareException or TypeInitializationException or DllNotFoundException
        || e.InnerException is NoAudioHardwareException;
}
