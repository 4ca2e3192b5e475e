using SkiaSharp;
using static Velmarsh.Tools.Art.Palette;

namespace Velmarsh.Tools.Art;

/// <summary>The faces a character sprite is drawn with; the file suffix is the lower-case name.</summary>
public enum Expression { Neutral, Worried, Angry, Smile }

/// <summary>
/// One illustrated character on the 640 × 1280 half-body canvas: every role shares the head, face
/// and limb geometry drawn here and brings its own hair, costume and props. The head sits with its
/// eyes at y 300 and chin at y 425 around x 320; the body runs past the bottom edge, where the
/// sprite fades out above the dialogue box.
/// </summary>
public abstract class Figure
{
    public const float Cx = 320, EyeY = 300, ChinY = 425, MouthY = 384;

    /// <summary>The role id of the role table ("20001").</summary>
    public abstract string Id { get; }

    protected abstract SKColor Skin { get; }
    protected abstract SKColor Hair { get; }
    protected virtual SKColor Iris => new(0x3A, 0x26, 0x1A);
    protected virtual bool Feminine => false;
    /// <summary>0 young … 1 old: deeper lines, smaller eyes.</summary>
    protected virtual float Age => 0.3f;
    /// <summary>Half the width of the face at the cheekbones.</summary>
    protected virtual float FaceHalfWidth => 88;
    /// <summary>Jaw width as a share of the face width (square jaws near 0.9).</summary>
    protected virtual float Jaw => 0.62f;
    /// <summary>Scale of the whole head about the neck (the boy's is smaller).</summary>
    protected virtual float HeadScale => 1f;
    protected virtual float HeadShiftY => 0;

    /// <summary>Top of the square a head-and-shoulders portrait takes from the sprite (hats included).</summary>
    public float PortraitTop => 30 + HeadShiftY;
    protected virtual float LipTint => Feminine ? 0.55f : 0.15f;
    protected virtual bool ShowEars => true;
    /// <summary>Eye size (the young have larger eyes).</summary>
    protected virtual float EyeScale => 1f + (0.3f - Age) * 0.3f;
    /// <summary>Whether a smile keeps the lips closed (the mayor smiles even at rest).</summary>
    protected virtual bool SoftSmile => Feminine;
    /// <summary>The mouth a face uses; the mayor's neutral face already smiles.</summary>
    protected virtual Expression MouthOf(Expression e) => e;

    protected SKColor SkinShade => Mix(Skin, new SKColor(0x5A, 0x2E, 0x2A), 0.35f);
    protected SKColor SkinLine => Mix(Skin, new SKColor(0x3A, 0x1A, 0x14), 0.6f);

    /// <summary>Draws the whole figure with the given face.</summary>
    public void Paint(SKCanvas c, Expression e)
    {
        // The figure is painted in a layer of its own so the light below falls on it alone.
        using (var layer = new SKPaint()) c.SaveLayer(layer);
        BackLayer(c, e);
        c.Save();
        c.Translate(0, HeadShiftY);
        c.Scale(HeadScale, HeadScale, Cx, 470);
        BackHair(c);
        c.Restore();
        Neck(c);
        Body(c, e);
        c.Save();
        c.Translate(0, HeadShiftY);
        c.Scale(HeadScale, HeadScale, Cx, 470);
        Head(c, e);
        c.Restore();
        Front(c, e);
        Light(c);
        c.Restore();
    }

    /// <summary>
    /// One lamp for everyone, low and to the left: it keeps the face in the light, warms the near
    /// shoulder and lets the far side and the lower body sink into the night, so the flat colours
    /// read as forms turned towards a light.
    /// </summary>
    private static void Light(SKCanvas c)
    {
        void Over(SKShader shader)
        {
            using var paint = new SKPaint { BlendMode = SKBlendMode.SrcATop, Shader = shader, IsAntialias = true };
            c.DrawRect(0, 0, 640, 1280, paint);
        }
        Over(SKShader.CreateLinearGradient(new SKPoint(0, 470), new SKPoint(0, 1280),
            new[] { InkDeep.WithAlpha(0f), Navy.WithAlpha(0.22f), InkDeep.WithAlpha(0.5f) }, new[] { 0f, 0.45f, 1f }, SKShaderTileMode.Clamp));
        Over(SKShader.CreateLinearGradient(new SKPoint(Cx - 40, 0), new SKPoint(640, 0),
            new[] { NavyWell.WithAlpha(0f), NavyWell.WithAlpha(0.3f) }, null, SKShaderTileMode.Clamp));
        Over(SKShader.CreateRadialGradient(new SKPoint(Cx - 150, 560), 380,
            new[] { Lamp.WithAlpha(0.16f), Lamp.WithAlpha(0.05f), Lamp.WithAlpha(0f) }, new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp));
        Over(SKShader.CreateRadialGradient(new SKPoint(Cx - 30, 280), 200,
            new[] { Lamp.WithAlpha(0.08f), Lamp.WithAlpha(0f) }, null, SKShaderTileMode.Clamp));
    }

    /// <summary>Things behind everything (a hat on the back, a pole).</summary>
    protected virtual void BackLayer(SKCanvas c, Expression e) { }
    protected abstract void BackHair(SKCanvas c);
    protected abstract void Body(SKCanvas c, Expression e);
    protected abstract void FrontHair(SKCanvas c, Expression e);
    /// <summary>Props and hands in front of the body.</summary>
    protected virtual void Front(SKCanvas c, Expression e) { }
    /// <summary>Beards, glasses, wrinkles: drawn over the face, under the front hair.</summary>
    protected virtual void FaceExtras(SKCanvas c, Expression e) { }

    // ---- head ------------------------------------------------------------------------------------
    protected SKPath FacePath()
    {
        float w = FaceHalfWidth, j = Jaw;
        return Brush.Smooth((Cx, 150), (Cx + w * 0.74f, 170), (Cx + w, 240), (Cx + w * 0.97f, 318), (Cx + w * j, 388),
            (Cx + w * 0.26f, ChinY - 6), (Cx, ChinY), (Cx - w * 0.26f, ChinY - 6), (Cx - w * j, 388), (Cx - w * 0.97f, 318),
            (Cx - w, 240), (Cx - w * 0.74f, 170));
    }

    private void Neck(SKCanvas c)
    {
        float s = HeadScale;
        using var neck = Brush.Smooth((Cx - 34 * s, 380), (Cx + 34 * s, 380), (Cx + 40 * s, 500), (Cx - 40 * s, 500));
        Brush.Part(c, neck, Skin, rim: 0.6f);
        Brush.Inside(c, neck, () =>
        {
            using var shadow = Draw.Blurred(SkinShade.WithAlpha(0.85f), 10);
            c.DrawOval(new SKRect(Cx - 70, 360, Cx + 80, 440 + 20 * s), shadow);
        });
    }

    private void Head(SKCanvas c, Expression e)
    {
        float w = FaceHalfWidth;
        if (ShowEars)
            foreach (float side in new[] { -1f, 1f })
            {
                using var ear = Brush.Oval(Cx + side * (w - 2), 320, 15, 27);
                Brush.Part(c, ear, Skin, rim: side > 0 ? 1 : 0);
                using var inner = Brush.Curve(Cx + side * (w + 4), 302, Cx + side * (w + 10), 322, Cx + side * (w + 2), 338);
                Brush.Stroke(c, inner, SkinLine.WithAlpha(0.6f));
            }
        using var face = FacePath();
        Brush.Part(c, face, Skin, rim: 0.8f, shade: 0.7f);
        Brush.Inside(c, face, () =>
        {
            // Shadow of the hair on the forehead, warm cheeks, a soft jaw shadow.
            using var brow = Draw.Blurred(SkinShade.WithAlpha(0.45f), 14);
            c.DrawOval(new SKRect(Cx - w, 120, Cx + w, 215), brow);
            float blush = (Feminine ? 0.22f : 0.08f) + (e == Expression.Smile ? 0.12f : 0) + (e == Expression.Angry ? 0.08f : 0);
            using var cheek = Draw.Blurred(new SKColor(0xE0, 0x6A, 0x62).WithAlpha(blush), 12);
            c.DrawOval(new SKRect(Cx - w * 0.86f, 332, Cx - w * 0.36f, 362), cheek);
            c.DrawOval(new SKRect(Cx + w * 0.36f, 332, Cx + w * 0.86f, 362), cheek);
            // Faces have to read at phone size, where a brow's angle is a few pixels: fear drains
            // the colour from the forehead, anger darkens the eyes and flushes the nose and cheeks.
            if (e == Expression.Worried)
            {
                using var pale = Draw.Blurred(new SKColor(0x6A, 0x7E, 0xA0).WithAlpha(0.26f), 18);
                c.DrawOval(new SKRect(Cx - w, 150, Cx + w, 290), pale);
            }
            if (e == Expression.Angry)
            {
                using var scowl = Draw.Blurred(new SKColor(0x3A, 0x1A, 0x1E).WithAlpha(0.3f), 12);
                c.DrawOval(new SKRect(Cx - w * 0.9f, 262, Cx + w * 0.9f, 300), scowl);
                using var flush = Draw.Blurred(new SKColor(0xC0, 0x3A, 0x36).WithAlpha(0.2f), 14);
                c.DrawOval(new SKRect(Cx - w * 0.7f, 318, Cx + w * 0.7f, 352), flush);
            }
        });
        Features(c, e);
        FaceExtras(c, e);
        FrontHair(c, e);
    }

    private void Features(SKCanvas c, Expression e)
    {
        float gap = FaceHalfWidth * 0.47f;
        foreach (float side in new[] { -1f, 1f })
        {
            Eye(c, Cx + side * gap, EyeY, side, e);
            Brow(c, Cx + side * gap, EyeY, side, e);
        }
        // Nose: a soft shade on the lit side and the tip.
        using (var bridge = Brush.Curve(Cx + 4, 312, Cx + 12, 340, Cx + 4, 352))
            Brush.Stroke(c, bridge, SkinLine.WithAlpha(0.45f), 2.4f);
        using (var tip = Draw.Blurred(SkinShade.WithAlpha(0.5f), 4)) c.DrawOval(new SKRect(Cx - 8, 346, Cx + 12, 358), tip);
        using (var nostril = Brush.Curve(Cx - 9, 352, Cx, 358, Cx + 9, 352))
            Brush.Stroke(c, nostril, SkinLine.WithAlpha(0.7f), 2.2f);
        Mouth(c, e);
        if (e == Expression.Angry)
            foreach (float x in new[] { Cx - 7f, Cx + 7f })
                using (var crease = Brush.Curve(x, 262, x + (x - Cx) * 0.3f, 272, x, 282))
                    Brush.Stroke(c, crease, SkinLine.WithAlpha(0.5f), 2);
        if (e == Expression.Smile)
            foreach (float side in new[] { -1f, 1f })
                using (var fold = Brush.Curve(Cx + side * 30, 348, Cx + side * 40, 372, Cx + side * 32, 394))
                    Brush.Stroke(c, fold, SkinLine.WithAlpha(0.4f), 2);
        if (e == Expression.Worried)
        {
            float x = Cx + FaceHalfWidth * 0.78f, y = 238;
            using var drop = new SKPath();
            drop.MoveTo(x, y); drop.CubicTo(x + 9, y + 16, x + 10, y + 26, x, y + 28); drop.CubicTo(x - 10, y + 26, x - 9, y + 16, x, y);
            using (var fill = Draw.Fill(new SKColor(0xDD, 0xEC, 0xF6, 0xB0))) c.DrawPath(drop, fill);
            Brush.Stroke(c, drop, new SKColor(0x5A, 0x70, 0x88, 0xC0), 1.6f);
        }
    }

    private void Eye(SKCanvas c, float cx, float cy, float side, Expression e)
    {
        float w = (Feminine ? 30 : 26) * (1 - Age * 0.15f) * EyeScale;
        float h = (Feminine ? 19 : 14) * (1 - Age * 0.3f) * EyeScale;
        float innerDrop = 0, lower = 1, lookX = 0, lookY = 0;
        switch (e)
        {
            case Expression.Worried: h *= 1.08f; lookX = -4; lookY = 3; innerDrop = -3; break;
            case Expression.Angry: h *= 0.78f; innerDrop = h * 0.55f; break;
            case Expression.Smile: h *= 0.72f; lower = -0.25f; break;
        }
        float ix = cx - side * w, ox = cx + side * w;
        using var upper = new SKPath();
        upper.MoveTo(ix, cy + 2);
        upper.CubicTo(cx - side * w * 0.45f, cy - h * 1.3f + innerDrop, cx + side * w * 0.55f, cy - h * 1.3f, ox, cy - 2);
        using var shape = new SKPath(upper);
        shape.CubicTo(cx + side * w * 0.5f, cy + h * 0.8f * lower, cx - side * w * 0.5f, cy + h * 0.85f * lower, ix, cy + 2);
        shape.Close();
        using (var white = Draw.Fill(new SKColor(0xF4, 0xEE, 0xE4))) c.DrawPath(shape, white);
        Brush.Inside(c, shape, () =>
        {
            float r = Math.Max(9, h * 0.95f) * (Feminine ? 1.05f : 1f);
            float ex = cx + lookX * side * 0 + lookX, ey = cy - h * 0.1f + lookY;
            using (var iris = Draw.Vertical(ey - r, ey + r, Mix(Iris, SKColors.Black, 0.45f), Iris, Mix(Iris, new SKColor(0xC8, 0x90, 0x50), 0.35f)))
                c.DrawCircle(ex, ey, r, iris);
            using (var pupil = Draw.Fill(new SKColor(0x08, 0x06, 0x06))) c.DrawCircle(ex, ey, r * 0.45f, pupil);
            using (var lid = Draw.Blurred(new SKColor(0x30, 0x20, 0x20, 0x70), 4)) c.DrawRect(cx - w, cy - h * 1.6f, 2 * w, h * 0.8f, lid);
            using (var glint = Draw.Fill(new SKColor(0xFF, 0xFF, 0xFF, 0xE8))) c.DrawCircle(ex - r * 0.35f, ey - r * 0.4f, r * 0.26f, glint);
            using (var glint2 = Draw.Fill(Fog.WithAlpha(0.7f))) c.DrawCircle(ex + r * 0.4f, ey + r * 0.35f, r * 0.12f, glint2);
        });
        // The upper lid is the heaviest line of the face; women get a lash flick at the outer corner.
        Brush.Stroke(c, upper, Brush.Line, Feminine ? 4.6f : 4f);
        if (Feminine)
            using (var lash = Brush.Curve(ox - side * 4, cy - 4, ox + side * 6, cy - 6, ox + side * 11, cy - 12))
                Brush.Stroke(c, lash, Brush.Line, 3f);
        using (var lowLid = Brush.Curve(cx + side * w * 0.1f, cy + h * 0.85f * lower + 1, cx + side * w * 0.6f, cy + h * 0.7f * lower + 1, ox - side * 2, cy + 1))
            Brush.Stroke(c, lowLid, SkinLine.WithAlpha(0.55f), 1.8f);
        // A crease above the lid; under-eye lines with age.
        using (var crease = Brush.Curve(cx - side * w * 0.6f, cy - h * 1.35f - 6 + innerDrop * 0.6f, cx, cy - h * 1.6f - 8, cx + side * w * 0.8f, cy - h * 1.1f - 6))
            Brush.Stroke(c, crease, SkinLine.WithAlpha(0.35f), 1.6f);
        if (Age > 0.5f)
            for (int i = 0; i < 2; i++)
                using (var bag = Brush.Curve(cx - side * w * 0.5f, cy + 12 + i * 8, cx + side * w * 0.2f, cy + 22 + i * 9, cx + side * w * 0.9f, cy + 8 + i * 7))
                    Brush.Stroke(c, bag, SkinLine.WithAlpha(0.35f), 1.6f);
    }

    private void Brow(SKCanvas c, float cx, float cy, float side, Expression e)
    {
        float w = Feminine ? 27 : 25;
        float innerDy = 0, outerDy = 0, innerDx = 0;
        switch (e)
        {
            case Expression.Worried: innerDy = -15; outerDy = 7; break;
            case Expression.Angry: innerDy = 17; outerDy = -9; innerDx = 7; break;
            case Expression.Smile: innerDy = -4; outerDy = -2; break;
        }
        float baseY = cy - (Feminine ? 36 : 32);
        float ix = cx - side * (w * 0.85f - innerDx), iy = baseY + innerDy;
        float ox = cx + side * w * 1.15f, oy = baseY + 8 + outerDy;
        float arch = e == Expression.Worried ? -2 : -9;
        using var brow = new SKPath();
        float thick = BrowWeight * (e == Expression.Angry ? 1.3f : 1f);
        // A tapered stroke: thick at the inner end, thin at the outer.
        brow.MoveTo(ix, iy - thick * 0.5f);
        brow.QuadTo(cx + side * w * 0.2f, baseY + arch - thick * 0.6f, ox, oy);
        brow.QuadTo(cx + side * w * 0.2f, baseY + arch + thick * 0.5f, ix, iy + thick * 0.5f);
        brow.Close();
        using var fill = Draw.Fill(BrowColor);
        c.DrawPath(brow, fill);
        using var edge = Draw.Stroke(BrowColor, 1.5f);
        c.DrawPath(brow, edge);
    }

    protected virtual float BrowWeight => Feminine ? 6 : 9;
    protected virtual SKColor BrowColor => Mix(Hair, Brush.Line, 0.3f);

    private void Mouth(SKCanvas c, Expression e)
    {
        var lip = Mix(Skin, new SKColor(0xB8, 0x3A, 0x40), LipTint);
        var line = Mix(SkinLine, Brush.Line, 0.3f);
        float y = MouthY, hw = Feminine ? 17 : 21;
        switch (MouthOf(e))
        {
            case Expression.Neutral:
            {
                using var m = Brush.Curve(Cx - hw, y, Cx, y + 3, Cx + hw, y);
                Brush.Stroke(c, m, line, 2.8f);
                LowerLip(c, lip, y + 10, hw * 0.7f);
                break;
            }
            case Expression.Worried:
            {
                using var m = Brush.SmoothLine((Cx - hw, y + 5), (Cx - hw * 0.4f, y), (Cx + hw * 0.3f, y + 1), (Cx + hw, y + 6));
                Brush.Stroke(c, m, line, 2.6f);
                LowerLip(c, lip, y + 12, hw * 0.55f);
                break;
            }
            case Expression.Angry:
            {
                using var open = new SKPath();
                open.MoveTo(Cx - hw * 1.15f, y + 8);
                open.QuadTo(Cx, y - 8, Cx + hw * 1.15f, y + 8);
                open.QuadTo(Cx, y + 20, Cx - hw * 1.15f, y + 8);
                open.Close();
                using (var dark = Draw.Fill(new SKColor(0x3A, 0x12, 0x14))) c.DrawPath(open, dark);
                Brush.Inside(c, open, () =>
                {
                    using var teeth = Draw.Fill(new SKColor(0xF0, 0xEA, 0xE0));
                    c.DrawRect(Cx - hw * 1.2f, y - 8, 2.4f * hw, 10, teeth);
                });
                Brush.Stroke(c, open, line, 2.6f);
                break;
            }
            case Expression.Smile:
                if (SoftSmile || e != Expression.Smile)
                {
                    using var m = Brush.Curve(Cx - hw - 3, y - 3, Cx, y + 11, Cx + hw + 3, y - 3);
                    Brush.Stroke(c, m, line, 2.8f);
                    LowerLip(c, lip, y + 13, hw * 0.6f);
                }
                else
                {
                    using var open = new SKPath();
                    open.MoveTo(Cx - hw - 4, y - 3);
                    open.QuadTo(Cx, y + 2, Cx + hw + 4, y - 3);
                    open.QuadTo(Cx, y + 26, Cx - hw - 4, y - 3);
                    open.Close();
                    using (var dark = Draw.Fill(new SKColor(0x4A, 0x16, 0x18))) c.DrawPath(open, dark);
                    Brush.Inside(c, open, () =>
                    {
                        using var teeth = Draw.Fill(new SKColor(0xF2, 0xEC, 0xE2));
                        c.DrawRect(Cx - hw - 4, y - 6, 2 * hw + 8, 10, teeth);
                        using var tongue = Draw.Fill(new SKColor(0xB0, 0x48, 0x4A));
                        c.DrawOval(new SKRect(Cx - 12, y + 10, Cx + 12, y + 26), tongue);
                    });
                    Brush.Stroke(c, open, line, 2.6f);
                }
                break;
        }
    }

    private static void LowerLip(SKCanvas c, SKColor lip, float y, float hw)
    {
        using var p = Draw.Blurred(lip.WithAlpha(0.55f), 3);
        c.DrawOval(new SKRect(Cx - hw, y - 5, Cx + hw, y + 4), p);
    }

    // ---- body helpers ----------------------------------------------------------------------------
    /// <summary>A limb or strap: the polyline through <paramref name="pts"/> drawn <paramref name="width"/> wide, as a shape.</summary>
    protected static SKPath Limb(float width, params (float X, float Y)[] pts)
    {
        using var line = Brush.SmoothLine(pts);
        using var paint = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, IsAntialias = true };
        var outline = new SKPath();
        paint.GetFillPath(line, outline);
        using var simple = outline.Simplify();
        if (simple != null) { outline.Dispose(); return new SKPath(simple); }
        return outline;
    }

    /// <summary>The trunk from the neck to below the bottom edge, <paramref name="shoulders"/> wide at the shoulder on each side.</summary>
    protected static SKPath Trunk(float shoulders, float neck = 46, float hem = 0, float slope = 70)
    {
        float s = shoulders, b = shoulders + hem;
        return Brush.Smooth((Cx - neck, 455), (Cx - s * 0.62f, 470 + slope * 0.2f), (Cx - s, 470 + slope), (Cx - s - 6, 760), (Cx - b, 1060), (Cx - b, 1360),
            (Cx + b, 1360), (Cx + b, 1060), (Cx + s + 6, 760), (Cx + s, 470 + slope), (Cx + s * 0.62f, 470 + slope * 0.2f), (Cx + neck, 455));
    }

    /// <summary>An arm hanging at the side (side −1 left, +1 right), drawn as a sleeve.</summary>
    protected static SKPath HangingArm(float shoulders, float side, float width = 92, float slope = 70) =>
        Limb(width, (Cx + side * (shoulders - width * 0.42f), 470 + slope + 10), (Cx + side * (shoulders - 4), 800), (Cx + side * (shoulders - 16), 1120), (Cx + side * (shoulders - 24), 1400));

    /// <summary>A hand as a soft mitten, fingers pointing along <paramref name="angle"/> degrees (0 = down).</summary>
    protected void Hand(SKCanvas c, float x, float y, float angle, float size = 1f, bool fist = false)
    {
        c.Save();
        c.Translate(x, y);
        c.RotateDegrees(angle);
        c.Scale(size);
        using var hand = fist
            ? Brush.Smooth((-30, -20), (30, -22), (36, 10), (24, 34), (-20, 36), (-36, 10))
            : Brush.Smooth((-28, -24), (28, -24), (32, 20), (20, 62), (-6, 70), (-26, 52), (-34, 10));
        Brush.Part(c, hand, Skin, rim: 0.7f);
        using var knuckles = fist ? Brush.Curve(-26, 8, 0, 16, 26, 8) : Brush.Curve(-16, 30, -10, 50, -8, 62);
        Brush.Stroke(c, knuckles, SkinLine.WithAlpha(0.55f));
        c.Restore();
    }

    /// <summary>Strands and a sheen on hair, inside its shape.</summary>
    protected void HairShine(SKCanvas c, SKPath hair, params SKPath[] strands)
    {
        Brush.Inside(c, hair, () =>
        {
            var light = Mix(Hair, Fog, 0.45f).WithAlpha(0.55f);
            foreach (var s in strands) { Brush.Stroke(c, s, light, 2.4f); s.Dispose(); }
            using var sheen = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 16, Color = Fog.WithAlpha(0.16f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6) };
            c.DrawArc(new SKRect(Cx - 120, 120, Cx + 120, 330), 200, 130, false, sheen);
        });
    }

    /// <summary>A fold line inside cloth.</summary>
    protected static void Fold(SKCanvas c, SKColor cloth, params (float X, float Y)[] pts)
    {
        using var p = Brush.SmoothLine(pts);
        Brush.Stroke(c, p, Mix(cloth, SKColors.Black, 0.55f).WithAlpha(0.8f), Brush.Detail);
    }

    /// <summary>A stand collar round the neck: curved edges, a split at the front.</summary>
    protected static SKPath Collar(float topHalf, float top, float bottomHalf, float bottom)
    {
        var p = new SKPath();
        p.MoveTo(Cx - topHalf, top);
        p.QuadTo(Cx, top + 18, Cx + topHalf, top);
        p.LineTo(Cx + bottomHalf, bottom);
        p.QuadTo(Cx, bottom + 20, Cx - bottomHalf, bottom);
        p.Close();
        return p;
    }

    /// <summary>A row of knotted cloth buttons.</summary>
    protected static void FrogButtons(SKCanvas c, SKColor color, params (float X, float Y)[] at)
    {
        foreach (var (x, y) in at)
        {
            using var loop = Draw.Stroke(color, 4);
            c.DrawLine(x - 16, y, x + 16, y, loop);
            using var knot = Draw.Fill(color);
            c.DrawCircle(x, y, 5, knot);
            using var line = Draw.Stroke(Brush.Line, 1.5f);
            c.DrawCircle(x, y, 5, line);
        }
    }
}
