using Velmarsh.Engine.Mathematics;

namespace Velmarsh.Engine.Rendering;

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
