using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Velmarsh.Engine.Rendering;
using NVector4 = System.Numerics.Vector4;

namespace Velmarsh.Engine.Desktop.Rendering;

/// <summary>
/// Runs the engine's named image effects without custom shaders (the desktop build has no shader
/// compiler): "Copy", "Fade" and "Vignette" are a copy plus a tinted overlay (a radial alpha mask for
/// the vignette); "WaterWave" draws the image on a fine grid whose texture coordinates are displaced
/// per vertex, which matches the per-pixel ripple closely at grid resolution; "Grayscale" reads the
/// viewport back and desaturates it on the CPU (exact, costs a few milliseconds per redraw at window
/// size, and the window only redraws on change). Unknown names are copies.
/// </summary>
internal sealed class EffectRunner : IDisposable
{
    private const int WaveColumns = 72, WaveRows = 128;
    private readonly GraphicsDevice _device;
    private readonly QuadBatch _batch;
    private readonly Dictionary<(int, int), Texture2D> _vignetteMasks = new();
    private Texture2D? _grayTexture;
    private Color[] _pixels = Array.Empty<Color>();

    public EffectRunner(GraphicsDevice device, QuadBatch batch) { _device = device; _batch = batch; }

    /// <summary>Seconds for time-driven effects without their own time parameter.</summary>
    public float Time { get; set; }

    public int LastDrawCalls { get; private set; }

    /// <summary>Runs one step from <paramref name="source"/> into <paramref name="destination"/> inside a viewport (target pixels, Y down).</summary>
    public void Run(EffectStep step, RenderTarget2D source, RenderTarget2D destination, Rectangle viewport)
    {
        LastDrawCalls = 0;
        switch (step.Effect)
        {
            case "Grayscale": Grayscale(step, source, destination, viewport); break;
            case "Fade": CopyThenOverlay(source, destination, viewport, null, Tint(step, "Color", Float(step, "Amount", 0))); break;
            case "Vignette": Vignette(step, source, destination, viewport); break;
            case "WaterWave": WaterWave(step, source, destination, viewport); break;
            default: CopyThenOverlay(source, destination, viewport, null, null); break;
        }
    }

    private void Begin(RenderTarget2D destination, Rectangle viewport)
    {
        _device.SetRenderTarget(destination);
        _batch.Begin(destination.Width, destination.Height);
        _batch.SetScissor(viewport);
    }

    private void End()
    {
        _batch.End();
        LastDrawCalls += _batch.DrawCalls;
    }

    private void CopyThenOverlay(Texture2D source, RenderTarget2D destination, Rectangle viewport, Texture2D? overlay, Color? overlayColor)
    {
        Begin(destination, viewport);
        _batch.SetBlend(BlendState.Opaque);
        _batch.AddRect(source, new RectangleF(0, 0, destination.Width, destination.Height), new RectangleF(0, 0, 1, 1), Color.White);
        if (overlayColor is { A: > 0 } c)
        {
            _batch.SetBlend(BlendState.AlphaBlend);
            _batch.AddRect(overlay, new RectangleF(viewport.X, viewport.Y, viewport.Width, viewport.Height), new RectangleF(0, 0, 1, 1), c);
        }
        End();
    }

    private void Vignette(EffectStep step, RenderTarget2D source, RenderTarget2D destination, Rectangle viewport)
    {
        var intensity = Math.Clamp(Float(step, "Intensity", 0.5f), 0, 1);
        var mask = VignetteMask(Float(step, "Radius", 0.75f), Float(step, "Softness", 0.45f));
        CopyThenOverlay(source, destination, viewport, mask, Tint(step, "Color", intensity));
    }

    // Alpha = smoothstep(radius, radius + softness, distance from the centre over the half-diagonal).
    private Texture2D VignetteMask(float radius, float softness)
    {
        var key = ((int)MathF.Round(radius * 100), (int)MathF.Round(MathF.Max(0.01f, softness) * 100));
        if (_vignetteMasks.TryGetValue(key, out var mask)) return mask;
        const int size = 128;
        var px = new Color[size * size];
        float r0 = key.Item1 / 100f, width = key.Item2 / 100f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var u = (x + 0.5f) / size * 2 - 1;
            var v = (y + 0.5f) / size * 2 - 1;
            var d = MathF.Sqrt(u * u + v * v) / MathF.Sqrt(2);
            var t = Math.Clamp((d - r0) / width, 0, 1);
            var a = t * t * (3 - 2 * t);
            px[y * size + x] = new Color(a, a, a, a);
        }
        mask = new Texture2D(_device, size, size);
        mask.SetData(px);
        _vignetteMasks[key] = mask;
        return mask;
    }

    private void Grayscale(EffectStep step, RenderTarget2D source, RenderTarget2D destination, Rectangle viewport)
    {
        var amount = Math.Clamp(Float(step, "Amount", 1), 0, 1);
        var area = Rectangle.Intersect(viewport, source.Bounds);
        if (area.Width <= 0 || area.Height <= 0) return;
        var n = area.Width * area.Height;
        if (_pixels.Length < n) _pixels = new Color[n];
        source.GetData(0, area, _pixels, 0, n);
        for (var i = 0; i < n; i++)
        {
            var c = _pixels[i];
            var l = 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
            _pixels[i] = new Color((byte)(c.R + (l - c.R) * amount), (byte)(c.G + (l - c.G) * amount), (byte)(c.B + (l - c.B) * amount), c.A);
        }
        if (_grayTexture == null || _grayTexture.Width != area.Width || _grayTexture.Height != area.Height)
        {
            _grayTexture?.Dispose();
            _grayTexture = new Texture2D(_device, area.Width, area.Height);
        }
        _grayTexture.SetData(_pixels, 0, n);
        Begin(destination, viewport);
        _batch.SetBlend(BlendState.Opaque);
        _batch.AddRect(_grayTexture, new RectangleF(area.X, area.Y, area.Width, area.Height), new RectangleF(0, 0, 1, 1), Color.White);
        End();
    }

    // The ripple: uv' = uv + normalize(d) * sin(|d| * distanceFactor + time * timeFactor) * totalFactor / 100
    //                    * clamp(waveWidth - | curWaveDis - |d| |, 0, 1) / waveWidth,
    // with d = (startPos - uv) stretched by the aspect ratio; uv runs over the viewport, Y up.
    // A material that was never given a wave distance holds no wave: the image is copied.
    private void WaterWave(EffectStep step, RenderTarget2D source, RenderTarget2D destination, Rectangle viewport)
    {
        if (!step.Floats.ContainsKey("_curWaveDis"))
        {
            CopyThenOverlay(source, destination, viewport, null, null);
            return;
        }
        float distanceFactor = Float(step, "_distanceFactor", 60), timeFactor = Float(step, "_timeFactor", -30);
        float totalFactor = Float(step, "_totalFactor", 1), waveWidth = MathF.Max(1e-4f, Float(step, "_waveWidth", 0.3f));
        float curWaveDis = Float(step, "_curWaveDis", 0);
        float time = step.Floats.TryGetValue("_time", out var t) ? t : Time;
        var start = step.Vectors.TryGetValue("_startPos", out var sp) ? sp : new NVector4(0.5f, 0.5f, 0, 0);
        float aspect = viewport.Height > 0 ? viewport.Width / (float)viewport.Height : 1;
        int w = destination.Width, h = destination.Height;

        Vector2 Sample(float u, float v)
        {
            var dx = (start.X - u) * aspect;
            var dy = start.Y - v;
            var dis = MathF.Sqrt(dx * dx + dy * dy);
            if (dis > 1e-6f)
            {
                var sin = MathF.Sin(dis * distanceFactor + time * timeFactor) * totalFactor * 0.01f;
                var fade = Math.Clamp(waveWidth - MathF.Abs(curWaveDis - dis), 0, 1) / waveWidth;
                u += dx / dis * sin * fade;
                v += dy / dis * sin * fade;
            }
            // Viewport uv (Y up) to the source texture's coordinates (Y down).
            return new Vector2((viewport.X + u * viewport.Width) / w, (viewport.Bottom - v * viewport.Height) / h);
        }

        Begin(destination, viewport);
        _batch.SetBlend(BlendState.Opaque);
        var row = new Vector2[WaveColumns + 1];
        var next = new Vector2[WaveColumns + 1];
        for (var i = 0; i <= WaveColumns; i++) row[i] = Sample(i / (float)WaveColumns, 0);
        for (var j = 0; j < WaveRows; j++)
        {
            float v0 = j / (float)WaveRows, v1 = (j + 1) / (float)WaveRows;
            for (var i = 0; i <= WaveColumns; i++) next[i] = Sample(i / (float)WaveColumns, v1);
            float yBottom = viewport.Bottom - v0 * viewport.Height, yTop = viewport.Bottom - v1 * viewport.Height;
            for (var i = 0; i < WaveColumns; i++)
            {
                float x0 = viewport.X + i / (float)WaveColumns * viewport.Width, x1 = viewport.X + (i + 1) / (float)WaveColumns * viewport.Width;
                _batch.Add(source, new(x0, yTop), new(x1, yTop), new(x0, yBottom), new(x1, yBottom), next[i], next[i + 1], row[i], row[i + 1], Color.White);
            }
            (row, next) = (next, row);
        }
        End();
    }

    private static float Float(EffectStep step, string name, float fallback) => step.Floats.TryGetValue(name, out var v) ? v : fallback;

    private static Color Tint(EffectStep step, string name, float alpha)
    {
        var c = step.Vectors.TryGetValue(name, out var v) ? v : new NVector4(0, 0, 0, 1);
        var a = Math.Clamp(alpha * (v == default ? 1 : c.W), 0, 1);
        return new Color(c.X * a, c.Y * a, c.Z * a, a);
    }

    public void Dispose()
    {
        foreach (var m in _vignetteMasks.Values) m.Dispose();
        _vignetteMasks.Clear();
        _grayTexture?.Dispose();
    }
}
