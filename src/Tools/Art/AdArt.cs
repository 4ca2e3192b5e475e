/*
 * Paints three portrait pictures and saves them as PNGs through the ArtWriter passed to DrawAll.
 * Each painter is handed over as a callback; the writer prepares and scales the canvas first, so
 * coordinates here stay in the 1080 by 1920 space at any output scale. A painter starts with
 * Backdrop, layers its shapes from back to front and sets its text with Headline. The painters
 * share no changing state, so what matters is the drawing order inside each one.
 */
using SkiaSharp;
using static Velmarsh.Tools.Art.Palette;

namespace Velmarsh.Tools.Art;

/// <summary>
/// Three frames of the stand-in rewarded "video" (<c>ad_frame_1…3</c>, 1080 × 1920): an in-world
/// advertisement for the ferry teahouse's new tea — a steaming cup, the proprietress, an end card.
/// </summary>
public static class AdArt
{
    private const int W = 1080, H = 1920;
    private static readonly SKColor Tea = new(0x3A, 0x5E, 0x4A);

    public static void DrawAll(ArtWriter w)
    {
        w.Opaque("ad_frame_1", W, H, Cup);
        w.Opaque("ad_frame_2", W, H, Hostess);
        w.Opaque("ad_frame_3", W, H, EndCard);
    }

    /// <summary>
    /// Must run first in a painter, because its gradient rectangle fills the whole canvas and would
    /// hide anything drawn earlier. The seed is passed on to the fog alone.
    /// </summary>
    private static void Backdrop(SKCanvas c, int seed)
    {
        using (var back = Draw.Vertical(0, H, new SKColor(0x16, 0x22, 0x1E), new SKColor(0x0A, 0x10, 0x0E), new SKColor(0x05, 0x06, 0x08))) c.DrawRect(0, 0, W, H, back);
        Draw.Glow(c, W / 2f, H * 0.42f, 900, Lamp, 0.18f);
        SceneArt.FogField(c, seed, 0, H, (x, y) => 0.3f + 0.3f * MathF.Sin(MathF.PI * y));
    }

    private static void Cup(SKCanvas c)
    {
        Backdrop(c, 501);
        // A celadon cup on a saucer, steam curling up into the fog.
        float x = 540, y = 1180;
        // Shadow, saucer and cup overlap, so they are painted in that order. The saucer spans 1260
        // to 1350 and the cup's foot ends at 1310, which makes the cup stand in it.
        using (var shadow = Draw.Blurred(SKColors.Black.WithAlpha(0.6f), 24)) c.DrawOval(new SKRect(x - 300, y + 120, x + 300, y + 200), shadow);
        using (var saucer = Draw.Vertical(y + 80, y + 160, new SKColor(0x9A, 0xB8, 0xA8), new SKColor(0x4A, 0x62, 0x56))) c.DrawOval(new SKRect(x - 280, y + 80, x + 280, y + 170), saucer);
        using (var cup = Build(new SKPath(), p =>
               {
                   p.MoveTo(x - 200, y - 120);
                   p.CubicTo(x - 190, y + 60, x - 120, y + 130, x, y + 130);
                   p.CubicTo(x + 120, y + 130, x + 190, y + 60, x + 200, y - 120);
                   p.Close();
               }))
            Brush.Part(c, cup, new SKColor(0x8C, 0xB0, 0x9C), rim: 1.2f);
        // The cup path closes with a straight edge at y - 120. The tea and lip ovals cover it and
        // form the round opening; the tea stays 2 pixels inside the lip on all sides.
        using (var tea = Draw.Radial(x, y - 120, 200, new SKColor(0xC8, 0xA8, 0x50), new SKColor(0x7A, 0x5A, 0x20))) c.DrawOval(new SKRect(x - 198, y - 150, x + 198, y - 92), tea);
        using (var lip = Draw.Stroke(Brush.Line, 3.5f)) c.DrawOval(new SKRect(x - 200, y - 152, x + 200, y - 90), lip);
        // The curls start 80 pixels apart, at x 460, 540 and 620, and rise from 1020 to 520, just
        // below the lower headline's baseline at 500.
        for (int i = 0; i < 3; i++)
        {
            using var steam = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 22, StrokeCap = SKStrokeCap.Round, Color = SKColors.White.WithAlpha(0.16f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 10) };
            using var curl = Brush.SmoothLine((x - 80 + i * 80, y - 160), (x - 120 + i * 80, y - 320), (x - 40 + i * 80, y - 480), (x - 100 + i * 80, y - 660));
            c.DrawPath(curl, steam);
        }
        Headline(c, "雾 里 一 盏 新 茶", 400, 72, Paper);
        Headline(c, "明前龙井  今日开壶", 500, 40, PaperDim);
    }

    private static void Hostess(SKCanvas c)
    {
        Backdrop(c, 502);
        c.Save();
        // Points are scaled first and then moved, so the figure's centre line lands at 1.35 * Cx +
        // 540 - 1.35 * Cx = 540, the middle of the picture. The factor here and in Scale must stay
        // equal.
        c.Translate(540 - Figure.Cx * 1.35f, 300);
        c.Scale(1.35f);
        CharacterArt.Role<Proprietress>().Paint(c, Expression.Smile);
        c.Restore();
        // Drawn after Restore, so it uses picture coordinates again, and over the figure, whose
        // lower part fades into black behind the two text lines.
        using (var band = Draw.Vertical(1380, H, SKColors.Black.WithAlpha(0f), SKColors.Black.WithAlpha(0.85f), SKColors.Black)) c.DrawRect(0, 1380, W, H - 1380, band);
        Headline(c, "「客官，坐下喝一杯再走。」", 1560, 52, Paper);
        Headline(c, "渡口  顾记茶馆", 1660, 40, Brass);
    }

    private static void EndCard(SKCanvas c)
    {
        Backdrop(c, 503);
        // The shop's round seal: a teapot in a ring.
        float x = 540, y = 760;
        using (var disc = Draw.Fill(new SKColor(0x12, 0x1A, 0x16))) c.DrawCircle(x, y, 230, disc);
        using (var ring = Draw.Stroke(Brass, 10)) c.DrawCircle(x, y, 230, ring);
        using (var inner = Draw.Stroke(BrassDark, 3)) c.DrawCircle(x, y, 204, inner);
        using (var pot = Build(new SKPath(), p =>
               {
                   p.AddOval(new SKRect(x - 110, y - 60, x + 110, y + 100));
               }))
            Brush.Part(c, pot, new SKColor(0x8A, 0x4A, 0x2C), rim: 1.2f);
        using (var spout = Brush.SmoothLine((x + 100, y + 10), (x + 150, y - 20), (x + 176, y - 70)))
            Brush.Stroke(c, spout, new SKColor(0x6A, 0x34, 0x1E), 22);
        // Angles run clockwise from the right, so 90 plus a sweep of 180 draws the left half of
        // the circle, with its open side against the pot.
        using (var handle = Draw.Stroke(new SKColor(0x6A, 0x34, 0x1E), 18)) c.DrawArc(new SKRect(x - 170, y - 30, x - 70, y + 70), 90, 180, false, handle);
        using (var lid = Draw.Fill(new SKColor(0x5A, 0x2C, 0x18))) c.DrawOval(new SKRect(x - 60, y - 84, x + 60, y - 50), lid);
        using (var knob = Draw.Fill(new SKColor(0x5A, 0x2C, 0x18))) c.DrawCircle(x, y - 92, 14, knob);
        Headline(c, "顾 记 茶 馆", 1160, 96, Brass);
        Headline(c, "雾沼镇　渡口东侧", 1260, 44, PaperDim);
        using (var rule = Draw.Stroke(BrassDark, 2)) c.DrawLine(300, 1320, 780, 1320, rule);
        Headline(c, "新茶上市  凭此画面茶资九折", 1400, 40, Paper);
        // The tint comes last so that it colours the seal and the text as well as the backdrop.
        using var tint = Draw.Fill(Tea.WithAlpha(0.15f));
        c.DrawRect(0, 0, W, H, tint);
    }

    /// <summary>
    /// Lets a path be filled inside a using statement; the caller owns the returned path and
    /// disposes it.
    /// </summary>
    private static SKPath Build(SKPath path, Action<SKPath> build)
    {
        build(path);
        return path;
    }

    private static void Headline(SKCanvas c, string text, float baseline, float size, SKColor color)
    {
        // Without a typeface the picture is still saved, just without its text.
        if (Lettering.Face is not { } face) return;
        using var font = new SKFont(face, size);
        float w = font.MeasureText(text);
        using var shadow = Draw.Blurred(SKColors.Black.WithAlpha(0.7f), 6);
        // Centres by measured width: text 400 wide starts at 540 - 200 = 340, its shadow at 343.
        // Nothing wraps, so text wider than 1080 would run off both sides.
        c.DrawText(text, W / 2f - w / 2 + 3, baseline + 4, font, shadow);
        using var paint = Draw.Fill(color);
        c.DrawText(text, W / 2f - w / 2, baseline, font, paint);
    }
}
