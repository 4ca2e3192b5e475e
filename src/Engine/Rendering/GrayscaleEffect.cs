namespace Velmarsh.Engine.Rendering;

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
