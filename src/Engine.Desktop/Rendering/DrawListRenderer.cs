using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Velmarsh.Engine.Rendering;
using EngineRect = Velmarsh.Engine.Mathematics.Rect;
using NVector2 = System.Numerics.Vector2;

namespace Velmarsh.Engine.Desktop.Rendering;

/// <summary>
/// Draws an engine <see cref="DrawList"/> into a render target of the back buffer's size: the
/// letterbox bar colour first, then each pass clipped to its viewport (cleared when the camera
/// asks), quads (blended normally or additively, as each asks) and text in list order, and a camera's
/// image effects through <see cref="EffectRunner"/>. Letterbox bars may then show the drawn screen,
/// blurred and darkened (<see cref="DrawList.BarBackdrop"/>).
/// </summary>
public sealed class DrawListRenderer : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly QuadBatch _batch;
    private readonly TextureCache _textures;
    private readonly TextPainter _text;
    private readonly EffectRunner _effects;
    private readonly Dictionary<int, RenderTarget2D> _images = new();
    private readonly List<RenderTarget2D> _inUse = new();
    private readonly Stack<RenderTarget2D> _free = new();
    private readonly List<RenderTarget2D> _blurChain = new();
    private int _frames;

    /// <summary>Creates the renderer on a graphics device with the text fonts.</summary>
    public DrawListRenderer(GraphicsDevice device, FontChain fonts)
    {
        _device = device;
        _batch = new QuadBatch(device);
        _textures = new TextureCache(device);
        _text = new TextPainter(fonts, device);
        _effects = new EffectRunner(device, _batch);
    }

    /// <summary>Seconds fed to time-driven effects (the water wave) that do not carry their own time.</summary>
    public float EffectTime { get => _effects.Time; set => _effects.Time = value; }

    /// <summary>Draw calls of the last <see cref="Render"/>.</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Textures held on the GPU.</summary>
    public int TextureCount => _textures.Count;

    /// <summary>Draws the list into <paramref name="target"/> (whose size is the back buffer's).</summary>
    public void Render(DrawList list, RenderTarget2D target)
    {
        LastDrawCalls = 0;
        _limit = null;
        _textures.DisposeRetired();
        _device.SetRenderTarget(target);
        _device.Clear(RenderSpace.Opaque(list.BarColor));
        foreach (var pass in list.Passes)
        {
            if (pass.Effects.Count == 0) DrawPass(list, pass, target, target);
            else RunPassWithEffects(list, pass, target);
        }
        if (list.BarBackdrop > 0) FillBars(list, target);
        _device.SetRenderTarget(null);
        if (++_frames % 300 == 0) _textures.Sweep();
    }

    /// <summary>
    /// Draws the list again inside <paramref name="area"/> only (back-buffer pixels, Y up), over what
    /// <paramref name="target"/> already holds from the last <see cref="Render"/> of the same list:
    /// the breathing of pulsing items at a new <see cref="EffectTime"/>. <paramref name="drawn"/> is
    /// the target's rectangle drawn (pixels from the top left; empty when the area is off the
    /// target). False (nothing drawn) when a pass has image effects, which need the whole image.
    /// </summary>
    public bool RenderArea(DrawList list, RenderTarget2D target, EngineRect area, out Rectangle drawn)
    {
        drawn = Rectangle.Empty;
        if (list.Passes.Any(p => p.Effects.Count > 0)) return false;
        LastDrawCalls = 0;
        var limit = Rectangle.Intersect(RenderSpace.ToTarget(area, target.Height), new Rectangle(0, 0, target.Width, target.Height));
        if (limit.Width <= 0 || limit.Height <= 0) return true;
        drawn = limit;
        _limit = limit;
        _device.SetRenderTarget(target);
        _batch.Begin(target.Width, target.Height);
        _batch.SetScissor(limit);
        _batch.SetBlend(BlendState.Opaque);
        _batch.AddRect(null, new RectangleF(limit.X, limit.Y, limit.Width, limit.Height), new RectangleF(0, 0, 1, 1), RenderSpace.Opaque(list.BarColor));
        _batch.SetBlend(BlendState.AlphaBlend);
        _batch.End();
        try
        {
            foreach (var pass in list.Passes) DrawPass(list, pass, target, target);
        }
        finally { _limit = null; }
        _device.SetRenderTarget(null);
        return true;
    }

    // While drawing an area, everything is clipped to it and no clear covers more than it.
    private Rectangle? _limit;

    private void DrawPass(DrawList list, DrawPass pass, RenderTarget2D into, RenderTarget2D frame)
    {
        int w = into.Width, h = into.Height;
        var viewport = RenderSpace.ToTarget(pass.Viewport, h);
        if (_limit is { } limit) viewport = Rectangle.Intersect(viewport, limit);
        if (viewport.Width <= 0 || viewport.Height <= 0) return;
        var full = viewport.X <= 0 && viewport.Y <= 0 && viewport.Right >= w && viewport.Bottom >= h;
        if (pass.Clear && full) _device.Clear(RenderSpace.Opaque(pass.ClearColor)); // far cheaper than filling with a quad
        _batch.Begin(w, h);
        _batch.SetScissor(viewport);
        if (pass.Clear && !full)
        {
            _batch.SetBlend(BlendState.Opaque);
            _batch.AddRect(null, new RectangleF(viewport.X, viewport.Y, viewport.Width, viewport.Height), new RectangleF(0, 0, 1, 1), RenderSpace.Opaque(pass.ClearColor));
            _batch.SetBlend(BlendState.AlphaBlend);
        }
        else if (!pass.Clear && !ReferenceEquals(into, frame))
        {
            // A camera that keeps what is below sees the earlier passes in its image.
            _batch.SetBlend(BlendState.Opaque);
            _batch.AddRect(frame, new RectangleF(0, 0, w, h), new RectangleF(0, 0, 1, 1), Color.White);
            _batch.SetBlend(BlendState.AlphaBlend);
        }
        Func<NVector2, NVector2> flip = p => new NVector2(p.X, h - p.Y);
        var items = list.Items;
        for (var i = pass.Start; i < pass.Start + pass.Count; i++)
        {
            var item = items[i];
            var scissor = item.HasClip ? Rectangle.Intersect(viewport, RenderSpace.ToTarget(item.Clip, h)) : viewport;
            if (scissor.Width <= 0 || scissor.Height <= 0) continue;
            _batch.SetScissor(scissor);
            var color = RenderSpace.Premultiplied(item.Pulse > 0f ? item.Color with { A = item.Color.A * item.PulseAlpha(EffectTime) } : item.Color);
            _batch.SetBlend(item.Kind == DrawItemKind.Quad && item.Blend == DrawBlend.Additive ? Additive : BlendState.AlphaBlend);
            if (item.Kind == DrawItemKind.Text) _text.Draw(_batch, item, flip, color);
            else
            {
                var tex = item.Texture != null ? _textures.Get(item.Texture, DrawnScale(item)) : null;
                _batch.Add(tex, RenderSpace.Flip(item.P1, h), RenderSpace.Flip(item.P2, h), RenderSpace.Flip(item.P0, h), RenderSpace.Flip(item.P3, h),
                    ToXna(item.Uv1), ToXna(item.Uv2), ToXna(item.Uv0), ToXna(item.Uv3), color);
            }
        }
        _batch.End();
        LastDrawCalls += _batch.DrawCalls;
    }

    private void RunPassWithEffects(DrawList list, DrawPass pass, RenderTarget2D frame)
    {
        var camera = Acquire(frame);
        _images[EffectStep.CameraImage] = camera;
        _device.SetRenderTarget(camera);
        _device.Clear(Color.Transparent);
        DrawPass(list, pass, camera, frame);
        var viewport = RenderSpace.ToTarget(pass.Viewport, frame.Height);
        foreach (var step in pass.Effects)
        {
            var source = Image(step.Source, frame);
            var destination = Image(step.Destination, frame);
            if (ReferenceEquals(source, destination))
            {
                // Reading and writing one image: go through a copy.
                var copy = Acquire(frame);
                _effects.Run(CopyStep, source, copy, viewport);
                source = copy;
            }
            _effects.Run(step, source, destination, viewport);
            LastDrawCalls += _effects.LastDrawCalls;
        }
        foreach (var image in _inUse) _free.Push(image);
        _inUse.Clear();
        _images.Clear();
    }

    // Premultiplied colour added to what is below; the image's alpha stays as it was, so a glow
    // over a transparent camera image still shows when that image is laid over the frame.
    private static readonly BlendState Additive = new()
    {
        Name = "Additive premultiplied",
        ColorSourceBlend = Blend.One, ColorDestinationBlend = Blend.One,
        AlphaSourceBlend = Blend.Zero, AlphaDestinationBlend = Blend.One,
    };

    private static readonly EffectStep CopyStep = new("Copy", 0, 0, new Dictionary<string, float>(), new Dictionary<string, System.Numerics.Vector4>());

    private RenderTarget2D Image(int id, RenderTarget2D frame)
    {
        if (id == EffectStep.Screen) return frame;
        if (!_images.TryGetValue(id, out var image))
        {
            image = Acquire(frame);
            _device.SetRenderTarget(image);
            _device.Clear(Color.Transparent);
            _images[id] = image;
        }
        return image;
    }

    private RenderTarget2D Acquire(RenderTarget2D like)
    {
        RenderTarget2D? image = null;
        while (image == null && _free.Count > 0)
        {
            var t = _free.Pop();
            if (t.Width == like.Width && t.Height == like.Height) image = t;
            else t.Dispose();
        }
        image ??= new RenderTarget2D(_device, like.Width, like.Height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        _inUse.Add(image);
        return image;
    }

    // The bars get the viewport's image, halved again and again with linear filtering (a cheap wide
    // blur), stretched to cover the whole window around the viewport and darkened.
    private void FillBars(DrawList list, RenderTarget2D frame)
    {
        var vp = Rectangle.Intersect(RenderSpace.ToTarget(list.Mapping.Viewport, frame.Height), frame.Bounds);
        if (vp.Width <= 0 || vp.Height <= 0 || vp == frame.Bounds) return;
        var blurred = BlurDown(frame, vp);
        var scale = MathF.Max(frame.Width / (float)vp.Width, frame.Height / (float)vp.Height);
        float w = vp.Width * scale, h = vp.Height * scale;
        var cover = new RectangleF(vp.Center.X - w / 2, vp.Center.Y - h / 2, w, h);
        var b = Math.Clamp(list.BarBackdrop, 0f, 1f);
        var tint = new Color(b, b, b, 1f);
        _device.SetRenderTarget(frame);
        _batch.Begin(frame.Width, frame.Height);
        _batch.SetBlend(BlendState.AlphaBlend); // over the bar colour, so the frame stays opaque where the blur's alpha rounds down
        foreach (var bar in Bars(frame.Bounds, vp))
        {
            _batch.SetScissor(bar);
            _batch.AddRect(blurred, cover, new RectangleF(0, 0, 1, 1), tint);
        }
        _batch.End();
        LastDrawCalls += _batch.DrawCalls;
    }

    private static IEnumerable<Rectangle> Bars(Rectangle all, Rectangle vp)
    {
        if (vp.Left > all.Left) yield return new Rectangle(all.Left, all.Top, vp.Left - all.Left, all.Height);
        if (vp.Right < all.Right) yield return new Rectangle(vp.Right, all.Top, all.Right - vp.Right, all.Height);
        if (vp.Top > all.Top) yield return new Rectangle(vp.Left, all.Top, vp.Width, vp.Top - all.Top);
        if (vp.Bottom < all.Bottom) yield return new Rectangle(vp.Left, vp.Bottom, vp.Width, all.Bottom - vp.Bottom);
    }

    private Texture2D BlurDown(RenderTarget2D frame, Rectangle vp)
    {
        const int steps = 4; // 1/16 of the viewport
        int w = vp.Width, h = vp.Height;
        Texture2D source = frame;
        var uv = new RectangleF(vp.X / (float)frame.Width, vp.Y / (float)frame.Height, vp.Width / (float)frame.Width, vp.Height / (float)frame.Height);
        for (var i = 0; i < steps; i++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            var t = SmallTarget(i, w, h);
            _device.SetRenderTarget(t);
            _batch.Begin(w, h);
            _batch.SetBlend(BlendState.Opaque);
            _batch.SetScissor(new Rectangle(0, 0, w, h));
            _batch.AddRect(source, new RectangleF(0, 0, w, h), uv, Color.White);
            _batch.End();
            LastDrawCalls += _batch.DrawCalls;
            source = t;
            uv = new RectangleF(0, 0, 1, 1);
        }
        // Two passes of a four-tap box at the smallest size round the halving's blocky steps off.
        var spare = SmallTarget(steps, w, h);
        var from = (RenderTarget2D)source;
        var quarter = new Color(0.25f, 0.25f, 0.25f, 0.25f);
        float du = 1f / w, dv = 1f / h;
        for (var pass = 0; pass < 2; pass++)
        {
            _device.SetRenderTarget(spare);
            _device.Clear(Color.Transparent);
            _batch.Begin(w, h);
            _batch.SetBlend(Sum);
            _batch.SetScissor(new Rectangle(0, 0, w, h));
            foreach (var (x, y) in new[] { (-du, -dv), (du, -dv), (-du, dv), (du, dv) })
                _batch.AddRect(from, new RectangleF(0, 0, w, h), new RectangleF(x, y, 1, 1), quarter);
            _batch.End();
            LastDrawCalls += _batch.DrawCalls;
            (from, spare) = (spare, from);
        }
        return from;
    }

    // Plain sum of the taps (the stock additive state weights them by their alpha once more).
    private static readonly BlendState Sum = new()
    {
        ColorSourceBlend = Blend.One, ColorDestinationBlend = Blend.One,
        AlphaSourceBlend = Blend.One, AlphaDestinationBlend = Blend.One,
    };

    private RenderTarget2D SmallTarget(int slot, int w, int h)
    {
        while (_blurChain.Count <= slot) _blurChain.Add(null!);
        var t = _blurChain[slot];
        if (t == null || t.Width != w || t.Height != h)
        {
            t?.Dispose();
            _blurChain[slot] = t = new RenderTarget2D(_device, w, h, false, SurfaceFormat.Color, DepthFormat.None);
        }
        return t;
    }

    private static Vector2 ToXna(NVector2 v) => new(v.X, v.Y);

    // Target pixels per image pixel along the quad's top and left edges, the larger of the two.
    private static float DrawnScale(DrawItem item)
    {
        var texture = item.Texture!;
        var size = new NVector2(texture.Width, texture.Height);
        float across = ((item.Uv2 - item.Uv1) * size).Length(), down = ((item.Uv1 - item.Uv0) * size).Length();
        float wide = across > 0 ? (item.P2 - item.P1).Length() / across : 1f;
        float tall = down > 0 ? (item.P1 - item.P0).Length() / down : 1f;
        return MathF.Max(wide, tall);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var t in _free) t.Dispose();
        _free.Clear();
        foreach (var t in _blurChain) t?.Dispose();
        _blurChain.Clear();
        _effects.Dispose();
        _textures.Dispose();
        _batch.Dispose();
    }
}
