using Velmarsh.Engine.Mathematics;

namespace Velmarsh.Engine.Rendering;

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
