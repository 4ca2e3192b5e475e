/*
 * Paints a set of night and day pictures in code, handing each scene method to the ArtWriter under
 * an output name. A scene fills its sky or wall first, then lays farther shapes under nearer ones
 * with fog between, and mostly closes with a vignette. The scenes share the small drawing helpers
 * below them, which keep no state of their own. What ties the helpers together is the seeded
 * Random a scene passes from call to call: adding, removing or reordering a draw changes
 * everything later taken from that generator. Several helpers also size themselves from the
 * canvas's current clip, so the clip in force at the call matters.
 */
using SkiaSharp;
using static Velmarsh.Tools.Art.Palette;

namespace Velmarsh.Tools.Art;

/// <summary>Full-screen backgrounds (1080 × 1920) and the demo scene's image; painterly shapes, fixed seeds.</summary>
public static class SceneArt
{
    /// <summary>
    /// Many coordinates in the scenes are literals laid out for this size, so changing W or H alone
    /// moves some shapes and leaves others where they were.
    /// </summary>
    private const int W = 1080, H = 1920;

    /// <summary>
    /// Street is registered twice and differs only in its day flag. The demo size of 512 is
    /// repeated as literals inside Demo, so the two must change together.
    /// </summary>
    public static void DrawAll(ArtWriter w)
    {
        w.Opaque("bg_title", W, H, TitleScene);
        w.Opaque("bg_street", W, H, c => Street(c, day: false));
        w.Opaque("bg_street_day", W, H, c => Street(c, day: true));
        w.Opaque("bg_study", W, H, Study);
        w.Png("demo", 512, 512, Demo);
    }

    // ---- Title: the marsh town at night under the moon, fog on the water -------------------------
    internal static void TitleScene(SKCanvas c)
    {
        // Stars, Clouds, the near skyline and the reflection draw from this generator in turn. The
        // far skyline and both reed beds have their own seeds, so they can be changed without
        // disturbing the rest.
        var rnd = new Random(1901);
        const float horizon = 1190;
        using (var sky = Draw.Vertical(0, horizon, new[] { new SKColor(0x05, 0x07, 0x0E), new SKColor(0x0C, 0x12, 0x20), new SKColor(0x1D, 0x29, 0x3B) }, new[] { 0f, 0.55f, 1f }))
            c.DrawRect(0, 0, W, H, sky);
        Stars(c, rnd, 0, 900, 140);
        Moon(c, 800, 360, 64);
        Clouds(c, rnd, 120, 760, 7);

        var farSeed = new Random(7);
        Town.Skyline(c, farSeed, horizon, -20, W + 20, 40, 120, new SKColor(0x1A, 0x23, 0x33), 0, 0.8f, 250);
        // Lies between the two skylines in drawing order, so it veils the far town while the near
        // one stays dark in front of it. It spans 1030 to 1250 and thins to nothing at both
        // heights.
        FogBand(c, 11, horizon - 160, horizon + 60, 0.55f);
        Town.Skyline(c, rnd, horizon + 70, -30, W + 30, 80, 250, new SKColor(0x0A, 0x0E, 0x16), 0.12f, 1.15f, 780);

        // The marsh: still black water with the moon's broken reflection.
        float shore = horizon + 70;
        // The shore at 1260 equals the near skyline's base, horizon + 70, so the water starts
        // exactly where the houses end.
        using (var water = Draw.Vertical(shore, H, new SKColor(0x10, 0x16, 0x22), new SKColor(0x06, 0x08, 0x0D)))
            c.DrawRect(0, shore, W, H - shore, water);
        // x = 800 repeats the moon's x; move both or the reflection no longer lies under its
        // light.
        Reflection(c, rnd, 800, shore + 12, H - 260, new SKColor(0xDC, 0xE3, 0xE6), 0.5f);
        // Density rises from 0.35 just above the shore to 0.8 at the bottom edge.
        FogField(c, 23, shore - 40, H, (x, y) => 0.35f + 0.45f * y);
        Town.Reeds(c, new Random(5), -40, 330, H + 10, 520, new SKColor(0x03, 0x04, 0x07), 70);
        Town.Reeds(c, new Random(6), 760, W + 40, H + 10, 440, new SKColor(0x03, 0x04, 0x07), 55);
        Vignette(c, 0.75f);
    }

    // ---- A foggy street: lamps receding to a vanishing point ------------------------------------
    private static void Street(SKCanvas c, bool day)
    {
        // By day the same street is drawn unlit, then lifted into a pale morning fog.
        if (day) using (var grade = new SKPaint { ColorFilter = DayGrade() }) c.SaveLayer(grade);
        // Day and night use the same seed and must take the same number of draws from it,
        // otherwise the two versions would show different houses.
        var rnd = new Random(1887);
        const float vx = 560, vy = 1010;
        using (var sky = Draw.Vertical(0, vy, new SKColor(0x0A, 0x0E, 0x17), new SKColor(0x26, 0x30, 0x3E)))
            c.DrawRect(0, 0, W, vy + 20, sky);
        Glow(c, vx, vy - 60, 520, Fog, 0.22f);

        // Street and pavements converge on the vanishing point.
        using (var road = Draw.Vertical(vy, H, new SKColor(0x22, 0x29, 0x33), new SKColor(0x0A, 0x0C, 0x11), new SKColor(0x06, 0x07, 0x0A)))
        using (var roadPath = Draw.Polygon((-200, H), (W + 200, H), (vx + 8, vy), (vx - 8, vy)))
            c.DrawPath(roadPath, road);
        using (var kerb = Draw.Stroke(new SKColor(0x3A, 0x44, 0x52, 0x90), 3))
        {
            c.DrawLine(160, H, vx - 6, vy, kerb);
            c.DrawLine(920, H, vx + 6, vy, kerb);
        }
        Cobbles(c, rnd, vx, vy, wet: !day);

        // The right row continues the random sequence where the left row stopped, so a change to
        // the left houses also reshapes the right ones.
        Facades(c, rnd, vx, vy, left: true, lamps: !day);
        Facades(c, rnd, vx, vy, left: false, lamps: !day);
        ShopSigns(c, vx, vy, lit: !day);

        // Gas lamps, nearest first in size, on both pavements.
        for (int i = 5; i >= 0; i--)
        {
            // 1 - d is the lamp's scale: 0.62^5.6, about 0.07, for i = 5 and 0.62^0.6, about 0.75,
            // for i = 0. Counting i down paints the farthest pair first, so nearer lamps cover
            // those behind them.
            float d = 1 - MathF.Pow(0.62f, i + 0.6f);
            foreach (float side in new[] { -1f, 1f })
            {
                if (side < 0 && i == 0) continue; // keep the left foreground open for portraits
                // The same scale pulls the foot towards the vanishing point. For i = 0 on the
                // right, x = 560 + 440 × 0.75 = 890 and y = 1010 + 770 × 0.75, about 1588.
                float baseX = vx + (side < 0 ? -470 : 440) * (1 - d);
                float baseY = vy + (H - 140 - vy) * (1 - d);
                GasLamp(c, baseX, baseY, 1 - d, lit: !day);
            }
        }
        // A bell curve in height peaks at y = 0.52, about 998 and so close to the vanishing point,
        // where density reaches 0.85. Sideways it falls to roughly 0.4 of the bell at the edges,
        // and the 0.1 keeps a trace of fog at top and bottom.
        FogField(c, 31, 0, H, (x, y) => 0.1f + 0.75f * MathF.Exp(-MathF.Pow((y - 0.52f) * 3.6f, 2)) * (1 - 1.2f * MathF.Abs(x - 0.52f)));
        if (day)
        {
            // Ends the layer opened at the top of the method; only now is the finished street
            // passed through DayGrade. The vignette comes after it so that the filter does not
            // lighten the dark corners.
            c.Restore();
                        Vignette(c, 0.45f);
            return;
        }
        Vignette(c, 0.8f);
    }

    /// <summary>Lifts a night picture into an overcast, foggy day: shadows go grey-blue, contrast drops.</summary>
    internal static SKColorFilter DayGrade()
    {
        // Gain shared by the three colour channels, applied before the offsets in the matrix's
        // last column.
        float k = 1.12f;
        // Each row yields one output channel from red, green, blue, alpha and a constant on a 0..1
        // scale. Black becomes about (0.12, 0.13, 0.13), which gives the bluish haze; white
        // exceeds 1 and is clipped. The last row leaves alpha unchanged.
        return SKColorFilter.CreateColorMatrix(new[]
        {
            k * 0.95f, 0.05f, 0, 0, 0.17f * 0xB4 / 255f,
            0.02f, k, 0.02f, 0, 0.17f * 0xC0 / 255f,
            0, 0.05f, k * 1.02f, 0, 0.17f * 0xC8 / 255f,
            0, 0, 0, 1, 0,
        });
    }

    // ---- The study: desk lamp, case papers, moonlit window, bookshelf -------------------------
    private static void Study(SKCanvas c)
    {
        // Used by the curtains, the bookshelf and the papers in that order; the skyline outside
        // the window has its own seed.
        var rnd = new Random(1923);
        // The wall runs down to 1460, below the desk's sloping back edge at 1400 to 1420, so no
        // bare strip shows between them.
        using (var wall = Draw.Vertical(0, 1400, new SKColor(0x12, 0x10, 0x12), new SKColor(0x1E, 0x18, 0x16)))
            c.DrawRect(0, 0, W, 1460, wall);
        // Faint wallpaper stripes.
        using (var stripe = Draw.Fill(new SKColor(0xFF, 0xE8, 0xC0, 0x06)))
            for (float x = 0; x < W; x += 48) c.DrawRect(x, 0, 18, 1400, stripe);

        // Window with the foggy night outside.
        var win = new SKRect(90, 330, 470, 1010);
        using (var night = Draw.Vertical(win.Top, win.Bottom, new SKColor(0x12, 0x1B, 0x2B), new SKColor(0x35, 0x44, 0x55)))
            c.DrawRect(win, night);
        c.Save();
        // The glow and the skyline reach past the window and are cut off here. FogField also reads
        // this clip to find its width, so the fog must be drawn before the Restore.
        c.ClipRect(win);
        Glow(c, 380, 430, 260, Fog, 0.45f);
        using (var moon = Draw.Fill(new SKColor(0xDC, 0xE3, 0xE6, 0xD0))) c.DrawCircle(380, 430, 34, moon);
        Town.Skyline(c, new Random(3), win.Bottom - 40, win.Left - 20, win.Right + 20, 60, 170, new SKColor(0x1C, 0x25, 0x33), 0.05f, 0.7f, 200);
        FogField(c, 41, win.Top, win.Bottom, (x, y) => 0.25f + 0.5f * y);
        c.Restore();
        // Drawn after the Restore because the 16-wide stroke is centred on the window's edge;
        // under the clip its outer half would be lost.
        using (var frame = Draw.Stroke(new SKColor(0x1A, 0x12, 0x0C), 16)) c.DrawRect(win, frame);
        using (var mullion = Draw.Stroke(new SKColor(0x1A, 0x12, 0x0C), 10))
        {
            c.DrawLine(win.MidX, win.Top, win.MidX, win.Bottom, mullion);
            c.DrawLine(win.Left, win.Top + 250, win.Right, win.Top + 250, mullion);
        }
        using (var sill = Draw.Fill(new SKColor(0x24, 0x19, 0x10))) c.DrawRect(win.Left - 30, win.Bottom, win.Width + 60, 26, sill);
        // Each curtain covers 50 units of the window's side, starts 70 above it and hangs 90
        // below.
        Curtain(c, win.Left - 70, win.Top - 70, 120, win.Height + 160, rnd);
        Curtain(c, win.Right - 50, win.Top - 70, 120, win.Height + 160, rnd);

        // Moonlight falling through the window onto the floor.
        using (var shaft = new SKPaint { IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 30),
                   Shader = SKShader.CreateLinearGradient(new SKPoint(300, 600), new SKPoint(650, 1700), new[] { Fog.WithAlpha(0.14f), Fog.WithAlpha(0f) }, null, SKShaderTileMode.Clamp) })
        using (var shaftPath = Draw.Polygon((win.Left + 20, win.Top + 40), (win.Right, win.Top + 40), (900, 1700), (380, 1760)))
            c.DrawPath(shaftPath, shaft);

        Bookshelf(c, rnd, new SKRect(610, 250, 1060, 1380));

        // The desk and its lamp, the warm centre of the room.
        using (var desk = Draw.Vertical(1380, H, new SKColor(0x3A, 0x26, 0x16), new SKColor(0x12, 0x0B, 0x07)))
        using (var deskPath = Draw.Polygon((-40, 1420), (W + 40, 1400), (W + 40, H), (-40, H)))
            c.DrawPath(deskPath, desk);
        // Follows the two back corners of the desk polygon, so it has to move with them.
        using (var edge = Draw.Stroke(new SKColor(0x6A, 0x48, 0x28, 0xB0), 4)) c.DrawLine(-40, 1420, W + 40, 1400, edge);
        // The warm light goes down before the papers and the lamp so that both lie on top of it.
        // Its x of 330 is also DeskLamp's x and the point from which Papers measures its lighting.
        Glow(c, 330, 1330, 620, Lamp, 0.42f);
        Papers(c, rnd);
        DeskLamp(c, 330, 1405);
        Vignette(c, 0.85f);
    }

    /// <summary>
    /// Draws a brass ring with tick marks around a small moonlit marsh scene. The ring is first
    /// painted as a full disc, and the scene then covers its middle.
    /// </summary>
    private static void Demo(SKCanvas c)
    {
        const float cx = 256, cy = 256;
        using (var shade = Draw.Blurred(SKColors.Black.WithAlpha(0.6f), 8)) c.DrawCircle(cx, cy + 6, 240, shade);
        // The sweep begins and ends with the same colour, so no seam shows where the circle
        // closes.
        using (var ring = new SKPaint { IsAntialias = true, Shader = SKShader.CreateSweepGradient(new SKPoint(cx, cy), new[] { BrassLight, BrassDark, Brass, BrassDark, BrassLight }, null) })
            c.DrawCircle(cx, cy, 236, ring);
        using (var dark = Draw.Stroke(new SKColor(0x4A, 0x38, 0x18), 3))
        {
            c.DrawCircle(cx, cy, 234, dark);
            c.DrawCircle(cx, cy, 198, dark);
        }
        using (var tick = Draw.Stroke(new SKColor(0x5A, 0x45, 0x20), 3))
            for (int i = 0; i < 60; i++)
            {
                // Ticks stand 6 degrees apart and end at radius 226. Every fifth starts at 206
                // instead of 214, giving 12 long marks of 20 units among short ones of 12.
                float a = i * MathF.Tau / 60, r0 = i % 5 == 0 ? 206 : 214;
                c.DrawLine(cx + r0 * MathF.Cos(a), cy + r0 * MathF.Sin(a), cx + 226 * MathF.Cos(a), cy + 226 * MathF.Sin(a), tick);
            }
        c.Save();
        // The radius of 196 stays just inside the dark line at 198, so the scene cannot paint over
        // the ring's inner border.
        using (var disc = new SKPath()) { disc.AddCircle(cx, cy, 196); c.ClipPath(disc, antialias: true); }
        using (var sky = Draw.Vertical(60, 330, new SKColor(0x07, 0x0A, 0x14), new SKColor(0x24, 0x31, 0x45))) c.DrawRect(0, 0, 512, 512, sky);
        var rnd = new Random(12);
        Stars(c, rnd, 60, 260, 40);
        Moon(c, 330, 170, 30);
        // 350 is the waterline: the houses stand on it, the water starts there and the reflection
        // begins 6 below. The reflection's x of 330 is the moon's.
        Town.Skyline(c, rnd, 350, 40, 480, 30, 90, new SKColor(0x0B, 0x0F, 0x18), 0.15f, 0.7f, 200);
        using (var water = Draw.Vertical(350, 460, new SKColor(0x12, 0x19, 0x26), new SKColor(0x05, 0x07, 0x0B))) c.DrawRect(0, 350, 512, 200, water);
        Reflection(c, rnd, 330, 356, 450, new SKColor(0xDC, 0xE3, 0xE6), 0.45f, 0.5f);
        FogBand(c, 13, 300, 390, 0.6f);
        Town.Reeds(c, new Random(2), 60, 200, 470, 150, new SKColor(0x03, 0x04, 0x07), 25);
        c.Restore();
        // Added after the Restore because it lies on the ring, outside the scene's clip. The arc
        // runs from 200 to 260 degrees, clockwise from the right, which puts the highlight at the
        // upper left.
        using var glint = Draw.Stroke(new SKColor(0xFF, 0xF0, 0xC8, 0x60), 2);
        using var arc = new SKPath();
        arc.AddArc(new SKRect(cx - 226, cy - 226, cx + 226, cy + 226), 200, 60);
        c.DrawPath(arc, glint);
    }

    // ---- pieces ----------------------------------------------------------------------------------
    internal static void Glow(SKCanvas c, float x, float y, float r, SKColor color, float a) => Draw.Glow(c, x, y, r, color, a);

    /// <summary>
    /// Takes four random values per star, for x, y, brightness and size. bottom must differ from
    /// top, because the fade divides by their distance.
    /// </summary>
    internal static void Stars(SKCanvas c, Random rnd, float top, float bottom, int count)
    {
        using var p = Draw.Fill(SKColors.White);
        for (int i = 0; i < count; i++)
        {
            float x = (float)rnd.NextDouble() * c.LocalClipBounds.Width, y = top + (float)rnd.NextDouble() * (bottom - top);
            // Cubing the random value makes most stars faint: 0.5 becomes 0.125, for an alpha of
            // about 0.22 at the top. The random part shrinks to 40 percent at the bottom, so the
            // brightest possible star goes from 0.7 to 0.37.
            p.Color = new SKColor(0xDD, 0xE4, 0xF0).WithAlpha(0.15f + 0.55f * (float)Math.Pow(rnd.NextDouble(), 3) * (1 - (y - top) / (bottom - top) * 0.6f));
            c.DrawCircle(x, y, 0.8f + 1.1f * (float)rnd.NextDouble(), p);
        }
    }

    /// <summary>
    /// All sizes and offsets are multiples of r, so the moon keeps its look at any radius. The
    /// halos go first, leaving the disc's edge crisp, and the disc's gradient is centred up and to
    /// the left for a rounded look.
    /// </summary>
    internal static void Moon(SKCanvas c, float x, float y, float r)
    {
        Glow(c, x, y, r * 6.5f, Fog, 0.22f);
        Glow(c, x, y, r * 2.2f, new SKColor(0xDC, 0xE3, 0xE6), 0.3f);
        using (var disc = Draw.Radial(x - r * 0.3f, y - r * 0.3f, r * 1.3f, new SKColor(0xF0, 0xF2, 0xEC), new SKColor(0xC8, 0xCF, 0xD2)))
            c.DrawCircle(x, y, r, disc);
        using var crater = Draw.Blurred(new SKColor(0x8A, 0x96, 0xA0, 0x40), r * 0.06f);
        c.DrawCircle(x + r * 0.25f, y - r * 0.1f, r * 0.22f, crater);
        c.DrawCircle(x - r * 0.3f, y + r * 0.3f, r * 0.15f, crater);
        c.DrawCircle(x - r * 0.1f, y - r * 0.45f, r * 0.1f, crater);
    }

    /// <summary>
    /// Spreads cloud centres over the width W rather than the clip, so it suits the full-size
    /// scenes. Clouds are flat blurred ovals, 300 to 800 wide and 18 to 48 high, and may run off
    /// the sides.
    /// </summary>
    internal static void Clouds(SKCanvas c, Random rnd, float top, float bottom, int count)
    {
        for (int i = 0; i < count; i++)
        {
            float y = top + (float)rnd.NextDouble() * (bottom - top), x = (float)rnd.NextDouble() * W;
            float w = 300 + (float)rnd.NextDouble() * 500, h = 18 + (float)rnd.NextDouble() * 30;
            using var p = Draw.Blurred(Fog.WithAlpha(0.05f + 0.07f * (float)rnd.NextDouble()), 16);
            c.DrawOval(new SKRect(x - w / 2, y - h / 2, x + w / 2, y + h / 2), p);
        }
    }

    /// <summary>Broken horizontal strokes under a light on still water.</summary>
    internal static void Reflection(SKCanvas c, Random rnd, float x, float top, float bottom, SKColor color, float alpha, float scale = 1)
    {
        using var p = new SKPaint { IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3f * scale) };
        Draw.Glow(c, x, top + (bottom - top) * 0.2f, (bottom - top) * 0.45f, color, alpha * 0.12f);
        // Steps 4 to 16 units, times scale, between strokes. scale must be positive, since at zero
        // y would not advance and the loop would not end.
        for (float y = top; y < bottom; y += (4 + (float)rnd.NextDouble() * 12) * scale)
        {
            float t = (y - top) / (bottom - top);
            // Strokes widen and scatter with distance from the shore. At scale 1 the half width is
            // 5.6 to 19.6 at the top and approaches 30 to 104 at the bottom, while the sideways
            // shift grows from none to 35 either way.
            float half = (14 + 60 * t) * (0.4f + (float)rnd.NextDouble()) * scale;
            float off = ((float)rnd.NextDouble() - 0.5f) * 70 * t * scale;
            // Fades to nothing at the bottom: halfway down, 0.5^1.5 leaves about 0.35 of the
            // strength before the random flicker.
            p.Color = color.WithAlpha(alpha * MathF.Pow(1 - t, 1.5f) * (0.25f + 0.75f * (float)rnd.NextDouble()));
            c.DrawRoundRect(new SKRect(x + off - half, y, x + off + half, y + (2 + 3 * t) * scale), 2, 2, p);
        }
    }

    /// <summary>A horizontal bank of fog between two heights.</summary>
    internal static void FogBand(SKCanvas c, int seed, float top, float bottom, float density) =>
        FogField(c, seed, top, bottom, (x, y) => density * MathF.Sin(MathF.PI * y));

    /// <summary>
    /// Fog over [top, bottom] of the picture: fractal noise computed at quarter resolution and
    /// drawn smoothly scaled; <paramref name="density"/> gets x and y as 0..1 inside the area.
    /// </summary>
    internal static void FogField(SKCanvas c, int seed, float top, float bottom, Func<float, float, float> density)
    {
        // The fog spans the clip's width, so u = 0 and u = 1 are the clip's sides, not necessarily
        // the picture's.
        var bounds = c.LocalClipBounds;
        // Drafts drawn smaller compute a coarser field over the same noise.
        float k = Math.Max(1f, 1f / Math.Min(1f, c.TotalMatrix.ScaleX));
        // At full scale k is 1 and a 1080-wide clip gets 270 cells; at half scale k is 2 and it
        // gets 135. The minimum of 2 keeps the divisions by fw - 1 and fh - 1 below from dividing
        // by zero.
        int fw = Math.Max(2, (int)(bounds.Width / 4 / k)), fh = Math.Max(2, (int)((bottom - top) / 4 / k));
        var noise = new Noise(seed);
        using var field = ArtWriter.Field(fw, fh, (x, y) =>
        {
            float u = x / (float)(fw - 1), v = y / (float)(fh - 1);
            // Multiplying by k makes a coarser field sample the same stretch of noise, so a draft
            // shows the same fog banks. The divisors 60 and 22 stretch the noise sideways into
            // flat drifts.
            float n = noise.Fbm(x * k / 60f, y * k / 22f, 5);
            // Noise below about 0.22 gives no fog, which opens clear gaps, and above about 0.84 it
            // counts as full. For n = 0.5 and density 0.8: 0.45^1.3 is 0.354, a is 0.28 and the
            // final alpha about 0.16. The caps hold alpha below 0.5, and a negative density gives
            // no fog.
            float a = Math.Clamp(density(u, v) * MathF.Pow(Math.Clamp(n * 1.6f - 0.35f, 0, 1), 1.3f), 0, 0.9f);
            return Fog.WithAlpha(a * 0.55f);
        });
        Draw.Image(c, field, new SKRect(bounds.Left, top, bounds.Right, bottom));
    }

    /// <summary>
    /// Darkens only beyond 55 percent of the radius, from a centre slightly above the middle. It
    /// fits itself to the current clip and covers what is already drawn, so call it last and
    /// without a narrower clip.
    /// </summary>
    internal static void Vignette(SKCanvas c, float strength)
    {
        var b = c.LocalClipBounds;
        using var p = new SKPaint
        {
            Shader = SKShader.CreateRadialGradient(new SKPoint(b.MidX, b.MidY * 0.9f), b.Height * 0.68f,
                new[] { InkDeep.WithAlpha(0f), InkDeep.WithAlpha(0f), InkDeep.WithAlpha(strength) }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp),
        };
        c.DrawRect(b, p);
    }

    internal static void Cobbles(SKCanvas c, Random rnd, float vx, float vy, bool wet = true)
    {
        using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke };
        // Rows of cobbles: arcs that get denser towards the vanishing point.
        for (int i = 1; i < 40; i++)
        {
            // Each row keeps 0.9 of the previous row's distance to the vanishing point, so rows
            // crowd together: the first is at y = 1829 and the last near 1025, still short of vy.
            float d = 1 - MathF.Pow(0.9f, i);
            float y = H - (H - vy) * d;
            float half = (W / 2f + 200) * (1 - d);
            p.StrokeWidth = 2.5f * (1 - d) + 0.5f;
            // Alpha falls from about 102 in the nearest row to 34 in the farthest, so the cast to
            // byte stays in range.
            p.Color = new SKColor(0x05, 0x06, 0x09, (byte)(110 * (1 - d * 0.7f)));
            c.DrawLine(vx - half, y, vx + half, y, p);
        }
        if (!wet) return;
        // Wet glints under the lamps.
        using var glints = Draw.Blurred(Lamp.WithAlpha(0.16f), 18);
        // These spots are fixed to suit the two nearest right-hand lamps in Street and do not
        // follow if the lamps are moved.
        c.DrawOval(new SKRect(720, 1560, 1010, 1900), glints);
        c.DrawOval(new SKRect(650, 1290, 780, 1460), glints);
        using var cold = Draw.Blurred(Fog.WithAlpha(0.08f), 24);
        c.DrawOval(new SKRect(360, 1200, 760, 1900), cold);
    }

    /// <summary>
    /// Builds one side of the street as a row of houses from the near edge inwards. Depth d runs
    /// from 0 at the picture's edge to 1 at the vanishing point, and each pass of the loop adds the
    /// house between d and d1.
    /// </summary>
    internal static void Facades(SKCanvas c, Random rnd, float vx, float vy, bool left, bool lamps = true)
    {
        float edgeX = left ? -10 : W + 10;
        float d = 0;
        int n = 0;
        while (d < 0.97f)
        {
            float step = 0.16f + 0.12f * (float)rnd.NextDouble();
            // A house takes 26 to 45 percent of the remaining depth, so houses shrink with
            // distance and a row has 6 to 12 of them. The cap of 0.985 lies above the loop's limit
            // of 0.97, so the loop always ends.
            float d1 = Math.Min(0.985f, d + step * (1 - d) * 1.6f);
            float roof = 60 + (float)rnd.NextDouble() * 380;     // roof height above the screen top at the near edge
            // Maps a point on the facade to the picture, so windows and bars get their perspective
            // from the same formula as the walls. It uses this house's own roof value; at depth 0
            // the roof line lies between y = -320 and 60, often above the picture.
            SKPoint At(float depth, float v) // v: 0 = pavement, 1 = roof line
            {
                float x = Lerp(edgeX, vx, depth);
                float bottom = Lerp(H - 120, vy + 20, depth);
                float top = Lerp(roof - 380, vy - 150, depth);
                return new SKPoint(x, Lerp(bottom, top, v));
            }
            // Blends towards a lighter grey-blue with depth, as haze would. Every second house is
            // then tinted brown so that neighbours stay distinguishable.
            var tone = Mix(new SKColor(0x0C, 0x0E, 0x14), new SKColor(0x2A, 0x33, 0x40), MathF.Pow(d, 1.6f));
            if (n % 2 == 1) tone = Mix(tone, new SKColor(0x1A, 0x14, 0x12), 0.3f);
            // The quad reaches 0.004 beyond d1, so neighbouring houses overlap and no hairline gap
            // opens between them.
            using (var fill = Draw.Fill(tone))
            using (var quad = Draw.Polygon((At(d, 0).X, At(d, 0).Y), (At(d1 + 0.004f, 0).X, At(d1 + 0.004f, 0).Y), (At(d1 + 0.004f, 1).X, At(d1 + 0.004f, 1).Y), (At(d, 1).X, At(d, 1).Y)))
                c.DrawPath(quad, fill);
            // Windows: a grid in facade space, a few lit.
            for (int row = 0; row < 5; row++)
                for (int col = 0; col < 2; col++)
                {
                    float u0 = d + (d1 - d) * (0.2f + col * 0.42f), u1 = u0 + (d1 - d) * 0.22f;
                    float v0 = 0.18f + row * 0.17f, v1 = v0 + 0.1f;
                    // The random draw must come before the lamps test. With the order swapped, &&
                    // would skip it by day and every later house would differ from the night
                    // picture.
                    bool lit = rnd.NextDouble() < 0.2 && lamps;
                    var color = lit ? Mix(Lamp, BrassDark, 0.35f).WithAlpha(0.6f * (1 - d * 0.4f)) : new SKColor(0x05, 0x06, 0x09, 0xA0);
                    using var wp = Draw.Fill(color);
                    using var wq = Draw.Polygon((At(u0, v0).X, At(u0, v0).Y), (At(u1, v0).X, At(u1, v0).Y), (At(u1, v1).X, At(u1, v1).Y), (At(u0, v1).X, At(u0, v1).Y));
                    c.DrawPath(wq, wp);
                    if (!lit) continue;
                    var m = At((u0 + u1) / 2, (v0 + v1) / 2);
                    Draw.Glow(c, m.X, m.Y, 110 * (1 - d), Lamp, 0.1f);
                    // Window bars: a cross in facade space.
                    using var bar = Draw.Stroke(tone, Math.Max(1, 7 * (1 - d)));
                    var um = (u0 + u1) / 2; var vm = (v0 + v1) / 2;
                    c.DrawLine(At(um, v0), At(um, v1), bar);
                    c.DrawLine(At(u0, vm), At(u1, vm), bar);
                }
            d = d1;
            n++;
        }
    }

    /// <summary>Vertical shop boards hung out over the street from both rows of houses: tea, medicine, pawn, wine, rice.</summary>
    private static void ShopSigns(SKCanvas c, float vx, float vy, bool lit)
    {
        var signs = new[] { (true, 0.18f, "茶"), (false, 0.3f, "药"), (true, 0.46f, "当"), (false, 0.58f, "酒"), (true, 0.7f, "米") };
        // The list runs from near to far; reversing it paints distant signs first, so nearer
        // boards overlap them.
        foreach (var (left, d, word) in signs.Reverse())
        {
            float s = 1 - d;
            // Uses the same edge positions as Facades, which makes the brackets start on the house
            // wall. For d = 0.18 on the left, the wall is at x = 93 and the board's centre 123
            // further out, at about 216.
            float wallX = Lerp(left ? -10 : W + 10, vx, d);
            float x = wallX + (left ? 1 : -1) * 150 * s, top = Lerp(620, vy - 90, d);
            float w = 84 * s, h = 300 * s;
            using var bracket = Draw.Stroke(new SKColor(0x06, 0x07, 0x0A), Math.Max(1.5f, 8 * s));
            c.DrawLine(wallX, top - 20 * s, x + (left ? 1 : -1) * w * 0.5f, top - 20 * s, bracket);
            c.DrawLine(x, top - 20 * s, x, top, bracket);
            var board = new SKRect(x - w / 2, top, x + w / 2, top + h);
            using (var wood = Draw.Vertical(board.Top, board.Bottom, new SKColor(0x2A, 0x0E, 0x0E), new SKColor(0x12, 0x06, 0x06))) c.DrawRect(board, wood);
            using (var frame = Draw.Stroke(BrassDark, Math.Max(1, 4 * s))) c.DrawRect(board, frame);
            if (lit) Draw.Glow(c, x, board.MidY, 160 * s, Lamp, 0.08f);
            using var rim = Draw.Stroke(Fog.WithAlpha(0.4f), Math.Max(1, 3 * s));
            // Lights the vertical edge that faces the street: the right one on the left row, the
            // left one on the right row.
            c.DrawLine(left ? board.Right : board.Left, board.Top, left ? board.Right : board.Left, board.Bottom, rim);
            // Without a typeface the board stays blank, and the tassel below is left out too.
            if (Lettering.Face is not { } face) continue;
            using var font = new SKFont(face, 64 * s) { Embolden = true };
            using var gold = Draw.Fill(lit ? Brass : Mix(Brass, Fog, 0.3f));
            float tw = font.MeasureText(word);
            c.DrawText(word, x - tw / 2, board.Top + h * 0.42f, font, gold);
            using var tassel = Draw.Stroke(Blood, Math.Max(1, 4 * s));
            c.DrawLine(x, board.Bottom, x, board.Bottom + 40 * s, tassel);
        }
    }

    /// <summary>
    /// y is the foot of the post and s scales the whole lamp. The glows go down before the lantern
    /// so its outline stays sharp; their added 20 and 6 units keep a visible halo on tiny distant
    /// lamps.
    /// </summary>
    internal static void GasLamp(SKCanvas c, float x, float y, float s, bool lit = true)
    {
        float h = 620 * s;
        using var post = Draw.Stroke(new SKColor(0x06, 0x07, 0x0A), Math.Max(1.5f, 12 * s));
        c.DrawLine(x, y, x, y - h, post);
        if (lit)
        {
            Glow(c, x, y - h, 260 * s + 20, Lamp, 0.35f);
            Glow(c, x, y - h, 70 * s + 6, new SKColor(0xFF, 0xE8, 0xB0), 0.8f);
        }
        using var cage = Draw.Fill(new SKColor(0x06, 0x07, 0x0A));
        using var top = Draw.Polygon((x - 26 * s, y - h - 30 * s), (x + 26 * s, y - h - 30 * s), (x, y - h - 56 * s));
        c.DrawPath(top, cage);
        using var glass = Draw.Fill(lit ? new SKColor(0xFF, 0xE2, 0xA0, 0xE0) : new SKColor(0x2A, 0x30, 0x38, 0xE0));
        c.DrawRect(new SKRect(x - 18 * s, y - h - 30 * s, x + 18 * s, y - h + 14 * s), glass);
    }

    internal static void Curtain(SKCanvas c, float x, float y, float w, float h, Random rnd)
    {
        using var cloth = Draw.Vertical(y, y + h, new SKColor(0x2C, 0x0F, 0x12), new SKColor(0x14, 0x06, 0x08));
        c.DrawRect(x, y, w, h, cloth);
        using var fold = Draw.Blurred(SKColors.Black.WithAlpha(0.45f), 6);
        // Takes one random value per fold, so changing a curtain's width can change how many are
        // used and thereby the books and papers drawn later.
        for (float fx = x + 14; fx < x + w; fx += 26 + (float)rnd.NextDouble() * 10) c.DrawRect(fx, y, 7, h, fold);
        using var fringe = Draw.Fill(BrassDark.WithAlpha(0.6f));
        c.DrawRect(x, y + h - 12, w, 6, fringe);
    }

    internal static void Bookshelf(SKCanvas c, Random rnd, SKRect r)
    {
        using (var wood = Draw.Fill(new SKColor(0x1E, 0x14, 0x0D))) c.DrawRect(r, wood);
        using (var back = Draw.Fill(new SKColor(0x0D, 0x09, 0x07))) c.DrawRect(new SKRect(r.Left + 24, r.Top + 24, r.Right - 24, r.Bottom - 24), back);
        var bookBacks = new[] { new SKColor(0x4A, 0x22, 0x1C), new SKColor(0x26, 0x34, 0x2A), new SKColor(0x33, 0x2C, 0x44), new SKColor(0x54, 0x40, 0x28), new SKColor(0x22, 0x28, 0x36), new SKColor(0x3E, 0x30, 0x22) };
        int rows = 5;
        // The 48 is the 24-wide frame at top and bottom; the rest is split evenly among the rows.
        float rowH = (r.Height - 48) / rows;
        for (int i = 0; i < rows; i++)
        {
            float shelfY = r.Top + 24 + rowH * (i + 1);
            float x = r.Left + 28;
            while (x < r.Right - 40)
            {
                // Books are under 40 wide and the loop stops 40 before the right side, so none
                // sticks out of the shelf. Width and height are drawn before the gap test, so a
                // gap uses up random values as well.
                float bw = 16 + (float)rnd.NextDouble() * 24, bh = rowH * (0.62f + 0.3f * (float)rnd.NextDouble());
                if (rnd.NextDouble() < 0.07) { x += 30; continue; } // a gap
                var col = Mix(bookBacks[rnd.Next(bookBacks.Length)], SKColors.Black, 0.25f + 0.3f * (float)rnd.NextDouble());
                using var book = Draw.Vertical(shelfY - bh, shelfY, Mix(col, SKColors.White, 0.06f), col);
                // Painting 2 units less than the book's width leaves a dark line between spines.
                c.DrawRect(x, shelfY - bh, bw - 2, bh, book);
                if (rnd.NextDouble() < 0.4)
                {
                    using var band = Draw.Fill(BrassDark.WithAlpha(0.5f));
                    c.DrawRect(x + 2, shelfY - bh + 14, bw - 6, 3, band);
                }
                x += bw;
            }
            // Laid after the row's books, with its top at their feet, so they appear to stand on
            // it.
            using var shelf = Draw.Fill(new SKColor(0x2C, 0x1D, 0x12));
            c.DrawRect(r.Left + 10, shelfY, r.Width - 20, 16, shelf);
        }
        // Away from the lamp the shelf sinks into the dark.
        using (var dusk = Draw.Vertical(r.Top, r.Bottom, SKColors.Black.WithAlpha(0.55f), SKColors.Black.WithAlpha(0.15f)))
            c.DrawRect(r, dusk);
        // The lamp's warmth reaches the shelf's lower left.
        Draw.Glow(c, r.Left, r.Bottom - 60, 420, Lamp, 0.12f);
    }

    private static void Papers(SKCanvas c, Random rnd)
    {
        // Each entry holds the sheet's centre x and y, its angle in degrees, its width and its
        // height.
        var sheets = new[] { (560f, 1560f, -8f, 300f, 380f), (760f, 1640f, 11f, 280f, 340f), (180f, 1700f, 4f, 260f, 300f) };
        foreach (var (x, y, angle, w, h) in sheets)
        {
            c.Save();
            // Moving the origin to the sheet's centre makes it turn about its own middle; the
            // Restore at the end stops shifts and angles from adding up across sheets.
            c.Translate(x, y);
            c.RotateDegrees(angle);
            using (var shadow = Draw.Blurred(SKColors.Black.WithAlpha(0.5f), 8)) c.DrawRect(-w / 2 + 8, -h / 2 + 10, w, h, shadow);
            // Sheets get darker with horizontal distance from the lamp at x = 330: 0.93 for the
            // sheet at 180, 0.84 at 560 and 0.62 at 760.
            float lightness = Math.Clamp(1.1f - MathF.Abs(x - 330) / 900f, 0.35f, 1f);
            using (var paper = Draw.Fill(Mix(new SKColor(0x30, 0x28, 0x1C), Paper, lightness * 0.62f))) c.DrawRect(-w / 2, -h / 2, w, h, paper);
            using var ink = Draw.Stroke(SepiaInk.WithAlpha(0.55f), 3);
            for (float ly = -h / 2 + 40; ly < h / 2 - 30; ly += 26)
                c.DrawLine(-w / 2 + 28, ly, -w / 2 + 28 + (w - 56) * (0.5f + 0.5f * (float)rnd.NextDouble()), ly, ink);
            c.Restore();
        }
        // A red thread and pin: this is a case file.
        using var thread = Draw.Stroke(Blood.WithAlpha(0.9f), 3);
        // Drawn in picture coordinates once the sheets' transforms are undone. The pins repeat the
        // thread's end points and cover its ends.
        c.DrawLine(520, 1470, 800, 1560, thread);
        using var pin = Draw.Fill(Ember);
        c.DrawCircle(520, 1470, 8, pin);
        c.DrawCircle(800, 1560, 8, pin);
    }

    /// <summary>
    /// (x, y) is the foot on the desk. The shade is painted after the stem and hides its top, which
    /// ends 20 above the shade's lower rim; the glow and the bright line come last so that light
    /// spills over the brass and glass.
    /// </summary>
    private static void DeskLamp(SKCanvas c, float x, float y)
    {
        using var brass = Draw.Vertical(y - 330, y, BrassLight, BrassDark);
        c.DrawOval(new SKRect(x - 90, y - 22, x + 90, y + 14), brass);
        using (var stem = Draw.Stroke(BrassDark, 12)) c.DrawLine(x, y - 10, x, y - 250, stem);
        // The green glass shade, lit from below.
        using var shade = Draw.Polygon((x - 150, y - 230), (x + 150, y - 230), (x + 110, y - 330), (x - 110, y - 330));
        using (var glass = Draw.Vertical(y - 330, y - 230, new SKColor(0x1F, 0x4A, 0x34), new SKColor(0x0E, 0x2A, 0x1C))) c.DrawPath(shade, glass);
        using (var rim = Draw.Stroke(Brass, 5)) c.DrawLine(x - 150, y - 230, x + 150, y - 230, rim);
        Draw.Glow(c, x, y - 210, 220, new SKColor(0xFF, 0xE2, 0xA8), 0.55f);
        using var bulbLine = Draw.Blurred(new SKColor(0xFF, 0xF0, 0xD0, 0xE0), 6);
        c.DrawOval(new SKRect(x - 120, y - 236, x + 120, y - 218), bulbLine);
    }

    /// <summary>
    /// Does not clamp t: values outside 0..1 continue the line past a or b.
    /// </summary>
    internal static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
