using Velmarsh.Engine.Resources;

namespace Velmarsh.Engine.Audio;

/// <summary>
/// One sound being played: a source's main clip or one of its one-shots. The audio system owns
/// it and advances <see cref="Position"/> with engine time; a backend reads it to mix the sound.
/// </summary>
public sealed class AudioVoice
{
    private static long _nextId;

    internal AudioVoice(AudioSource? source, AudioClip clip, bool loop, bool oneShot, float volumeScale)
    {
        Id = Interlocked.Increment(ref _nextId);
        Source = source;
        Clip = clip;
        Loop = loop;
        IsOneShot = oneShot;
        VolumeScale = volumeScale;
    }

    /// <summary>Unique id of the voice in this process.</summary>
    public long Id { get; }

    /// <summary>The source playing the voice (none for voices started straight on the system).</summary>
    public AudioSource? Source { get; }

    /// <summary>The clip played.</summary>
    public AudioClip Clip { get; }

    /// <summary>The volume group it is heard in: its source's group (effects for voices without a source).</summary>
    public AudioGroup Group => Source?.Group ?? AudioGroup.Effects;

    /// <summary>Whether the clip starts again from the beginning when it ends.</summary>
    public bool Loop { get; internal set; }

    /// <summary>True for a fire-and-forget sound started with <see cref="AudioSource.PlayOnce"/>.</summary>
    public bool IsOneShot { get; }

    /// <summary>Extra factor of a one-shot (1 for a main voice).</summary>
    public float VolumeScale { get; }

    /// <summary>Volume heard, 0..1: source volume × one-shot factor × group volume × global volume, 0 when muted.</summary>
    public float Volume { get; internal set; }

    /// <summary>Playback speed factor (1 = normal).</summary>
    public float Pitch { get; internal set; } = 1f;

    /// <summary>Play position in seconds.</summary>
    public double Position { get; internal set; }

    /// <summary>True while the voice is held by a pause.</summary>
    public bool IsPaused { get; internal set; }

    /// <summary>True once the voice ended or was stopped.</summary>
    public bool IsFinished { get; internal set; }

    /// <summary>Frame the voice started in (it does not advance during that frame).</summary>
    internal long StartFrame { get; set; }

    /// <summary>Free slot for the backend's own state of this voice.</summary>
    public object? BackendState { get; set; }

    /// <inheritdoc />
    public override string ToString() => $"voice {Id} {Clip.Name} {(IsOneShot ? "one-shot" : "main")} at {Position:0.###}s";
}
