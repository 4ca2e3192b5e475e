using SkiaSharp;
using static Velmarsh.Tools.Art.Palette;

namespace Velmarsh.Tools.Art;

/// <summary>
/// The painted look shared by the illustrated pieces: a flat colour with soft form shading, a warm
/// bounce of lamplight on the left, a cold rim of fog on the right and one outline weight.
/// </summary>
public static class Brush
{
    /// <summary>Outline colour of every drawn shape.</summary>
    public static readonly SKColor Line = new(0x0A, 0x0B, 0x10, 0xF0);

    /// <summary>Outline width of bodies, hair and props.</summary>
    public const float Outline = 3.5f;

    /// <summary>Stroke width of the lines inside a shape (folds, seams, wrinkles).</summary>
    public const float Detail = 2.2f;

    /// <summary>Fills <paramref name="path"/> and shades it; <paramref name="rim"/> scales the fog edge (0 for none).</summary>
    public static void Part(SKCanvas c, SKPath path, SKColor color, float rim = 1f, float line = Outline, float shade = 1f)
    {
        var b = path.Bounds;
        using (var fill = Draw.Vertical(b.Top, b.Bottom, Mix(color, SKColors.White, 0.07f), color, Mix(color, SKColors.Black, 0.3f)))
            c.DrawPath(path, fill);
        c.Save();
        c.ClipPath(path, SKClipOperation.Intersect, true);
        float size = Math.Min(b.Width, b.Height);
        // Form shadow just inside the right edge, then the fog rim on that edge and a warm bounce on the left.
        Inverse(c, path, -Math.Min(30, size * 0.22f), 4, SKColors.Black.WithAlpha(0.32f * shade), Math.Min(14, size * 0.12f + 2));
        if (rim > 0) Inverse(c, path, -Math.Min(6, size * 0.05f + 1), 2, Fog.WithAlpha(0.8f * rim), 1.4f);
        Inverse(c, path, Math.Min(7, size * 0.05f + 1), -1, Lamp.WithAlpha(0.16f), 3);
        c.Restore();
        if (line > 0)
            using (var stroke = Draw.Stroke(Line, line)) c.DrawPath(path, stroke);
    }

    /// <summary>Paints everything inside the clip that the shifted path does not cover: an edge on the far side of the shift.</summary>
    public static void Inverse(SKCanvas c, SKPath path, float dx, float dy, SKColor color, float blur)
    {
        using var shifted = new SKPath(path);
        shifted.Offset(dx, dy);
        shifted.FillType = shifted.FillType == SKPathFillType.EvenOdd ? SKPathFillType.InverseEvenOdd : SKPathFillType.InverseWinding;
        using var p = Draw.Blurred(color, blur);
        c.DrawPath(shifted, p);
    }

    /// <summary>Soft shadow or light laid inside a shape only.</summary>
    public static void Inside(SKCanvas c, SKPath clip, Action draw)
    {
        c.Save();
        c.ClipPath(clip, SKClipOperation.Intersect, true);
        draw();
        c.Restore();
    }

    /// <summary>A stroked line in the detail weight.</summary>
    public static void Stroke(SKCanvas c, SKPath path, SKColor color, float width = Detail)
    {
        using var p = Draw.Stroke(color, width);
        c.DrawPath(path, p);
    }

    public static SKPath Curve(float x0, float y0, float cx, float cy, float x1, float y1)
    {
        var p = new SKPath();
        p.MoveTo(x0, y0);
        p.QuadTo(cx, cy, x1, y1);
        return p;
    }

    public static SKPath Cubic(float x0, float y0, float c1x, float c1y, float c2x, float c2y, float x1, float y1)
    {
        var p = new SKPath();
        p.MoveTo(x0, y0);
        p.CubicTo(c1x, c1y, c2x, c2y, x1, y1);
        return p;
    }

    public static SKPath Oval(float cx, float cy, float rx, float ry)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return p;
    }

    /// <summary>A closed shape through the points with smooth corners (Catmull-Rom turned into cubics).</summary>
    public static SKPath Smooth(params (float X, float Y)[] pts)
    {
        var p = new SKPath();
        int n = pts.Length;
        p.MoveTo(pts[0].X, pts[0].Y);
        for (int i = 0; i < n; i++)
        {
            var p0 = pts[(i - 1 + n) % n]; var p1 = pts[i]; var p2 = pts[(i + 1) % n]; var p3 = pts[(i + 2) % n];
            p.CubicTo(p1.X + (p2.X - p0.X) / 6, p1.Y + (p2.Y - p0.Y) / 6, p2.X - (p3.X - p1.X) / 6, p2.Y - (p3.Y - p1.Y) / 6, p2.X, p2.Y);
        }
        p.Close();
        return p;
    }

    /// <summary>An open smooth line through the points.</summary>
    public static SKPath SmoothLine(params (float X, float Y)[] pts)
    {
        var p = new SKPath();
        int n = pts.Length;
        p.MoveTo(pts[0].X, pts[0].Y);
        for (int i = 0; i < n - 1; i++)
        {
            var p0 = pts[Math.Max(0, i - 1)]; var p1 = pts[i]; var p2 = pts[i + 1]; var p3 = pts[Math.Min(n - 1, i + 2)];
            p.CubicTo(p1.X + (p2.X - p0.X) / 6, p1.Y + (p2.Y - p0.Y) / 6, p2.X - (p3.X - p1.X) / 6, p2.Y - (p3.Y - p1.Y) / 6, p2.X, p2.Y);
        }
        return p;
    }

    /// <summary>The same shape mirrored about the vertical line x = <paramref name="axis"/>.</summary>
    public static SKPath Mirror(SKPath path, float axis)
    {
        var p = new SKPath(path);
        p.Transform(SKMatrix.CreateScale(-1, 1, axis, 0));
        return p;
    }
}
