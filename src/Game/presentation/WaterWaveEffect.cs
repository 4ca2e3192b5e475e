using System.Numerics;
using Velmarsh.Engine.Input;
using Velmarsh.Engine.Rendering;

namespace Velmarsh.Game.Presentation;

/// <summary>
/// A ring of ripples that grows from a corner of the screen over the camera image. Key A (or
/// <see cref="ShowEffect"/>) starts a wave and restarts it on every further call; the wave is
/// never switched off, but once its ring has passed the farthest corner it displaces nothing, so
/// from then on it no longer asks for redraws and the camera leaves it out (as before the first wave).
/// </summary>
public class WaterWaveEffect : PostEffectBase
{
    public float distanceFactor = 60f;
    public float timeFactor = -30f;
    public float totalFactor = 1f;
    public float waveWidth = 0.3f;
    public float waveSpeed = 0.3f;
    public float waveStartTime;
    public Vector4 startPos = new(0.5f, 0.5f, 0f, 0f);
    public bool showEffect;

    /// <summary>Starts (or restarts) a wave from the screen's lower-left corner.</summary>
    public void ShowEffect()
    {
        startPos = Vector4.Zero;
        waveStartTime = (float)SceneObject.World.Time.SinceStart;
        showEffect = true;
        SceneObject.World.MarkVisualChange();
    }

    /// <summary>How far the ring has travelled (in screen heights) at engine time <paramref name="now"/>.</summary>
    public float WaveDistance(double now) => ((float)now - waveStartTime) * waveSpeed;

    /// <summary>Whether the ring still touches the screen of the given width ÷ height.</summary>
    public bool IsWaveOnScreen(double now, float aspect)
    {
        if (!showEffect) return false;
        var farthest = 0f;
        for (var corner = 0; corner < 4; corner++)
        {
            var dx = (startPos.X - (corner & 1)) * aspect;
            var dy = startPos.Y - (corner >> 1);
            farthest = MathF.Max(farthest, MathF.Sqrt(dx * dx + dy * dy));
        }
        return WaveDistance(now) < farthest + waveWidth;
    }

    protected override void OnFrame()
    {
        var world = SceneObject.World;
        if (world.Input.WasKeyPressed(Key.A)) ShowEffect();
        // While the ring is on screen every frame changes, and once more when it has left, so the
        // last frame drawn is the plain image.
        var running = !IsIdle;
        if (running || _wasRunning) world.MarkVisualChange();
        _wasRunning = running;
    }

    private bool _wasRunning;

    // Before the first wave and once the ring has left the screen the image passes unchanged.
    protected override bool IsIdle =>
        GetComponent<Camera>() is not { } camera || camera.PixelRect is not { Height: > 0 } r
        || !IsWaveOnScreen(SceneObject.World.Time.SinceStart, r.Width / r.Height);

    protected override void OnRenderImage(EffectContext context, int source, int destination)
    {
        var material = _Material;
        if (showEffect && material != null)
        {
            material.SetFloat("_distanceFactor", distanceFactor);
            material.SetFloat("_timeFactor", timeFactor);
            material.SetFloat("_totalFactor", totalFactor);
            material.SetFloat("_waveWidth", waveWidth);
            material.SetFloat("_curWaveDis", WaveDistance(context.TimeSinceStart));
            material.SetVector("_startPos", startPos);
        }
        context.Blit(source, destination, material);
    }
}
