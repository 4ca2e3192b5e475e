using SkiaSharp;
using static Velmarsh.Tools.Art.Palette;

namespace Velmarsh.Tools.Art;

/// <summary>
/// The start screen's pieces: <c>logo</c> (960 × 420, transparent), the title 雾沼镇 lettered as
/// if with a broad brush in brass, fog drifting through it, a red case seal and the Latin name;
/// and <c>key_art</c> (1080 × 1920), the marsh town at night with the suspects' faces in the fog
/// and the detective in front.
/// </summary>
public static class KeyArt
{
    public const int LogoW = 960, LogoH = 420;

    public static void DrawAll(ArtWriter w)
    {
        w.Png("logo", LogoW, LogoH, Logo);
        w.Opaque("key_art", 1080, 1920, Key);
    }

    private static void Logo(SKCanvas c)
    {
        using var title = TitlePath("雾沼镇", 230);
        if (title == null) return;
        var b = title.Bounds;
        c.Save();
        c.Translate(LogoW / 2f - b.MidX - 30, 270 - b.Bottom);
        using (var shadow = Draw.Blurred(InkDeep.WithAlpha(0.85f), 14))
        {
            c.Save(); c.Translate(6, 10); c.DrawPath(title, shadow); c.Restore();
        }
        using (var cut = Draw.Stroke(new SKColor(0x24, 0x18, 0x0A), 9)) c.DrawPath(title, cut);
        using (var brass = Draw.Vertical(b.Top, b.Bottom, new[] { BrassLight, Brass, BrassDark, Brass }, new[] { 0f, 0.45f, 0.8f, 1f }))
            c.DrawPath(title, brass);
        Brush.Inside(c, title, () =>
        {
            // Dry-brush streaks, the worn face of old gilt, and a lit upper edge.
            var rnd = new Random(19);
            using var streak = Draw.Stroke(BrassDark.WithAlpha(0.5f), 2);
            for (int i = 0; i < 50; i++)
            {
                float y = b.Top + (float)rnd.NextDouble() * b.Height, x = b.Left + (float)rnd.NextDouble() * b.Width;
                c.DrawLine(x, y, x + 30 + (float)rnd.NextDouble() * 90, y - 6, streak);
            }
            Brush.Inverse(c, title, 0, 5, BrassLight.WithAlpha(0.9f), 1.5f);
            Brush.Inverse(c, title, 0, -7, new SKColor(0x3A, 0x28, 0x10, 0x90), 3);
        });
        c.Restore();
        // Fog drifting across the lower half of the letters.
        var noise = new Noise(310);
        using (var fog = ArtWriter.Field(LogoW / 4, LogoH / 4, (x, y) =>
               {
                   float u = x / (LogoW / 4f), v = y / (LogoH / 4f);
                   float band = MathF.Exp(-MathF.Pow((v - 0.55f) * 4.5f, 2)) * MathF.Pow(MathF.Sin(MathF.PI * u), 0.7f);
                   float n = noise.Fbm(x / 14f, y / 5f, 4);
                   return Fog.WithAlpha(Math.Clamp(band * (n * 1.6f - 0.45f), 0, 1) * 0.55f);
               }))
            Draw.Image(c, fog, new SKRect(0, 0, LogoW, LogoH));
        Seal(c, 850, 236);
        // The Latin name between two brass rules.
        if (Lettering.Latin is { } latin)
        {
            using var font = new SKFont(latin, 40);
            const string name = "V E L M A R S H";
            float w = font.MeasureText(name);
            using var paper = Draw.Fill(PaperDim);
            c.DrawText(name, LogoW / 2f - w / 2, 352, font, paper);
            using var rule = Draw.Stroke(BrassDark, 2);
            c.DrawLine(LogoW / 2f - w / 2 - 150, 338, LogoW / 2f - w / 2 - 30, 338, rule);
            c.DrawLine(LogoW / 2f + w / 2 + 30, 338, LogoW / 2f + w / 2 + 150, 338, rule);
            using var dot = Draw.Fill(Brass);
            c.DrawCircle(LogoW / 2f - w / 2 - 20, 338, 4, dot);
            c.DrawCircle(LogoW / 2f + w / 2 + 20, 338, 4, dot);
        }
    }

    /// <summary>
    /// The title's glyphs drawn as if with a broad, slanted nib: the outline is stamped along the
    /// nib's diagonal (thick verticals, thin rising strokes), leant a little and roughened at the edge.
    /// </summary>
    private static SKPath? TitlePath(string text, float size)
    {
        if (Lettering.Face is not { } face) return null;
        using var font = new SKFont(face, size);
        using var spaced = new SKPath();
        // Spread the three characters apart a little.
        var ids = font.GetGlyphs(text);
        float x = 0;
        for (int i = 0; i < ids.Length; i++)
        {
            using var g = font.GetGlyphPath(ids[i]);
            if (g != null)
            {
                using var moved = new SKPath(g);
                moved.Transform(SKMatrix.CreateTranslation(x, (i % 2 == 1 ? 14 : 0)));
                spaced.AddPath(moved);
            }
            x += font.GetGlyphWidths(new[] { ids[i] })[0] + 26;
        }
        var stamps = new List<SKPath>();
        for (int i = 0; i < 7; i++)
        {
            var s = new SKPath(spaced);
            s.Offset(i * 0.9f, -i * 0.6f);
            stamps.Add(s);
        }
        var nib = Draw.Union(stamps.ToArray());
        foreach (var s in stamps) s.Dispose();
        nib.Transform(SKMatrix.CreateSkew(-0.1f, 0));
        using var rough = new SKPaint { PathEffect = SKPathEffect.CreateDiscrete(7, 1.4f, 5), Style = SKPaintStyle.Fill };
        var result = new SKPath();
        rough.GetFillPath(nib, result);
        nib.Dispose();
        return result;
    }

    private static void Seal(SKCanvas c, float x, float y)
    {
        c.Save();
        c.RotateDegrees(-4, x, y);
        var r = new SKRect(x - 46, y - 46, x + 46, y + 46);
        using (var ink = Draw.Fill(new SKColor(0xA8, 0x18, 0x1C, 0xE8))) c.DrawRoundRect(r, 8, 8, ink);
        using (var worn = new SKPaint { BlendMode = SKBlendMode.DstOut, Color = SKColors.Black.WithAlpha(0.4f) })
        {
            var rnd = new Random(5);
            for (int i = 0; i < 40; i++) c.DrawCircle(r.Left + (float)rnd.NextDouble() * r.Width, r.Top + (float)rnd.NextDouble() * r.Height, 1 + (float)rnd.NextDouble() * 2.5f, worn);
        }
        if (Lettering.Face is { } face)
        {
            using var font = new SKFont(face, 64) { Embolden = true };
            using var clear = new SKPaint { BlendMode = SKBlendMode.DstOut, IsAntialias = true, Color = SKColors.Black };
            float w = font.MeasureText("案");
            c.DrawText("案", x - w / 2, y + 23, font, clear);
        }
        using (var border = new SKPaint { BlendMode = SKBlendMode.DstOut, IsAntialias = true, Color = SKColors.Black, Style = SKPaintStyle.Stroke, StrokeWidth = 3 })
            c.DrawRoundRect(new SKRect(r.Left + 7, r.Top + 7, r.Right - 7, r.Bottom - 7), 5, 5, border);
        c.Restore();
    }

    private static void Key(SKCanvas c)
    {
        SceneArt.TitleScene(c);
        // The suspects' faces, large and faint in the fog above the town.
        Ghost(c, CharacterArt.Role<Mayor>(), 250, 820, 1.25f, 0.3f);
        Ghost(c, CharacterArt.Role<Proprietress>(), 830, 860, 1.25f, 0.3f);
        Ghost(c, CharacterArt.Role<LampKeeper>(), 540, 700, 1.0f, 0.2f);
        // The detective in front, lit by a lantern at her side.
        Draw.Glow(c, 360, 1640, 520, Lamp, 0.22f);
        c.Save();
        c.Translate(620 - 320 * 1.1f, 1920 - 1280 * 1.1f + 330);
        c.Scale(1.1f);
        // Night takes the warmth out of her coat; the lantern gives a little back on the left.
        using (var layer = new SKPaint { ColorFilter = SKColorFilter.CreateLighting(new SKColor(0xC8, 0xCC, 0xDC), new SKColor(0x04, 0x03, 0x02)) }) c.SaveLayer(layer);
        CharacterArt.Role<Detective>().Paint(c, Expression.Neutral);
        using (var fade = new SKPaint
               {
                   BlendMode = SKBlendMode.DstIn,
                   Shader = SKShader.CreateLinearGradient(new SKPoint(0, 900), new SKPoint(0, 1080), new[] { SKColors.White, SKColors.White.WithAlpha(0f) }, null, SKShaderTileMode.Clamp),
               })
            c.DrawRect(0, 880, 640, 400, fade);
        c.Restore();
        c.Restore();
        SceneArt.FogField(c, 402, 1500, 1920, (x, y) => 0.2f + 0.7f * y);
        SceneArt.Vignette(c, 0.7f);
    }

    /// <summary>A role's head drawn big and cold-tinted, fading out at its edges, like a face in the fog.</summary>
    private static void Ghost(SKCanvas c, Figure role, float x, float y, float scale, float alpha)
    {
        using var tint = new SKPaint
        {
            Color = SKColors.White.WithAlpha(alpha),
            ColorFilter = SKColorFilter.CreateColorMatrix(new[]
            {
                0.25f, 0.35f, 0.1f, 0, 0.15f,
                0.25f, 0.4f, 0.1f, 0, 0.2f,
                0.25f, 0.4f, 0.15f, 0, 0.26f,
                0, 0, 0, 1, 0,
            }),
        };
        c.SaveLayer(tint);
        c.Translate(x - Figure.Cx * scale, y - 300 * scale);
        c.Scale(scale);
        role.Paint(c, Expression.Neutral);
        using (var fade = new SKPaint
               {
                   BlendMode = SKBlendMode.DstIn,
                   Shader = SKShader.CreateRadialGradient(new SKPoint(Figure.Cx, 300), 300, new[] { SKColors.White, SKColors.White, SKColors.White.WithAlpha(0f) }, new[] { 0f, 0.45f, 1f }, SKShaderTileMode.Clamp),
               })
            c.DrawRect(-1000, -1000, 3000, 3000, fade);
        c.Restore();
    }
}
