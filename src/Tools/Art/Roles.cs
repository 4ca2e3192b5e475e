/*
 * Paints eight characters as layered vector shapes, one Figure subclass for each. A subclass
 * supplies colours and proportions through properties and paints its own hair, clothes and
 * belongings in the overridden drawing methods. Positions are offsets from Cx across and fixed y
 * values down, and many paired parts come from a loop over side -1 and 1, which mirrors the
 * offset. Within a method, later calls cover earlier ones, so their order is the depth order. An
 * arm is painted in Body but the thing it holds in Front, so their coordinates have to be changed
 * together.
 */
using SkiaSharp;
using static Velmarsh.Tools.Art.Palette;

namespace Velmarsh.Tools.Art;

// The eight roles of the role table. Each keeps one silhouette cue that reads at phone size:
// the detective's hat and coat collar, the pharmacist's apron, the ferryman's shoulders and
// headband, the reporter's braids and beret, the mayor's cap and watch, the proprietress's red
// gown and fan, the lamp keeper's beard and lantern, the boy's straw hat and reeds.

/// <summary>20005 刘墨然: the private detective from the provincial capital; felt hat, belted coat, notebook.</summary>
public sealed class Detective : Figure
{
    /// <summary>
    /// Base tone of the coat; lapels, arms, belt and pocket mix white or black into it, so changing
    /// it recolours them together.
    /// </summary>
    private static readonly SKColor Coat = new(0x5E, 0x58, 0x4A);
    /// <summary>
    /// PreviewTool spells out the same number in char_20005_worried and in the threads of its case
    /// wall, so a new value would have to be matched there.
    /// </summary>
    public override string Id => "20005";
    protected override SKColor Skin => new(0xE6, 0xC0, 0xA0);
    protected override SKColor Hair => new(0x22, 0x1B, 0x1A);
    protected override SKColor Iris => new(0x2E, 0x2A, 0x30);
    protected override bool Feminine => true;
    /// <summary>
    /// Across these roles the value runs from 0 for Reporter and ReedBoy to 1 for LampKeeper.
    /// </summary>
    protected override float Age => 0.35f;
    /// <summary>
    /// The roles range from 82 to 100 here. The hair outlines below are fixed numbers that do not
    /// follow this value, so a wider face needs its hair redrawn as well.
    /// </summary>
    protected override float FaceHalfWidth => 84;
    /// <summary>
    /// From 0.5 for Reporter up to 0.86 for Ferryman among these roles.
    /// </summary>
    protected override float Jaw => 0.56f;

    protected override void BackHair(SKCanvas c)
    {
        // One closed outline, listed clockwise from the left temple over the crown and back along
        // the nape; the two points at y 428 lift the middle of the lower edge above the tips at
        // 446.
        using var hair = Brush.Smooth((Cx - 118, 250), (Cx - 108, 150), (Cx, 112), (Cx + 110, 150), (Cx + 122, 250), (Cx + 118, 380),
            (Cx + 100, 446), (Cx + 40, 428), (Cx - 40, 428), (Cx - 100, 446), (Cx - 118, 380));
        Brush.Part(c, hair, Mix(Hair, SKColors.Black, 0.25f));
    }

    protected override void Body(SKCanvas c, Expression e)
    {
        // Half-width that trunk, belt and arms all share, so widening the figure here moves them
        // together. The roles use from 124 for ReedBoy to 236 for Ferryman.
        const float s = 168;
        using (var trunk = Trunk(s, hem: 12)) Brush.Part(c, trunk, Coat);
        // Shirt and scarf in the opening of the coat.
        using (var shirt = Draw.Polygon((Cx - 46, 450), (Cx + 46, 450), (Cx + 20, 700), (Cx - 20, 700))) Brush.Part(c, shirt, PaperDim, rim: 0.3f);
        using (var scarf = Brush.Smooth((Cx - 42, 450), (Cx + 42, 450), (Cx + 30, 520), (Cx + 8, 640), (Cx - 12, 620), (Cx - 26, 520)))
            Brush.Part(c, scarf, new SKColor(0x7A, 0x1E, 0x22));
        // Wide lapels and the turned-up collar.
        foreach (float side in new[] { -1f, 1f })
        {
            // Painted after shirt and scarf to hide their cut edges: at y 560 the shirt reaches
            // about 35 from Cx, while the lapel already begins at 30.
            using var lapel = Draw.Polygon((Cx + side * 50, 420), (Cx + side * 104, 470), (Cx + side * 132, 560), (Cx + side * 84, 600), (Cx + side * 20, 760), (Cx + side * 30, 560));
            Brush.Part(c, lapel, Mix(Coat, SKColors.White, 0.05f));
        }
        // Three rows at y 820, 930 and 1040. The last pair reaches down to 1049, where the belt
        // painted next overlaps its lower edge by a few pixels.
        for (int i = 0; i < 3; i++)
            foreach (float side in new[] { -1f, 1f })
            {
                using var button = Draw.Fill(new SKColor(0x2A, 0x22, 0x1A));
                c.DrawCircle(Cx + side * 62, 820 + i * 110, 9, button);
                using var rimLine = Draw.Stroke(Brush.Line, 2);
                c.DrawCircle(Cx + side * 62, 820 + i * 110, 9, rimLine);
            }
        // The belt sags a little with the waist, so it reads as going round her.
        using (var belt = Draw.Polygon((Cx - s - 10, 1040), (Cx, 1048), (Cx + s + 10, 1040), (Cx + s + 12, 1090), (Cx, 1098), (Cx - s - 12, 1090)))
            Brush.Part(c, belt, Mix(Coat, SKColors.Black, 0.35f));
        // The buckle spans y 1051 to 1093, inside the belt's 1048 to 1098 at the centre; moving
        // the belt means moving this too.
        using (var buckle = Draw.Stroke(Brass, 5)) c.DrawRect(Cx - 26, 1051, 52, 42, buckle);
        // The arms follow the belt, so a sleeve lies over the belt's end wherever the two meet.
        foreach (float side in new[] { -1f, 1f })
        {
            using var arm = HangingArm(s, side, 96);
            Brush.Part(c, arm, Mix(Coat, SKColors.Black, 0.06f));
            Fold(c, Coat, (Cx + side * (s - 30), 900), (Cx + side * (s - 10), 960));
        }
        Fold(c, Coat, (Cx - 60, 1120), (Cx - 50, 1260));
        Fold(c, Coat, (Cx + 70, 1110), (Cx + 60, 1270));
    }

    protected override void FrontHair(SKCanvas c, Expression e)
    {
        // Runs along the outer edge to the right and returns along the hairline, leaving the face
        // open between the two side locks.
        using var hair = Brush.Smooth((Cx - 30, 140), (Cx + 80, 150), (Cx + 112, 220), (Cx + 118, 330), (Cx + 108, 442), (Cx + 84, 430), (Cx + 88, 330),
            (Cx + 66, 244), (Cx + 10, 222), (Cx - 46, 236), (Cx - 78, 286), (Cx - 90, 360), (Cx - 100, 440), (Cx - 118, 420), (Cx - 120, 300), (Cx - 108, 190));
        Brush.Part(c, hair, Hair);
        HairShine(c, hair, Brush.Curve(Cx - 20, 160, Cx + 60, 180, Cx + 96, 300), Brush.Curve(Cx - 60, 190, Cx - 96, 260, Cx - 104, 400));
        // The felt hat, tipped to the right, with a dark red band.
        c.Save();
        // Negative degrees turn anticlockwise on screen, so the right end of the brim, 170 from
        // the pivot, rises by about 170 × sin 7° = 21. Save and Restore keep the tilt to the hat.
        c.RotateDegrees(-7, Cx, 150);
        using (var crown = Brush.Smooth((Cx - 92, 160), (Cx - 88, 96), (Cx - 50, 58), (Cx, 70), (Cx + 52, 56), (Cx + 94, 92), (Cx + 96, 160)))
            Brush.Part(c, crown, new SKColor(0x3A, 0x34, 0x30));
        // The band ends at y 160 and the crown with it; the brim is painted last and hides both
        // lower edges.
        using (var band = Draw.Polygon((Cx - 94, 132), (Cx + 96, 132), (Cx + 97, 160), (Cx - 93, 160))) Brush.Part(c, band, new SKColor(0x5C, 0x16, 0x1A), line: 2);
        using (var brim = Brush.Smooth((Cx - 160, 172), (Cx - 100, 150), (Cx, 146), (Cx + 110, 150), (Cx + 170, 166), (Cx + 110, 186), (Cx, 184), (Cx - 110, 186)))
            Brush.Part(c, brim, new SKColor(0x42, 0x3B, 0x36));
        using (var dent = Brush.Curve(Cx - 30, 70, Cx, 96, Cx + 30, 68)) Brush.Stroke(c, dent, Brush.Line.WithAlpha(0.6f));
        c.Restore();
    }

    protected override void Front(SKCanvas c, Expression e)
    {
        // A worn notebook in the coat's breast pocket.
        using var book = Draw.Polygon((Cx - 140, 650), (Cx - 92, 640), (Cx - 88, 700), (Cx - 136, 708));
        Brush.Part(c, book, new SKColor(0x5A, 0x3A, 0x22), line: 2.5f);
        // Painted after the book, whose lower edge at y 700 to 708 falls within the pocket's 684
        // to 722, so the book seems to stand inside it.
        using var pocket = Draw.Polygon((Cx - 150, 690), (Cx - 80, 684), (Cx - 78, 716), (Cx - 148, 722));
        Brush.Part(c, pocket, Mix(Coat, SKColors.Black, 0.1f), line: 2.5f);
    }
}

/// <summary>20007 苏婉清: the pharmacist; parted hair in a low bun with a jade pin, teal jacket, white apron.</summary>
public sealed class Pharmacist : Figure
{
    /// <summary>
    /// Used for the trunk, collar and both sleeves, which have to match because the sleeves lie
    /// directly on the trunk.
    /// </summary>
    private static readonly SKColor Jacket = new(0x3C, 0x64, 0x5E);
    public override string Id => "20007";
    protected override SKColor Skin => new(0xEE, 0xCF, 0xB6);
    protected override SKColor Hair => new(0x1E, 0x1A, 0x1E);
    protected override bool Feminine => true;
    protected override float Age => 0.3f;
    protected override float FaceHalfWidth => 82;
    protected override float Jaw => 0.55f;
    /// <summary>
    /// With the ears off, the two sweeps in FrontHair, reaching 108 to either side, make up the
    /// sides of the head.
    /// </summary>
    protected override bool ShowEars => false;

    protected override void BackHair(SKCanvas c)
    {
        using var bun = Brush.Oval(Cx + 96, 392, 46, 40);
        Brush.Part(c, bun, Mix(Hair, SKColors.Black, 0.2f));
        using var pin = Draw.Stroke(new SKColor(0x5E, 0xA0, 0x84), 7);
        c.DrawLine(Cx + 50, 360, Cx + 160, 420, pin);
        // The main hair comes after bun and pin, covering the inner part of both; only the right
        // of the bun and the outer length of the pin, which runs to Cx + 160, stay in view.
        using var hair = Brush.Smooth((Cx - 110, 260), (Cx - 100, 150), (Cx, 116), (Cx + 102, 150), (Cx + 112, 260), (Cx + 104, 360), (Cx + 60, 400), (Cx - 60, 400), (Cx - 104, 360));
        Brush.Part(c, hair, Mix(Hair, SKColors.Black, 0.2f));
    }

    protected override void Body(SKCanvas c, Expression e)
    {
        const float s = 142;
        // The slope of 60 is passed again as the last argument of HangingArm below. The roles that
        // give Trunk a slope and use HangingArm repeat the number this way, so change both.
        using (var trunk = Trunk(s, hem: 20, slope: 60)) Brush.Part(c, trunk, Jacket);
        // The closure runs from the collar to the right armpit, with cloth buttons.
        using (var flap = Brush.SmoothLine((Cx + 10, 470), (Cx + 70, 520), (Cx + s - 8, 600))) Brush.Stroke(c, flap, Brush.Line, 3);
        // Same course as the flap but 8 lower, so the pale trim runs alongside the dark closing
        // line. The two sets of points have to move together.
        using (var trim = Brush.SmoothLine((Cx + 10, 478), (Cx + 70, 528), (Cx + s - 10, 608))) Brush.Stroke(c, trim, PaperDim.WithAlpha(0.7f), 3);
        FrogButtons(c, PaperDim, (Cx + 40, 496), (Cx + 96, 548), (Cx + s - 8, 640));
        using (var collar = Collar(46, 420, 50, 476)) Brush.Part(c, collar, Jacket);
        using (var collarTrim = Draw.Stroke(PaperDim.WithAlpha(0.8f), 3)) c.DrawLine(Cx - 48, 424, Cx + 48, 424, collarTrim);
        // The white apron of the shop, tied high.
        using (var apron = Brush.Smooth((Cx - 96, 720), (Cx + 96, 720), (Cx + 124, 1000), (Cx + 136, 1360), (Cx - 136, 1360), (Cx - 124, 1000)))
            Brush.Part(c, apron, new SKColor(0xE4, 0xDE, 0xD0), rim: 0.6f);
        // The straps start at y 724, just below the apron's top edge at 720, and are painted over
        // it so that no gap shows at the join.
        using (var strap = Draw.Stroke(new SKColor(0xCF, 0xC6, 0xB4), 10))
        {
            c.DrawLine(Cx - 90, 724, Cx - 56, 480, strap);
            c.DrawLine(Cx + 90, 724, Cx + 56, 480, strap);
        }
        using (var pocket = Draw.Polygon((Cx - 70, 960), (Cx + 70, 960), (Cx + 66, 1060), (Cx - 66, 1060))) Brush.Part(c, pocket, new SKColor(0xDA, 0xD2, 0xC2), rim: 0, line: 2.2f);
        Fold(c, Paper, (Cx - 30, 1100), (Cx - 36, 1260));
        Fold(c, Paper, (Cx + 40, 1090), (Cx + 50, 1270));
        foreach (float side in new[] { -1f, 1f })
        {
            using var arm = HangingArm(s, side, 86, 60);
            Brush.Part(c, arm, Jacket);
            // Turned-back cuffs of the white lining.
            Brush.Inside(c, arm, () =>
            {
                using var cuff = Draw.Fill(PaperDim);
                // The band is 640 wide, far more than the sleeve, and relies on Brush.Inside to
                // confine it to the arm. It covers y 1130 to 1176, where the two seams are drawn.
                c.DrawRect(0, 1130, 640, 46, cuff);
                using var seam = Draw.Stroke(Brush.Line, 2.5f);
                c.DrawLine(0, 1130, 640, 1130, seam);
                c.DrawLine(0, 1176, 640, 1176, seam);
            });
        }
    }

    protected override void FrontHair(SKCanvas c, Expression e)
    {
        foreach (float side in new[] { -1f, 1f })
        {
            // The offsets are mirrored but the rim is not: the right sweep gets 1 and the left
            // 0.3, which makes the right side of the hair stand out more.
            using var sweep = Brush.Smooth((Cx + side * 2, 132), (Cx + side * 70, 150), (Cx + side * 108, 230), (Cx + side * 100, 340), (Cx + side * 84, 332),
                (Cx + side * 80, 250), (Cx + side * 40, 200), (Cx + side * 4, 190));
            Brush.Part(c, sweep, Hair, rim: side > 0 ? 1 : 0.3f);
            HairShine(c, sweep, Brush.Curve(Cx + side * 14, 150, Cx + side * 70, 170, Cx + side * 96, 300));
        }
        // The sweeps leave a gap of 4 pixels at y 132 and 8 at y 190. A thin line halfway between
        // skin and hair colour marks the parting there.
        using var part = Draw.Stroke(Mix(Skin, Hair, 0.5f), 2);
        c.DrawLine(Cx, 120, Cx + 2, 188, part);
    }

    protected override void Front(SKCanvas c, Expression e)
    {
        // A folded paper packet of powders, tied with string, in front of the apron.
        using var packet = Draw.Polygon((Cx - 10, 880), (Cx + 88, 866), (Cx + 100, 940), (Cx + 2, 954));
        Brush.Part(c, packet, new SKColor(0xC8, 0xB0, 0x82), line: 2.5f);
        using (var label = Draw.Polygon((Cx + 28, 884), (Cx + 58, 880), (Cx + 68, 936), (Cx + 38, 940))) Brush.Part(c, label, new SKColor(0x8A, 0x1E, 0x1E), rim: 0, line: 1.5f);
        using var tie = Draw.Stroke(new SKColor(0x6A, 0x50, 0x30), 2);
        // The string's ends sit on the packet's slanted sides: the left side at y 918 lies at
        // about Cx - 4. Moving the packet's corners means working these out again.
        c.DrawLine(Cx - 4, 918, Cx + 96, 904, tie);
        // Last of all, so the hand closes over both packet and string.
        Hand(c, Cx + 6, 930, -70, 0.8f);
    }
}

/// <summary>20003 赵铁山: the ferryman; broad, tanned, headband, open indigo jacket, towel and rope.</summary>
public sealed class Ferryman : Figure
{
    private static readonly SKColor Jacket = new(0x2A, 0x38, 0x54);
    public override string Id => "20003";
    protected override SKColor Skin => new(0xB8, 0x82, 0x5C);
    protected override SKColor Hair => new(0x16, 0x14, 0x14);
    protected override float Age => 0.45f;
    protected override float FaceHalfWidth => 96;
    protected override float Jaw => 0.86f;
    protected override float BrowWeight => 11;

    protected override void BackHair(SKCanvas c)
    {
        using var hair = Brush.Smooth((Cx - 100, 250), (Cx - 96, 160), (Cx, 126), (Cx + 96, 160), (Cx + 100, 250), (Cx, 230));
        Brush.Part(c, hair, Hair);
    }

    protected override void Body(SKCanvas c, Expression e)
    {
        // The widest of the roles. Jacket, forearms, sleeves and rope take their places from it,
        // while the towel and the jacket's inner edges are fixed offsets from Cx.
        const float s = 236;
        var vest = new SKColor(0x5C, 0x56, 0x4A);
        // Narrower than the jacket by 30 on each side, so the undershirt shows only between the
        // two open halves and never past their outer edge.
        using (var undershirt = Trunk(s - 30, neck: 56, slope: 50)) Brush.Part(c, undershirt, vest);
        Fold(c, vest, (Cx - 40, 760), (Cx - 10, 900), (Cx - 20, 1100));
        foreach (float side in new[] { -1f, 1f })
        {
            // Listed from the neck down the outer edge and back up the inside. The inner points
            // stand 60 to 90 from Cx, which leaves the opening where the undershirt shows.
            using var half = Brush.Smooth((Cx + side * 70, 460), (Cx + side * s * 0.7f, 480), (Cx + side * s, 540), (Cx + side * (s + 8), 800),
                (Cx + side * (s + 10), 1360), (Cx + side * 90, 1360), (Cx + side * 86, 900), (Cx + side * 60, 620));
            Brush.Part(c, half, Jacket);
            Fold(c, Jacket, (Cx + side * 120, 700), (Cx + side * 150, 900), (Cx + side * 140, 1150));
            // Sleeves rolled to the elbow, bare forearms below.
            using var forearm = Limb(88, (Cx + side * (s - 6), 930), (Cx + side * (s - 12), 1150), (Cx + side * (s - 16), 1400));
            Brush.Part(c, forearm, Skin, rim: 0.8f);
            using var sleeve = Limb(112, (Cx + side * (s - 40), 560), (Cx + side * (s + 4), 760), (Cx + side * s, 920));
            Brush.Part(c, sleeve, Mix(Jacket, SKColors.White, 0.04f));
            Brush.Inside(c, sleeve, () =>
            {
                using var roll = Draw.Fill(Mix(Jacket, SKColors.White, 0.12f));
                // The lighter band for the roll starts at y 880, just above the sleeve's last
                // point at 920. It spans the picture's width and is held to the sleeve by
                // Brush.Inside.
                c.DrawRect(0, 880, 640, 60, roll);
                using var seam = Draw.Stroke(Brush.Line, 2.5f);
                c.DrawLine(0, 880, 640, 880, seam);
            });
        }
        // The coiled rope over his left shoulder, the towel round his neck.
        for (int i = 0; i < 3; i++)
        {
            using var coil = new SKPath();
            // Each turn is smaller than the one before: 160 × 400, then 146 × 376, then 132 × 352.
            // The rings therefore nest and look like a coil.
            coil.AddOval(new SKRect(Cx - s - 30 + i * 8, 500 + i * 10, Cx - s + 130 - i * 6, 900 - i * 14));
            // Three strokes on one path make the rope: 20 wide in the line colour, then 14 wide in
            // tan, which leaves a 3 pixel outline on either side, then dark dashes for the twist.
            using var rope = Draw.Stroke(Brush.Line, 20);
            c.DrawPath(coil, rope);
            using var fibre = Draw.Stroke(new SKColor(0x8A, 0x6A, 0x3E), 14);
            c.DrawPath(coil, fibre);
            // The dash phase of 0, 3 and 6 shifts the pattern from one turn to the next, so the
            // twists do not line up across the coil.
            using var twist = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 14, Color = new SKColor(0x5A, 0x42, 0x24), PathEffect = SKPathEffect.CreateDash(new[] { 6f, 10f }, i * 3) };
            c.DrawPath(coil, twist);
        }
        // A sweat towel round the neck, its ends on the chest, blue stripes at the ends.
        using (var towel = Limb(34, (Cx - 60, 700), (Cx - 58, 520), (Cx, 474), (Cx + 58, 520), (Cx + 66, 720)))
        {
            Brush.Part(c, towel, new SKColor(0xC4, 0xBE, 0xAE), rim: 0.7f);
            Brush.Inside(c, towel, () =>
            {
                using var stripe = Draw.Fill(new SKColor(0x4A, 0x5E, 0x80));
                // Since both ends belong to the same path, one full-width stripe marks the two of
                // them at the same height.
                c.DrawRect(0, 650, 640, 8, stripe);
                c.DrawRect(0, 668, 640, 5, stripe);
            });
        }
    }

    protected override void FaceExtras(SKCanvas c, Expression e)
    {
        using var face = FacePath();
        Brush.Inside(c, face, () =>
        {
            // Stubble along the jaw and a scar over the left brow.
            using var stubble = Draw.Blurred(new SKColor(0x3A, 0x30, 0x2C, 0x50), 9);
            c.DrawOval(new SKRect(Cx - 90, 360, Cx + 90, 450), stubble);
            using var dots = Draw.Fill(new SKColor(0x2A, 0x20, 0x1C, 0x60));
            // A fixed seed repeats the same dots at each drawing, so the stubble does not jump
            // from one expression to another.
            var rnd = new Random(3);
            for (int i = 0; i < 160; i++)
            {
                float x = Cx + ((float)rnd.NextDouble() - 0.5f) * 170, y = 372 + (float)rnd.NextDouble() * 52;
                // Leaves the middle of the mouth area bare. The skip comes after both random
                // numbers are drawn, so changing its limits removes or adds dots without shifting
                // the others; fewer than 160 may be drawn.
                if (MathF.Abs(x - Cx) < 26 && y < 400) continue;
                c.DrawCircle(x, y, 1.2f, dots);
            }
        });
        using var scar = Brush.Curve(Cx - 60, 250, Cx - 52, 272, Cx - 40, 292);
        Brush.Stroke(c, scar, SkinLine.WithAlpha(0.7f), 2.4f);
    }

    protected override void FrontHair(SKCanvas c, Expression e)
    {
        // The top points alternate between about y 94 and 128 for a rough crown, and the second
        // row is the hairline, which the headband then partly covers.
        using var hair = Brush.Smooth((Cx - 102, 250), (Cx - 106, 170), (Cx - 84, 128), (Cx - 60, 118), (Cx - 40, 100), (Cx - 14, 108), (Cx + 10, 94), (Cx + 36, 106), (Cx + 62, 100), (Cx + 84, 124), (Cx + 108, 176), (Cx + 102, 250),
            (Cx + 90, 210), (Cx + 40, 196), (Cx - 10, 200), (Cx - 60, 198), (Cx - 92, 214));
        Brush.Part(c, hair, Hair);
        HairShine(c, hair, Brush.Curve(Cx - 50, 130, Cx - 30, 160, Cx - 40, 196), Brush.Curve(Cx + 30, 116, Cx + 40, 150, Cx + 30, 196));
        // A knotted cloth headband.
        using (var band = Brush.Smooth((Cx - 104, 206), (Cx, 190), (Cx + 104, 206), (Cx + 102, 234), (Cx, 220), (Cx - 102, 234)))
            Brush.Part(c, band, new SKColor(0xB8, 0xB4, 0xA8), rim: 0.7f, line: 3);
        // Begins at Cx + 96, inside the band's right end at about 104, so knot and band join
        // without a gap.
        using (var knot = Brush.Smooth((Cx + 96, 206), (Cx + 140, 196), (Cx + 150, 240), (Cx + 120, 262), (Cx + 100, 236))) Brush.Part(c, knot, new SKColor(0xA8, 0xA4, 0x98), line: 3);
    }
}

/// <summary>20004 林小雨: the young reporter; blunt fringe, two braids with red ties, beret, pale blue blouse, satchel.</summary>
public sealed class Reporter : Figure
{
    /// <summary>
    /// Also the base for the sleeves, which are only 4 percent lighter so that they stand apart
    /// from the trunk.
    /// </summary>
    private static readonly SKColor Blouse = new(0x6C, 0x8A, 0xA8);
    public override string Id => "20004";
    protected override SKColor Skin => new(0xF0, 0xD0, 0xB4);
    protected override SKColor Hair => new(0x18, 0x15, 0x18);
    protected override SKColor Iris => new(0x4A, 0x30, 0x1C);
    protected override bool Feminine => true;
    protected override float Age => 0f;
    protected override float FaceHalfWidth => 82;
    protected override float Jaw => 0.5f;
    protected override float HeadShiftY => 12;
    protected override bool ShowEars => false;

    protected override void BackHair(SKCanvas c)
    {
        // Ends at y 380 on each side; the braids that continue the hair are painted in Front,
        // starting at y 400 and reaching higher with their first oval.
        using var hair = Brush.Smooth((Cx - 108, 250), (Cx - 100, 150), (Cx, 116), (Cx + 100, 150), (Cx + 108, 250), (Cx + 104, 380), (Cx, 360), (Cx - 104, 380));
        Brush.Part(c, hair, Mix(Hair, SKColors.Black, 0.2f));
    }

    protected override void Body(SKCanvas c, Expression e)
    {
        const float s = 138;
        using (var trunk = Trunk(s, hem: 24, slope: 60)) Brush.Part(c, trunk, Blouse);
        using (var collar = Collar(44, 430, 48, 482)) Brush.Part(c, collar, Blouse);
        Fold(c, Blouse, (Cx - 20, 620), (Cx + 10, 760));
        Fold(c, Blouse, (Cx + 60, 900), (Cx + 40, 1100));
        // Bell sleeves of the student blouse.
        foreach (float side in new[] { -1f, 1f })
        {
            // The outer edge moves from s + 6 at y 600 to s + 30 at 900 and s + 56 at 1080, which
            // gives the bell shape. The inner edge stays near s - 50.
            using var sleeve = Brush.Smooth((Cx + side * (s - 40), 530), (Cx + side * (s + 6), 600), (Cx + side * (s + 30), 900), (Cx + side * (s + 56), 1080),
                (Cx + side * (s - 50), 1100), (Cx + side * (s - 44), 800));
            Brush.Part(c, sleeve, Mix(Blouse, SKColors.White, 0.04f));
            using var hem = Brush.Curve(Cx + side * (s + 54), 1078, Cx + side * s, 1110, Cx + side * (s - 48), 1098);
            Brush.Stroke(c, hem, Brush.Line, 3);
            // Comes after the sleeve and hem; the angle is multiplied by side, so the two hands
            // turn in opposite directions as mirror images.
            Hand(c, Cx + side * (s + 2), 1110, side * 4, 0.85f);
        }
        // The satchel strap across the chest.
        using (var strap = Limb(26, (Cx + s - 20, 500), (Cx - s + 20, 1060))) Brush.Part(c, strap, new SKColor(0x6A, 0x44, 0x28), line: 2.5f);
        using var buckle = Draw.Stroke(Brass, 4);
        // Placed by hand on the strap: at y 762, the buckle's middle, the strap's centre line is
        // at about Cx + 8 and the buckle's at Cx + 11. It does not follow if the strap's ends
        // move.
        c.DrawRect(Cx - 4, 750, 30, 24, buckle);
    }

    protected override void FrontHair(SKCanvas c, Expression e)
    {
        // The lower edge stays between y 240 and 246 across the brow and drops to 340 at the
        // sides, giving a blunt fringe framed by two short locks.
        using var fringe = Brush.Smooth((Cx - 108, 260), (Cx - 100, 160), (Cx - 40, 126), (Cx + 40, 126), (Cx + 100, 160), (Cx + 108, 260), (Cx + 100, 340), (Cx + 84, 300),
            (Cx + 80, 244), (Cx + 40, 240), (Cx, 246), (Cx - 40, 240), (Cx - 80, 244), (Cx - 84, 300), (Cx - 100, 340));
        Brush.Part(c, fringe, Hair);
        HairShine(c, fringe, Brush.Curve(Cx - 50, 150, Cx - 56, 200, Cx - 50, 238), Brush.Curve(Cx + 10, 140, Cx + 12, 200, Cx + 8, 240), Brush.Curve(Cx + 60, 150, Cx + 70, 200, Cx + 64, 240));
        // The beret sits back on the head.
        c.Save();
        // Positive degrees turn clockwise, so the beret's right end, 118 from the pivot, drops by
        // about 16. The stalk is drawn before Restore and tilts along with it.
        c.RotateDegrees(8, Cx, 130);
        using (var beret = Brush.Smooth((Cx - 96, 150), (Cx - 70, 96), (Cx + 10, 80), (Cx + 100, 100), (Cx + 118, 140), (Cx + 40, 160), (Cx - 40, 162)))
            Brush.Part(c, beret, new SKColor(0x2A, 0x34, 0x4E));
        using (var stalk = Draw.Stroke(Brush.Line, 5)) c.DrawLine(Cx + 14, 82, Cx + 18, 66, stalk);
        c.Restore();
    }

    protected override void Front(SKCanvas c, Expression e)
    {
        // Two braids over the shoulders, tied in red.
        foreach (float side in new[] { -1f, 1f })
        {
            float x = Cx + side * 92;
            for (int i = 0; i < 8; i++)
            {
                float y = 400 + i * 48;
                // Ovals 60 tall at a step of 48 overlap by 12, each covering the foot of the one
                // above. They sway 4 to either side, drift outwards 3 a step and shrink from 20 to
                // about 16, which gives a tapering plait.
                using var plait = Brush.Oval(x + side * (i % 2 == 0 ? -4 : 4) + side * i * 3, y, 20 - i * 0.6f, 30);
                Brush.Part(c, plait, Hair, rim: side > 0 ? 1 : 0.4f, line: 3);
            }
            // Works out to 770, just below the last oval, which is centred at 736 and ends at 766.
            // A change to the count or step of the loop has to be repeated in this sum.
            float ty = 400 + 8 * 48 - 14;
            using (var tie = Brush.Smooth((x + side * 14 - 20, ty), (x + side * 14 + 20, ty), (x + side * 14 + 16, ty + 22), (x + side * 14 - 16, ty + 22)))
                Brush.Part(c, tie, Ember, line: 2.5f);
            // Starts 2 pixels above the tie's lower edge, so the loose hair appears to come
            // straight out of it.
            using var tuft = Limb(18, (x + side * 14, ty + 20), (x + side * 18, ty + 70));
            Brush.Part(c, tuft, Hair, line: 2.5f);
        }
        // A reporter's notebook and pencil held at the chest.
        using var book = Draw.Polygon((Cx - 60, 820), (Cx + 30, 806), (Cx + 44, 930), (Cx - 46, 944));
        Brush.Part(c, book, new SKColor(0xD8, 0xCC, 0xB0), rim: 0.5f, line: 3);
        using (var lines = Draw.Stroke(SepiaInk.WithAlpha(0.5f), 2))
            for (int i = 0; i < 4; i++) c.DrawLine(Cx - 44, 850 + i * 20, Cx + 26, 838 + i * 20, lines);
        using (var pencil = Limb(9, (Cx + 24, 780), (Cx + 70, 900))) Brush.Part(c, pencil, new SKColor(0xC0, 0x90, 0x30), line: 2);
        // The pencil passes close to this point and was painted earlier, so the closed hand seems
        // to grip it.
        Hand(c, Cx + 50, 930, -40, 0.78f, fist: true);
    }
}

/// <summary>20001 陈守义: the mayor; round face, skullcap, moustache, long gown under a black jacket, pocket watch.</summary>
public sealed class Mayor : Figure
{
    private static readonly SKColor Gown = new(0x52, 0x2C, 0x24);
    private static readonly SKColor Jacket = new(0x1E, 0x1C, 0x22);
    public override string Id => "20001";
    protected override SKColor Skin => new(0xDD, 0xAA, 0x84);
    protected override SKColor Hair => new(0x3A, 0x36, 0x34);
    protected override float Age => 0.6f;
    protected override float FaceHalfWidth => 100;
    protected override float Jaw => 0.84f;
    protected override float BrowWeight => 8;
    /// <summary>
    /// Turns a neutral mouth into a smile, so his resting face looks genial; other expressions keep
    /// their own mouth.
    /// </summary>
    protected override Expression MouthOf(Expression e) => e == Expression.Neutral ? Expression.Smile : e;

    protected override void BackHair(SKCanvas c)
    {
        using var hair = Brush.Smooth((Cx - 104, 260), (Cx - 100, 170), (Cx, 140), (Cx + 100, 170), (Cx + 104, 260), (Cx + 96, 330), (Cx, 300), (Cx - 96, 330));
        Brush.Part(c, hair, Mix(Hair, PaperDim, 0.35f));
    }

    protected override void Body(SKCanvas c, Expression e)
    {
        const float s = 190;
        using (var gown = Trunk(s, hem: 46, slope: 56)) Brush.Part(c, gown, Gown);
        // A closed outline over the gown, ending at y 1020 where the gown shows below. It widens
        // from s + 4 at the shoulder to s + 26 at the lower edge.
        using (var jacket = Brush.Smooth((Cx - 60, 452), (Cx - s * 0.62f, 480), (Cx - s - 4, 530), (Cx - s - 14, 800), (Cx - s - 26, 1020), (Cx + s + 26, 1020), (Cx + s + 14, 800), (Cx + s + 4, 530), (Cx + s * 0.62f, 480), (Cx + 60, 452)))
            Brush.Part(c, jacket, Jacket);
        using (var seam = Draw.Stroke(Mix(Jacket, Fog, 0.2f), 2)) c.DrawLine(Cx, 470, Cx, 1020, seam);
        // Five buttons at a step of 100. The third, at y 720, is where the watch chain starts, so
        // the two have to move together.
        FrogButtons(c, new SKColor(0x8A, 0x6D, 0x32), (Cx, 520), (Cx, 620), (Cx, 720), (Cx, 820), (Cx, 920));
        using (var collar = Collar(50, 430, 58, 480)) Brush.Part(c, collar, Jacket);
        // The watch chain from the third button to the hand.
        using (var chain = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = BrassLight, PathEffect = SKPathEffect.CreateDash(new[] { 6f, 3f }, 0) })
        using (var chainPath = Brush.Curve(Cx, 720, Cx + 40, 830, Cx + 90, 850))
            c.DrawPath(chainPath, chain);
        foreach (float side in new[] { -1f, 1f })
        {
            // Only the left arm hangs. The right one is bent by hand to end at (Cx + 120, 920),
            // just under the watch that Front places at (Cx + 120, 870).
            using var arm = side < 0 ? HangingArm(s, side, 100, 56)
                : Limb(100, (Cx + s - 44, 570), (Cx + s + 2, 780), (Cx + s - 20, 940), (Cx + 120, 920));
            Brush.Part(c, arm, Mix(Jacket, SKColors.White, 0.04f));
            Fold(c, Jacket, (Cx + side * (s - 20), 700), (Cx + side * (s - 6), 780));
        }
        Fold(c, Gown, (Cx - 90, 1100), (Cx - 100, 1300));
        Fold(c, Gown, (Cx + 80, 1090), (Cx + 96, 1300));
    }

    protected override void FaceExtras(SKCanvas c, Expression e)
    {
        // A neat moustache, parted in the middle; laugh lines from the nose.
        foreach (float side in new[] { -1f, 1f })
        {
            // Each half begins 4 from the centre, which leaves an 8 pixel parting between them.
            using var m = Brush.Smooth((Cx + side * 4, 364), (Cx + side * 24, 360), (Cx + side * 46, 372), (Cx + side * 40, 380), (Cx + side * 18, 374), (Cx + side * 4, 374));
            Brush.Part(c, m, Mix(Hair, PaperDim, 0.2f), rim: 0, line: 2);
            using var line = Brush.Curve(Cx + side * 34, 340, Cx + side * 50, 366, Cx + side * 48, 392);
            Brush.Stroke(c, line, SkinLine.WithAlpha(0.4f), 2);
        }
        using var chin = Brush.Curve(Cx - 40, 430, Cx, 446, Cx + 40, 430);
        Brush.Stroke(c, chin, SkinLine.WithAlpha(0.35f), 2);
    }

    protected override void FrontHair(SKCanvas c, Expression e)
    {
        // Grey temples under a black skullcap with a red knot.
        foreach (float side in new[] { -1f, 1f })
        {
            using var temple = Brush.Smooth((Cx + side * 80, 200), (Cx + side * 104, 210), (Cx + side * 106, 300), (Cx + side * 96, 304), (Cx + side * 86, 240));
            Brush.Part(c, temple, Mix(Hair, PaperDim, 0.45f), line: 2.5f);
        }
        // Follows the temples, so its lower edge covers their tops and the grey hair appears to
        // come out from under the cap.
        using (var cap = Brush.Smooth((Cx - 106, 206), (Cx - 96, 140), (Cx - 50, 104), (Cx, 96), (Cx + 50, 104), (Cx + 96, 140), (Cx + 106, 206), (Cx, 192)))
            Brush.Part(c, cap, new SKColor(0x18, 0x18, 0x1E));
        // Each seam starts at half its offset and ends at one and a half times: the one for 60
        // runs from Cx + 30 to Cx + 90. They fan out with the cap, and the brim band then covers
        // their lower ends.
        using (var seams = Draw.Stroke(Mix(Jacket, Fog, 0.25f), 1.6f))
            foreach (float x in new[] { -60f, -20f, 20f, 60f })
                c.DrawLine(Cx + x * 0.5f, 100, Cx + x * 1.5f, 196, seams);
        using (var brimBand = Brush.Smooth((Cx - 106, 196), (Cx, 184), (Cx + 106, 196), (Cx + 104, 214), (Cx, 202), (Cx - 104, 214))) Brush.Part(c, brimBand, new SKColor(0x24, 0x22, 0x2A), line: 2.5f);
        using (var knot = Brush.Oval(Cx, 92, 14, 12)) Brush.Part(c, knot, new SKColor(0xA0, 0x20, 0x24), line: 2.5f);
    }

    protected override void Front(SKCanvas c, Expression e)
    {
        // The pocket watch, open in his right hand.
        float x = Cx + 120, y = 870;
        using (var caseDisc = Brush.Oval(x, y, 40, 40)) Brush.Part(c, caseDisc, Brass, line: 3);
        using (var dial = Draw.Fill(new SKColor(0xF0, 0xE6, 0xCC))) c.DrawCircle(x, y, 30, dial);
        using (var ticks = Draw.Stroke(SepiaInk, 2))
        {
            for (int i = 0; i < 12; i++)
            {
                // Twelve ticks 30 degrees apart, from radius 24 to 28 on a dial of 30. Angles
                // start at the right and run clockwise because y grows downwards: i = 3 gives the
                // lowest tick.
                float a = i * MathF.Tau / 12;
                c.DrawLine(x + 24 * MathF.Cos(a), y + 24 * MathF.Sin(a), x + 28 * MathF.Cos(a), y + 28 * MathF.Sin(a), ticks);
            }
            c.DrawLine(x, y, x + 12, y - 14, ticks);
            c.DrawLine(x, y, x - 4, y - 22, ticks);
        }
        // About 42 from the centre, so the small ring straddles the rim of the case.
        using (var bow = Draw.Stroke(BrassDark, 5)) c.DrawCircle(x - 30, y - 30, 8, bow);
        Hand(c, x + 10, y + 34, -10, 0.9f, fist: true);
    }
}

/// <summary>20002 顾兰心: the teahouse proprietress; waved hair with a camellia, wine-red gown, pearl drops, a round fan.</summary>
public sealed class Proprietress : Figure
{
    /// <summary>
    /// The arms are painted in exactly this colour, so only their outline and shading separate them
    /// from the body.
    /// </summary>
    private static readonly SKColor Gown = new(0x6C, 0x1C, 0x28);
    public override string Id => "20002";
    protected override SKColor Skin => new(0xF0, 0xD2, 0xBE);
    protected override SKColor Hair => new(0x14, 0x10, 0x14);
    protected override SKColor Iris => new(0x2A, 0x1A, 0x14);
    protected override bool Feminine => true;
    protected override float Age => 0.45f;
    protected override float FaceHalfWidth => 84;
    protected override float Jaw => 0.52f;
    protected override float LipTint => 0.95f;

    protected override void BackHair(SKCanvas c)
    {
        using var hair = Brush.Smooth((Cx - 114, 250), (Cx - 104, 150), (Cx, 110), (Cx + 110, 150), (Cx + 120, 250), (Cx + 116, 360), (Cx + 90, 420), (Cx, 380), (Cx - 90, 420), (Cx - 112, 360));
        Brush.Part(c, hair, Mix(Hair, SKColors.Black, 0.2f));
    }

    protected override void Body(SKCanvas c, Expression e)
    {
        const float s = 140;
        // The path is kept in a variable because it serves twice, as the painted shape and as the
        // limit for the sprigs. The hem is negative here, while the other roles that pass one use
        // 10 to 46.
        using var gown = Trunk(s, hem: -6, slope: 62);
        Brush.Part(c, gown, Gown);
        // Gold sprigs woven into the silk.
        Brush.Inside(c, gown, () =>
        {
            // The seed fixes the pattern, so the silk looks the same in each expression. Sprigs
            // may start anywhere across the full width and y 520 to 1320; Brush.Inside cuts those
            // that cross the edge.
            var rnd = new Random(66);
            using var gold = Draw.Stroke(Brass.WithAlpha(0.4f), 2);
            for (int i = 0; i < 34; i++)
            {
                float x = Cx - s + (float)rnd.NextDouble() * 2 * s, y = 520 + (float)rnd.NextDouble() * 800;
                for (int k = 0; k < 5; k++)
                {
                    // Five small rings set 72 degrees apart at radius 7 form one sprig.
                    float a = k * MathF.Tau / 5;
                    c.DrawCircle(x + 7 * MathF.Cos(a), y + 7 * MathF.Sin(a), 3.2f, gold);
                }
            }
        });
        using (var trim = Brush.SmoothLine((Cx + 6, 470), (Cx + 70, 520), (Cx + s - 6, 600))) Brush.Stroke(c, trim, BrassLight.WithAlpha(0.85f), 3.5f);
        FrogButtons(c, BrassLight, (Cx + 36, 494), (Cx + 94, 546));
        using (var collar = Collar(44, 414, 50, 478)) Brush.Part(c, collar, Gown);
        using (var collarTrim = Draw.Stroke(BrassLight.WithAlpha(0.85f), 3)) c.DrawLine(Cx - 46, 418, Cx + 46, 418, collarTrim);
        // A pale shawl over the elbows.
        using (var shawl = Brush.Smooth((Cx - s - 30, 820), (Cx - s + 10, 760), (Cx, 900), (Cx + s - 10, 760), (Cx + s + 30, 820), (Cx + s + 40, 1000), (Cx, 1040), (Cx - s - 40, 1000)))
        {
            using var layer = new SKPaint { Color = SKColors.White.WithAlpha(0.78f) };
            // The shawl is painted opaque into its own layer and blended once at 78 percent. With
            // the alpha on the colours instead, fill and outline would show through one another
            // where they overlap.
            c.SaveLayer(layer);
            Brush.Part(c, shawl, new SKColor(0xC8, 0xC4, 0xBC), rim: 0.8f, line: 2.5f);
            c.Restore();
        }
        // The arms follow the shawl and lie over its ends; painted earlier, they would look veiled
        // by the cloth.
        foreach (float side in new[] { -1f, 1f })
        {
            using var arm = HangingArm(s, side, 80, 62);
            Brush.Part(c, arm, Gown);
        }
    }

    protected override void FrontHair(SKCanvas c, Expression e)
    {
        // Finger waves from a deep side parting.
        using var hair = Brush.Smooth((Cx - 50, 130), (Cx + 60, 132), (Cx + 112, 200), (Cx + 120, 300), (Cx + 112, 380), (Cx + 92, 396), (Cx + 96, 320),
            (Cx + 82, 250), (Cx + 40, 214), (Cx - 20, 232), (Cx - 64, 214), (Cx - 88, 250), (Cx - 98, 330), (Cx - 112, 340), (Cx - 114, 220), (Cx - 96, 160));
        Brush.Part(c, hair, Hair);
        HairShine(c, hair, Brush.SmoothLine((Cx - 90, 200), (Cx - 40, 180), (Cx + 10, 200), (Cx + 60, 180), (Cx + 104, 220)),
            Brush.SmoothLine((Cx + 80, 250), (Cx + 104, 290), (Cx + 96, 330), (Cx + 108, 370)));
        // A white camellia pinned over the left ear.
        float fx = Cx - 100, fy = 220;
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6;
            // Six petals of radius 15 have their centres 15 from the middle and so 15 from each
            // other. Each covers half of its neighbour, and the heart hides the point where they
            // meet.
            using var petal = Brush.Oval(fx + 15 * MathF.Cos(a), fy + 15 * MathF.Sin(a), 15, 15);
            Brush.Part(c, petal, new SKColor(0xEE, 0xE6, 0xDC), rim: 0.4f, line: 2);
        }
        using (var heart = Brush.Oval(fx, fy, 8, 8)) Brush.Part(c, heart, Ember, line: 2);
    }

    protected override void FaceExtras(SKCanvas c, Expression e)
    {
        foreach (float side in new[] { -1f, 1f })
        {
            using var pearl = Brush.Oval(Cx + side * 86, 378, 7, 8);
            Brush.Part(c, pearl, new SKColor(0xF0, 0xEC, 0xE6), rim: 1, line: 1.6f);
        }
        using var mole = Draw.Fill(new SKColor(0x4A, 0x2A, 0x24));
        c.DrawCircle(Cx + 40, 368, 2.6f, mole);
    }

    protected override void Front(SKCanvas c, Expression e)
    {
        // A round silk fan with a painted reed, held at the chest.
        float x = Cx - 70, y = 800;
        // The handle's top is about 63 from the centre, within the fan's radius of 78. It is
        // painted first, so the fan covers that end.
        using (var handle = Limb(10, (x + 20, y + 60), (x + 60, y + 190))) Brush.Part(c, handle, new SKColor(0x4A, 0x30, 0x1E), line: 2);
        using (var fan = Brush.Oval(x, y, 78, 78)) Brush.Part(c, fan, new SKColor(0xE2, 0xD8, 0xC4), rim: 0.6f, line: 3);
        using (var frame = Draw.Stroke(BrassDark, 4)) c.DrawCircle(x, y, 76, frame);
        using (var ink = Draw.Stroke(SepiaInk.WithAlpha(0.7f), 2.5f))
        {
            c.DrawLine(x - 30, y + 50, x - 10, y - 40, ink);
            c.DrawLine(x - 10, y + 50, x + 16, y - 30, ink);
        }
        using (var moon = Draw.Fill(Ember.WithAlpha(0.7f))) c.DrawCircle(x + 30, y - 30, 14, moon);
        Hand(c, x + 60, y + 150, -150, 0.78f, fist: true);
    }
}

/// <summary>20006 周伯文: the old lamp keeper (the victim); bald crown, white beard, padded jacket, a lit lantern.</summary>
public sealed class LampKeeper : Figure
{
    private static readonly SKColor Jacket = new(0x46, 0x52, 0x5C);
    /// <summary>
    /// Shared by Hair, the side tufts, the wisp and the beard; the brows and moustache use slightly
    /// lighter tones of their own.
    /// </summary>
    private static readonly SKColor White = new(0xD8, 0xD6, 0xD0);
    public override string Id => "20006";
    protected override SKColor Skin => new(0xCC, 0x9E, 0x7E);
    protected override SKColor Hair => White;
    protected override SKColor BrowColor => new(0xE4, 0xE2, 0xDC);
    protected override float Age => 1f;
    protected override float FaceHalfWidth => 84;
    protected override float Jaw => 0.56f;
    protected override float HeadShiftY => 26;
    protected override float BrowWeight => 12;

    protected override void BackHair(SKCanvas c)
    {
        foreach (float side in new[] { -1f, 1f })
        {
            // The outer points swing between about 108 and 120 from Cx, which makes the edge
            // ragged. No hair is drawn across the top, as the crown is bald.
            using var tuft = Brush.Smooth((Cx + side * 80, 226), (Cx + side * 100, 222), (Cx + side * 116, 250), (Cx + side * 108, 270), (Cx + side * 120, 296),
                (Cx + side * 108, 316), (Cx + side * 114, 344), (Cx + side * 96, 356), (Cx + side * 80, 330));
            Brush.Part(c, tuft, White, rim: side > 0 ? 1 : 0.3f);
            using var strand = Brush.Curve(Cx + side * 96, 240, Cx + side * 108, 290, Cx + side * 100, 340);
            Brush.Stroke(c, strand, new SKColor(0x9A, 0x9C, 0xA0, 0xA0));
        }
    }

    protected override void Body(SKCanvas c, Expression e)
    {
        const float s = 158;
        using (var jacket = Trunk(s, hem: 16, slope: 80)) Brush.Part(c, jacket, Jacket);
        // Quilted lines of the padded cotton, and patches of wear.
        Brush.Inside(c, Trunk(s, hem: 16, slope: 80), () =>
        {
            using var quilt = Draw.Stroke(Mix(Jacket, SKColors.Black, 0.35f), 2);
            for (float y = 620; y < 1300; y += 90) c.DrawLine(Cx - s - 20, y, Cx + s + 20, y + 10, quilt);
        });
        using (var patch = Draw.Polygon((Cx - 120, 980), (Cx - 60, 972), (Cx - 56, 1040), (Cx - 118, 1046))) Brush.Part(c, patch, new SKColor(0x3A, 0x44, 0x40), rim: 0, line: 2);
        using (var stitches = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = PaperDim.WithAlpha(0.6f), PathEffect = SKPathEffect.CreateDash(new[] { 6f, 6f }, 0) })
            c.DrawRect(Cx - 114, 980, 52, 60, stitches);
        using (var collar = Collar(48, 440, 56, 490)) Brush.Part(c, collar, Mix(Jacket, SKColors.Black, 0.2f));
        FrogButtons(c, new SKColor(0x2A, 0x2E, 0x34), (Cx, 620), (Cx, 740), (Cx, 860), (Cx, 980));
        foreach (float side in new[] { -1f, 1f })
        {
            // The right arm bends so that it ends at (Cx + 110, 900), beneath the hand that Front
            // places at (Cx + 110, 860) on the lantern's bail.
            using var arm = side < 0 ? HangingArm(s, side, 92, 80)
                : Limb(92, (Cx + s - 40, 580), (Cx + s + 6, 800), (Cx + s - 6, 960), (Cx + 110, 900));
            Brush.Part(c, arm, Mix(Jacket, SKColors.White, 0.04f));
        }
    }

    protected override void FaceExtras(SKCanvas c, Expression e)
    {
        // Forehead lines and the long white beard.
        for (int i = 0; i < 3; i++)
            using (var line = Brush.Curve(Cx - 50 + i * 6, 196 + i * 16, Cx, 188 + i * 16, Cx + 50 - i * 6, 196 + i * 16))
                Brush.Stroke(c, line, SkinLine.WithAlpha(0.4f), 1.8f);
        foreach (float side in new[] { -1f, 1f })
            using (var fold = Brush.Curve(Cx + side * 30, 336, Cx + side * 50, 366, Cx + side * 44, 396))
                Brush.Stroke(c, fold, SkinLine.WithAlpha(0.5f), 2);
        // Painted over the chin and mouth area, which is why a smile or a frown has to be drawn
        // again further down.
        using var beard = Brush.Smooth((Cx - 70, 384), (Cx - 30, 400), (Cx, 396), (Cx + 30, 400), (Cx + 70, 384), (Cx + 66, 450), (Cx + 30, 540), (Cx, 590), (Cx - 26, 540), (Cx - 64, 450));
        Brush.Part(c, beard, White, rim: 1);
        using (var strands = Draw.Stroke(new SKColor(0x9A, 0x9C, 0xA0, 0xA0), 2))
            for (int i = -3; i <= 3; i++) c.DrawLine(Cx + i * 14, 420, Cx + i * 9, 530 - MathF.Abs(i) * 12, strands);
        foreach (float side in new[] { -1f, 1f })
        {
            using var m = Brush.Smooth((Cx + side * 4, 366), (Cx + side * 30, 362), (Cx + side * 54, 392), (Cx + side * 40, 394), (Cx + side * 16, 380), (Cx + side * 4, 378));
            Brush.Part(c, m, new SKColor(0xE6, 0xE4, 0xDE), rim: 0.5f, line: 2);
        }
        // Puts the mouth back on top of the beard for the two expressions that depend on it. The
        // smile's middle is 8 below its ends and the angry mouth's 8 above; for other expressions
        // nothing is added.
        if (e == Expression.Smile || e == Expression.Angry)
        {
            using var mouth = e == Expression.Smile ? Brush.Curve(Cx - 16, 396, Cx, 404, Cx + 16, 396) : Brush.Curve(Cx - 16, 402, Cx, 394, Cx + 16, 402);
            Brush.Stroke(c, mouth, Brush.Line, 3);
        }
    }

    protected override void FrontHair(SKCanvas c, Expression e)
    {
        // A few wisps over the bald crown.
        using var wisp = Brush.Curve(Cx - 40, 176, Cx, 150, Cx + 44, 170);
        Brush.Stroke(c, wisp, White.WithAlpha(0.7f), 2);
        using var sheen = Draw.Blurred(SKColors.White.WithAlpha(0.18f), 10);
        c.DrawOval(new SKRect(Cx + 10, 156, Cx + 70, 190), sheen);
    }

    protected override void Front(SKCanvas c, Expression e)
    {
        // The storm lantern, lit, held up in his right hand; its light warms the jacket.
        float x = Cx + 110, y = 990;
        Draw.Glow(c, x, y, 200, Lamp, 0.4f); // kept inside the sprite: a wider glow is cut at its right edge
        // Starting at 180 degrees and sweeping 180 clockwise draws the upper half of the oval, a
        // handle whose top is 150 above the centre.
        using (var bail = Draw.Stroke(Brush.Line, 5)) c.DrawArc(new SKRect(x - 40, y - 150, x + 40, y - 70), 180, 180, false, bail);
        using (var cap = Draw.Polygon((x - 44, y - 70), (x + 44, y - 70), (x + 30, y - 100), (x - 30, y - 100))) Brush.Part(c, cap, BrassDark, line: 3);
        using (var glass = Brush.Smooth((x - 40, y - 66), (x + 40, y - 66), (x + 50, y), (x + 40, y + 60), (x - 40, y + 60), (x - 50, y)))
        {
            // The glass is filled with a gradient running outwards from the centre instead of a
            // flat colour, so it needs its own outline stroke afterwards.
            using var glow = Draw.Radial(x, y, 60, new SKColor(0xFF, 0xF2, 0xC8), Lamp, new SKColor(0xC8, 0x80, 0x30));
            c.DrawPath(glass, glow);
            using var edge = Draw.Stroke(Brush.Line, 3);
            c.DrawPath(glass, edge);
        }
        using (var flame = Brush.Smooth((x, y - 30), (x + 10, y + 4), (x, y + 18), (x - 10, y + 4))) { using var f = Draw.Fill(SKColors.White); c.DrawPath(flame, f); }
        using (var guard = Draw.Stroke(Brush.Line, 4))
            foreach (float dx in new[] { -28f, 0f, 28f }) c.DrawLine(x + dx, y - 66, x + dx * 1.2f, y + 60, guard);
        using (var bottom = Draw.Polygon((x - 46, y + 60), (x + 46, y + 60), (x + 40, y + 90), (x - 40, y + 90))) Brush.Part(c, bottom, BrassDark, line: 3);
        // At y - 130 the fist overlaps the bail, whose top is at y - 150; it comes last so that
        // the fingers close over the metal.
        Hand(c, x, y - 130, 180, 0.85f, fist: true);
    }
}

/// <summary>20008 何青芦: the reed-cutting boy; small, tousled hair, a straw hat on his back, a patched shirt, a reed bundle.</summary>
public sealed class ReedBoy : Figure
{
    private static readonly SKColor Shirt = new(0x7A, 0x70, 0x5A);
    /// <summary>
    /// Used for the hat and, darkened by 35 percent, for its weave; the reeds and belt have colours
    /// of their own.
    /// </summary>
    private static readonly SKColor Straw = new(0xB0, 0x94, 0x5A);
    public override string Id => "20008";
    protected override SKColor Skin => new(0xD0, 0x9C, 0x74);
    protected override SKColor Hair => new(0x1E, 0x18, 0x14);
    protected override float Age => 0f;
    protected override float FaceHalfWidth => 86;
    protected override float Jaw => 0.58f;
    /// <summary>
    /// The only role with a scaled head; together with the largest downward shift in this group,
    /// 60, it makes him look small.
    /// </summary>
    protected override float HeadScale => 0.9f;
    protected override float HeadShiftY => 60;

    protected override void BackLayer(SKCanvas c, Expression e)
    {
        // The straw hat hanging on his back by its cord.
        using var hat = Brush.Oval(Cx + 40, 560, 200, 150);
        Brush.Part(c, hat, Straw);
        Brush.Inside(c, hat, () =>
        {
            using var weave = Draw.Stroke(Mix(Straw, SKColors.Black, 0.35f), 2);
            // Seven rings with r from 40 to 196. The factor 0.75 matches the hat's own 150 to 200,
            // so they stay parallel to its rim, and the last just fits inside.
            for (int r = 40; r < 200; r += 26) c.DrawOval(new SKRect(Cx + 40 - r, 560 - r * 0.75f, Cx + 40 + r, 560 + r * 0.75f), weave);
        });
    }

    protected override void BackHair(SKCanvas c)
    {
        using var hair = Brush.Smooth((Cx - 104, 260), (Cx - 100, 150), (Cx, 112), (Cx + 100, 150), (Cx + 104, 260), (Cx, 240));
        Brush.Part(c, hair, Hair);
    }

    protected override void Body(SKCanvas c, Expression e)
    {
        const float s = 124;
        using var trunk = Trunk(s, neck: 40, hem: 10, slope: 80);
        Brush.Part(c, trunk, Shirt);
        using (var cord = Draw.Stroke(new SKColor(0x5A, 0x4A, 0x2C), 3))
        {
            // The two cords draw together from 30 either side at y 520 to 8 at y 640, as if the
            // hat's weight were tied at his chest.
            c.DrawLine(Cx - 30, 520, Cx - 8, 640, cord);
            c.DrawLine(Cx + 30, 520, Cx + 8, 640, cord);
        }
        using (var opening = Brush.Curve(Cx - 36, 470, Cx, 560, Cx + 36, 470)) Brush.Stroke(c, opening, Brush.Line, 3);
        using (var patch = Draw.Polygon((Cx + 30, 900), (Cx + 98, 890), (Cx + 104, 970), (Cx + 34, 980))) Brush.Part(c, patch, new SKColor(0x5A, 0x5E, 0x58), rim: 0, line: 2);
        using (var stitches = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = PaperDim.WithAlpha(0.6f), PathEffect = SKPathEffect.CreateDash(new[] { 5f, 5f }, 0) })
        using (var patchEdge = Draw.Polygon((Cx + 36, 906), (Cx + 92, 898), (Cx + 96, 964), (Cx + 40, 972)))
            c.DrawPath(patchEdge, stitches);
        using (var belt = Limb(18, (Cx - s, 1080), (Cx, 1096), (Cx + s, 1080))) Brush.Part(c, belt, new SKColor(0x6A, 0x56, 0x32), line: 2.5f);
        Fold(c, Shirt, (Cx - 50, 700), (Cx - 30, 900));
        foreach (float side in new[] { -1f, 1f })
        {
            // The right arm is bent across the body to (Cx + 60, 940), next to the hand that Front
            // places on the reeds at (Cx + 70, 950).
            using var arm = side < 0 ? HangingArm(s, side, 76, 80)
                : Limb(76, (Cx + s - 32, 600), (Cx + s + 4, 800), (Cx + s - 20, 960), (Cx + 60, 940));
            Brush.Part(c, arm, Mix(Shirt, SKColors.White, 0.04f));
        }
    }

    protected override void FrontHair(SKCanvas c, Expression e)
    {
        // The lower edge zigzags between about y 220 and 254, which breaks the fringe into
        // separate tufts.
        using var hair = Brush.Smooth((Cx - 108, 260), (Cx - 118, 190), (Cx - 90, 130), (Cx - 40, 96), (Cx + 10, 110), (Cx + 50, 90), (Cx + 96, 126), (Cx + 124, 180), (Cx + 108, 250),
            (Cx + 88, 220), (Cx + 70, 250), (Cx + 40, 220), (Cx + 10, 250), (Cx - 20, 224), (Cx - 50, 254), (Cx - 76, 224), (Cx - 92, 262));
        Brush.Part(c, hair, Hair);
        HairShine(c, hair, Brush.Curve(Cx - 60, 130, Cx - 40, 180, Cx - 50, 230), Brush.Curve(Cx + 40, 110, Cx + 50, 170, Cx + 30, 220));
        // A sticking plaster on the cheek from the reeds.
        using var plaster = Draw.Polygon((Cx + 38, 346), (Cx + 70, 338), (Cx + 74, 352), (Cx + 42, 360));
        Brush.Part(c, plaster, new SKColor(0xD8, 0xC8, 0xA8), rim: 0, line: 1.8f);
    }

    protected override void Front(SKCanvas c, Expression e)
    {
        // A bundle of cut reeds over the right shoulder, tied in the middle.
        var rnd = new Random(8);
        for (int i = 0; i < 18; i++)
        {
            float dx = (float)(rnd.NextDouble() - 0.5) * 40, dy = (float)(rnd.NextDouble() - 0.5) * 20;
            using var stalk = Draw.Stroke(Mix(new SKColor(0xA8, 0x98, 0x60), new SKColor(0x60, 0x5A, 0x36), (float)rnd.NextDouble()), 6);
            using var edge = Draw.Stroke(Brush.Line, 9);
            // The bundle is loose at the top: dx spreads the feet over 40 pixels but the tips over
            // 64, and dy varies the foot by 10 and the tip by 30 either way.
            float x0 = Cx - 40 + dx, y0 = 1300 + dy, x1 = Cx + 250 + dx * 1.6f, y1 = 300 + dy * 3;
            // The dark line is 9 wide and the reed over it 6, which leaves an outline of 1.5 on
            // each side. Drawing the pair reed by reed keeps the outlines between crossing stalks
            // visible.
            c.DrawLine(x0, y0, x1, y1, edge);
            c.DrawLine(x0, y0, x1, y1, stalk);
            // Six of the 18 reeds, numbers 0, 3, 6 and so on to 15, carry a soft plume reaching 40
            // above the tip.
            if (i % 3 == 0)
            {
                using var plume = Draw.Blurred(new SKColor(0xC8, 0xB8, 0x90, 0xC0), 5);
                c.DrawOval(new SKRect(x1 - 14, y1 - 40, x1 + 14, y1 + 10), plume);
            }
        }
        using (var tie = Limb(22, (Cx + 38, 990), (Cx + 92, 1018))) Brush.Part(c, tie, new SKColor(0x6A, 0x56, 0x32), line: 2.5f);
        // Painted after reeds and tie so that the fist wraps round the bundle.
        Hand(c, Cx + 70, 950, -60, 0.75f, fist: true);
    }
}
