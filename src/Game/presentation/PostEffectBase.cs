using Velmarsh.Engine.Rendering;
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Game.Presentation;

/// <summary>
/// Base of the full-screen effects on a camera: each frame the camera hands its image over
/// (<see cref="OnRenderImage"/>) to be copied through the effect's material. Without a material
/// (no effect named, or one the engine does not run) the image is copied plainly.
/// </summary>
public abstract class PostEffectBase : Component, IImageEffect
{
    /// <summary>The named effect the material runs; set in the template.</summary>
    public string? shader;

    private EffectMaterial? _material;

    protected EffectMaterial? _Material => _material ??= GenerateMaterial(shader);

    string IImageEffect.Name => shader ?? GetType().Name;

    void IImageEffect.Apply(EffectContext context) => OnRenderImage(context, context.Source, context.Destination);

    bool IImageEffect.IsIdle => IsIdle;

    /// <summary>True when the image would come out unchanged this frame (the camera then skips the effect).</summary>
    protected virtual bool IsIdle => false;

    /// <summary>A material for the effect; none when none is named or the engine does not run it.</summary>
    protected static EffectMaterial? GenerateMaterial(string? shader) =>
        EffectMaterial.IsSupported(shader) ? new EffectMaterial(shader!) : null;

    /// <summary>Copies the camera image to the destination through the material.</summary>
    protected virtual void OnRenderImage(EffectContext context, int source, int destination) =>
        context.Blit(source, destination, _Material);
}
