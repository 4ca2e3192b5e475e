using System.Numerics;
using Velmarsh.Engine.Mathematics;
using Velmarsh.Engine.Scenes;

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
}

/// <summary>
/// Named effect with parameters, run by the backend in place of a shader. Known names:
/// "Copy", "Grayscale" (Amount), "Vignette" (Intensity, Radius, Softness, Color), "Fade" (Amount, Color),
/// "WaterWave" (_distanceFactor, _timeFactor, _totalFactor, _waveWidth, _curWaveDis, _startPos).
/// </summary>
public sealed class EffectMaterial
{
    private static readonly HashSet<string> Known = new() { "Copy", "Grayscale", "Vignette", "Fade", "WaterWave" };
    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, Vector4> _vectors = new();

    /// <summary>Creates a material for a named effect.</summary>
    public EffectMaterial(string effect) => Effect = effect;

    /// <summary>The effect name.</summary>
    public string Effect { get; }

    /// <summary>Whether the named effect is one the engine's backends run.</summary>
    public static bool IsSupported(string? effect) => effect != null && Known.Contains(effect);

    /// <summary>Sets a number parameter.</summary>
    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>Sets a colour parameter (stored as a vector r, g, b, a).</summary>
    public void SetColor(string name, Color value) => _vectors[name] = new Vector4(value.R, value.G, value.B, value.A);

    /// <summary>A number parameter (0 when unset).</summary>
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    internal EffectStep ToStep(int source, int destination) =>
        new(Effect, source, destination, new Dictionary<string, float>(_floats), new Dictionary<string, Vector4>(_vectors));
}

/// <summary>What an image effect works with for one frame.</summary>
public sealed class EffectContext
{
    private readonly List<EffectStep> _steps;
    private readonly Func<int> _newImage;
    internal bool Recorded;

    internal EffectContext(Camera camera, int source, int destination, List<EffectStep> steps, Func<int> newImage)
    {
        Camera = camera; Source = source; Destination = destination; _steps = steps; _newImage = newImage;
    }

    /// <summary>The camera whose image this is.</summary>
    public Camera Camera { get; }

    /// <summary>Id of the image to read.</summary>
    public int Source { get; }

    /// <summary>Id of the image to write.</summary>
    public int Destination { get; }

    /// <summary>Seconds since the game started (engine time).</summary>
    public float TimeSinceStart => (float)Camera.SceneObject.World.Time.SinceStart;

    /// <summary>A temporary image for multi-step effects.</summary>
    public int GetTemporary() => _newImage();

    /// <summary>Copies one image to another through a material (none = plain copy).</summary>
    public void Blit(int source, int destination, EffectMaterial? material = null)
    {
        Recorded = true;
        _steps.Add((material ?? new EffectMaterial("Copy")).ToStep(source, destination));
    }
}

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

/// <summary>Desaturates the camera image: 0 = unchanged, 1 = fully grey.</summary>
public sealed class GrayscaleEffect : MaterialEffect
{
    private float _amount = 1f;
    /// <inheritdoc />
    public override string EffectName => "Grayscale";
    /// <summary>How grey (0..1).</summary>
    public float Amount { get => _amount; set => Set(ref _amount, value); }
    /// <inheritdoc />
    protected override void SetParameters(EffectMaterial m) => m.SetFloat("Amount", _amount);
}

/// <summary>Darkens the edges of the camera image.</summary>
public sealed class VignetteEffect : MaterialEffect
{
    private float _intensity = 0.5f, _radius = 0.75f, _softness = 0.45f;
    /// <inheritdoc />
    public override string EffectName => "Vignette";
    /// <summary>Darkness at the corners (0..1).</summary>
    public float Intensity { get => _intensity; set => Set(ref _intensity, value); }
    /// <summary>Distance from the centre (0..1 of the half-diagonal) where darkening starts.</summary>
    public float Radius { get => _radius; set => Set(ref _radius, value); }
    /// <summary>Width of the soft edge.</summary>
    public float Softness { get => _softness; set => Set(ref _softness, value); }
    /// <summary>Colour the edges fade to.</summary>
    public Color Color { get; set; } = Color.Black;
    /// <inheritdoc />
    protected override void SetParameters(EffectMaterial m)
    {
        m.SetFloat("Intensity", _intensity); m.SetFloat("Radius", _radius); m.SetFloat("Softness", _softness); m.SetColor("Color", Color);
    }
}

/// <summary>Blends the camera image towards a colour: 0 = unchanged, 1 = the colour only.</summary>
public sealed class FadeEffect : MaterialEffect
{
    private float _amount;
    /// <inheritdoc />
    public override string EffectName => "Fade";
    /// <summary>Blend amount (0..1).</summary>
    public float Amount { get => _amount; set => Set(ref _amount, value); }
    /// <summary>Colour faded to.</summary>
    public Color Color { get; set; } = Color.Black;
    /// <inheritdoc />
    protected override void SetParameters(EffectMaterial m) { m.SetFloat("Amount", _amount); m.SetColor("Color", Color); }
}
