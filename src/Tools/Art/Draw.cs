/*
 * Builds ready-configured SkiaSharp paints and paths, plus a few drawing steps composed from them.
 * The paint and path helpers hand back a new object that the caller owns and must dispose, whereas
 * the helpers that take a canvas dispose the paints they create themselves. Coordinates are in the
 * canvas's current units, so gradient bounds have to match the shape being filled.
 */
using SkiaSharp;

namespace Velmarsh.Tools.Art;

/// <summary>Small drawing helpers shared by the art pieces.</summary>
public static class Draw
{
    public static SKPaint Fill(SKColor color) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor color, float width) => new()
    {
        Color = color, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    public static SKPaint Blurred(SKColor color, float sigma) => new()
    {
        Color = color, IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma),
    };

    /// <summary>
    /// With null positions the colours are spaced evenly: three of them land at the top, the
    /// midpoint and the bottom. Clamp carries the end colours on beyond that range.
    /// </summary>
    public static SKPaint Vertical(float top, float bottom, params SKColor[] colors) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), colors, null, SKShaderTileMode.Clamp),
    };

    /// <summary>
    /// Needs one stop per colour, ascending from 0 to 1. With top 100 and bottom 300, a stop of
    /// 0.25 falls at y 150.
    /// </summary>
    public static SKPaint Vertical(float top, float bottom, SKColor[] colors, float[] stops) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), colors, stops, SKShaderTileMode.Clamp),
    };

    public static SKPaint Radial(float cx, float cy, float r, params SKColor[] colors) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), r, colors, null, SKShaderTileMode.Clamp),
    };

    /// <summary>A soft round glow (lamp, moon halo) fading to nothing at <paramref name="r"/>.</summary>
    public static void Glow(SKCanvas c, float cx, float cy, float r, SKColor color, float alpha)
    {
        // Alpha drops to 35% at half the radius and reaches zero at r, so the circle's edge can't
        // be seen.
        using var p = Radial(cx, cy, r, color.WithAlpha(alpha), color.WithAlpha(alpha * 0.35f), color.WithAlpha(0f));
        c.DrawCircle(cx, cy, r, p);
    }

    /// <summary>Draws an image scaled over <paramref name="dest"/> with smooth filtering.</summary>
    public static void Image(SKCanvas c, SKImage image, SKRect dest, SKPaint? paint = null) =>
        c.DrawImage(image, dest, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None), paint);

    public static SKPath Polygon(params (float X, float Y)[] points)
    {
        var path = new SKPath();
        // Needs at least one point; an empty list throws here.
        path.MoveTo(points[0].X, points[0].Y);
        foreach (var (x, y) in points.Skip(1)) path.LineTo(x, y);
        path.Close();
        return path;
    }

    public static SKPath Union(params SKPath[] paths)
    {
        // Starts from a copy, so disposing intermediate results never touches the caller's paths.
        var result = new SKPath(paths[0]);
        foreach (var p in paths.Skip(1))
        {
            var merged = result.Op(p, SKPathOp.Union) ?? result;
            // When Op returns null, merged is result itself, and disposing it would destroy the
            // path still in use.
            if (!ReferenceEquals(merged, result)) result.Dispose();
            result = merged;
        }
        return result;
    }

    /// <summary>
    /// A silhouette lit from one side: the shape in <paramref name="rim"/>, then the same shape
    /// shifted away from the light in <paramref name="body"/>, leaving a thin bright edge.
    /// </summary>
    public static void RimLit(SKCanvas c, SKPath shape, SKColor body, SKColor rim, float dx, float dy)
    {
        using var rimPaint = Fill(rim);
        c.DrawPath(shape, rimPaint);
        c.Save();
        // Clipping comes before the shift, so the clip stays on the unshifted shape. A positive dx
        // therefore uncovers rim along the left edge, and the body can't spill out on the right.
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        c.Translate(dx, dy);
        using var soft = Blurred(body, 0.8f);
        c.DrawPath(shape, soft);
        c.Restore();
    }
}
