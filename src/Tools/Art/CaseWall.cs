using SkiaSharp;
using static Velmarsh.Tools.Art.Palette;

namespace Velmarsh.Tools.Art;

/// <summary>
/// The deduction board's art: <c>bg_board</c>, a cork wall under a desk lamp with the case's
/// papers pinned round the edges and faint marks where the eight photos go, and
/// <c>photo_frame</c>, the pinned photo a role's portrait sits in. The places are listed in
/// <see cref="Spots"/> (docs/look.md gives the same numbers to the board's template).
/// </summary>
public static class CaseWall
{
    private const int W = 1080, H = 1920;
    public const int FrameW = 240, FrameH = 288;
    /// <summary>The frame's window for the portrait, in the frame's pixels.</summary>
    public static readonly SKRectI Window = new(20, 40, 220, 240);

    /// <summary>Centres of the photo frames on the wall, by role id (the empty spot last).</summary>
    public static IReadOnlyList<(string Role, float X, float Y)> Spots { get; } = new[]
    {
        ("20008", 200f, 380f), ("20007", 880f, 380f),
        ("20005", 260f, 780f), ("20006", 820f, 780f),
        ("20004", 200f, 1160f), ("", 880f, 1160f),
        ("20001", 380f, 1440f), ("20002", 700f, 1440f),
    };

    public static void DrawAll(ArtWriter w)
    {
        w.Opaque("bg_board", W, H, Wall);
        w.Png("photo_frame", FrameW, FrameH, PhotoFrame);
    }

    private static void Wall(SKCanvas c)
    {
        var noise = new Noise(4000);
        using (var cork = ArtWriter.Field(W / 4, H / 4, (x, y) =>
               {
                   float n = noise.Fbm(x / 16f, y / 16f, 5), fine = noise.Fbm(x / 2.5f + 40, y / 2.5f, 2);
                   float t = 0.3f + 0.5f * n + 0.3f * (fine - 0.5f);
                   return Mix(new SKColor(0x2A, 0x1C, 0x12), new SKColor(0x6E, 0x4C, 0x30), Math.Clamp(t, 0, 1));
               }))
            Draw.Image(c, cork, new SKRect(0, 0, W, H));
        // Speckles of cork grain.
        var rnd = new Random(4001);
        using (var speck = Draw.Fill(SKColors.Black.WithAlpha(0.25f)))
            for (int i = 0; i < 2600; i++) c.DrawCircle((float)rnd.NextDouble() * W, (float)rnd.NextDouble() * H, 0.8f + (float)rnd.NextDouble() * 1.6f, speck);
        using (var light = Draw.Fill(new SKColor(0xC8, 0xA0, 0x70, 0x30)))
            for (int i = 0; i < 1400; i++) c.DrawCircle((float)rnd.NextDouble() * W, (float)rnd.NextDouble() * H, 0.8f + (float)rnd.NextDouble(), light);
        // A wooden frame round the board.
        using (var frame = Draw.Stroke(new SKColor(0x1A, 0x10, 0x0A), 40)) c.DrawRect(0, 0, W, H, frame);
        using (var bevel = Draw.Stroke(new SKColor(0x4A, 0x32, 0x1E), 4)) c.DrawRect(22, 22, W - 44, H - 44, bevel);

        // Papers of the case, kept clear of the photos and the lines between them.
        Clipping(c, 540, 330, -3);
        MarshMap(c, 540, 1150, 4);
        Note(c, 540, 1640, -2, 360, 120, "人证  物证  时间");
        Ticket(c, 130, 1640, 8);
        Ticket(c, 960, 1620, -10);
        // Faint marks where the photos hang, so the empty wall still shows the plan.
        foreach (var (_, x, y) in Spots)
        {
            // Sun-faded cork where a photo hung before, and its old pin hole.
            using var mark = Draw.Blurred(new SKColor(0xB0, 0x88, 0x5A).WithAlpha(0.12f), 6);
            c.DrawRect(x - FrameW / 2f + 8, y - FrameH / 2f + 8, FrameW - 16, FrameH - 16, mark);
            using var pinHole = Draw.Fill(SKColors.Black.WithAlpha(0.6f));
            c.DrawCircle(x, y - FrameH / 2f + 16, 3, pinHole);
        }
        // The desk lamp above the board: warm at the top, dark below.
        Draw.Glow(c, 540, 120, 1200, Lamp, 0.2f);
        using (var dusk = Draw.Vertical(0, H, SKColors.Black.WithAlpha(0f), SKColors.Black.WithAlpha(0.1f), SKColors.Black.WithAlpha(0.45f)))
            c.DrawRect(0, 0, W, H, dusk);
        SceneArt.Vignette(c, 0.6f);
    }

    private static void PhotoFrame(SKCanvas c)
    {
        // An old print on thick card: cream border, a darker window edge, pinned with a red pin.
        using (var shadow = Draw.Blurred(SKColors.Black.WithAlpha(0.55f), 7)) c.DrawRect(10, 14, FrameW - 16, FrameH - 18, shadow);
        var card = new SKRect(6, 6, FrameW - 6, FrameH - 10);
        using (var paper = Draw.Vertical(card.Top, card.Bottom, new SKColor(0xEC, 0xE2, 0xC8), new SKColor(0xCF, 0xC0, 0x9C))) c.DrawRect(card, paper);
        var noise = new Noise(77);
        using (var fibre = ArtWriter.Field(60, 72, (x, y) => SepiaInk.WithAlpha(0.1f * noise.Fbm(x / 3f, y / 3f, 3))))
            Draw.Image(c, fibre, card);
        using (var edge = Draw.Stroke(PaperShade, 2)) c.DrawRect(card, edge);
        // The window itself is cut out: the portrait shows through it.
        var win = new SKRect(Window.Left, Window.Top, Window.Right, Window.Bottom);
        using (var inner = Draw.Stroke(new SKColor(0x3A, 0x2C, 0x1E), 4)) c.DrawRect(Inset(win, -2), inner);
        using (var clear = new SKPaint { BlendMode = SKBlendMode.Clear }) c.DrawRect(win, clear);
        // A caption line for the name (written by the board), a corner of tape, the pin.
        using (var rule = Draw.Stroke(SepiaInk.WithAlpha(0.3f), 1.5f)) c.DrawLine(30, 266, FrameW - 30, 266, rule);
        using (var tape = Draw.Fill(new SKColor(0xE0, 0xD8, 0xB8, 0x90)))
        using (var tapePath = Draw.Polygon((FrameW - 60, 8), (FrameW - 4, 30), (FrameW - 16, 58), (FrameW - 72, 34)))
            c.DrawPath(tapePath, tape);
        Pin(c, FrameW / 2f, 22, Ember);
    }

    private static void Pin(SKCanvas c, float x, float y, SKColor color)
    {
        using (var shadow = Draw.Blurred(SKColors.Black.WithAlpha(0.5f), 3)) c.DrawCircle(x + 4, y + 6, 11, shadow);
        using (var head = Draw.Radial(x - 4, y - 4, 14, Mix(color, SKColors.White, 0.45f), color, Mix(color, SKColors.Black, 0.5f))) c.DrawCircle(x, y, 11, head);
        using var line = Draw.Stroke(Brush.Line, 1.5f);
        c.DrawCircle(x, y, 11, line);
    }

    private static void Clipping(SKCanvas c, float x, float y, float angle)
    {
        Sheet(c, x, y, angle, 380, 220, new SKColor(0xD8, 0xCE, 0xB2), () =>
        {
            Words(c, "雾沼日报", -170, -70, 40, SepiaInk);
            Words(c, "守灯人雾夜落水", -170, -20, 34, Blood);
            using var col = Draw.Stroke(SepiaInk.WithAlpha(0.35f), 3);
            for (int i = 0; i < 5; i++)
            {
                c.DrawLine(-170, 20 + i * 18, -10, 20 + i * 18, col);
                c.DrawLine(10, 20 + i * 18, 170, 20 + i * 18, col);
            }
        });
        Pin(c, x, y - 96, Brass);
    }

    private static void MarshMap(SKCanvas c, float x, float y, float angle)
    {
        Sheet(c, x, y, angle, 360, 260, new SKColor(0xCF, 0xC2, 0x9E), () =>
        {
            using var water = Draw.Stroke(new SKColor(0x3A, 0x52, 0x60, 0xB0), 4);
            using var channel = Brush.SmoothLine((-170, 60), (-90, 30), (-20, 70), (60, 10), (170, 40));
            c.DrawPath(channel, water);
            using var bank = Brush.SmoothLine((-160, -60), (-60, -20), (30, -60), (160, -30));
            c.DrawPath(bank, water);
            using var reeds = Draw.Stroke(new SKColor(0x3A, 0x4A, 0x30, 0x90), 2);
            var rnd = new Random(9);
            for (int i = 0; i < 40; i++)
            {
                float rx = -160 + (float)rnd.NextDouble() * 320, ry = -100 + (float)rnd.NextDouble() * 200;
                c.DrawLine(rx, ry, rx + 3, ry - 10, reeds);
            }
            using var cross = Draw.Stroke(Blood, 5);
            c.DrawLine(40, 20, 64, 44, cross);
            c.DrawLine(64, 20, 40, 44, cross);
            using var ring = Draw.Stroke(Blood.WithAlpha(0.8f), 3);
            c.DrawOval(new SKRect(-120, -100, -60, -56), ring);
            Words(c, "芦苇荡", -150, 112, 28, SepiaInk);
        });
        Pin(c, x - 150, y - 110, Brass);
        Pin(c, x + 156, y - 100, Brass);
    }

    private static void Note(SKCanvas c, float x, float y, float angle, float w, float h, string text)
    {
        Sheet(c, x, y, angle, w, h, new SKColor(0xE4, 0xDA, 0xBC), () =>
        {
            using var rule = Draw.Stroke(new SKColor(0x6A, 0x80, 0x96, 0x50), 2);
            for (float ly = -h / 2 + 30; ly < h / 2; ly += 30) c.DrawLine(-w / 2 + 10, ly, w / 2 - 10, ly, rule);
            Words(c, text, -w / 2 + 30, 10, 34, SepiaInk.WithAlpha(0.8f));
        });
        Pin(c, x, y - h / 2 + 14, Ember);
    }

    private static void Ticket(SKCanvas c, float x, float y, float angle)
    {
        Sheet(c, x, y, angle, 150, 80, new SKColor(0xB8, 0xA0, 0x78), () =>
        {
            using var perf = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = SepiaInk.WithAlpha(0.5f), PathEffect = SKPathEffect.CreateDash(new[] { 4f, 4f }, 0) };
            c.DrawLine(30, -36, 30, 36, perf);
            Words(c, "省城", -64, 10, 26, SepiaInk);
        });
    }

    private static void Sheet(SKCanvas c, float x, float y, float angle, float w, float h, SKColor color, Action content)
    {
        c.Save();
        c.Translate(x, y);
        c.RotateDegrees(angle);
        using (var shadow = Draw.Blurred(SKColors.Black.WithAlpha(0.5f), 8)) c.DrawRect(-w / 2 + 6, -h / 2 + 10, w, h, shadow);
        using (var paper = Draw.Vertical(-h / 2, h / 2, Mix(color, SKColors.White, 0.1f), Mix(color, SKColors.Black, 0.1f))) c.DrawRect(-w / 2, -h / 2, w, h, paper);
        using (var edge = Draw.Stroke(Mix(color, SKColors.Black, 0.25f), 1.5f)) c.DrawRect(-w / 2, -h / 2, w, h, edge);
        content();
        c.Restore();
    }

    private static void Words(SKCanvas c, string text, float x, float baseline, float size, SKColor color)
    {
        if (Lettering.Face is not { } face) return;
        using var font = new SKFont(face, size);
        using var paint = Draw.Fill(color);
        c.DrawText(text, x, baseline, font, paint);
    }

    private static SKRect Inset(SKRect r, float d) => new(r.Left + d, r.Top + d, r.Right - d, r.Bottom - d);
}
