using SkiaSharp;
using Velmarsh.Tools.Art;
using static Velmarsh.Tools.Art.Palette;
using static Velmarsh.Tools.Skeletons.AnimationBuilder;

namespace Velmarsh.Tools.Skeletons;

/// <summary>
/// The detective's portrait, alive: char_detective breathes (the body bone at the bottom edge
/// swells a little and the head rides on it) and blinks (lids in her skin colour close over the
/// drawn eyes). Skeleton units are portrait pixels, the origin at the bottom edge.
/// </summary>
public static class PortraitSkeleton
{
    public const string Name = "Detective";
    private const int W = 640, H = 1280;
    // The eyes in the portrait image (pixels from its top-left corner), as the figure draws them.
    private const float EyeY = Figure.EyeY, LeftEyeX = Figure.Cx - 39.5f, RightEyeX = Figure.Cx + 39.5f;
    private const int EyesW = 176, EyesH = 48;

    public static void Write(ArtWriter art, string folder)
    {
        new AtlasPacker(Name, W)
            .Part("body", W, H, CharacterArt.DrawDetective)
            .Part("eyes_open", EyesW, EyesH, c => Eyes(c, open: true))
            .Part("eyes_closed", EyesW, EyesH, c => Eyes(c, open: false))
            .Write(art, folder);

        var headX = (LeftEyeX + RightEyeX) / 2 - W / 2f;
        var s = new SkeletonBuilder(Name)
            .Bone("root", null)
            .Bone("body", "root")
            .Bone("head", "body", headX, H - EyeY)
            .Slot("body", "body", "body", attachments: ("body", 0, H / 2f))
            .Slot("eyes", "head", "eyes_open", attachments: new[] { ("eyes_open", 0f, 0f), ("eyes_closed", 0f, 0f) });

        // Breath in over 1.8 s, out over 2.2 s; a blink late in the breath, a second quick one in every other.
        s.Animation("Idle", 4f)
         .Scale("body", new Key(0, 1, 1, Bezier: Smooth), new Key(1.8f, 1.004f, 1.012f, Bezier: Smooth), new Key(4f, 1, 1))
         .Translate("head", new Key(0, 0, 0, Bezier: Smooth), new Key(1.8f, 0, 1.5f, Bezier: Smooth), new Key(4f, 0, 0))
         .Attach("eyes", (0, "eyes_open"), (3.1f, "eyes_closed"), (3.22f, "eyes_open"));
        s.Animation("Idle2", 8f)
         .Scale("body", new Key(0, 1, 1, Bezier: Smooth), new Key(1.8f, 1.004f, 1.012f, Bezier: Smooth), new Key(4f, 1, 1, Bezier: Smooth),
                new Key(5.8f, 1.004f, 1.012f, Bezier: Smooth), new Key(8f, 1, 1))
         .Attach("eyes", (0, "eyes_open"), (3.1f, "eyes_closed"), (3.22f, "eyes_open"), (6.9f, "eyes_closed"), (7f, "eyes_open"), (7.2f, "eyes_closed"), (7.3f, "eyes_open"));
        SkeletonFiles.Write(folder, Name, s.Build());
    }

    private static void Eyes(SKCanvas c, bool open)
    {
        // Open: only a fresh glint over each iris. Closed: a lid over each eye and the lash line.
        const float cy = EyesH / 2f, half = (RightEyeX - LeftEyeX) / 2;
        var skin = new SKColor(0xE6, 0xC0, 0xA0);
        foreach (var side in new[] { -1f, 1f })
        {
            float x = EyesW / 2f + side * half;
            if (open)
            {
                using var glint = Draw.Fill(SKColors.White.WithAlpha(0.9f));
                c.DrawCircle(x - 6, cy - 8, 4.3f, glint);
                continue;
            }
            using var lid = Brush.Smooth((x - 31, cy + 1), (x, cy - 22), (x + 31, cy - 2), (x, cy + 14));
            using (var fill = Draw.Blurred(skin, 1.2f)) c.DrawPath(lid, fill);
            using var lash = Brush.Curve(x - side * 28, cy + 1, x, cy + 11, x + side * 30, cy - 1);
            Brush.Stroke(c, lash, Brush.Line, 4f);
            using var crease = Brush.Curve(x - side * 20, cy - 10, x, cy - 6, x + side * 22, cy - 9);
            Brush.Stroke(c, crease, new SKColor(0x8A, 0x60, 0x4A, 0x70), 1.6f);
        }
    }
}
