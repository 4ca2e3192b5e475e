/*
 * Paints the interface sprites with fixed coordinates and hands them to an ArtWriter. DrawAll
 * pairs each name, pixel size and optional slice margins with a drawing method, so a size, its
 * margins and the numbers in that method have to change together. The methods paint from back to
 * front, typically shadow, fill, border and then fine lines, and share only the Inset and Offset
 * helpers. Ornaments such as brackets sit near the corners, clear of the middle.
 */
using SkiaSharp;
using static Velmarsh.Tools.Art.Palette;

namespace Velmarsh.Tools.Art;

/// <summary>Panels, buttons, cards and plain sprites of the interface (sizes and slices as in docs/look.md).</summary>
public static class UiArt
{
    public static void DrawAll(ArtWriter w)
    {
        w.Png("white_1", 1, 1, c => c.Clear(SKColors.White));
        w.Png("white_8", 8, 8, c => c.Clear(SKColors.White));
        w.Png("panel", 160, 160, Panel, Slice.All(40));
        w.Png("paper_panel", 160, 160, PaperPanel, Slice.All(40));
        w.Png("shadow", 160, 160, Shadow, Slice.All(48));
        w.Png("dialogue_box", 192, 192, DialogueBox, new Slice(48, 56, 48, 48));
        w.Png("tip", 96, 96, Tip, Slice.All(40));
        w.Png("button_primary", 240, 112, ButtonPrimary, new Slice(56, 40, 56, 40));
        w.Png("button_secondary", 240, 112, ButtonSecondary, new Slice(56, 40, 56, 40));
        // Passed without slices, like role_frame: a circle has no straight edge that could
        // stretch.
        w.Png("button_round", 144, 144, ButtonRound);
        w.Png("keyword_card", 280, 96, KeywordCard, Slice.All(24));
        w.Png("role_frame", 200, 200, RoleFrame);
    }

    private static void Panel(SKCanvas c)
    {
        var r = new SKRect(2, 2, 158, 158);
        using (var fill = Draw.Vertical(r.Top, r.Bottom, NavyRaised.WithAlpha(0.96f), Navy.WithAlpha(0.94f), NavyWell.WithAlpha(0.95f)))
            c.DrawRoundRect(r, 24, 24, fill);
        // A stroke is centred on its outline, so insetting by half its width puts its outer edge
        // exactly on r. The other borders follow the same rule, and the radius shrinks with the
        // inset to keep the curves roughly parallel.
        using (var border = Draw.Stroke(BrassDark, 3)) c.DrawRoundRect(Inset(r, 1.5f), 23, 23, border);
        using (var hair = Draw.Stroke(Brass.WithAlpha(0.45f), 1)) c.DrawRoundRect(Inset(r, 10), 15, 15, hair);
        // Corner brackets: small brass angles inside each 40 px corner.
        using var bracket = Draw.Stroke(Brass, 2);
        // Each entry is a bracket's corner point and the signs that point its arms inward. From
        // (144, 16) with sx = -1 the arm runs to x = 130, still within the 40 px margin that
        // starts at 120.
        foreach (var (x, y, sx, sy) in new[] { (16f, 16f, 1f, 1f), (144f, 16f, -1f, 1f), (16f, 144f, 1f, -1f), (144f, 144f, -1f, -1f) })
        {
            using var path = new SKPath();
            path.MoveTo(x, y + 14 * sy); path.LineTo(x, y); path.LineTo(x + 14 * sx, y);
            c.DrawPath(path, bracket);
            using var dot = Draw.Fill(BrassLight);
            c.DrawCircle(x + 5 * sx, y + 5 * sy, 2, dot);
        }
    }

    private static void PaperPanel(SKCanvas c)
    {
        var r = new SKRect(2, 2, 158, 158);
        using (var fill = Draw.Fill(Paper)) c.DrawRoundRect(r, 16, 16, fill);
        // Aged edges: a darker, soft band along the border (kept out of the flat centre).
        c.Save();
        // The 14 px stroke straddles the outline, so without the clip half of it and its blur
        // would spill outside the paper. Inside, it reaches 7 px plus the blur, about 25 px in
        // all, which ends before the margin does. Restore then lifts the clip.
        using (var clip = new SKPath()) { clip.AddRoundRect(r, 16, 16); c.ClipPath(clip, antialias: true); }
        using (var edge = new SKPaint { Color = new SKColor(0x9C, 0x85, 0x5C, 0x90), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 14, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6) })
            c.DrawRoundRect(r, 16, 16, edge);
        c.Restore();
        using (var border = Draw.Stroke(PaperShade, 2)) c.DrawRoundRect(Inset(r, 1), 15, 15, border);
        using (var line = Draw.Stroke(new SKColor(0x8A, 0x6D, 0x32, 0x70), 1)) c.DrawRoundRect(Inset(r, 12), 8, 8, line);
    }

    private static void Shadow(SKCanvas c)
    {
        // The 32 px left free around the rectangle gives the blur room to spread.
        using var p = Draw.Blurred(SKColors.Black.WithAlpha(0.6f), 12);
        c.DrawRoundRect(new SKRect(32, 32, 128, 128), 24, 24, p);
    }

    private static void DialogueBox(SKCanvas c)
    {
        var r = new SKRect(2, 10, 190, 190);
        using (var fill = Draw.Vertical(r.Top, r.Bottom, Navy.WithAlpha(0.96f), NavyWell.WithAlpha(0.98f)))
            c.DrawRoundRect(r, 20, 20, fill);
        using (var border = Draw.Stroke(BrassDark.WithAlpha(0.8f), 2)) c.DrawRoundRect(Inset(r, 1), 19, 19, border);
        // A brighter top rule with a diamond on the left, where the name plate sits.
        using (var rule = Draw.Stroke(Brass, 2)) c.DrawLine(24, 22, 168, 22, rule);
        // Centred on (24, 22), where the rule starts, and drawn after it, so it covers the rule's
        // left end.
        using var diamond = Draw.Polygon((24, 14), (32, 22), (24, 30), (16, 22));
        using var brass = Draw.Fill(BrassLight);
        c.DrawPath(diamond, brass);
    }

    private static void Tip(SKCanvas c)
    {
        var r = new SKRect(2, 2, 94, 94);
        using (var fill = Draw.Fill(Ink.WithAlpha(0.88f))) c.DrawRoundRect(r, 40, 40, fill);
        using var border = Draw.Stroke(BrassDark, 2);
        c.DrawRoundRect(Inset(r, 1), 39, 39, border);
    }

    private static void ButtonPrimary(SKCanvas c)
    {
        var r = new SKRect(4, 4, 236, 108);
        // The 4 px margin around r is for this shadow: moved down by 3, its shape ends at y = 111
        // of 112.
        using (var shade = Draw.Blurred(SKColors.Black.WithAlpha(0.5f), 2)) c.DrawRoundRect(Offset(r, 0, 3), 20, 20, shade);
        // Colours and stops pair by index, so both arrays need the same length. Brass is reached
        // at 4 + 0.45 * 104, about y = 51, which keeps the highlight in the upper half.
        using (var fill = Draw.Vertical(r.Top, r.Bottom, new[] { BrassLight, Brass, new SKColor(0xA8, 0x86, 0x44) }, new[] { 0f, 0.45f, 1f }))
            c.DrawRoundRect(r, 20, 20, fill);
        using (var rim = Draw.Stroke(new SKColor(0x5A, 0x45, 0x20), 3)) c.DrawRoundRect(Inset(r, 1.5f), 18.5f, 18.5f, rim);
        using (var engraved = Draw.Stroke(new SKColor(0x6E, 0x55, 0x28, 0xA0), 1.5f)) c.DrawRoundRect(Inset(r, 8), 12, 12, engraved);
        using var shine = Draw.Stroke(new SKColor(0xFF, 0xEE, 0xC4, 0xB0), 1.5f);
        // Starting 22 in, past the corner radius of 20, keeps the line on the straight part of the
        // top edge; at y = 9 it clears the rim, which ends at 7.
        c.DrawLine(r.Left + 22, r.Top + 5, r.Right - 22, r.Top + 5, shine);
    }

    private static void ButtonSecondary(SKCanvas c)
    {
        var r = new SKRect(4, 4, 236, 108);
        using (var shade = Draw.Blurred(SKColors.Black.WithAlpha(0.5f), 2)) c.DrawRoundRect(Offset(r, 0, 3), 20, 20, shade);
        using (var fill = Draw.Vertical(r.Top, r.Bottom, NavyRaised, Navy, NavyWell)) c.DrawRoundRect(r, 20, 20, fill);
        using (var border = Draw.Stroke(BrassDark, 2.5f)) c.DrawRoundRect(Inset(r, 1.25f), 19, 19, border);
        using var hair = Draw.Stroke(Brass.WithAlpha(0.3f), 1);
        c.DrawRoundRect(Inset(r, 8), 12, 12, hair);
    }

    private static void ButtonRound(SKCanvas c)
    {
        using (var shade = Draw.Blurred(SKColors.Black.WithAlpha(0.55f), 3)) c.DrawCircle(72, 75, 66, shade);
        // The gradient's centre lies up and left of the button's (72, 72), so the light seems to
        // fall from there.
        using (var fill = Draw.Radial(62, 56, 80, NavyRaised, Navy, NavyWell)) c.DrawCircle(72, 72, 66, fill);
        using (var ring = Draw.Stroke(BrassDark, 3)) c.DrawCircle(72, 72, 64.5f, ring);
        using var inner = Draw.Stroke(Brass.WithAlpha(0.5f), 1.2f);
        c.DrawCircle(72, 72, 57, inner);
    }

    private static void KeywordCard(SKCanvas c)
    {
        var r = new SKRect(3, 3, 277, 93);
        using (var shade = Draw.Blurred(SKColors.Black.WithAlpha(0.45f), 2.5f)) c.DrawRoundRect(Offset(r, 0, 3), 10, 10, shade);
        using (var fill = Draw.Vertical(r.Top, r.Bottom, Paper, PaperShade)) c.DrawRoundRect(r, 10, 10, fill);
        using (var border = Draw.Stroke(new SKColor(0x9C, 0x85, 0x5C), 1.5f)) c.DrawRoundRect(Inset(r, 0.75f), 9, 9, border);
        // Punched hole with a brass eyelet, inside the left slice.
        using (var eyelet = Draw.Fill(Brass)) c.DrawCircle(15, 48, 7, eyelet);
        using (var rim = Draw.Stroke(BrassDark, 1.5f)) c.DrawCircle(15, 48, 7, rim);
        // The eyelet with its rim ends at x = 22.75, inside the 24 px left margin.
        using var hole = Draw.Fill(Ink);
        c.DrawCircle(15, 48, 3.5f, hole);
    }

    private static void RoleFrame(SKCanvas c)
    {
        using (var shade = Draw.Blurred(SKColors.Black.WithAlpha(0.6f), 4)) 
        using (var ringPath = new SKPath())
        {
            // The circles run in opposite directions, so their windings cancel in the middle and
            // only the ring from 84 to 94 is shaded. Drawn the same way round, they would darken
            // the frame's open centre.
            ringPath.AddCircle(100, 103, 94); ringPath.AddCircle(100, 103, 84, SKPathDirection.CounterClockwise);
            c.DrawPath(ringPath, shade);
        }
        // The sweep begins and ends with BrassLight, so no seam shows at the three o'clock
        // position. Null positions space the five colours evenly, a quarter turn apart.
        using (var outer = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 9,
                   Shader = SKShader.CreateSweepGradient(new SKPoint(100, 100), new[] { BrassLight, BrassDark, Brass, BrassDark, BrassLight }, null) })
            c.DrawCircle(100, 100, 90, outer);
        // The brass covers radii 85.5 to 94.5; this line ends at 85.5 and the next is centred on
        // 95, so the two bound it on both sides.
        using (var inner = Draw.Stroke(new SKColor(0x4A, 0x38, 0x18), 2)) c.DrawCircle(100, 100, 84.5f, inner);
        using (var edge = Draw.Stroke(new SKColor(0x4A, 0x38, 0x18), 1.5f)) c.DrawCircle(100, 100, 95, edge);
        using var gem = Draw.Fill(BrassLight);
        foreach (float a in new[] { -90f, 90f })
        {
            // Y grows downward, so -90 degrees gives (100, 10) at the top and 90 gives (100, 190).
            // Gems reaching 9 px each way span y = 1 to 199 and just fit the canvas.
            float x = 100 + 90 * MathF.Cos(a * MathF.PI / 180), y = 100 + 90 * MathF.Sin(a * MathF.PI / 180);
            using var d = Draw.Polygon((x, y - 9), (x + 7, y), (x, y + 9), (x - 7, y));
            c.DrawPath(d, gem);
        }
    }

    /// <summary>
    /// Moves all four sides inward. The amount must stay below half the shorter side, or the edges
    /// cross; a negative one enlarges the rectangle.
    /// </summary>
    public static SKRect Inset(SKRect r, float by) => new(r.Left + by, r.Top + by, r.Right - by, r.Bottom - by);
    /// <summary>
    /// Shifts both opposite edges equally, so the size stays the same.
    /// </summary>
    public static SKRect Offset(SKRect r, float dx, float dy) => new(r.Left + dx, r.Top + dy, r.Right + dx, r.Bottom + dy);
}
