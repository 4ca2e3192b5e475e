using Velmarsh.Engine.Audio;
using Velmarsh.Engine.Mathematics;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.Tweening;
using Velmarsh.Engine.UI;

namespace Velmarsh.Samples.Demo;

/// <summary>
/// The demo scene's lamp: its button lights the seal (it swells once and brightens) and warms the
/// line of text to brass; pressing again dims both. The lit state stays until the next press.
/// </summary>
public sealed class DemoLamp : Component
{
    /// <summary>The image that swells and brightens.</summary>
    public Image? Seal;
    /// <summary>The line whose colour changes.</summary>
    public Text? Line;
    /// <summary>The button's label, switched between <see cref="LightLabel"/> and <see cref="DimLabel"/>.</summary>
    public Text? ButtonLabel;
    /// <summary>Sound of a press.</summary>
    public AudioClip? PressSound;

    /// <summary>Seal tint while dark.</summary>
    public Color SealDark = new(0.55f, 0.57f, 0.62f);
    /// <summary>Seal tint while lit.</summary>
    public Color SealLit = Color.White;
    /// <summary>Line colour while dark (paper).</summary>
    public Color LineDark = new(0.91f, 0.863f, 0.753f);
    /// <summary>Line colour while lit (brass).</summary>
    public Color LineLit = new(0.788f, 0.647f, 0.353f);
    /// <summary>Label that lights the lamp.</summary>
    public string LightLabel = "点亮灯火";
    /// <summary>Label that dims it again.</summary>
    public string DimLabel = "熄灭灯火";
    /// <summary>How much the seal swells at the top of its pulse.</summary>
    public float PulseScale = 1.12f;

    /// <summary>Whether the lamp is lit.</summary>
    public bool IsLit { get; private set; }

    /// <inheritdoc />
    protected override void OnCreated() => Show(instant: true);

    /// <summary>Lights the lamp, or dims it when lit (bound to the button's click).</summary>
    public void Toggle()
    {
        IsLit = !IsLit;
        if (PressSound != null) SceneObject.GetOrAddComponent<AudioSource>().PlayOnce(PressSound);
        Show(instant: false);
    }

    private void Show(bool instant)
    {
        if (ButtonLabel != null) ButtonLabel.Value = IsLit ? DimLabel : LightLabel;
        if (Seal != null)
        {
            var seal = Seal;
            Tweens.Kill(seal);
            Tweens.Kill(seal.Transform);
            if (instant)
            {
                seal.Color = IsLit ? SealLit : SealDark;
                seal.Transform.LocalScale = System.Numerics.Vector3.One;
            }
            else
            {
                Tweens.Color(() => seal.Color, c => seal.Color = c, IsLit ? SealLit : SealDark, 0.45f).SetTarget(seal);
                Tweens.Sequence()
                    .Append(seal.Transform.TweenScale(IsLit ? PulseScale : 0.94f, 0.22f))
                    .Append(seal.Transform.TweenScale(1f, 0.38f).SetEase(Ease.InOutSine))
                    .SetTarget(seal.Transform);
            }
        }
        if (Line != null)
        {
            var line = Line;
            Tweens.Kill(line);
            if (instant) line.Color = IsLit ? LineLit : LineDark;
            else Tweens.Color(() => line.Color, c => line.Color = c, IsLit ? LineLit : LineDark, 0.6f).SetTarget(line);
        }
    }
}
