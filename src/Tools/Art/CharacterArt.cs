using SkiaSharp;
using static Velmarsh.Tools.Art.Palette;

namespace Velmarsh.Tools.Art;

/// <summary>
/// Character portraits (640 × 1280, transparent): dark silhouettes with a cold rim of moonlight on
/// the right and a faint warm bounce on the left, so they read on any of the backgrounds.
/// </summary>
public static class CharacterArt
{
    private static readonly SKColor Body = new(0x08, 0x0A, 0x0F);

    public static void DrawAll(ArtWriter w)
    {
        w.Png("char_detective", 640, 1280, c => Figure(c, Detective()));
        w.Png("char_lady", 640, 1280, c => Figure(c, Lady(), Accessory: LadyParasol));
        w.Png("char_elder", 640, 1280, c => Figure(c, Elder(), Accessory: ElderCane));
    }

    /// <summary>The detective's figure alone (the skeleton tool animates it).</summary>
    public static void DrawDetective(SKCanvas c) => Figure(c, Detective());

    private static void Figure(SKCanvas c, SKPath shape, Action<SKCanvas>? Accessory = null)
    {
        using (shape)
        {
            using (var ground = Draw.Blurred(SKColors.Black.WithAlpha(0.5f), 14)) c.DrawOval(new SKRect(150, 1235, 490, 1285), ground);
            Accessory?.Invoke(c);
            Draw.RimLit(c, shape, Body, Fog.WithAlpha(0.9f), -9, 6);
            // Cloth shading inside the figure: a little navy at the top, deeper towards the feet,
            // and a faint warm bounce of lamplight on the left edge only.
            c.Save();
            c.ClipPath(shape, antialias: true);
            using (var shade = Draw.Vertical(150, 1280, new SKColor(0x1E, 0x2A, 0x3F, 0x50), new SKColor(0x00, 0x00, 0x00, 0x00), new SKColor(0x00, 0x00, 0x00, 0x90)))
                c.DrawRect(0, 0, 640, 1280, shade);
            using (var warm = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4),
                       Shader = SKShader.CreateLinearGradient(new SKPoint(180, 0), new SKPoint(320, 0), new[] { Lamp.WithAlpha(0.3f), Lamp.WithAlpha(0f) }, null, SKShaderTileMode.Clamp) })
                c.DrawPath(shape, warm);
            c.Restore();
        }
    }

    private static SKPath Detective()
    {
        using var hatCrown = new SKPath();
        hatCrown.MoveTo(238, 206);
        hatCrown.CubicTo(238, 150, 250, 112, 286, 106);
        hatCrown.QuadTo(320, 124, 354, 106);
        hatCrown.CubicTo(390, 112, 402, 150, 402, 206);
        hatCrown.Close();
        using var brim = new SKPath();
        brim.AddOval(new SKRect(180, 188, 468, 230));
        using var head = new SKPath();
        head.AddOval(new SKRect(268, 200, 378, 330));
        using var coat = new SKPath();
        coat.MoveTo(292, 300);
        coat.CubicTo(250, 330, 200, 340, 176, 372);   // left shoulder
        coat.CubicTo(150, 470, 140, 600, 150, 760);   // left arm
        coat.LineTo(178, 790);
        coat.CubicTo(180, 700, 186, 640, 196, 610);   // inside of the arm
        coat.CubicTo(200, 700, 196, 760, 184, 830);
        coat.CubicTo(160, 960, 140, 1100, 132, 1200); // hem flare left
        coat.LineTo(508, 1200);
        coat.CubicTo(500, 1100, 480, 960, 456, 830);
        coat.CubicTo(444, 760, 440, 700, 444, 610);
        coat.CubicTo(454, 640, 460, 700, 462, 790);
        coat.LineTo(490, 760);
        coat.CubicTo(500, 600, 490, 470, 464, 372);
        coat.CubicTo(440, 340, 390, 330, 348, 300);
        coat.Close();
        using var collar = Draw.Polygon((262, 300), (300, 262), (320, 330), (340, 262), (378, 300), (360, 380), (280, 380));
        using var legs = new SKPath();
        legs.AddRect(new SKRect(230, 1190, 300, 1262));
        legs.AddRect(new SKRect(340, 1190, 410, 1262));
        legs.AddRoundRect(new SKRect(208, 1248, 306, 1276), 12, 12);
        legs.AddRoundRect(new SKRect(334, 1248, 432, 1276), 12, 12);
        return Draw.Union(hatCrown, brim, head, coat, collar, legs);
    }

    private static SKPath Lady()
    {
        using var head = new SKPath();
        head.AddOval(new SKRect(270, 176, 370, 300));
        using var bun = new SKPath();
        bun.AddCircle(372, 178, 38);
        using var hair = new SKPath(); // hair swept back over the ears to the bun
        hair.MoveTo(262, 236);
        hair.CubicTo(256, 160, 330, 140, 380, 160);
        hair.CubicTo(396, 200, 390, 260, 376, 290);
        hair.LineTo(350, 250);
        hair.Close();
        using var dress = new SKPath();
        dress.MoveTo(300, 292);
        dress.LineTo(300, 334);                        // high collar
        dress.CubicTo(262, 344, 230, 352, 216, 380);   // left shoulder
        dress.CubicTo(200, 470, 196, 560, 206, 700);   // left arm
        dress.CubicTo(212, 760, 222, 800, 232, 820);   // hand
        dress.LineTo(250, 800);
        dress.CubicTo(248, 720, 250, 640, 262, 620);   // waist left
        dress.CubicTo(236, 720, 228, 820, 236, 900);   // hip left
        dress.CubicTo(248, 1040, 262, 1160, 270, 1236);
        dress.LineTo(372, 1236);
        dress.CubicTo(380, 1160, 394, 1040, 406, 900);
        dress.CubicTo(412, 820, 404, 720, 380, 620);   // hip and waist right
        dress.CubicTo(392, 660, 400, 700, 404, 740);
        dress.LineTo(426, 736);                        // right hand, holding the parasol
        dress.CubicTo(436, 600, 440, 470, 424, 380);
        dress.CubicTo(410, 352, 378, 344, 340, 334);
        dress.LineTo(340, 292);
        dress.Close();
        using var shoes = new SKPath();
        shoes.AddRoundRect(new SKRect(262, 1226, 316, 1266), 10, 10);
        shoes.AddRoundRect(new SKRect(322, 1226, 380, 1266), 10, 10);
        return Draw.Union(head, bun, hair, dress, shoes);
    }

    private static void LadyParasol(SKCanvas c)
    {
        using var shaft = Draw.Stroke(new SKColor(0x06, 0x07, 0x0A), 7);
        c.DrawLine(416, 700, 520, 1250, shaft);
        using var furled = Draw.Polygon((440, 820), (462, 812), (512, 1150), (500, 1152));
        using var cloth = Draw.Fill(new SKColor(0x2A, 0x08, 0x0A));
        c.DrawPath(furled, cloth);
        using var rim = Draw.Stroke(Fog.WithAlpha(0.6f), 2);
        c.DrawLine(462, 812, 512, 1150, rim);
    }

    private static SKPath Elder()
    {
        using var shawl = new SKPath(); // a hood over the bowed head, running into a bent back
        shawl.MoveTo(226, 372);
        shawl.CubicTo(218, 322, 252, 292, 294, 292);
        shawl.CubicTo(332, 292, 358, 312, 374, 340);
        shawl.CubicTo(424, 380, 470, 450, 476, 560);
        shawl.LineTo(470, 640);
        shawl.LineTo(256, 640);
        shawl.CubicTo(240, 560, 236, 470, 246, 430);
        shawl.Close();
        using var face = new SKPath(); // the face leans out of the hood, forwards and down
        face.AddOval(new SKRect(212, 352, 282, 432));
        using var nose = Draw.Polygon((214, 384), (198, 404), (216, 410));
        using var skirt = new SKPath();
        skirt.MoveTo(244, 600);
        skirt.CubicTo(224, 760, 200, 980, 190, 1240);
        skirt.LineTo(470, 1240);
        skirt.CubicTo(468, 980, 470, 760, 468, 600);
        skirt.Close();
        using var arm = new SKPath(); // the arm reaching forward to the cane
        arm.MoveTo(270, 470);
        arm.CubicTo(220, 560, 196, 650, 190, 744);
        arm.LineTo(222, 756);
        arm.CubicTo(232, 680, 260, 600, 306, 520);
        arm.Close();
        using var feet = new SKPath();
        feet.AddRoundRect(new SKRect(210, 1228, 300, 1266), 12, 12);
        feet.AddRoundRect(new SKRect(330, 1228, 430, 1266), 12, 12);
        return Draw.Union(shawl, face, nose, skirt, arm, feet);
    }

    private static void ElderCane(SKCanvas c)
    {
        using var cane = Draw.Stroke(new SKColor(0x1A, 0x12, 0x0C), 10);
        using var path = new SKPath();
        path.MoveTo(236, 744);
        path.QuadTo(214, 710, 188, 736);
        c.DrawPath(path, cane);
        c.DrawLine(192, 738, 150, 1262, cane);
        using var rim = Draw.Stroke(Fog.WithAlpha(0.45f), 2);
        c.DrawLine(197, 740, 155, 1262, rim);
    }
}
