namespace Velmarsh.Engine.Audio;

/// <summary>
/// The volume group a source belongs to. Each group has its own volume in the audio system (the
/// settings' sliders drive them), applied on top of the source's own volume.
/// </summary>
public enum AudioGroup
{
    /// <summary>Sound effects (the default group of a source).</summary>
    Effects = 0,

    /// <summary>Music.</summary>
    Music = 1,

    /// <summary>Interface sounds: button clicks and the like.</summary>
    Interface = 2,
}
