using Velmarsh.Engine.Scenes;

namespace Velmarsh.Engine.Rendering;

/// <summary>Base of the engine's own effect components: one material, blitted from source to destination.</summary>
public abstract class MaterialEffect : Component, IImageEffect
{
    /// <summary>Name of the effect the backend runs.</summary>
    public abstract string EffectName { get; }

    string IImageEffect.Name => EffectName;

    /// <summary>Fills the material's parameters for this frame.</summary>
    protected abstract void SetParameters(EffectMaterial material);

    /// <inheritdoc />
    public void Apply(EffectContext context)
    {
        var m = new EffectMaterial(EffectName);
        SetParameters(m);
        context.Blit(context.Source, context.Destination, m);
    }

    /// <summary>Sets a field and marks a redraw.</summary>
    protected void Set(ref float field, float value)
    {
        if (field == value) return;
        field = value;
        SceneObject?.World.MarkVisualChange();
    }
}
