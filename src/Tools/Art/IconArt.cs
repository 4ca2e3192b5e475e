/*
 * Draws the interface icons in code and hands them to an ArtWriter. Each HUD icon gets its own 96
 * by 96 image, while the inline icons share one strip of 48-pixel cells whose frame list is
 * written after it. The drawing methods work in the same 96-unit coordinates either way, and only
 * the strip's loop moves and halves them. Later shapes cover earlier ones, so the order of calls
 * inside an icon matters.
 */
using SkiaSharp;
using static Velmarsh.Tools.Art.Palette;

namespace Velmarsh.Tools.Art;

/// <summary>HUD icons, the courage lantern and the inline text icons. Each icon is drawn on a 96-unit grid.</summary>
public static class IconArt
{
    public static void DrawAll(ArtWriter w)
    {
        w.Png("icon_file", 96, 96, c => File(c, Paper));
        w.Png("icon_backlog", 96, 96, c => Backlog(c, Paper));
        w.Png("icon_settings", 96, 96, c => Gear(c, Paper));
        w.Png("icon_auto", 96, 96, c => Auto(c, Paper));
        w.Png("icon_close", 96, 96, c => Close(c, Paper));
        w.Png("icon_courage", 96, 96, Courage);

        // The two arrays are matched by index: a name labels the frame that the delegate at the
        // same position draws. Add, remove or reorder entries in both together.
        var names = new[] { "key", "flame", "magnifier", "play" };
        var draws = new Action<SKCanvas>[] { c => Key(c, Brass), Flame, c => Magnifier(c, Paper), Play };
        w.Png("inline_icons", 48 * names.Length, 48, c =>
        {
            for (int i = 0; i < names.Length; i++)
            {
                c.Save();
                // The move comes before the scale so that it counts in strip pixels. For i = 2 the
                // cell starts at x 96 and grid x 48 lands at 96 + 24 = 120; in the other order the
                // offset would be halved too.
                c.Translate(48 * i, 0);
                c.Scale(0.5f); // icons are drawn on the 96 grid
                draws[i](c);
                c.Restore();
            }
        });
        // Repeats the cell layout used by the loop above, so a change of cell size has to be made
        // in both places.
        w.Frames("inline_icons", names.Select((n, i) => new SheetFrame(i, n, 48 * i, 0, 48, 48)).ToList());
    }

    private static void File(SKCanvas c, SKColor ink)
    {
        // A case folder with a tab, a pinned photo and a string across.
        using var line = Draw.Stroke(ink, 5);
        using var folder = new SKPath();
        folder.MoveTo(12, 28); folder.LineTo(36, 28); folder.LineTo(42, 20); folder.LineTo(84, 20);
        folder.LineTo(84, 78); folder.LineTo(12, 78); folder.Close();
        c.DrawPath(folder, line);
        c.DrawLine(12, 36, 84, 36, line);
        using var thin = Draw.Stroke(ink, 3);
        c.DrawRect(new SKRect(22, 46, 44, 68), thin);
        c.DrawLine(52, 50, 74, 50, thin);
        c.DrawLine(52, 60, 74, 60, thin);
        // Drawn last so that it lies over the photo's top edge, centred between x 22 and 44.
        using var pin = Draw.Fill(Ember);
        c.DrawCircle(33, 46, 4.5f, pin);
    }

    private static void Backlog(SKCanvas c, SKColor ink)
    {
        // The "history" mark: a clock face with an arrow turning back round it.
        using var line = Draw.Stroke(ink, 6);
        using var arc = new SKPath();
        // Angles run clockwise from the right. The arc starts at 150° (lower left) and ends at
        // 450°, which is straight down, leaving a 60° gap between the two. The arrowhead sits at
        // the start and points down into that gap, so it reads as turning anticlockwise.
        arc.AddArc(new SKRect(16, 16, 80, 80), 150, 300);
        c.DrawPath(arc, line);
        using var fill = Draw.Fill(ink);
        using var head = Draw.Polygon((6, 44), (30, 42), (16, 62));
        c.DrawPath(head, fill);
        using var hands = Draw.Stroke(ink, 5);
        c.DrawLine(48, 48, 48, 30, hands);
        c.DrawLine(48, 48, 61, 56, hands);
    }

    private static void Gear(SKCanvas c, SKColor ink)
    {
        using var gear = new SKPath();
        const int teeth = 8;
        for (int i = 0; i < teeth * 4; i++)
        {
            // Places 32 points 11.25° apart, starting from the top.
            float a = (i / (float)(teeth * 4)) * MathF.Tau - MathF.PI / 2;
            // Each group of four makes one tooth: two points at radius 38 for its tip, then two at
            // 29 for the gap. Points 0 and 1 form the first tip, and the line from 1 to 2 is its
            // sloping flank.
            float r = (i % 4) is 0 or 1 ? 38 : 29;
            float x = 48 + r * MathF.Cos(a), y = 48 + r * MathF.Sin(a);
            if (i == 0) gear.MoveTo(x, y); else gear.LineTo(x, y);
        }
        gear.Close();
        gear.AddCircle(48, 48, 13, SKPathDirection.CounterClockwise);
        // The even-odd rule turns the inner circle into a hole, since points within it are
        // enclosed by both contours.
        gear.FillType = SKPathFillType.EvenOdd;
        using var p = Draw.Fill(ink);
        c.DrawPath(gear, p);
    }

    private static void Auto(SKCanvas c, SKColor ink)
    {
        using var line = Draw.Stroke(ink, 5);
        using var arc = new SKPath();
        // Runs from -60° round to 240°, leaving the gap centred at the top. The arrowhead covers
        // the arc's start, near (66, 17).
        arc.AddArc(new SKRect(12, 12, 84, 84), -60, 300);
        c.DrawPath(arc, line);
        using var fill = Draw.Fill(ink);
        using var head = Draw.Polygon((66, 8), (80, 24), (60, 26));
        c.DrawPath(head, fill);
        // The corners average to about x 47, which makes the triangle look centred in the ring
        // although its box leans right.
        using var play = Draw.Polygon((39, 32), (64, 48), (39, 64));
        c.DrawPath(play, fill);
    }

    private static void Close(SKCanvas c, SKColor ink)
    {
        using var line = Draw.Stroke(ink, 7);
        c.DrawLine(26, 26, 70, 70, line);
        c.DrawLine(70, 26, 26, 70, line);
    }

    private static void Courage(SKCanvas c)
    {
        // A brass lantern with a flame: the player's courage.
        Draw.Glow(c, 48, 56, 40, Lamp, 0.35f);
        using var brass = Draw.Stroke(Brass, 4);
        using var brassFill = Draw.Fill(Brass);
        c.DrawCircle(48, 12, 6, brass);
        using var cap = Draw.Polygon((30, 30), (66, 30), (58, 20), (38, 20));
        c.DrawPath(cap, brassFill);
        // Partly transparent, so the glow painted first still shows through. The flame goes on
        // top, and the brass outline follows to keep the frame's edge unbroken.
        using (var glass = Draw.Fill(new SKColor(0x3A, 0x2A, 0x14, 0xC0))) c.DrawRoundRect(new SKRect(32, 30, 64, 78), 4, 4, glass);
        Flame(c, 48, 58, 1f);
        c.DrawRoundRect(new SKRect(32, 30, 64, 78), 4, 4, brass);
        c.DrawLine(48, 30, 48, 36, brass);
        using var bottom = new SKPaint { Color = BrassDark, IsAntialias = true };
        c.DrawRoundRect(new SKRect(26, 78, 70, 86), 3, 3, bottom);
    }

    /// <summary>
    /// At scale 1.9 the flame runs from about y 20 to 81, filling most of the grid so that it stays
    /// legible at half size.
    /// </summary>
    private static void Flame(SKCanvas c) { Draw.Glow(c, 48, 56, 44, Lamp, 0.4f); Flame(c, 48, 54, 1.9f); }

    /// <summary>
    /// Everything is measured from (cx, cy) in multiples of s: the outer flame reaches 18 up and 14
    /// down. Its control points lie 12 to each side, but the curve itself bulges only 9. The
    /// gradient uses the same top and bottom, so its colours keep their place at any scale.
    /// </summary>
    private static void Flame(SKCanvas c, float cx, float cy, float s)
    {
        using var outer = new SKPath();
        outer.MoveTo(cx, cy - 18 * s);
        outer.CubicTo(cx + 12 * s, cy - 4 * s, cx + 12 * s, cy + 10 * s, cx, cy + 14 * s);
        outer.CubicTo(cx - 12 * s, cy + 10 * s, cx - 12 * s, cy - 4 * s, cx, cy - 18 * s);
        using (var p = Draw.Vertical(cy - 18 * s, cy + 14 * s, BrassLight, Lamp, Ember)) c.DrawPath(outer, p);
        using var inner = new SKPath();
        inner.MoveTo(cx, cy - 4 * s);
        inner.CubicTo(cx + 5 * s, cy + 3 * s, cx + 5 * s, cy + 9 * s, cx, cy + 11 * s);
        inner.CubicTo(cx - 5 * s, cy + 9 * s, cx - 5 * s, cy + 3 * s, cx, cy - 4 * s);
        using var core = Draw.Fill(new SKColor(0xFF, 0xF4, 0xD8));
        c.DrawPath(inner, core);
    }

    private static void Key(SKCanvas c, SKColor ink)
    {
        using var line = Draw.Stroke(ink, 9);
        c.DrawCircle(30, 48, 16, line);
        // Starts at x 46, on the ring's centre line (30 + 16), so the strokes join without a gap.
        c.DrawLine(46, 48, 86, 48, line);
        c.DrawLine(74, 48, 74, 64, line);
        c.DrawLine(84, 48, 84, 60, line);
    }

    private static void Magnifier(SKCanvas c, SKColor ink)
    {
        using var line = Draw.Stroke(ink, 9);
        c.DrawCircle(40, 40, 24, line);
        using var handle = Draw.Stroke(Brass, 13);
        // Starts about 25.5 from the lens centre, inside the ring's 9-wide stroke at radius 24, so
        // the handle meets the ring.
        c.DrawLine(58, 58, 84, 84, handle);
        using var glint = Draw.Stroke(ink.WithAlpha(0.6f), 5);
        using var arc = new SKPath();
        // Shares the lens centre at radius 14 and covers 190° to 260°, placing the highlight at
        // the upper left.
        arc.AddArc(new SKRect(26, 26, 54, 54), 190, 70);
        c.DrawPath(arc, glint);
    }

    private static void Play(SKCanvas c)
    {
        using (var screen = Draw.Fill(Blood)) c.DrawRoundRect(new SKRect(6, 18, 90, 78), 12, 12, screen);
        using (var edge = Draw.Stroke(Ember, 3)) c.DrawRoundRect(new SKRect(6, 18, 90, 78), 12, 12, edge);
        using var tri = Draw.Polygon((38, 32), (64, 48), (38, 64));
        using var fill = Draw.Fill(Paper);
        c.DrawPath(tri, fill);
    }
}
