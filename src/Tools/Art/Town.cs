/*
 * Paints two silhouettes: a random row of buildings with towers and lit windows, and a stand of
 * reeds. Skyline gathers houses, chimneys and, through Tower, the towers into one path, fills it
 * once and only then paints the lights on top. All randomness comes from the caller's Random, so
 * the same seed and arguments repeat the picture, while adding or reordering a draw changes what
 * follows it. Nothing is kept between calls.
 */
using SkiaSharp;
using static Velmarsh.Tools.Art.Palette;

namespace Velmarsh.Tools.Art;

/// <summary>The marsh town's skyline: gabled houses, chimneys, a bell tower, lit windows.</summary>
public static class Town
{
    /// <summary>
    /// Draws a row of buildings standing on <paramref name="baseY"/> between <paramref name="left"/> and
    /// <paramref name="right"/>. <paramref name="lit"/> is the share of windows with lamplight (0 for far rows).
    /// A tower is placed at each x of <paramref name="towers"/>.
    /// </summary>
    public static void Skyline(SKCanvas c, Random rnd, float baseY, float left, float right, float minH, float maxH,
        SKColor color, float lit, float scale = 1f, params float[] towers)
    {
        using var fill = Draw.Fill(color);
        // One path lets overlapping shapes fill as a single flat colour, with no darker joints if
        // the colour is translucent. Every contour runs clockwise, so the default winding rule
        // unites them without holes.
        using var path = new SKPath();
        var windows = new List<SKRect>();
        float x = left;
        while (x < right)
        {
            float w = (48 + (float)rnd.NextDouble() * 70) * scale;
            float h = minH + (float)rnd.NextDouble() * (maxH - minH);
            float top = baseY - h;
            int roof = rnd.Next(3);
            path.MoveTo(x, baseY);
            path.LineTo(x, top);
            if (roof == 0) { path.LineTo(x + w / 2, top - w * 0.45f); path.LineTo(x + w, top); }              // gable
            else if (roof == 1) { path.LineTo(x + w * 0.2f, top - w * 0.3f); path.LineTo(x + w * 0.8f, top - w * 0.3f); path.LineTo(x + w, top); } // hipped
            else path.LineTo(x + w, top);                                                                      // flat
            path.LineTo(x + w, baseY);
            path.Close();
            if (rnd.NextDouble() < 0.55)
            {
                float cx = x + w * (0.2f + 0.5f * (float)rnd.NextDouble());
                // The foot is at eaves height, so a pitched roof hides the lower part. With w =
                // 100 and scale 1 the chimney rises 52, just above a gable's ridge at 45.
                path.AddRect(new SKRect(cx, top - w * 0.42f - 10 * scale, cx + 9 * scale, top));
            }
            // With scale 1, a house 100 by 100 has columns at 10, 32, 54, 76 and rows at 14, 44,
            // 74: twelve chances. Rows with lit = 0 draw no numbers here, so their later houses
            // differ from a lit row's.
            if (lit > 0)
                for (float wy = top + 14 * scale; wy < baseY - 22 * scale; wy += 30 * scale)
                    for (float wx = x + 10 * scale; wx < x + w - 16 * scale; wx += 22 * scale)
                        if (rnd.NextDouble() < lit) windows.Add(new SKRect(wx, wy, wx + 8 * scale, wy + 13 * scale));
            // Neighbours overlap by 2 to hide the seam. The scale must keep w above 2 or x stops
            // advancing; the last house may pass the right limit.
            x += w - 2;
        }
        foreach (float tx in towers) Tower(path, tx, baseY, maxH * 2.1f, scale);
        c.DrawPath(path, fill);
        if (lit > 0)
            foreach (float tx in towers)
            {
                // Must equal the height given to Tower above, or the light leaves the tower's top.
                float top = baseY - maxH * 2.1f;
                var belfry = new SKRect(tx - 11 * scale, top + 14 * scale, tx + 11 * scale, top + 50 * scale);
                Draw.Glow(c, belfry.MidX, belfry.MidY, 70 * scale, Lamp, 0.25f);
                using var glow = Draw.Fill(Lamp.WithAlpha(0.85f));
                c.DrawRoundRect(belfry, 10 * scale, 10 * scale, glow);
            }

        foreach (var win in windows)
        {
            float a = 0.55f + 0.4f * (float)rnd.NextDouble();
            Draw.Glow(c, win.MidX, win.MidY, 26 * scale, Lamp, 0.16f * a);
            using var p = Draw.Fill(Mix(Lamp, BrassDark, (float)rnd.NextDouble() * 0.5f).WithAlpha(a));
            c.DrawRect(win, p);
        }
    }

    private static void Tower(SKPath path, float x, float baseY, float h, float scale)
    {
        float w = 62 * scale;
        // The band added next is wider than the shaft by 8 * scale on each side and lies just
        // below the belfry light.
        float top = baseY - h;
        // Belfry: an arched opening near the top, cut out so the sky (or its lamp) shows through.
        path.AddRoundRect(new SKRect(x - w / 2 - 8 * scale, top + 60 * scale, x + w / 2 + 8 * scale, top + 74 * scale), 2, 2);
        path.MoveTo(x - w / 2, baseY);
        path.LineTo(x - w / 2, top);
        path.LineTo(x - w / 2 - 6 * scale, top);
        path.LineTo(x, top - 150 * scale);         // spire
        path.LineTo(x + w / 2 + 6 * scale, top);
        path.LineTo(x + w / 2, top);
        path.LineTo(x + w / 2, baseY);
        path.Close();
        path.AddRect(new SKRect(x - 1.5f * scale, top - 190 * scale, x + 1.5f * scale, top - 140 * scale)); // finial
    }

    /// <summary>Reeds and cattails rising from <paramref name="baseY"/> (foreground framing).</summary>
    public static void Reeds(SKCanvas c, Random rnd, float x0, float x1, float baseY, float height, SKColor color, int count)
    {
        using var blade = new SKPaint { Color = color, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round };
        using var head = Draw.Fill(color);
        for (int i = 0; i < count; i++)
        {
            float x = x0 + (float)rnd.NextDouble() * (x1 - x0);
            float h = height * (0.45f + 0.55f * (float)rnd.NextDouble());
            float lean = ((float)rnd.NextDouble() - 0.5f) * h * 0.5f;
            blade.StrokeWidth = 2.5f + (float)rnd.NextDouble() * 4;
            using var p = new SKPath();
            // The root starts below baseY so the round cap does not show at the ground line.
            p.MoveTo(x, baseY + 10);
            p.QuadTo(x + lean * 0.2f, baseY - h * 0.6f, x + lean, baseY - h);
            c.DrawPath(p, blade);
            // The stem is 0.55 of its lean aside at about 0.72 h, which keeps the head on it: for
            // h = 300 the head spans heights 234 to 194.
            if (rnd.NextDouble() < 0.18)
                c.DrawRoundRect(new SKRect(x + lean * 0.55f - 5, baseY - h * 0.78f, x + lean * 0.55f + 5, baseY - h * 0.78f + 40), 5, 5, head);
        }
    }
}
