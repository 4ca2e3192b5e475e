using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Engine.Audio;

/// <summary>
/// Plays a clip on a scene object: one main voice (<see cref="Play"/>, <see cref="Stop"/>,
/// <see cref="Pause"/>) plus any number of fire-and-forget one-shots. Playback follows engine time:
/// a clip that does not loop stops once its length has passed. Disabling or destroying the
/// component stops everything it plays.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private bool _loop;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _mute;
    private AudioGroup _group;
    private AudioVoice? _voice;
    private readonly List<AudioVoice> _oneShots = new();

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops the main voice.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            StopMain();
            _clip = value;
        }
    }

    /// <summary>Whether the main clip starts over when it ends.</summary>
    public bool Loop { get => _loop; set { _loop = value; RefreshMain(); } }

    /// <summary>Volume, 0..1.</summary>
    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); RefreshAll(); }
    }

    /// <summary>Playback speed factor, -3..3 (1 = normal; 0 holds the position).</summary>
    public float Pitch
    {
        get => _pitch;
        set { _pitch = Math.Clamp(float.IsNaN(value) ? 1f : value, -3f, 3f); RefreshAll(); }
    }

    /// <summary>The volume group the source is heard in (effects by default).</summary>
    public AudioGroup Group { get => _group; set { _group = value; RefreshAll(); } }

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute { get => _mute; set { _mute = value; RefreshAll(); } }

    /// <summary>Play the clip whenever the component becomes active and enabled ("play on creation").</summary>
    public bool PlayOnCreated { get; set; } = true;

    /// <summary>True while the main clip plays (false when stopped, paused or ended).</summary>
    public bool IsPlaying => _voice is { IsFinished: false, IsPaused: false };

    /// <summary>True while the main clip is held by <see cref="Pause"/>.</summary>
    public bool IsPaused => _voice is { IsFinished: false, IsPaused: true };

    /// <summary>One-shots still sounding.</summary>
    public int OneShotCount => _oneShots.Count;

    /// <summary>The main voice while it plays or is paused.</summary>
    public AudioVoice? Voice => _voice is { IsFinished: false } ? _voice : null;

    /// <summary>Position of the main clip in seconds (0 when stopped). Setting it seeks within the clip.</summary>
    public float Time
    {
        get => Voice is { } v ? (float)v.Position : _pendingTime;
        set
        {
            var t = float.IsNaN(value) ? 0f : Math.Max(0f, value);
            if (Voice is { } v) System?.Seek(v, t);
            else _pendingTime = _clip == null ? 0f : Math.Min(t, _clip.Length);
        }
    }

    private float _pendingTime;

    private AudioSystem? System => SceneObject?.World is { } w ? AudioSystem.Of(w) : null;

    /// <summary>Plays the clip from the start (or from a <see cref="Time"/> set while stopped).</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Cannot play audio on {SceneObject?.Name}: the source is not active and enabled.");
            return;
        }
        var start = Voice == null ? _pendingTime : 0f;
        StopMain();
        if (_clip == null) return;
        _voice = System!.Start(SceneObject.World, this, _clip, _loop, oneShot: false, volumeScale: 1f, position: start);
    }

    /// <summary>Stops the main clip and every one-shot; the position goes back to 0.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var v in _oneShots.ToArray()) System?.Stop(v);
        _oneShots.Clear();
    }

    /// <summary>Holds the main clip at its position.</summary>
    public void Pause() { if (Voice is { } v) System?.SetPaused(v, true); }

    /// <summary>Continues a paused main clip.</summary>
    public void UnPause() { if (Voice is { } v) System?.SetPaused(v, false); }

    /// <summary>Plays a clip once beside the main clip, at <paramref name="volumeScale"/> × <see cref="Volume"/>.</summary>
    public void PlayOnce(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Cannot play audio on {SceneObject?.Name}: the source is not active and enabled.");
            return;
        }
        var scale = Math.Clamp(float.IsNaN(volumeScale) ? 0f : volumeScale, 0f, 1f);
        _oneShots.Add(System!.Start(SceneObject.World, this, clip, loop: false, oneShot: true, volumeScale: scale, position: 0));
    }

    internal void VoiceEnded(AudioVoice voice)
    {
        if (ReferenceEquals(voice, _voice)) { _voice = null; _pendingTime = 0f; }
        else _oneShots.Remove(voice);
    }

    private void StopMain()
    {
        if (_voice != null) System?.Stop(_voice);
        _voice = null;
        _pendingTime = 0f;
    }

    private void RefreshMain() { if (Voice is { } v) System?.Refresh(v); }

    private void RefreshAll()
    {
        RefreshMain();
        foreach (var v in _oneShots) System?.Refresh(v);
    }

    /// <inheritdoc />
    protected internal override void OnEnabled()
    {
        if (PlayOnCreated && _clip != null) Play();
    }

    /// <inheritdoc />
    protected internal override void OnDisabled() => Stop();

    /// <inheritdoc />
    protected internal override void OnDestroyed() => Stop();
}
