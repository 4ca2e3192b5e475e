using System.Numerics;
using Velmarsh.Engine.Mathematics;

namespace Velmarsh.Engine.Rendering;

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

    /// <summary>Sets a four-number parameter.</summary>
    public void SetVector(string name, Vector4 value) => _vectors[name] = value;

    /// <summary>A four-number parameter (zero when unset).</summary>
    public Vector4 GetVector(string name) => _vectors.GetValueOrDefault(name);

    /// <summary>A number parameter (0 when unset).</summary>
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    internal EffectStep ToStep(int source, int destination) =>
        new(Effect, source, destination, new Dictionary<string, float>(_floats), new Dictionary<string, Vector4>(_vectors));
}
