using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Engine.Audio;

/// <summary>
/// Keeps the voices of a world: advances their positions with engine time, ends one-shot clips
/// when their length has passed, and tells the backend about every change. Without a backend (or
/// when the backend fails) the state is kept all the same and nothing is heard.
/// </summary>
public sealed class AudioSystem : IEngineSystem
{
    private readonly List<AudioVoice> _voices = new();
    private IAudioBackend _backend;
    private float _masterVolume = 1f;
    private readonly float[] _groupVolumes = { 1f, 1f, 1f };
    private readonly HashSet<object>[] _groupSilencers = { new(), new(), new() };
    private bool _paused;
    private bool _failed;

    /// <summary>Makes the backend of new audio systems (the desktop host sets its mixer here); none = silent.</summary>
    public static Func<IAudioBackend>? BackendFactory { get; set; }

    /// <summary>Creates a system with the backend of <see cref="BackendFactory"/> or the silent one.</summary>
    public AudioSystem()
    {
        _backend = NullAudioBackend.Instance;
        if (BackendFactory != null)
        {
            try { _backend = BackendFactory() ?? NullAudioBackend.Instance; }
            catch (Exception e) { Fail(e); }
        }
    }

    /// <summary>The audio system of a world, created on first use.</summary>
    public static AudioSystem Of(World world) => world.GetOrAddSystem<AudioSystem>();

    /// <inheritdoc />
    public int Order => 100;

    /// <summary>Where voices are heard. Setting it hands every running voice to the new backend.</summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            var next = value ?? NullAudioBackend.Instance;
            if (ReferenceEquals(next, _backend)) return;
            var running = _voices.ToArray();
            foreach (var v in running) Call(b => b.StopVoice(v));
            _backend = next;
            _failed = false;
            foreach (var v in running)
            {
                v.BackendState = null;
                Call(b => b.StartVoice(v));
                if (v.IsPaused) Call(b => b.SetPaused(v, true));
            }
        }
    }

    /// <summary>True when the backend failed and sound was switched off.</summary>
    public bool BackendFailed => _failed;

    /// <summary>Voices playing or paused, oldest first.</summary>
    public IReadOnlyList<AudioVoice> Voices => _voices;

    /// <summary>Global volume (0..1) applied to every voice.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            var v = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            if (v == _masterVolume) return;
            _masterVolume = v;
            foreach (var voice in _voices.ToArray()) Refresh(voice);
        }
    }

    /// <summary>Volume (0..1) of a group; 1 until set.</summary>
    public float GetGroupVolume(AudioGroup group) => _groupVolumes[GroupIndex(group)];

    /// <summary>Sets a group's volume (0..1); every voice of the group is heard at once at the new level.</summary>
    public void SetGroupVolume(AudioGroup group, float volume)
    {
        var i = GroupIndex(group);
        var v = Math.Clamp(float.IsNaN(volume) ? 0f : volume, 0f, 1f);
        if (v == _groupVolumes[i]) return;
        _groupVolumes[i] = v;
        foreach (var voice in _voices.ToArray())
            if (voice.Group == group) Refresh(voice);
    }

    /// <summary>
    /// Silences a group on behalf of <paramref name="owner"/> (a full-window video over the game's
    /// music) without touching its volume setting; the group is heard again once every owner that
    /// silenced it has called <see cref="Unsilence"/>. Silencing twice for one owner counts once.
    /// </summary>
    public void Silence(AudioGroup group, object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (_groupSilencers[GroupIndex(group)].Add(owner)) RefreshGroup(group);
    }

    /// <summary>Ends <paramref name="owner"/>'s silencing of a group; nothing when it had not silenced it.</summary>
    public void Unsilence(AudioGroup group, object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (_groupSilencers[GroupIndex(group)].Remove(owner)) RefreshGroup(group);
    }

    /// <summary>Whether some owner silences the group now.</summary>
    public bool IsSilenced(AudioGroup group) => _groupSilencers[GroupIndex(group)].Count > 0;

    private void RefreshGroup(AudioGroup group)
    {
        foreach (var voice in _voices.ToArray())
            if (voice.Group == group) Refresh(voice);
    }

    private static int GroupIndex(AudioGroup group) =>
        group is >= AudioGroup.Effects and <= AudioGroup.Interface ? (int)group : throw new ArgumentOutOfRangeException(nameof(group), group, "unknown audio group");

    /// <summary>Holds every voice where it is (positions stop advancing) until set back to false.</summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            _paused = value;
            foreach (var v in _voices.ToArray())
                if (!v.IsPaused) Call(b => b.SetPaused(v, value));
        }
    }

    internal AudioVoice Start(World world, AudioSource? source, AudioClip clip, bool loop, bool oneShot, float volumeScale, double position)
    {
        var voice = new AudioVoice(source, clip, loop, oneShot, volumeScale)
        {
            Position = Math.Clamp(position, 0, clip.Length),
            StartFrame = world.Time.FrameCount,
        };
        ComputeMix(voice);
        _voices.Add(voice);
        Call(b => b.StartVoice(voice));
        if (_paused) Call(b => b.SetPaused(voice, true));
        return voice;
    }

    internal void Stop(AudioVoice? voice)
    {
        if (voice == null || voice.IsFinished) return;
        voice.IsFinished = true;
        _voices.Remove(voice);
        Call(b => b.StopVoice(voice));
    }

    internal void SetPaused(AudioVoice voice, bool paused)
    {
        if (voice.IsFinished || voice.IsPaused == paused) return;
        voice.IsPaused = paused;
        if (!_paused) Call(b => b.SetPaused(voice, paused));
    }

    internal void Seek(AudioVoice voice, double position)
    {
        if (voice.IsFinished) return;
        voice.Position = Math.Clamp(position, 0, voice.Clip.Length);
        Call(b => b.SeekVoice(voice));
    }

    /// <summary>Recomputes a voice's volume, pitch and loop from its source and tells the backend.</summary>
    internal void Refresh(AudioVoice voice)
    {
        if (voice.IsFinished) return;
        ComputeMix(voice);
        Call(b => b.UpdateVoice(voice));
    }

    private void ComputeMix(AudioVoice voice)
    {
        var s = voice.Source;
        var sourceVolume = s == null ? 1f : s.Mute ? 0f : s.Volume;
        var group = IsSilenced(voice.Group) ? 0f : GetGroupVolume(voice.Group);
        voice.Volume = sourceVolume * voice.VolumeScale * group * _masterVolume;
        voice.Pitch = s?.Pitch ?? 1f;
        if (s != null && !voice.IsOneShot) voice.Loop = s.Loop;
    }

    /// <summary>Advances voices by the frame's time and ends the ones whose clip ran out.</summary>
    public void OnFrame(World world)
    {
        if (_voices.Count == 0) { Call(b => b.Update()); return; }
        var dt = (double)world.Time.UnsteppedFrameDelta;
        var frame = world.Time.FrameCount;
        if (!_paused)
        {
            foreach (var v in _voices.ToArray())
            {
                if (v.IsPaused || v.IsFinished || v.StartFrame >= frame) continue;
                Advance(v, dt);
            }
        }
        Call(b => b.Update());
    }

    private void Advance(AudioVoice v, double dt)
    {
        var length = (double)v.Clip.Length;
        var pos = v.Position + dt * Math.Abs(v.Pitch);
        if (pos < length) { v.Position = pos; return; }
        if (v.Loop && length > 0) { v.Position = pos % length; return; }
        v.Position = length;
        var source = v.Source;
        Stop(v);
        source?.VoiceEnded(v);
    }

    private void Call(Action<IAudioBackend> call)
    {
        if (_failed) return;
        try { call(_backend); }
        catch (Exception e) { Fail(e); }
    }

    private void Fail(Exception e)
    {
        _failed = true;
        _backend = NullAudioBackend.Instance;
        Log.Warning($"Sound output is unavailable ({e.GetType().Name}: {e.Message}); playing silently.");
    }
}
