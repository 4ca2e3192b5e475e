using SkiaSharp;
using static Velmarsh.Tools.Art.Palette;

namespace Velmarsh.Tools.Art;

/// <summary>
/// Stand-in art of the deduction screens until the illustrated case wall is in: a pinned photo card
/// (240 × 288, transparent window 20, 40 – 220, 240 for the portrait under it) and one square
/// portrait per role (480 × 480): a dark bust against a foggy navy backdrop, in the role's colour.
/// </summary>
public static class DeductionArt
{
    // Coat and accent colour of each role, so the stand-ins tell the eight apart at a glance.
    private static readonly (int Role, SKColor Coat, SKColor Accent)[] Roles =
    {
        (20001, new SKColor(0x6E, 0x66, 0x58), Ember),
        (20002, new SKColor(0x2E, 0x5E, 0x5A), PaperDim),
        (20003, new SKColor(0x2B, 0x36, 0x5C), Paper),
        (20004, new SKColor(0x7E, 0x93, 0xAE), Ember),
        (20005, new SKColor(0x5A, 0x1F, 0x2A), Brass),
        (20006, new SKColor(0x6E, 0x1C, 0x2C), Paper),
        (20007, new SKColor(0x44, 0x52, 0x66), Lamp),
        (20008, new SKColor(0x6B, 0x5B, 0x3A), Marsh),
    };

    public static void DrawAll(ArtWriter w)
    {
        w.Png("case_photo", 240, 288, PhotoCard);
        foreach (var (role, coat, accent) in Roles) w.Png($"case_portrait_{role}", 480, 480, c => Portrait(c, coat, accent));
    }

    private static void PhotoCard(SKCanvas c)
    {
        using (var shadow = Draw.Blurred(SKColors.Black.WithAlpha(0.45f), 6)) c.DrawRect(new SKRect(10, 14, 234, 284), shadow);
        using var card = new SKPath();
        card.AddRect(new SKRect(6, 8, 234, 280));
        using var window = new SKPath();
        window.AddRect(new SKRect(20, 40, 220, 240));
        using var frame = card.Op(window, SKPathOp.Difference);
        using (var fill = Draw.Vertical(8, 280, Paper, PaperShade)) c.DrawPath(frame, fill);
        using (var edge = Draw.Stroke(PaperShade.WithAlpha(0.9f), 2)) c.DrawRect(new SKRect(7, 9, 233, 279), edge);
        using (var inner = Draw.Stroke(SepiaInk.WithAlpha(0.35f), 2)) c.DrawRect(new SKRect(19, 39, 221, 241), inner);
        // The red pin at the top centre, with its shadow on the card.
        using (var pinShadow = Draw.Blurred(SKColors.Black.WithAlpha(0.5f), 3)) c.DrawCircle(126, 26, 11, pinShadow);
        using (var pin = Draw.Radial(116, 16, 14, Ember, Blood)) c.DrawCircle(120, 20, 11, pin);
        using (var shine = Draw.Fill(SKColors.White.WithAlpha(0.6f))) c.DrawCircle(116, 16, 3, shine);
    }

    private static void Portrait(SKCanvas c, SKColor coat, SKColor accent)
    {
        using (var back = Draw.Radial(240, 200, 360, NavyRaised, Navy, InkDeep)) c.DrawRect(0, 0, 480, 480, back);
        Draw.Glow(c, 150, 150, 220, Fog, 0.18f);
        using var body = new SKPath();
        body.MoveTo(60, 480);
        body.CubicTo(70, 390, 130, 350, 200, 335);
        body.LineTo(280, 335);
        body.CubicTo(350, 350, 410, 390, 420, 480);
        body.Close();
        using (var coatFill = Draw.Vertical(335, 480, coat, Mix(coat, InkDeep, 0.6f))) c.DrawPath(body, coatFill);
        using (var collar = Draw.Stroke(accent, 10)) c.DrawLine(200, 345, 240, 400, collar);
        using (var collar2 = Draw.Stroke(accent, 10)) c.DrawLine(280, 345, 240, 400, collar2);
        using (var neck = Draw.Fill(new SKColor(0x8A, 0x74, 0x62))) c.DrawRect(215, 290, 50, 60, neck);
        using var head = new SKPath();
        head.AddOval(new SKRect(170, 130, 310, 310));
        Draw.RimLit(c, head, new SKColor(0xB8, 0x9C, 0x84), Fog.WithAlpha(0.8f), -5, 3);
        using (var hair = Draw.Fill(Mix(coat, InkDeep, 0.75f))) c.DrawArc(new SKRect(164, 122, 316, 270), 180, 180, true, hair);
        using (var vignette = Draw.Radial(240, 240, 340, InkDeep.WithAlpha(0f), InkDeep.WithAlpha(0.1f), InkDeep.WithAlpha(0.85f))) c.DrawRect(0, 0, 480, 480, vignette);
    }
}
