using Velmarsh.Engine.Scenes;

namespace Velmarsh.Engine.Audio;

/// <summary>
/// The ears of the scene. Sound is not positional, so the listener only carries the global
/// volume and pause of the running world's audio.
/// </summary>
public sealed class AudioOutput : Component
{
    /// <summary>Global volume (0..1) of the current world.</summary>
    public static float Volume
    {
        get => AudioSystem.Of(World.Current).MasterVolume;
        set => AudioSystem.Of(World.Current).MasterVolume = value;
    }

    /// <summary>Volume (0..1) of a group of the current world.</summary>
    public static float GetGroupVolume(AudioGroup group) => AudioSystem.Of(World.Current).GetGroupVolume(group);

    /// <summary>Sets the volume (0..1) of a group of the current world.</summary>
    public static void SetGroupVolume(AudioGroup group, float volume) => AudioSystem.Of(World.Current).SetGroupVolume(group, volume);

    /// <summary>Holds every sound of the current world while true.</summary>
    public static bool Paused
    {
        get => AudioSystem.Of(World.Current).Paused;
        set => AudioSystem.Of(World.Current).Paused = value;
    }
}
