using Microsoft.Xna.Framework;
using EngineColor = Velmarsh.Engine.Mathematics.Color;
using EngineRect = Velmarsh.Engine.Mathematics.Rect;
using NVector2 = System.Numerics.Vector2;

namespace Velmarsh.Engine.Desktop.Rendering;

/// <summary>Conversions between the engine's drawing space (pixels, Y up, straight alpha) and the GPU's (Y down, premultiplied).</summary>
internal static class RenderSpace
{
    /// <summary>An engine point in target pixels (origin upper-left).</summary>
    public static Vector2 Flip(NVector2 p, int targetHeight) => new(p.X, targetHeight - p.Y);

    /// <summary>An engine rectangle (Y up) as a whole-pixel target rectangle (Y down).</summary>
    public static Rectangle ToTarget(EngineRect r, int targetHeight)
    {
        var x0 = (int)MathF.Round(r.X);
        var x1 = (int)MathF.Round(r.XMax);
        var y0 = (int)MathF.Round(targetHeight - r.YMax);
        var y1 = (int)MathF.Round(targetHeight - r.Y);
        return new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>A straight-alpha engine colour as a premultiplied GPU colour.</summary>
    public static Color Premultiplied(EngineColor c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new Color(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    /// <summary>An opaque GPU colour.</summary>
    public static Color Opaque(EngineColor c) => new(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), Math.Clamp(c.A, 0f, 1f));
}
