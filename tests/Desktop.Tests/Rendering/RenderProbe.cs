using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using Velmarsh.Engine.Desktop.Rendering;
using Velmarsh.Engine.Hosting;
using Velmarsh.Engine.Rendering;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.UI;
using Texture = Velmarsh.Engine.Resources.Texture;
using EngineColor = Velmarsh.Engine.Mathematics.Color;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Velmarsh.Desktop.Tests.Rendering;

/// <summary>Small scenes drawn through the real renderer, read back as pixels addressed like the engine (Y up).</summary>
internal sealed class RenderProbe : IDisposable
{
    private readonly GraphicsThread _gpu;
    private readonly DrawListRenderer _renderer;

    public RenderProbe(GraphicsThread gpu, FontChain fonts, int width, int height)
    {
        _gpu = gpu;
        Host = new HeadlessHost(width, height);
        _renderer = gpu.Run(() => new DrawListRenderer(gpu.Device, fonts));
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;

    /// <summary>An overlay canvas without scaling: canvas units are back-buffer pixels of the viewport.</summary>
    public SceneObject Canvas()
    {
        var obj = new SceneObject("Canvas", rect: true);
        obj.AddComponent<Canvas>();
        return obj;
    }

    /// <summary>A plain-colour image of a size, centred on a point of its parent (offset from the centre).</summary>
    public Image Box(SceneObject parent, EngineColor color, Vector2 size, Vector2 offset = default, string name = "Box")
    {
        var obj = new SceneObject(name, rect: true, parent: parent.Transform);
        var rt = obj.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = offset;
        var image = obj.AddComponent<Image>();
        image.Sprite = new Sprite(Texture.Solid(4, 4, EngineColor.White));
        image.Color = color;
        return image;
    }

    /// <summary>Steps a frame, builds the draw list and renders it; returns the pixels.</summary>
    public Frame Render(EngineColor? bars = null)
    {
        Host.StepFrame();
        return _gpu.Run(() =>
        {
            World.Current = World;
            var list = DrawListBuilder.Build(World);
            if (bars is { } b) list.BarColor = b;
            int w = World.Screen.Width, h = World.Screen.Height;
            using var target = new RenderTarget2D(_gpu.Device, w, h, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            _renderer.Render(list, target);
            var px = new XnaColor[w * h];
            target.GetData(px);
            return new Frame(px, w, h);
        });
    }

    /// <summary>
    /// Steps a frame and renders it at effect time 0, then draws only the pulsing area again at
    /// <paramref name="time"/> over it; also renders the whole list at that time, for comparison.
    /// </summary>
    public (Frame First, Frame Area, Frame Whole) RenderPulseArea(float time)
    {
        Host.StepFrame();
        return _gpu.Run(() =>
        {
            World.Current = World;
            var list = DrawListBuilder.Build(World);
            int w = World.Screen.Width, h = World.Screen.Height;
            using var target = new RenderTarget2D(_gpu.Device, w, h, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            _renderer.EffectTime = 0;
            _renderer.Render(list, target);
            var first = Read(target);
            _renderer.EffectTime = time;
            Assert.True(_renderer.RenderArea(list, target, list.PulseArea!.Value, out _));
            var area = Read(target);
            _renderer.Render(list, target);
            return (first, area, Read(target));
        });
    }

    private static Frame Read(RenderTarget2D target)
    {
        var px = new XnaColor[target.Width * target.Height];
        target.GetData(px);
        return new Frame(px, target.Width, target.Height);
    }

    public void Dispose()
    {
        _gpu.Run(() => _renderer.Dispose());
        Host.Dispose();
    }
}

/// <summary>Read-back pixels; <see cref="At"/> takes engine coordinates (origin lower-left).</summary>
internal sealed record Frame(XnaColor[] Pixels, int Width, int Height)
{
    public XnaColor At(int x, int yUp) => Pixels[(Height - 1 - yUp) * Width + x];

    /// <summary>Whether a pixel is within <paramref name="tolerance"/> (0..255 per channel) of a colour.</summary>
    public bool Is(int x, int yUp, EngineColor c, int tolerance = 6)
    {
        var p = At(x, yUp);
        return Math.Abs(p.R - c.R * 255) <= tolerance && Math.Abs(p.G - c.G * 255) <= tolerance && Math.Abs(p.B - c.B * 255) <= tolerance;
    }

    /// <summary>Bounds (engine coordinates) of the pixels brighter than a threshold inside a region; null when none.</summary>
    public (int MinX, int MinY, int MaxX, int MaxY)? LitBounds(int x0, int y0, int x1, int y1, int threshold = 128)
    {
        int minX = int.MaxValue, minY = int.MaxValue, maxX = int.MinValue, maxY = int.MinValue;
        for (var y = y0; y <= y1; y++)
        for (var x = x0; x <= x1; x++)
        {
            var p = At(x, y);
            if (Math.Max(p.R, Math.Max(p.G, p.B)) < threshold) continue;
            minX = Math.Min(minX, x); maxX = Math.Max(maxX, x); minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
        }
        return minX == int.MaxValue ? null : (minX, minY, maxX, maxY);
    }
}
