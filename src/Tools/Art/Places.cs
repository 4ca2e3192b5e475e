/*
 * Paints six full-size backgrounds, one method to a scene, which DrawAll hands to the writer under
 * their picture names. A scene works from back to front, because later shapes cover earlier ones:
 * sky or room first, then buildings and furniture, then fog, and the vignette last. The outdoor
 * scenes start from NightSky and the indoor ones from Room, and both kinds place props such as
 * lanterns, boats and tables through the shared helpers at the end. Chance comes from generators
 * with fixed seeds, so the number and order of draws from a generator are part of the picture.
 */
using SkiaSharp;
using static Velmarsh.Tools.Art.Palette;

namespace Velmarsh.Tools.Art;

/// <summary>
/// The story's places as 1080 × 1920 backgrounds, in the manner of the street and the study:
/// deep blue night, lamplight as the only warmth, fog over the lower half, a vignette. The lower
/// 520 px stay calm (the dialogue box covers them); the middle stays open for the characters.
/// </summary>
public static class Places
{
    /// <summary>
    /// The helpers read this size directly instead of taking it as a parameter. Many shapes run
    /// past it on purpose, for example from -20 to W + 20, so that no end or edge shows at the
    /// border.
    /// </summary>
    private const int W = 1080, H = 1920;
    private static readonly SKColor Wood = new(0x2E, 0x1E, 0x14);
    private static readonly SKColor WoodDark = new(0x16, 0x0E, 0x09);
    private static readonly SKColor Night = new(0x05, 0x06, 0x09);

    /// <summary>
    /// The scenes share no generator: each creates its own, so they can be reordered or drawn alone
    /// without changing one another.
    /// </summary>
    public static void DrawAll(ArtWriter w)
    {
        w.Opaque("bg_ferry", W, H, Ferry);
        w.Opaque("bg_teahouse", W, H, Teahouse);
        w.Opaque("bg_pharmacy", W, H, Pharmacy);
        w.Opaque("bg_marsh_night", W, H, Marsh);
        w.Opaque("bg_lamphut", W, H, LampHut);
        w.Opaque("bg_townhall", W, H, TownHall);
    }

    // ---- The ferry landing: a plank pier into black water, a moored awning boat, one lantern ------
    private static void Ferry(SKCanvas c)
    {
        // NightSky and then Water draw from this one sequence, so an extra draw in between would
        // move the reflection and the ripples. The skyline and the reeds get generators of their
        // own and are not affected.
        var rnd = new Random(2003);
        const float horizon = 940;
        // The moon's x has to equal the last argument of the Water call below, 260 here, or the
        // reflection would not lie under the moon.
        NightSky(c, rnd, horizon, moonX: 260, moonY: 300);
        Town.Skyline(c, new Random(21), horizon, -20, W + 20, 30, 90, new SKColor(0x1A, 0x22, 0x30), 0, 0.7f);
        // Laid before the water, whose opaque fill then covers whatever reaches below the horizon.
        SceneArt.FogBand(c, 22, horizon - 120, horizon + 80, 0.7f);
        Water(c, rnd, horizon, 260);
        Boat(c, 300, 1170, 0.85f);
        // The pier: planks converging to the middle distance.
        float vx = 640, vy = horizon + 20;
        // The deck narrows from 960 px at the bottom edge to 80 px at y = 1120, which is vy + 160.
        // The plank gaps, the edge line and the posts below all aim for that same far end.
        using (var deck = Draw.Vertical(vy, H, new SKColor(0x30, 0x26, 0x1E), new SKColor(0x1A, 0x12, 0x0C)))
        using (var deckPath = Draw.Polygon((-60, H), (900, H), (vx + 40, vy + 160), (vx - 40, vy + 160)))
            c.DrawPath(deckPath, deck);
        using (var gaps = Draw.Stroke(new SKColor(0x08, 0x06, 0x05, 0xC0), 3))
            for (int i = 1; i < 30; i++)
            {
                // The distance left shrinks by 12 % with each gap, so the planks seem to recede:
                // the first gap lies at y = 1824, the second near 1740, and the last, at i = 29,
                // near 1140, just short of the far end at 1120.
                float d = 1 - MathF.Pow(0.88f, i), y = H - (H - vy - 160) * d;
                c.DrawLine(Lerp(-60, vx - 40, d), y, Lerp(900, vx + 40, d), y, gaps);
            }
        using (var edge = Draw.Stroke(Fog.WithAlpha(0.25f), 3)) c.DrawLine(900, H, vx + 40, vy + 160, edge);
        // Mooring posts along the pier's edge.
        for (int i = 0; i < 5; i++)
        {
            // The posts close up in the same way, by a factor of 0.7 each. The remaining distance
            // s doubles as the post's scale, about 0.9 for the nearest and 0.22 for the farthest,
            // so size and position cannot drift apart.
            float d = 1 - MathF.Pow(0.7f, i + 0.3f);
            float x = Lerp(930, vx + 48, d), y = Lerp(H - 60, vy + 160, d), s = 1 - d;
            using var post = Draw.Fill(WoodDark);
            c.DrawRoundRect(new SKRect(x - 22 * s - 2, y - 220 * s - 6, x + 22 * s + 2, y + 20 * s), 6 * s, 6 * s, post);
            // The rim thins with distance but is held at 1 px or more: for the farthest post 3 * s
            // would be only about 0.65.
            using var rim = Draw.Stroke(Fog.WithAlpha(0.35f), Math.Max(1, 3 * s));
            c.DrawLine(x + 20 * s, y - 210 * s, x + 20 * s, y, rim);
        }
        // The ferry lantern on its pole, the warm centre.
        HangingLantern(c, 830, 700, 1.2f, post: true, groundY: 1600);
        Draw.Glow(c, 760, 1500, 360, Lamp, 0.1f);
        SceneArt.FogField(c, 24, 700, H, (x, y) => 0.35f + 0.35f * MathF.Sin(MathF.PI * y));
        // These reeds come after the fog so that they stand dark and clear in front of it.
        Town.Reeds(c, new Random(25), 900, W + 40, H + 10, 460, Night, 40);
        SceneArt.Vignette(c, 0.8f);
    }

    // ---- The teahouse by the ferry: beams, lanterns, tables, the counter and its tea tins -------
    private static void Teahouse(SKCanvas c)
    {
        var rnd = new Random(2006);
        var back = new SKRect(150, 520, 930, 1180);
        // Room paints the whole canvas, so it has to come before any furniture. The same rectangle
        // bounds the window, the shelves and the counter placed against the back wall.
        Room(c, back, new SKColor(0x2A, 0x1C, 0x14), new SKColor(0x1E, 0x14, 0x0E), new SKColor(0x24, 0x18, 0x10));
        // Back wall: a lattice window on the fog, the counter, shelves of tins.
        var win = new SKRect(190, 600, 470, 900);
        using (var fog = Draw.Vertical(win.Top, win.Bottom, new SKColor(0x3A, 0x48, 0x58), new SKColor(0x60, 0x70, 0x7E))) c.DrawRect(win, fog);
        Lattice(c, win, WoodDark, 6);
        using (var shelf = Draw.Fill(WoodDark))
            for (int i = 0; i < 3; i++) c.DrawRect(540, 640 + i * 110, 360, 14, shelf);
        // Each tin's bottom is the top of its shelf, at 640, 750 and 860. Seven tins at a step of
        // 48 reach from 556 to 878, inside the shelf's 540 to 900; an eighth would overhang.
        for (int i = 0; i < 3; i++)
            for (int k = 0; k < 7; k++)
            {
                // Adding the shelf number shifts the three colours by one on each shelf, so no tin
                // stands directly above one of its own colour.
                var tin = Mix(new[] { new SKColor(0x6A, 0x20, 0x1C), new SKColor(0x2A, 0x44, 0x3A), new SKColor(0x7A, 0x60, 0x2E) }[(i + k) % 3], SKColors.Black, 0.2f);
                var r = new SKRect(556 + k * 48, 640 + i * 110 - 70, 590 + k * 48, 640 + i * 110);
                using var p = Draw.Vertical(r.Top, r.Bottom, Mix(tin, Lamp, 0.15f), tin);
                c.DrawRoundRect(r, 4, 4, p);
                using var band = Draw.Fill(BrassDark.WithAlpha(0.7f));
                c.DrawRect(r.Left, r.Top + 20, r.Width, 6, band);
            }
        // The counter ends at 1180 and 930, the bottom and right edge of the back wall, so it
        // seems to stand on the floor in the corner. Move it together with that rectangle.
        using (var counter = Draw.Vertical(960, 1180, new SKColor(0x3A, 0x26, 0x18), new SKColor(0x1A, 0x10, 0x0A)))
            c.DrawRect(520, 960, 410, 220, counter);
        using (var top = Draw.Fill(new SKColor(0x4A, 0x32, 0x1E))) c.DrawRect(510, 950, 430, 18, top);
        // Paper lanterns hung from the beam.
        using (var beam = Draw.Fill(WoodDark)) c.DrawRect(0, 470, W, 46, beam);
        // The beam covers y 470 to 516, and PaperLantern starts its cord at 500, inside it. The
        // outer two lanterns are larger and hang lower, which makes them look nearer.
        foreach (var (x, y, s) in new[] { (300f, 600f, 1f), (780f, 580f, 1f), (120f, 720f, 1.3f), (980f, 700f, 1.3f) })
            PaperLantern(c, x, y, s);
        // Two tables with a teapot and cups, in front.
        Table(c, 300, 1300, 1.0f, rnd);
        // The lower table is drawn second and larger, so it reads as the nearer one and covers the
        // other where they meet.
        Table(c, 820, 1380, 1.15f, rnd);
        // A wide glow over the finished room ties walls and furniture together under one light;
        // drawn earlier, it would be hidden by the tables.
        Draw.Glow(c, 540, 900, 700, Lamp, 0.14f);
        SceneArt.FogField(c, 61, 900, H, (x, y) => 0.12f * y);
        SceneArt.Vignette(c, 0.85f);
    }

    // ---- The pharmacy: the wall of medicine drawers, the counter, scales and packets -----------
    private static void Pharmacy(SKCanvas c)
    {
        var rnd = new Random(2002);
        var back = new SKRect(120, 420, 960, 1200);
        Room(c, back, new SKColor(0x1E, 0x1A, 0x16), new SKColor(0x14, 0x10, 0x0C), new SKColor(0x1A, 0x14, 0x10));
        // A hundred drawers, each with a paper label and a brass pull.
        var cab = new SKRect(150, 460, 930, 1160);
        using (var body = Draw.Fill(new SKColor(0x3A, 0x24, 0x16))) c.DrawRect(cab, body);
        int cols = 9, rows = 8;
        // Nine columns by eight rows make 72 cells of about 86.7 × 87.5 px. The sizes follow from
        // the cabinet, so changing the counts still fills it, but the label and the pull have
        // fixed sizes and need the room.
        float cw = cab.Width / cols, rh = cab.Height / rows;
        for (int r = 0; r < rows; r++)
            for (int k = 0; k < cols; k++)
            {
                // An inset of 5 px on each side leaves 10 px of the cabinet's body showing between
                // neighbouring drawers.
                var d = new SKRect(cab.Left + k * cw + 5, cab.Top + r * rh + 5, cab.Left + (k + 1) * cw - 5, cab.Top + (r + 1) * rh - 5);
                // Each drawer takes two numbers from the sequence, this one and then the label's
                // shade, whether it is open or not. Skipping or swapping one would change the
                // drawers that follow.
                bool open = rnd.NextDouble() < 0.05;
                using var face = Draw.Vertical(d.Top, d.Bottom, new SKColor(0x5A, 0x3A, 0x22), new SKColor(0x40, 0x28, 0x18));
                c.DrawRect(d, face);
                using var shadow = Draw.Stroke(new SKColor(0x10, 0x08, 0x04, 0xC0), 2);
                c.DrawRect(d, shadow);
                using var label = Draw.Fill(Mix(Paper, new SKColor(0x40, 0x30, 0x20), 0.45f + 0.2f * (float)rnd.NextDouble()));
                c.DrawRect(d.MidX - 18, d.Top + 12, 36, 30, label);
                using var ink = Draw.Stroke(SepiaInk.WithAlpha(0.7f), 2);
                c.DrawLine(d.MidX - 4, d.Top + 17, d.MidX - 4, d.Top + 37, ink);
                c.DrawLine(d.MidX + 6, d.Top + 17, d.MidX + 6, d.Top + 30, ink);
                using var pull = Draw.Fill(Brass);
                c.DrawCircle(d.MidX, d.Bottom - 16, 6, pull);
                // An open drawer is only suggested, by a dark strip along its top. It is painted
                // last so that it lies over the face and its outline.
                if (open)
                {
                    using var dark = Draw.Fill(SKColors.Black.WithAlpha(0.8f));
                    c.DrawRect(d.Left, d.Top, d.Width, 10, dark);
                }
            }
        // A sign board above: the shop's name in brass on black lacquer.
        using (var board = Draw.Fill(new SKColor(0x10, 0x0C, 0x0A))) c.DrawRoundRect(new SKRect(300, 300, 780, 400), 8, 8, board);
        using (var frame = Draw.Stroke(BrassDark, 6)) c.DrawRoundRect(new SKRect(300, 300, 780, 400), 8, 8, frame);
        // The text is centred on x = 540, the middle of the board, while 372 is the baseline and
        // not the centre of the letters.
        Sign(c, "济 生 堂", 540, 372, 64);
        // The counter in front, with a balance, a mortar and wrapped packets.
        using (var counter = Draw.Vertical(1240, 1520, new SKColor(0x46, 0x2C, 0x1A), new SKColor(0x1A, 0x0E, 0x08)))
            c.DrawRect(-20, 1240, W + 40, 400, counter);
        // The counter's upper edge is at 1220. The balance, the mortar and the packets are placed
        // by that height and painted afterwards, so moving the counter means moving them as well.
        using (var top = Draw.Vertical(1220, 1250, new SKColor(0x6A, 0x46, 0x2A), new SKColor(0x3A, 0x24, 0x14))) c.DrawRect(-20, 1220, W + 40, 30, top);
        Balance(c, 820, 1220);
        using (var mortar = Draw.Vertical(1140, 1222, new SKColor(0x6A, 0x6E, 0x70), new SKColor(0x2A, 0x2C, 0x30)))
        using (var mortarPath = Draw.Polygon((140, 1150), (260, 1150), (240, 1222), (160, 1222)))
            c.DrawPath(mortarPath, mortar);
        using (var pestle = Draw.Stroke(new SKColor(0x8A, 0x8C, 0x8A), 14)) c.DrawLine(230, 1160, 290, 1080, pestle);
        for (int i = 0; i < 4; i++)
        {
            // The step of 70 leaves 10 px between packets 60 px wide, and each odd one sits 10 px
            // higher so that the row looks hand laid.
            float x = 380 + i * 70, y = 1200 - (i % 2) * 10;
            using var packet = Draw.Fill(new SKColor(0xB8, 0xA0, 0x74));
            c.DrawRect(x, y, 60, 22, packet);
            using var tie = Draw.Stroke(Blood.WithAlpha(0.8f), 3);
            c.DrawLine(x + 30, y, x + 30, y + 22, tie);
        }
        // An oil lamp on the counter lights the drawers from the left.
        Draw.Glow(c, 320, 1000, 720, Lamp, 0.3f);
        // The glow is already on the canvas, so the lantern's dark frame stays crisp on top of it.
        // Without a post no ground height is needed.
        HangingLantern(c, 320, 1080, 0.8f, post: false);
        SceneArt.FogField(c, 62, 1100, H, (x, y) => 0.1f * y);
        SceneArt.Vignette(c, 0.9f);
    }

    // ---- The reed marsh by night: channels of black water through reeds, a boat, a dead lamp ----
    private static void Marsh(SKCanvas c)
    {
        var rnd = new Random(2007);
        const float horizon = 1040;
        // The moon stands at x = 780, the value the Water call repeats for its reflection.
        NightSky(c, rnd, horizon, moonX: 780, moonY: 420);
        SceneArt.FogBand(c, 71, horizon - 200, horizon + 40, 0.9f);
        Water(c, rnd, horizon, 780);
        // Banks of reeds in three depths, darker and taller towards us.
        Town.Reeds(c, new Random(72), -40, W + 40, horizon + 30, 200, new SKColor(0x16, 0x1E, 0x24), 160);
        // Fog laid between the far reeds and everything nearer pushes the far bank back; painted
        // later, it would veil the boat as well.
        SceneArt.FogBand(c, 73, horizon - 60, horizon + 120, 0.6f);
        // The far lamp post, unlit, leaning over the water.
        using (var pole = Draw.Stroke(new SKColor(0x0E, 0x12, 0x18), 8)) c.DrawLine(330, horizon + 40, 350, horizon - 330, pole);
        // The box is 36 px wide around x = 350, the upper end of the leaning pole, and its bottom
        // meets that end at horizon - 330.
        using (var lamp = Draw.Fill(new SKColor(0x0E, 0x12, 0x18))) c.DrawRect(332, horizon - 380, 36, 50, lamp);
        using (var coldGlass = Draw.Fill(Fog.WithAlpha(0.25f))) c.DrawRect(338, horizon - 372, 24, 32, coldGlass);
        // Unlit, so that neither Boat's glow nor its bright interior adds warmth to this cold
        // scene.
        Boat(c, 560, 1300, 0.9f, lit: false);
        // The near reeds follow the boat so that they can overlap its ends: at scale 0.9 the hull
        // reaches from x = 272 to 830.
        Town.Reeds(c, new Random(74), -40, 420, 1560, 420, new SKColor(0x0A, 0x0E, 0x12), 90);
        Town.Reeds(c, new Random(75), 700, W + 40, 1620, 480, new SKColor(0x0A, 0x0E, 0x12), 90);
        SceneArt.FogField(c, 76, 1100, H, (x, y) => 0.4f + 0.3f * y);
        // The closest reeds are painted over the fog in the darkest colour, which sets them apart
        // from the hazy banks behind.
        Town.Reeds(c, new Random(77), -60, 300, H + 10, 700, Night, 60);
        Town.Reeds(c, new Random(78), 820, W + 60, H + 10, 640, Night, 50);
        SceneArt.Vignette(c, 0.85f);
    }

    // ---- The lamp keeper's hut on stilts and his tall marsh lamp ----------------------------------
    private static void LampHut(SKCanvas c)
    {
        var rnd = new Random(2077);
        const float horizon = 1120;
        // Here the moon's x is 200, again the same as in the Water call.
        NightSky(c, rnd, horizon, moonX: 200, moonY: 260);
        SceneArt.FogBand(c, 81, horizon - 160, horizon + 40, 0.7f);
        Water(c, rnd, horizon, 200);
        // The hut: a reed-thatched roof over plank walls, one dim window, on stilts over the water.
        var hut = new SKRect(440, 780, 920, 1130);
        // The stilts start at the hut's lower edge and run 190 px down over the water, which
        // therefore has to be painted already.
        using (var stilts = Draw.Stroke(WoodDark, 16))
            foreach (float x in new[] { 470f, 600f, 760f, 890f }) c.DrawLine(x, hut.Bottom, x, hut.Bottom + 190, stilts);
        using (var walls = Draw.Vertical(hut.Top, hut.Bottom, new SKColor(0x2C, 0x24, 0x1E), new SKColor(0x16, 0x12, 0x0E))) c.DrawRect(hut, walls);
        using (var planks = Draw.Stroke(new SKColor(0x0C, 0x08, 0x06, 0xB0), 3))
            for (float x = hut.Left + 30; x < hut.Right; x += 34) c.DrawLine(x, hut.Top, x, hut.Bottom, planks);
        using (var roof = Draw.Vertical(620, 800, new SKColor(0x4A, 0x40, 0x2A), new SKColor(0x22, 0x1C, 0x12)))
        using (var roofPath = Draw.Polygon((400, 810), (960, 810), (840, 640), (520, 630)))
            c.DrawPath(roofPath, roof);
        // Each straw line runs from the eave at y = 810 to the ridge. The factor 0.57 squeezes the
        // 560 px eave into the 320 px ridge, so x = 400 meets the ridge at 520 and the last line,
        // x = 952, at about 835. Change it along with the roof's corners.
        using (var thatch = Draw.Stroke(new SKColor(0x12, 0x0E, 0x08, 0x90), 2))
            for (float x = 400; x < 960; x += 12) c.DrawLine(x, 810, 520 + (x - 400) * 0.57f, 636, thatch);
        using (var rimRoof = Draw.Stroke(Fog.WithAlpha(0.5f), 3)) c.DrawLine(520, 630, 840, 640, rimRoof);
        var win = new SKRect(560, 880, 680, 980);
        // The glow goes under the glass, so the light spreads over the wall while the pane keeps
        // its own dim colour.
        Draw.Glow(c, win.MidX, win.MidY, 200, Lamp, 0.18f);
        using (var glass = Draw.Fill(Mix(Lamp, BrassDark, 0.5f).WithAlpha(0.7f))) c.DrawRect(win, glass);
        Lattice(c, win, WoodDark, 4);
        using (var door = Draw.Fill(new SKColor(0x0C, 0x09, 0x07))) c.DrawRect(760, 900, 110, 230, door);
        // The walkway of boards to the shore, towards us.
        using (var walk = Draw.Vertical(1130, H, new SKColor(0x2A, 0x20, 0x18), new SKColor(0x12, 0x0C, 0x08)))
        using (var walkPath = Draw.Polygon((720, 1130), (840, 1130), (1000, H), (380, H)))
            c.DrawPath(walkPath, walk);
        using (var boards = Draw.Stroke(new SKColor(0x06, 0x04, 0x03, 0xB0), 3))
            for (int i = 1; i < 22; i++)
            {
                // Here d grows from the hut towards the viewer, the reverse of the ferry pier, so
                // a power above 1 gives the widening gaps: the first board line lies about 6 px
                // below the hut, at y = 1136, and the last near 1863.
                float d = MathF.Pow(i / 22f, 1.6f), y = 1130 + (H - 1130) * d;
                // Both ends use the same d along the walkway's two edges, so each line spans the
                // polygon exactly. The four x values repeat its corners.
                c.DrawLine(Lerp(720, 380, d), y, Lerp(840, 1000, d), y, boards);
            }
        // The marsh lamp: a tall iron post with a wind lamp, its glass dark tonight.
        float px = 250, top = 360;
        using (var post = Draw.Stroke(new SKColor(0x0A, 0x0C, 0x10), 16)) c.DrawLine(px, 1500, px, top, post);
        using (var arm = Draw.Stroke(new SKColor(0x0A, 0x0C, 0x10), 8)) c.DrawLine(px, top + 40, px + 110, top + 40, arm);
        // A thin line along the post's left side, still inside its 16 px stroke, catches the cold
        // light and lifts the post off the night sky.
        using (var rim = Draw.Stroke(Fog.WithAlpha(0.45f), 3)) c.DrawLine(px - 7, 1500, px - 7, top, rim);
        // Neither glow nor warm glass is drawn for this lamp, so the hut's window is the scene's
        // one patch of lamplight.
        HangingLantern(c, px + 110, top + 70, 1.1f, post: false, lit: false);
        using (var ladder = Draw.Stroke(new SKColor(0x12, 0x10, 0x0E), 5))
        {
            c.DrawLine(px + 20, 1500, px + 40, top + 120, ladder);
            c.DrawLine(px + 70, 1500, px + 86, top + 120, ladder);
            for (float y = top + 160; y < 1500; y += 60) c.DrawLine(px + 22 + (1500 - y) * 0.0f, y, px + 78, y, ladder);
        }
        SceneArt.FogField(c, 82, 1000, H, (x, y) => 0.35f + 0.3f * y);
        Town.Reeds(c, new Random(83), -40, 360, H + 10, 560, Night, 60);
        Town.Reeds(c, new Random(84), 900, W + 40, H + 10, 420, Night, 30);
        SceneArt.Vignette(c, 0.8f);
    }

    // ---- The town hall: a two-storey front with columns and a clock, a flag, steps, night -------
    private static void TownHall(SKCanvas c)
    {
        var rnd = new Random(2005);
        const float ground = 1330;
        NightSky(c, rnd, ground, moonX: 900, moonY: 220);
        Town.Skyline(c, new Random(91), ground - 40, -20, W + 20, 120, 260, new SKColor(0x12, 0x18, 0x24), 0.06f, 0.9f);
        SceneArt.FogBand(c, 92, ground - 300, ground - 20, 0.5f);
        // The front's bottom is the ground line, and the columns and steps are measured from the
        // same constant, so changing it moves the building's lower part but not the roof, which
        // has fixed heights.
        var front = new SKRect(120, 620, 960, ground);
        using (var wall = Draw.Vertical(front.Top, front.Bottom, new SKColor(0x3A, 0x40, 0x4A), new SKColor(0x1C, 0x20, 0x28))) c.DrawRect(front, wall);
        // Pediment and the clock in it.
        using (var pediment = Draw.Polygon((90, 630), (990, 630), (540, 430)))
        using (var ped = Draw.Vertical(430, 630, new SKColor(0x46, 0x4C, 0x56), new SKColor(0x2A, 0x30, 0x3A)))
            c.DrawPath(pediment, ped);
        using (var cornice = Draw.Fill(new SKColor(0x4E, 0x54, 0x5E))) c.DrawRect(90, 620, 900, 24, cornice);
        Draw.Glow(c, 540, 545, 140, Lamp, 0.2f);
        using (var face = Draw.Radial(540, 545, 62, new SKColor(0xF4, 0xE6, 0xC0), new SKColor(0xC8, 0xB0, 0x80))) c.DrawCircle(540, 545, 62, face);
        // The ring covers radii 60 to 68 and so hides the rim of the face, which ends at 62.
        using (var ring = Draw.Stroke(BrassDark, 8)) c.DrawCircle(540, 545, 64, ring);
        using (var hands = Draw.Stroke(SepiaInk, 5))
        {
            c.DrawLine(540, 545, 540 + 30, 545 - 34, hands);
            c.DrawLine(540, 545, 540 - 8, 545 + 46, hands);
        }
        // Columns and tall windows, a few lit: someone is working late.
        for (int i = 0; i < 6; i++)
        {
            // Columns stand 148 px apart and are 48 px wide, which leaves a bay of 100 px. A
            // window of 72 px from x + 38 sits in it with 14 px to spare on each side.
            float x = 170 + i * 148;
            using var col = Draw.Vertical(660, ground - 90, new SKColor(0x5A, 0x60, 0x6A), new SKColor(0x26, 0x2A, 0x32));
            c.DrawRect(x - 24, 650, 48, ground - 90 - 650, col);
            using var rim = Draw.Stroke(Fog.WithAlpha(0.4f), 3);
            c.DrawLine(x + 22, 660, x + 22, ground - 90, rim);
            // The sixth column closes the front and has no bay to its right, so it gets no
            // windows.
            if (i == 5) continue;
            foreach (float wy in new[] { 720f, 990f })
            {
                var win = new SKRect(x + 38, wy, x + 110, wy + 180);
                // Two of the ten windows are lit: the lower one in the second bay (wy = 990) and
                // the upper one in the fourth (wy = 720).
                bool lit = (i == 1 && wy > 800) || (i == 3 && wy < 800);
                // The glow comes before the glass, or it would wash over the pane and its bars.
                if (lit) Draw.Glow(c, win.MidX, win.MidY, 180, Lamp, 0.2f);
                using var glass = Draw.Fill(lit ? Mix(Lamp, BrassDark, 0.3f) : new SKColor(0x0A, 0x0C, 0x12));
                c.DrawRoundRect(win, 30, 30, glass);
                Lattice(c, win, new SKColor(0x1A, 0x1E, 0x26), 3);
            }
        }
        // Steps and a flag pole; a sign board over the door.
        for (int i = 0; i < 5; i++)
        {
            using var step = Draw.Vertical(ground - 90 + i * 30, ground - 60 + i * 30, new SKColor(0x4A, 0x50, 0x5A), new SKColor(0x22, 0x26, 0x2E));
            // Each step is 30 px lower and 60 px wider than the one above, from 120 to 960 at the
            // top to the full canvas width at the fifth. They start at ground - 90 and so cover
            // the foot of the wall.
            c.DrawRect(120 - i * 30, ground - 90 + i * 30, 840 + i * 60, 30, step);
        }
        // Drawn after the columns because it lies across two of them, those at x = 466 and 614.
        using (var board = Draw.Fill(new SKColor(0x10, 0x0C, 0x0A))) c.DrawRect(390, 656, 300, 56, board);
        using (var frame = Draw.Stroke(BrassDark, 4)) c.DrawRect(390, 656, 300, 56, frame);
        Sign(c, "雾 沼 镇 公 所", 540, 698, 36);
        using (var pole = Draw.Stroke(new SKColor(0x0A, 0x0C, 0x10), 6)) c.DrawLine(540, 430, 540, 250, pole);
        // The flag starts at x = 543, the right edge of the 6 px pole, so it seems fastened to it.
        using (var flag = Draw.Polygon((543, 256), (660, 270), (650, 300), (543, 316)))
        using (var cloth = Draw.Fill(new SKColor(0x4A, 0x14, 0x16))) c.DrawPath(flag, cloth);
        // The square in front: wet stone, two lamps.
        using (var square = Draw.Vertical(ground + 60, H, new SKColor(0x1E, 0x24, 0x2C), new SKColor(0x08, 0x0A, 0x0E))) c.DrawRect(0, ground + 60, W, H, square);
        SceneArt.GasLamp(c, 70, 1700, 0.9f);
        SceneArt.GasLamp(c, 1010, 1700, 0.9f);
        // Soft patches of lamp colour on the stone stand in for reflections. They need the square
        // painted first and roughly follow the two lamps, so move them together.
        using (var wet = Draw.Blurred(Lamp.WithAlpha(0.12f), 20))
        {
            c.DrawOval(new SKRect(-40, 1600, 240, 1900), wet);
            c.DrawOval(new SKRect(860, 1600, 1120, 1900), wet);
        }
        SceneArt.FogField(c, 93, 1000, H, (x, y) => 0.3f + 0.4f * MathF.Sin(MathF.PI * y));
        SceneArt.Vignette(c, 0.8f);
    }

    // ---- shared pieces ---------------------------------------------------------------------------
    private static void NightSky(SKCanvas c, Random rnd, float horizon, float moonX, float moonY)
    {
        // The sky reaches 2 px past the horizon so that no seam shows where the water or ground
        // begins.
        using (var sky = Draw.Vertical(0, horizon, new[] { new SKColor(0x05, 0x07, 0x0E), new SKColor(0x0E, 0x15, 0x22), new SKColor(0x22, 0x2E, 0x3E) }, new[] { 0f, 0.6f, 1f }))
            c.DrawRect(0, 0, W, horizon + 2, sky);
        // Stars and clouds keep to the upper 70 % of the sky, down to y = 658 for the ferry. The
        // order puts the moon over the stars and the clouds over the moon, and the stars draw from
        // rnd before the clouds.
        SceneArt.Stars(c, rnd, 0, horizon * 0.7f, 90);
        SceneArt.Moon(c, moonX, moonY, 46);
        SceneArt.Clouds(c, rnd, 100, horizon * 0.7f, 6);
    }

    /// <summary>
    /// Fills everything from top to the bottom edge, so whatever stands in the water must be
    /// painted later. The height H - top is a divisor below, so top has to stay above the canvas's
    /// lower edge.
    /// </summary>
    private static void Water(SKCanvas c, Random rnd, float top, float moonX)
    {
        using (var water = Draw.Vertical(top, H, new SKColor(0x14, 0x1B, 0x27), new SKColor(0x05, 0x07, 0x0B))) c.DrawRect(0, top, W, H - top, water);
        SceneArt.Reflection(c, rnd, moonX, top + 10, top + 600, new SKColor(0xDC, 0xE3, 0xE6), 0.4f);
        using var ripple = Draw.Stroke(Fog.WithAlpha(0.08f), 2);
        for (int i = 0; i < 40; i++)
        {
            // Each ripple takes two numbers, y and then x. The value w is half its length and
            // grows towards the viewer: with the ferry's horizon at 940 it runs from about 43 just
            // below the horizon to about 200 at the bottom.
            float y = top + 20 + (float)rnd.NextDouble() * (H - top), x = (float)rnd.NextDouble() * W, w = 40 + 160 * (y - top) / (H - top);
            c.DrawLine(x - w, y, x + w, y, ripple);
        }
    }

    /// <summary>An interior seen straight on: back wall <paramref name="back"/>, floor, ceiling and side walls to the edges.</summary>
    private static void Room(SKCanvas c, SKRect back, SKColor wall, SKColor side, SKColor floor)
    {
        // The ceiling is a full-width rectangle; the side walls painted next cut its lower corners
        // away and leave the receding shape. The 2 px of overlap disappear under the back wall.
        using (var ceiling = Draw.Vertical(0, back.Top, Mix(side, SKColors.Black, 0.5f), side)) c.DrawRect(0, 0, W, back.Top + 2, ceiling);
        using (var left = Draw.Polygon((0, 0), (back.Left, back.Top), (back.Left, back.Bottom), (0, H)))
        using (var leftPaint = Draw.Fill(side)) c.DrawPath(left, leftPaint);
        using (var right = Draw.Polygon((W, 0), (back.Right, back.Top), (back.Right, back.Bottom), (W, H)))
        using (var rightPaint = Draw.Fill(Mix(side, SKColors.Black, 0.25f))) c.DrawPath(right, rightPaint);
        using (var wallPaint = Draw.Vertical(back.Top, back.Bottom, Mix(wall, Lamp, 0.06f), wall)) c.DrawRect(back, wallPaint);
        // The floor spreads to 400 px beyond both edges, wider than the side walls' lower corners,
        // so it has to be painted after them to cover their feet.
        using (var floorPath = Draw.Polygon((back.Left, back.Bottom), (back.Right, back.Bottom), (W + 400, H), (-400, H)))
        using (var floorPaint = Draw.Vertical(back.Bottom, H, Mix(floor, Lamp, 0.08f), Mix(floor, SKColors.Black, 0.5f))) c.DrawPath(floorPath, floorPaint);
        using var boards = Draw.Stroke(SKColors.Black.WithAlpha(0.35f), 2);
        // Seventeen seams fan out from the back wall: in the teahouse they are 48.75 px apart
        // there and 190 px apart at the bottom edge. The outermost leave the canvas on the way.
        for (int i = -8; i <= 8; i++) c.DrawLine(back.MidX + i * back.Width / 16, back.Bottom, back.MidX + i * 190, H, boards);
        using var beams = Draw.Stroke(SKColors.Black.WithAlpha(0.5f), 6);
        // These lines trace the edges between the surfaces and repeat the polygons' corners,
        // including the floor's -400 and W + 400.
        c.DrawLine(0, 0, back.Left, back.Top, beams);
        c.DrawLine(W, 0, back.Right, back.Top, beams);
        c.DrawLine(back.Left, back.Bottom, -400, H, beams);
        c.DrawLine(back.Right, back.Bottom, W + 400, H, beams);
    }

    /// <summary>
    /// Divides r into cells parts both ways, which takes cells - 1 bars in each direction: 4 on the
    /// hut's 120 × 100 window puts them 30 and 25 px apart. With 1, only the frame is drawn.
    /// </summary>
    private static void Lattice(SKCanvas c, SKRect r, SKColor color, int cells)
    {
        using var bar = Draw.Stroke(color, 5);
        for (int i = 1; i < cells; i++)
        {
            c.DrawLine(r.Left + r.Width * i / cells, r.Top, r.Left + r.Width * i / cells, r.Bottom, bar);
            c.DrawLine(r.Left, r.Top + r.Height * i / cells, r.Right, r.Top + r.Height * i / cells, bar);
        }
        // The frame comes last to cover the bars' ends. Its stroke is centred on the edge, so it
        // reaches 5 px beyond r.
        using var frame = Draw.Stroke(color, 10);
        c.DrawRect(r, frame);
    }

    /// <summary>
    /// The point (x, y) is the middle of the paper body, which is 92 × 120 px at scale 1. The cord
    /// starts at a fixed height of 500, so the caller needs a beam there and a body that hangs
    /// below it.
    /// </summary>
    private static void PaperLantern(SKCanvas c, float x, float y, float s)
    {
        Draw.Glow(c, x, y, 240 * s, Lamp, 0.28f);
        using (var cord = Draw.Stroke(WoodDark, 3)) c.DrawLine(x, 500, x, y - 60 * s, cord);
        var body = new SKRect(x - 46 * s, y - 60 * s, x + 46 * s, y + 60 * s);
        using (var paper = Draw.Radial(x - 10 * s, y - 10 * s, 70 * s, new SKColor(0xFF, 0xD8, 0x90), new SKColor(0xC8, 0x50, 0x30), new SKColor(0x7A, 0x20, 0x18)))
            c.DrawOval(body, paper);
        using var ribs = Draw.Stroke(new SKColor(0x5A, 0x18, 0x12, 0x90), 2);
        for (int i = 1; i < 6; i++)
        {
            // The ribs follow the oval: half is the ellipse's half-width at that height, so at
            // scale 1 the first rib reaches about 34 px to each side and the middle one the full
            // 46. With i from 1 to 5 the value under the root stays positive.
            float yy = body.Top + body.Height * i / 6, half = body.Width / 2 * MathF.Sqrt(1 - MathF.Pow(2f * i / 6 - 1, 2));
            c.DrawLine(x - half, yy, x + half, yy, ribs);
        }
        using var caps = Draw.Fill(WoodDark);
        c.DrawRect(x - 24 * s, body.Top - 8 * s, 48 * s, 12 * s, caps);
        c.DrawRect(x - 24 * s, body.Bottom - 4 * s, 48 * s, 12 * s, caps);
        using var tassel = Draw.Stroke(Blood, 4 * s);
        c.DrawLine(x, body.Bottom + 8 * s, x, body.Bottom + 50 * s, tassel);
    }

    private static void Table(SKCanvas c, float x, float y, float s, Random rnd)
    {
        using (var shadow = Draw.Blurred(SKColors.Black.WithAlpha(0.5f), 20 * s)) c.DrawOval(new SKRect(x - 220 * s, y + 160 * s, x + 220 * s, y + 230 * s), shadow);
        // The legs are drawn before the top, which hides their upper ends. The factor 1.05 splays
        // the feet slightly outwards.
        using (var legs = Draw.Stroke(WoodDark, 18 * s))
            foreach (float dx in new[] { -170f, 170f }) c.DrawLine(x + dx * s, y, x + dx * s * 1.05f, y + 200 * s, legs);
        using (var top = Draw.Polygon((x - 200 * s, y - 30 * s), (x + 200 * s, y - 30 * s), (x + 230 * s, y + 20 * s), (x - 230 * s, y + 20 * s)))
        using (var wood = Draw.Vertical(y - 30 * s, y + 20 * s, new SKColor(0x5A, 0x3A, 0x22), new SKColor(0x2A, 0x1A, 0x10)))
            c.DrawPath(top, wood);
        using (var edge = Draw.Fill(new SKColor(0x1E, 0x12, 0x0A))) c.DrawRect(x - 230 * s, y + 20 * s, 460 * s, 18 * s, edge);
        // A clay teapot and cups.
        using (var pot = Draw.Radial(x - 20 * s, y - 80 * s, 70 * s, new SKColor(0x9A, 0x5A, 0x3A), new SKColor(0x4A, 0x24, 0x16)))
            c.DrawOval(new SKRect(x - 60 * s, y - 120 * s, x + 60 * s, y - 30 * s), pot);
        using (var spout = Draw.Stroke(new SKColor(0x5A, 0x2E, 0x1C), 12 * s)) c.DrawLine(x + 50 * s, y - 70 * s, x + 96 * s, y - 100 * s, spout);
        using (var lid = Draw.Fill(new SKColor(0x3A, 0x1E, 0x12))) c.DrawOval(new SKRect(x - 30 * s, y - 130 * s, x + 30 * s, y - 112 * s), lid);
        // The offsets keep the cups clear of the pot, which spans -60 to 60, and of the spout,
        // which ends at 96 on the right.
        foreach (float dx in new[] { -150f, -110f, 130f })
        {
            using var cup = Draw.Vertical(y - 50 * s, y - 24 * s, new SKColor(0xE8, 0xE0, 0xD0), new SKColor(0x9A, 0x94, 0x88));
            c.DrawRect(x + dx * s - 16 * s, y - 50 * s, 32 * s, 26 * s, cup);
        }
        Draw.Glow(c, x, y - 60 * s, 140 * s, Lamp, 0.1f);
    }

    /// <summary>
    /// Everything is scaled around (x, y), which lies at the middle of the hull's height. The hull
    /// reaches 320 * s to the left and 300 * s to the right, so allow for more than 600 px at full
    /// scale.
    /// </summary>
    private static void Boat(SKCanvas c, float x, float y, float s, bool lit = true)
    {
        // A black-awning boat, side on, its bow to the left.
        using (var hull = Draw.Polygon((x - 320 * s, y - 40 * s), (x + 300 * s, y - 30 * s), (x + 250 * s, y + 40 * s), (x - 240 * s, y + 40 * s)))
        using (var wood = Draw.Vertical(y - 40 * s, y + 40 * s, new SKColor(0x2A, 0x20, 0x18), new SKColor(0x0C, 0x08, 0x06)))
            c.DrawPath(hull, wood);
        using (var rim = Draw.Stroke(Fog.WithAlpha(0.4f), 3)) c.DrawLine(x - 320 * s, y - 40 * s, x + 300 * s, y - 30 * s, rim);
        using (var awning = Draw.Vertical(y - 170 * s, y - 40 * s, new SKColor(0x1A, 0x1C, 0x20), new SKColor(0x08, 0x09, 0x0C)))
        using (var arch = new SKPath())
        {
            arch.MoveTo(x - 120 * s, y - 38 * s);
            // The control points at -180 only pull the curve: the awning's top reaches about 144 *
            // s above y.
            arch.CubicTo(x - 120 * s, y - 180 * s, x + 160 * s, y - 180 * s, x + 160 * s, y - 36 * s);
            arch.Close();
            c.DrawPath(arch, awning);
            using var ribs = Draw.Stroke(Fog.WithAlpha(0.15f), 2);
            for (int i = 1; i < 6; i++) c.DrawLine(x - 120 * s + i * 46 * s, y - 150 * s, x - 120 * s + i * 46 * s, y - 40 * s, ribs);
        }
        // The light is painted over the awning, so it shows as a warm opening in its dark side.
        if (lit)
        {
            Draw.Glow(c, x + 20 * s, y - 90 * s, 120 * s, Lamp, 0.25f);
            using var inside = Draw.Fill(Lamp.WithAlpha(0.45f));
            c.DrawOval(new SKRect(x - 10 * s, y - 110 * s, x + 50 * s, y - 60 * s), inside);
        }
        using var pole = Draw.Stroke(WoodDark, 8 * s);
        c.DrawLine(x + 260 * s, y + 20 * s, x + 360 * s, y - 460 * s, pole);
        using var reflection = Draw.Blurred(SKColors.Black.WithAlpha(0.5f), 10 * s);
        // Painted last, the dark oval overlaps the lowest 10 * s of the hull and softens the line
        // where it meets the water.
        c.DrawOval(new SKRect(x - 300 * s, y + 30 * s, x + 280 * s, y + 90 * s), reflection);
    }

    /// <summary>An oil lantern (hanging from a hook, or on a pole when <paramref name="post"/>).</summary>
    private static void HangingLantern(SKCanvas c, float x, float y, float s, bool post, bool lit = true, float groundY = 0)
    {
        // The pole stands 80 * s to the left, and its arm passes x at y - 150 * s, exactly where
        // the bail begins. A caller that asks for a post must pass groundY, because the default of
        // 0 would run the pole up to the top of the canvas.
        if (post)
        {
            using var pole = Draw.Stroke(WoodDark, 14 * s);
            c.DrawLine(x - 80 * s, groundY, x - 80 * s, y - 160 * s, pole);
            c.DrawLine(x - 80 * s, y - 150 * s, x + 10 * s, y - 150 * s, pole);
            using var rim = Draw.Stroke(Fog.WithAlpha(0.35f), 3);
            c.DrawLine(x - 74 * s, groundY, x - 74 * s, y - 160 * s, rim);
        }
        if (lit) Draw.Glow(c, x, y, 320 * s, Lamp, 0.35f);
        using (var bail = Draw.Stroke(Night, 4 * s)) c.DrawLine(x, y - 150 * s, x, y - 70 * s, bail);
        using (var cap = Draw.Polygon((x - 40 * s, y - 60 * s), (x + 40 * s, y - 60 * s), (x + 24 * s, y - 84 * s), (x - 24 * s, y - 84 * s)))
        using (var metal = Draw.Fill(Night)) c.DrawPath(cap, metal);
        var glass = new SKRect(x - 34 * s, y - 60 * s, x + 34 * s, y + 40 * s);
        // Lit glass gets a radial gradient from near white to amber, unlit glass one flat dark
        // colour. Either paint is disposed by the same using.
        using (var g = lit ? Draw.Radial(x, y - 10 * s, 50 * s, new SKColor(0xFF, 0xF0, 0xC8), Lamp, new SKColor(0xB0, 0x70, 0x30)) : Draw.Fill(new SKColor(0x1A, 0x20, 0x28)))
            c.DrawRoundRect(glass, 14 * s, 14 * s, g);
        // Without a flame the glass would merge into the night, so a thin fog-coloured streak
        // marks its surface.
        if (!lit)
        {
            using var sheen = Draw.Stroke(Fog.WithAlpha(0.5f), 3);
            c.DrawLine(x + 20 * s, y - 50 * s, x + 20 * s, y + 30 * s, sheen);
        }
        // The frame is drawn over the glass and its sheen, so that the edge and the middle bar
        // stay dark in both states.
        using (var frame = Draw.Stroke(Night, 5 * s)) { c.DrawRoundRect(glass, 14 * s, 14 * s, frame); c.DrawLine(x, y - 60 * s, x, y + 40 * s, frame); }
        using (var foot = Draw.Fill(Night)) c.DrawRect(x - 38 * s, y + 40 * s, 76 * s, 16 * s, foot);
    }

    private static void Balance(SKCanvas c, float x, float y)
    {
        using var brass = Draw.Stroke(Brass, 5);
        c.DrawLine(x, y, x, y - 200, brass);
        c.DrawLine(x - 120, y - 190, x + 120, y - 200, brass);
        foreach (float dx in new[] { -120f, 120f })
        {
            // Finds the beam's height at each end: the beam tilts by 10 px over 240, so the left
            // end lies about 190 above y and the right about 200. The slope has to match the
            // beam's line above, or the cords would come loose from it.
            float top = y - 195 - dx * 0.04f;
            c.DrawLine(x + dx, top, x + dx - 40, top + 110, brass);
            c.DrawLine(x + dx, top, x + dx + 40, top + 110, brass);
            using var pan = Draw.Fill(BrassDark);
            // The pan's oval begins 10 px above the cords' lower ends and is painted after them,
            // so it covers where they end.
            c.DrawOval(new SKRect(x + dx - 50, top + 100, x + dx + 50, top + 122), pan);
        }
        using var foot = Draw.Fill(BrassDark);
        c.DrawOval(new SKRect(x - 60, y - 12, x + 60, y + 6), foot);
        Draw.Glow(c, x, y - 120, 180, Lamp, 0.08f);
    }

    /// <summary>Lettering on a sign board, brass with a dark cut; drawn with the tool's CJK face.</summary>
    internal static void Sign(SKCanvas c, string text, float x, float baseline, float size)
    {
        // Without a typeface nothing is drawn and the caller's board stays blank.
        if (Lettering.Face is not { } face) return;
        using var font = new SKFont(face, size) { Embolden = true };
        // x is the centre of the text, so the measured width is needed to find the left edge. The
        // font has to be the one used for drawing, embolden included.
        float width = font.MeasureText(text);
        using var cut = Draw.Fill(new SKColor(0x20, 0x16, 0x0A));
        c.DrawText(text, x - width / 2 + 2, baseline + 3, font, cut);
        // The gradient spans one font size above the baseline, so the letters run from light brass
        // at the top to dark at the foot, whatever their size.
        using var gold = Draw.Vertical(baseline - size, baseline, BrassLight, BrassDark);
        c.DrawText(text, x - width / 2, baseline, font, gold);
    }

    /// <summary>
    /// Values of t outside 0 to 1 are not clamped and continue along the same line.
    /// </summary>
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
