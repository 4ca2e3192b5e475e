using SkiaSharp;
using static Velmarsh.Tools.Art.Palette;

namespace Velmarsh.Tools.Art;

/// <summary>
/// The find-the-difference pair: the lamp keeper's room drawn twice (<c>diff_a</c>, <c>diff_b</c>,
/// 1080 × 1350) with five things changed, the list of their rectangles
/// (<c>diff_spots.json</c>, pixels of the full-size picture) and <c>diff_ring</c>, the ember ring a
/// found spot shows.
/// </summary>
public static class DifferenceArt
{
    public const int W = 1080, H = 1350;

    /// <summary>The five differences, in the order the screen's spots list them.</summary>
    public static IReadOnlyList<(string Name, SKRectI Rect)> Spots { get; } = new[]
    {
        ("clock", new SKRectI(740, 150, 900, 310)),
        ("calendar", new SKRectI(120, 220, 300, 440)),
        ("cup", new SKRectI(620, 900, 740, 990)),
        ("key", new SKRectI(900, 520, 1010, 680)),
        ("jar", new SKRectI(330, 560, 430, 680)),
    };

    public static void DrawAll(ArtWriter w)
    {
        w.Opaque("diff_a", W, H, c => Room(c, changed: false));
        w.Opaque("diff_b", W, H, c => Room(c, changed: true));
        w.Json("diff_spots.json", new
        {
            images = new[] { "diff_a.png", "diff_b.png" },
            width = W,
            height = H,
            spots = Spots.Select(s => new { name = s.Name, x = s.Rect.Left, y = s.Rect.Top, w = s.Rect.Width, h = s.Rect.Height }),
        });
        w.Png("diff_ring", 160, 160, Ring);
    }

    private static void Room(SKCanvas c, bool changed)
    {
        var rnd = new Random(8088);
        // Plank walls and floor, lit by the oil lamp on the table.
        using (var wall = Draw.Vertical(0, 820, new SKColor(0x3A, 0x2C, 0x20), new SKColor(0x2A, 0x1E, 0x14))) c.DrawRect(0, 0, W, 830, wall);
        using (var planks = Draw.Stroke(new SKColor(0x14, 0x0C, 0x08, 0xA0), 3))
            for (float x = 40; x < W; x += 90 + (float)rnd.NextDouble() * 20) c.DrawLine(x, 0, x, 820, planks);
        using (var floor = Draw.Vertical(820, H, new SKColor(0x30, 0x22, 0x16), new SKColor(0x12, 0x0C, 0x08))) c.DrawRect(0, 820, W, H - 820, floor);
        using (var skirting = Draw.Fill(new SKColor(0x1A, 0x10, 0x0A))) c.DrawRect(0, 810, W, 24, skirting);
        // The window with the night marsh.
        var win = new SKRect(440, 110, 680, 400);
        using (var night = Draw.Vertical(win.Top, win.Bottom, new SKColor(0x10, 0x18, 0x28), new SKColor(0x30, 0x40, 0x52))) c.DrawRect(win, night);
        using (var moon = Draw.Fill(new SKColor(0xE0, 0xE6, 0xE8))) c.DrawCircle(610, 180, 26, moon);
        Town.Reeds(c, new Random(3), win.Left, win.Right, win.Bottom, 120, new SKColor(0x0A, 0x0E, 0x14), 30);
        using (var bars = Draw.Stroke(new SKColor(0x1A, 0x10, 0x0A), 12))
        {
            c.DrawRect(win, bars);
            c.DrawLine(win.MidX, win.Top, win.MidX, win.Bottom, bars);
            c.DrawLine(win.Left, win.MidY, win.Right, win.MidY, bars);
        }
        // 1. The clock: ten past nine, or a quarter to twelve.
        using (var clockCase = Draw.Fill(new SKColor(0x4A, 0x30, 0x1C))) c.DrawRoundRect(new SKRect(750, 160, 890, 300), 20, 20, clockCase);
        using (var face = Draw.Fill(Paper)) c.DrawCircle(820, 230, 54, face);
        using (var ticks = Draw.Stroke(SepiaInk, 3))
        {
            for (int i = 0; i < 12; i++)
            {
                float a = i * MathF.Tau / 12;
                c.DrawLine(820 + 44 * MathF.Cos(a), 230 + 44 * MathF.Sin(a), 820 + 50 * MathF.Cos(a), 230 + 50 * MathF.Sin(a), ticks);
            }
            float hour = changed ? 11.75f : 9.17f, minute = changed ? 45 : 10;
            float ha = (hour / 12 * 360 - 90) * MathF.PI / 180, ma = (minute / 60 * 360 - 90) * MathF.PI / 180;
            using var hand = Draw.Stroke(SepiaInk, 6);
            c.DrawLine(820, 230, 820 + 28 * MathF.Cos(ha), 230 + 28 * MathF.Sin(ha), hand);
            c.DrawLine(820, 230, 820 + 42 * MathF.Cos(ma), 230 + 42 * MathF.Sin(ma), ticks);
        }
        // 2. The calendar: a day ringed in red, or not.
        using (var cal = Draw.Fill(new SKColor(0xD8, 0xCC, 0xB0))) c.DrawRect(130, 230, 160, 200, cal);
        using (var head = Draw.Fill(Blood)) c.DrawRect(130, 230, 160, 40, head);
        using (var grid = Draw.Stroke(SepiaInk.WithAlpha(0.5f), 2))
            for (int r = 0; r < 4; r++)
                for (int k = 0; k < 4; k++) c.DrawRect(144 + k * 34, 284 + r * 34, 26, 26, grid);
        if (!changed)
            using (var ring = Draw.Stroke(Blood, 4)) c.DrawCircle(144 + 2 * 34 + 13, 284 + 2 * 34 + 13, 20, ring);
        // A shelf with jars; 5. the middle jar is green or red.
        using (var shelf = Draw.Fill(new SKColor(0x1E, 0x14, 0x0C))) c.DrawRect(90, 680, 520, 18, shelf);
        var jarColors = new[] { new SKColor(0x6A, 0x5A, 0x3A), changed ? new SKColor(0x7A, 0x22, 0x20) : new SKColor(0x2E, 0x52, 0x44), new SKColor(0x4A, 0x4E, 0x5A), new SKColor(0x5A, 0x3A, 0x2A) };
        for (int i = 0; i < 4; i++)
        {
            float x = 140 + i * 120 + (i == 1 ? 100 : 0) - (i == 2 ? 20 : 0);
            using var jar = Draw.Vertical(580, 680, Mix(jarColors[i], Lamp, 0.2f), jarColors[i]);
            c.DrawRoundRect(new SKRect(x - 36, 590, x + 36, 680), 14, 14, jar);
            using var lid = Draw.Fill(new SKColor(0x1A, 0x12, 0x0A));
            c.DrawRect(x - 28, 576, 56, 16, lid);
        }
        // The coat hook: his hat, and 4. the boat key on its string, or an empty nail.
        using (var rail = Draw.Fill(new SKColor(0x1E, 0x14, 0x0C))) c.DrawRect(760, 500, 280, 20, rail);
        using (var hat = Draw.Fill(new SKColor(0x2A, 0x24, 0x20))) c.DrawOval(new SKRect(770, 520, 900, 560), hat);
        using (var crown = Draw.Fill(new SKColor(0x32, 0x2A, 0x24))) c.DrawRoundRect(new SKRect(795, 480, 875, 540), 20, 20, crown);
        using (var nail = Draw.Fill(new SKColor(0x6A, 0x6E, 0x70))) c.DrawCircle(955, 530, 6, nail);
        if (!changed)
        {
            using var str = Draw.Stroke(new SKColor(0x8A, 0x70, 0x40), 3);
            c.DrawLine(955, 530, 955, 600, str);
            using var key = Draw.Stroke(Brass, 7);
            c.DrawCircle(955, 618, 16, key);
            c.DrawLine(955, 634, 955, 670, key);
            c.DrawLine(955, 660, 970, 660, key);
        }
        // The table with the oil lamp, the teapot and 3. two cups, or one.
        using (var table = Draw.Vertical(900, 1010, new SKColor(0x5A, 0x3C, 0x24), new SKColor(0x2E, 0x1E, 0x12))) c.DrawRect(160, 980, 760, 40, table);
        using (var top = Draw.Polygon((180, 960), (900, 960), (930, 990), (150, 990)))
        using (var wood = Draw.Fill(new SKColor(0x6A, 0x46, 0x2A))) c.DrawPath(top, wood);
        using (var legs = Draw.Stroke(new SKColor(0x1E, 0x12, 0x0A), 22))
        {
            c.DrawLine(200, 1020, 200, 1260, legs);
            c.DrawLine(880, 1020, 880, 1260, legs);
        }
        Draw.Glow(c, 320, 840, 520, Lamp, 0.35f);
        using (var lampBase = Draw.Fill(BrassDark)) c.DrawOval(new SKRect(270, 940, 370, 968), lampBase);
        using (var glass = Draw.Radial(320, 860, 70, new SKColor(0xFF, 0xF0, 0xC8), Lamp, new SKColor(0xB0, 0x70, 0x30)))
            c.DrawOval(new SKRect(282, 790, 358, 950), glass);
        using (var pot = Draw.Radial(490, 910, 70, new SKColor(0x9A, 0x5A, 0x3A), new SKColor(0x4A, 0x24, 0x16))) c.DrawOval(new SKRect(430, 880, 560, 966), pot);
        using (var spout = Draw.Stroke(new SKColor(0x5A, 0x2E, 0x1C), 12)) c.DrawLine(550, 920, 592, 890, spout);
        foreach (float x in changed ? new[] { 780f } : new[] { 680f, 780f })
        {
            using var cup = Draw.Vertical(930, 962, new SKColor(0xE8, 0xE0, 0xD0), new SKColor(0x9A, 0x94, 0x88));
            c.DrawRect(x - 24, 928, 48, 34, cup);
        }
        // A coil of net on the floor and his boots.
        using (var net = Draw.Stroke(new SKColor(0x4A, 0x4E, 0x48, 0xC0), 3))
            for (int i = 0; i < 6; i++) c.DrawOval(new SKRect(60 + i * 6, 1150 + i * 4, 300 - i * 8, 1290 - i * 3), net);
        using (var boots = Draw.Fill(new SKColor(0x14, 0x10, 0x0C)))
        {
            c.DrawRoundRect(new SKRect(940, 1160, 1010, 1300), 16, 16, boots);
            c.DrawRoundRect(new SKRect(1000, 1170, 1070, 1310), 16, 16, boots);
        }
        SceneArt.Vignette(c, 0.6f);
    }

    private static void Ring(SKCanvas c)
    {
        using var glow = Draw.Blurred(Ember.WithAlpha(0.5f), 6);
        glow.Style = SKPaintStyle.Stroke;
        glow.StrokeWidth = 10;
        c.DrawCircle(80, 80, 66, glow);
        using var ring = Draw.Stroke(Ember, 6);
        c.DrawCircle(80, 80, 66, ring);
    }
}
