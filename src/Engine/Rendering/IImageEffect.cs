namespace Velmarsh.Engine.Rendering;

/// <summary>
/// A full-screen effect on a camera's image. Each frame the camera's effects run in order; each
/// gets a source image (what the camera drew, or the previous effect's result) and a destination
/// image, and records what to do with <see cref="EffectContext.Blit(int, int, EffectMaterial?)"/>.
/// A camera effect may be added to <see cref="Camera.ImageEffects"/> or be a component on the camera's object.
/// </summary>
public interface IImageEffect
{
    /// <summary>Name shown in diagnostics.</summary>
    string Name { get; }

    /// <summary>Records the effect's steps for this frame.</summary>
    void Apply(EffectContext context);

    /// <summary>
    /// True when the effect would hand the image on unchanged this frame; the camera then leaves it
    /// out, so a still screen keeps its cheap redraws (only the area of a pulsing graphic).
    /// </summary>
    bool IsIdle => false;
}
