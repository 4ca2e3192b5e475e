/*
 * Draws three white sprites into one atlas, builds a skeleton whose slots tint them, and writes
 * both into the same folder. Names hold the pieces together: an atlas part is shown by the
 * attachment of the same name, and the timelines find bones and slots by name, so a rename must be
 * made everywhere. Fade_In ends in the lit pose: halo alpha 0.85, ring alpha 0.7 at 60 degrees,
 * sparks at 0.8. Fade_Out, Idle, Click, Hit and End start from those values, so change them
 * together or the glow jumps between animations.
 */
using SkiaSharp;
using Velmarsh.Tools.Art;
using static Velmarsh.Tools.Art.Palette;
using static Velmarsh.Tools.Skeletons.AnimationBuilder;

namespace Velmarsh.Tools.Skeletons;

/// <summary>
/// The auto-play glow (pool address "00000"): a soft lamplight halo, a broken brass ring turning
/// around the toggle's icon and three sparks orbiting it, all added onto what is below. Its setup
/// pose shows nothing; Fade_In lights it and holds it lit, Fade_Out puts it out. The other
/// animation states are small variations of the lit glow.
/// </summary>
public static class GlowSkeleton
{
    public const string Name = "AutoGlow";
    /// <summary>
    /// Distance of each spark from the orbit bone, just outside the ring's line, which reaches 36 +
    /// 1.5 = 37.5.
    /// </summary>
    private const float Orbit = 40;

    public static void Write(ArtWriter art, string folder)
    {
        // At width 256 the ring does not fit beside the halo (178 + 88 = 266), so it starts a
        // second row at y 178 with the spark at x 90; the image becomes 256 x 266.
        new AtlasPacker(Name, 256)
            .Part("halo", 176, 176, c => Halo(c, 88))
            .Part("ring", 88, 88, Ring)
            .Part("spark", 24, 24, Spark)
            .Write(art, folder);

        var s = new SkeletonBuilder(Name)
            .Bone("root", null)
            .Bone("halo", "root")
            .Bone("ring", "root", rotation: 0)
            .Bone("orbit", "root");
        for (var i = 0; i < 3; i++)
        {
            // A third of a turn apart: spark1 at (40, 0), spark2 at about (-20, 34.6), spark3 at
            // about (-20, -34.6). Being children of orbit, they all turn when that one bone
            // rotates.
            var a = i * MathF.Tau / 3;
            s.Bone($"spark{i + 1}", "orbit", Orbit * MathF.Cos(a), Orbit * MathF.Sin(a));
        }
        // The last two digits are the alpha: 00 hides the slot in the setup pose while keeping its
        // tint, so a timeline only has to raise the alpha.
        s.Slot("halo", "halo", "halo", "#F2C97A00", additive: true, ("halo", 0, 0))
         .Slot("ring", "ring", "ring", "#E6C77E00", additive: true, ("ring", 0, 0));
        for (var i = 1; i <= 3; i++) s.Slot($"spark{i}", $"spark{i}", "spark", "#FFF4DC00", additive: true, ("spark", 0, 0));

        Lit(s.Animation("Fade_In", 0.6f), fadeIn: true);
        Lit(s.Animation("Fade_Out", 0.4f), fadeIn: false);
        Breathing(s.Animation("Idle"), 2.4f, 0.85f, 1f);
        Breathing(s.Animation("Idle2"), 3.6f, 0.6f, 0.75f);
        Click(s.Animation("Click"));
        Hit(s.Animation("Hit"));
        Attack(s.Animation("Attack"));
        End(s.Animation("End"));
        SkeletonFiles.Write(folder, Name, s.Build());
    }

    /// <summary>
    /// Gives the three sparks the same keys; Alpha makes new JSON nodes on each call, so the key
    /// array can be shared.
    /// </summary>
    private static void Sparks(AnimationBuilder a, params Key[] keys)
    {
        for (var i = 1; i <= 3; i++) a.Alpha($"spark{i}", keys);
    }

    private static void Lit(AnimationBuilder a, bool fadeIn)
    {
        if (fadeIn)
        {
            // The halo overshoots to full alpha and 1.08 scale at 0.35 s, then settles into the
            // lit pose at 0.6 s, the duration given in Write.
            a.Alpha("halo", new Key(0, 0, Bezier: EaseOut), new Key(0.35f, 1, Bezier: Smooth), new Key(0.6f, 0.85f))
             .Scale("halo", new Key(0, 0.55f, 0.55f, Bezier: EaseOut), new Key(0.35f, 1.08f, 1.08f, Bezier: Smooth), new Key(0.6f, 1, 1))
             .Alpha("ring", new Key(0, 0, Bezier: EaseOut), new Key(0.3f, 0.9f), new Key(0.6f, 0.7f))
             .Rotate("ring", new Key(0, 0, Bezier: EaseOut), new Key(0.6f, 60))
             .Scale("ring", new Key(0, 0.7f, 0.7f, Bezier: EaseOut), new Key(0.6f, 1, 1))
             .Rotate("orbit", new Key(0, -40, Bezier: EaseOut), new Key(0.6f, 0));
            // The stepped key keeps the sparks dark until 0.15 s, when they appear at full alpha
            // at once and then ease down to 0.8.
            Sparks(a, new Key(0, 0, Stepped: true), new Key(0.15f, 1), new Key(0.6f, 0.8f));
        }
        else
        {
            // Each first key repeats the last one of the fade in. Sparks are gone at 0.25 s and
            // the ring at 0.3 s, before the halo at 0.4 s.
            a.Alpha("halo", new Key(0, 0.85f, Bezier: EaseIn), new Key(0.4f, 0))
             .Scale("halo", new Key(0, 1, 1, Bezier: EaseIn), new Key(0.4f, 1.15f, 1.15f))
             .Alpha("ring", new Key(0, 0.7f), new Key(0.3f, 0))
             .Rotate("ring", new Key(0, 60, Bezier: EaseOut), new Key(0.4f, 100))
             .Rotate("orbit", new Key(0, 0, Bezier: EaseOut), new Key(0.4f, 30));
            Sparks(a, new Key(0, 0.8f), new Key(0.25f, 0));
        }
    }

    // The lit glow breathing: the halo swells and brightens, the ring and the sparks turn once.
    private static void Breathing(AnimationBuilder a, float period, float low, float high)
    {
        // The last keys look like the first, so the animation can repeat without a jump: the ring
        // goes from 60 to 420 degrees and the orbit a full turn the other way, both linear to keep
        // an even speed. Ring and sparks scale with high: Idle (1) gives 0.7 and 0.8, Idle2 (0.75)
        // gives 0.525 and 0.6.
        a.Alpha("halo", new Key(0, low, Bezier: Smooth), new Key(period / 2, high, Bezier: Smooth), new Key(period, low))
         .Scale("halo", new Key(0, 1, 1, Bezier: Smooth), new Key(period / 2, 1.05f, 1.05f, Bezier: Smooth), new Key(period, 1, 1))
         .Alpha("ring", new Key(0, 0.7f * high))
         .Rotate("ring", new Key(0, 60), new Key(period, 60 + 360))
         .Rotate("orbit", new Key(0, 0), new Key(period, -360));
        Sparks(a, new Key(0, 0.8f * high));
    }

    private static void Click(AnimationBuilder a)
    {
        // A pulse that peaks at 0.1 s and returns to the lit values. The single rotation key holds
        // the ring at 60 degrees, since its setup pose is 0.
        a.Alpha("halo", new Key(0, 0.85f, Bezier: EaseOut), new Key(0.1f, 1, Bezier: Smooth), new Key(0.3f, 0.85f))
         .Alpha("ring", new Key(0, 0.7f, Bezier: EaseOut), new Key(0.1f, 1, Bezier: Smooth), new Key(0.3f, 0.7f))
         .Scale("ring", new Key(0, 1, 1, Bezier: EaseOut), new Key(0.1f, 1.3f, 1.3f, Bezier: Smooth), new Key(0.3f, 1, 1))
         .Rotate("ring", new Key(0, 60));
        Sparks(a, new Key(0, 0.8f));
    }

    private static void Hit(AnimationBuilder a)
    {
        // A colour key carries its alpha too: D9 is 217 / 255, about 0.85, the lit halo's alpha,
        // on the same tint as its slot.
        const string lamp = "#F2C97AD9", ember = "#D0494FFF";
        // The halo flashes to ember and back, while stepped keys make the ring jerk from 60 to 52
        // to 66 degrees and back instead of gliding.
        a.Color("halo", (0, lamp, EaseOut), (0.08f, ember, Smooth), (0.36f, lamp, null))
         .Alpha("ring", new Key(0, 0.7f))
         .Rotate("ring", new Key(0, 60, Stepped: true), new Key(0.04f, 52, Stepped: true), new Key(0.08f, 66, Stepped: true), new Key(0.12f, 60));
        Sparks(a, new Key(0, 0.8f));
    }

    private static void Attack(AnimationBuilder a)
    {
        a.Alpha("halo", new Key(0, 1))
         .Alpha("ring", new Key(0, 0.8f))
         .Rotate("ring", new Key(0, 60, Bezier: EaseOut), new Key(0.5f, 150));
        for (var i = 1; i <= 3; i++)
        {
            // The same angle as in the spark's setup position, so each moves straight out along
            // its own radius: spark2 by about (-12, 20.8), from 40 to 64 units out at 0.2 s and
            // back at 0.5 s.
            var angle = (i - 1) * MathF.Tau / 3;
            float dx = 24 * MathF.Cos(angle), dy = 24 * MathF.Sin(angle);
            a.Translate($"spark{i}", new Key(0, 0, 0, Bezier: EaseOut), new Key(0.2f, dx, dy, Bezier: Smooth), new Key(0.5f, 0, 0));
        }
        Sparks(a, new Key(0, 1), new Key(0.5f, 0.8f));
    }

    private static void End(AnimationBuilder a)
    {
        a.Alpha("halo", new Key(0, 0.85f, Bezier: EaseIn), new Key(0.5f, 0))
         .Alpha("ring", new Key(0, 0.7f, Bezier: EaseIn), new Key(0.5f, 0))
         .Rotate("ring", new Key(0, 60));
        // The sparks hold 0.8 and go out at once at 0.25 s, halfway through the fade of halo and
        // ring.
        Sparks(a, new Key(0, 0.8f, Stepped: true), new Key(0.25f, 0));
    }

    // White art: the slots' colours tint it.
    private static void Halo(SKCanvas c, float r)
    {
        // r serves as centre and radius, so the circle just touches the edges of its 176-pixel
        // cell, where the last, fully transparent colour avoids a hard rim.
        using var p = Draw.Radial(r, r, r, SKColors.White, SKColors.White.WithAlpha(0.45f), SKColors.White.WithAlpha(0.1f), SKColors.White.WithAlpha(0f));
        c.DrawCircle(r, r, r, p);
    }

    private static void Ring(SKCanvas c)
    {
        // The centre is half of the 88-pixel cell. The soft stroke reaches 36 + 5 = 41 before its
        // blur, and the packer clips at 44, so change these with the cell size.
        const float cx = 44, cy = 44, radius = 36;
        var oval = new SKRect(cx - radius, cy - radius, cx + radius, cy + radius);
        using var soft = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 10, StrokeCap = SKStrokeCap.Round,
            Color = SKColors.White.WithAlpha(0.3f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) };
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, StrokeCap = SKStrokeCap.Round, Color = SKColors.White };
        // Three arcs with gaps, so the turning is seen.
        for (var i = 0; i < 3; i++)
        {
            // Sweeps of 96 degrees start at 12, 132 and 252, leaving gaps of 24 degrees that the
            // round caps narrow a little.
            c.DrawArc(oval, i * 120 + 12, 96, false, soft);
            c.DrawArc(oval, i * 120 + 12, 96, false, line);
        }
    }

    private static void Spark(SKCanvas c)
    {
        Draw.Glow(c, 12, 12, 12, SKColors.White, 0.5f);
        // A four-pointed star: tips 10 pixels from the centre (12, 12), with inner corners only
        // 1.6 pixels off each axis to keep the rays thin.
        using var star = Draw.Polygon((12, 2), (13.6f, 10.4f), (22, 12), (13.6f, 13.6f), (12, 22), (10.4f, 13.6f), (2, 12), (10.4f, 10.4f));
        using var fill = Draw.Fill(SKColors.White);
        c.DrawPath(star, fill);
    }
}
