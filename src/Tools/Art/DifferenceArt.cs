using SkiaSharp;
using static Velmarsh.Tools.Art.Palette;

namespace Velmarsh.Tools.Art;

/// <summary>
/// The find-the-difference pair: the lamp keeper's hut on its stilts in the afternoon sun, drawn
/// twice (<c>diff_a</c>, the niece's photo of the seventh, and <c>diff_b</c>, the hut today;
/// 1080 × 1350) with five things changed, the list of their rectangles (<c>diff_spots.json</c>,
/// pixels of the full-size picture) and <c>diff_ring</c>, the ember ring a found spot shows.
/// </summary>
public static class DifferenceArt
{
    public const int W = 1080, H = 1350;

    /// <summary>The five differences, in the order the screen's spots list them (and a hint finds them).</summary>
    public static IReadOnlyList<(string Name, SKRectI Rect)> Spots { get; } = new[]
    {
        ("door_lamp", new SKRectI(770, 540, 860, 690)),
        ("mooring", new SKRectI(30, 770, 260, 980)),
        ("chair", new SKRectI(456, 672, 572, 800)),
        ("window", new SKRectI(360, 420, 540, 640)),
        ("lamp_cover", new SKRectI(850, 190, 990, 370)),
    };

    public static void DrawAll(ArtWriter w)
    {
        w.Opaque("diff_a", W, H, c => Hut(c, today: false));
        w.Opaque("diff_b", W, H, c => Hut(c, today: true));
        w.Json("diff_spots.json", new
        {
            images = new[] { "diff_a.png", "diff_b.png" },
            width = W,
            height = H,
            spots = Spots.Select(s => new { name = s.Name, x = s.Rect.Left, y = s.Rect.Top, w = s.Rect.Width, h = s.Rect.Height }),
        });
        w.Png("diff_ring", 160, 160, Ring);
    }

    private static readonly SKColor Plank = new(0x6A, 0x4E, 0x34), PlankDark = new(0x3A, 0x28, 0x1A), Iron = new(0x22, 0x24, 0x26);

    // Everything that is the same in both pictures is drawn whatever the day; only the five spots look at it.
    private static void Hut(SKCanvas c, bool today)
    {
        // An afternoon sky before the fog, the far bank of reeds, the still channel.
        using (var sky = Draw.Vertical(0, 800, new SKColor(0x9C, 0xAE, 0xB8), new SKColor(0xD8, 0xD2, 0xBE))) c.DrawRect(0, 0, W, 800, sky);
        Draw.Glow(c, 140, 160, 420, Lamp, 0.35f);
        Town.Reeds(c, new Random(12), 0, W, 800, 90, new SKColor(0x5A, 0x64, 0x50), 140);
        using (var water = Draw.Vertical(790, H, new SKColor(0x5E, 0x70, 0x6A), new SKColor(0x24, 0x34, 0x30))) c.DrawRect(0, 790, W, H - 790, water);
        var ripples = new Random(21);
        using (var ripple = Draw.Stroke(new SKColor(0xE8, 0xE4, 0xD0, 0x50), 2))
            for (int i = 0; i < 40; i++)
            {
                float y = 990 + (float)ripples.NextDouble() * 340, x = (float)ripples.NextDouble() * W, len = 30 + (float)ripples.NextDouble() * 90;
                c.DrawLine(x, y, x + len, y, ripple);
            }
        // The hut on its stilts: planked walls, a thatched roof, the deck along its front.
        using (var stilt = Draw.Stroke(PlankDark, 18))
            foreach (float x in new[] { 300f, 460f, 620f, 780f, 900f }) c.DrawLine(x, 800, x, 930, stilt);
        using (var wall = Draw.Vertical(380, 790, new SKColor(0x8A, 0x68, 0x46), new SKColor(0x5A, 0x40, 0x2A))) c.DrawRect(290, 380, 580, 410, wall);
        using (var seams = Draw.Stroke(PlankDark.WithAlpha(0.6f), 3))
            for (float x = 320; x < 870; x += 44) c.DrawLine(x, 384, x, 786, seams);
        using (var roof = Draw.Polygon((250, 400), (910, 400), (790, 220), (370, 220)))
        using (var thatch = Draw.Vertical(220, 400, new SKColor(0xA8, 0x8C, 0x58), new SKColor(0x6E, 0x58, 0x34)))
        using (var straw = Draw.Stroke(new SKColor(0x4E, 0x3E, 0x24, 0x90), 2))
        {
            c.DrawPath(roof, thatch);
            c.Save();
            c.ClipPath(roof, antialias: true);
            for (float x = 250; x < 920; x += 14) c.DrawLine(x, 400, 580 + (x - 580) * 0.62f, 220, straw);
            c.Restore();
        }
        using (var deck = Draw.Fill(Plank)) c.DrawRect(230, 786, 720, 24, deck);
        using (var deckEdge = Draw.Fill(PlankDark)) c.DrawRect(230, 806, 720, 10, deckEdge);
        // The boardwalk to the deck, down the picture.
        using (var walk = Draw.Polygon((640, 816), (760, 816), (820, H), (560, H)))
        using (var boards = Draw.Vertical(816, H, Plank, PlankDark)) c.DrawPath(walk, boards);
        using (var gaps = Draw.Stroke(PlankDark, 3))
            for (float y = 850; y < H; y += 40 + (y - 816) * 0.06f) c.DrawLine(640 - (y - 816) * 0.15f, y, 760 + (y - 816) * 0.11f, y, gaps);
        // The door, sunlit, with the nail beside it.
        using (var door = Draw.Vertical(560, 786, new SKColor(0x9A, 0x76, 0x4E), new SKColor(0x6A, 0x4C, 0x30))) c.DrawRect(640, 560, 120, 226, door);
        using (var frame = Draw.Stroke(PlankDark, 8)) c.DrawRect(640, 560, 120, 226, frame);
        using (var knob = Draw.Fill(Brass)) c.DrawCircle(740, 680, 7, knob);
        using (var nail = Draw.Fill(Iron)) c.DrawCircle(815, 560, 6, nail);
        // The window and its shutter; the chair under it; the mooring post; the lamp post.
        Window(c, open: !today);
        Chair(c, 420);
        if (today) Chair(c, 512);
        DoorLamp(c, hanging: !today);
        Mooring(c, boat: !today);
        LampPost(c, coverShut: !today);
        SceneArt.Vignette(c, 0.35f);
    }

    private static void Window(SKCanvas c, bool open)
    {
        var win = new SKRect(380, 500, 520, 620);
        using (var inside = Draw.Fill(new SKColor(0x1A, 0x12, 0x0C))) c.DrawRect(win, inside);
        using (var bars = Draw.Stroke(PlankDark, 8))
        {
            c.DrawRect(win, bars);
            if (open) c.DrawLine(win.MidX, win.Top, win.MidX, win.Bottom, bars);
        }
        using var shutter = Draw.Vertical(430, 620, new SKColor(0x7A, 0x5A, 0x3A), new SKColor(0x5A, 0x40, 0x28));
        using var edge = Draw.Stroke(PlankDark, 4);
        if (open)
        {
            // propped up on a stick above the window
            using var up = Draw.Polygon((372, 500), (528, 500), (520, 436), (380, 436));
            c.DrawPath(up, shutter);
            c.DrawPath(up, edge);
            using var stick = Draw.Stroke(PlankDark, 5);
            c.DrawLine(512, 500, 500, 446, stick);
        }
        else
        {
            // let down and barred from inside
            c.DrawRect(372, 494, 156, 132, shutter);
            c.DrawRect(372, 494, 156, 132, edge);
            for (float y = 520; y < 626; y += 26) c.DrawLine(374, y, 526, y, edge);
        }
    }

    private static void Chair(SKCanvas c, float x)
    {
        using var wood = Draw.Stroke(new SKColor(0x4A, 0x32, 0x1E), 10);
        c.DrawLine(x, 690, x, 786, wood);          // back leg and back
        c.DrawLine(x + 40, 740, x + 40, 786, wood); // front leg
        c.DrawLine(x - 4, 740, x + 46, 740, wood);  // seat
        c.DrawLine(x, 706, x + 12, 706, wood);      // back rail
        c.DrawLine(x, 724, x + 12, 724, wood);
    }

    private static void DoorLamp(SKCanvas c, bool hanging)
    {
        if (!hanging) return;
        using var wire = Draw.Stroke(Iron, 3);
        c.DrawLine(815, 562, 815, 590, wire);
        using var cap = Draw.Fill(Iron);
        c.DrawRect(795, 588, 40, 12, cap);
        using var glass = Draw.Vertical(600, 660, new SKColor(0xF6, 0xE6, 0xB8), new SKColor(0xC8, 0xA4, 0x60));
        c.DrawRoundRect(new SKRect(798, 600, 832, 660), 8, 8, glass);
        using var band = Draw.Fill(new SKColor(0xB0, 0x28, 0x22)); // the red cloth round its brass handle
        c.DrawRect(800, 616, 30, 8, band);
        c.DrawRect(793, 660, 44, 10, cap);
    }

    private static void Mooring(SKCanvas c, bool boat)
    {
        using var post = Draw.Vertical(790, 960, new SKColor(0x5A, 0x40, 0x2A), PlankDark);
        c.DrawRect(170, 790, 26, 170, post);
        using var rope = Draw.Stroke(new SKColor(0xC8, 0xB4, 0x86), 5);
        c.DrawLine(168, 806, 198, 812, rope);
        if (boat)
        {
            using var line = new SKPath();
            line.MoveTo(175, 812);
            line.QuadTo(150, 880, 120, 900);
            using var slack = Draw.Stroke(new SKColor(0xC8, 0xB4, 0x86), 4);
            c.DrawPath(line, slack);
            using var hull = Draw.Polygon((44, 902), (250, 902), (226, 946), (70, 946));
            using var wood = Draw.Vertical(902, 946, new SKColor(0x7A, 0x58, 0x38), PlankDark);
            c.DrawPath(hull, wood);
            using var rim = Draw.Stroke(PlankDark, 4);
            c.DrawLine(44, 902, 250, 902, rim);
        }
        else
        {
            // a cut end hanging from the post
            c.DrawLine(172, 812, 164, 852, rope);
        }
    }

    private static void LampPost(SKCanvas c, bool coverShut)
    {
        using var pole = Draw.Stroke(Iron, 14);
        c.DrawLine(1000, 180, 1000, 940, pole);
        using var arm = Draw.Stroke(Iron, 8);
        c.DrawLine(1000, 200, 920, 200, arm);
        c.DrawLine(920, 200, 920, 232, arm);
        using var cage = Draw.Fill(Iron);
        c.DrawRect(896, 318, 48, 12, cage);
        using var glass = Draw.Vertical(240, 318, new SKColor(0xE8, 0xEC, 0xE4, 0xE0), new SKColor(0xA8, 0xB0, 0xA8, 0xE0));
        using var hood = Draw.Polygon((890, 246), (950, 246), (936, 230), (904, 230));
        if (coverShut)
        {
            c.DrawRect(900, 246, 40, 72, glass);
            c.DrawPath(hood, cage);
        }
        else
        {
            // the glass swung aside on its hinge, the hood askew
            c.Save();
            c.RotateDegrees(-28, 900, 318);
            c.DrawRect(900, 246, 40, 72, glass);
            c.DrawPath(hood, cage);
            c.Restore();
        }
        using var wick = Draw.Fill(SepiaInk);
        c.DrawRect(916, 300, 8, 18, wick);
    }

    private static void Ring(SKCanvas c)
    {
        using var glow = Draw.Blurred(Ember.WithAlpha(0.5f), 6);
        glow.Style = SKPaintStyle.Stroke;
        glow.StrokeWidth = 10;
        c.DrawCircle(80, 80, 66, glow);
        using var ring = Draw.Stroke(Ember, 6);
        c.DrawCircle(80, 80, 66, ring);
    }
}
