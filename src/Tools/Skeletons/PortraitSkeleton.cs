using SkiaSharp;
using Velmarsh.Tools.Art;
using static Velmarsh.Tools.Art.Palette;
using static Velmarsh.Tools.Skeletons.AnimationBuilder;

namespace Velmarsh.Tools.Skeletons;

/// <summary>
/// The detective's portrait, alive: the silhouette of char_detective breathes (the body bone at
/// the feet swells a little and the head rides on it) and the two lamp-lit glints of the eyes
/// under the hat brim blink. Skeleton units are portrait pixels, the origin at the feet.
/// </summary>
public static class PortraitSkeleton
{
    public const string Name = "Detective";
    private const int W = 640, H = 1280;
    // The eyes in the portrait image (pixels from its top-left corner).
    private const float EyeY = 268, LeftEyeX = 301, RightEyeX = 345;

    public static void Write(ArtWriter art, string folder)
    {
        new AtlasPacker(Name, W)
            .Part("body", W, H, CharacterArt.DrawDetective)
            .Part("eyes_open", 72, 20, c => Eyes(c, open: true))
            .Part("eyes_closed", 72, 20, c => Eyes(c, open: false))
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
        const float cy = 10, half = (RightEyeX - LeftEyeX) / 2;
        foreach (var x in new[] { 36 - half, 36 + half })
        {
            if (open)
            {
                Draw.Glow(c, x, cy, 9, Lamp, 0.35f);
                using var glint = Draw.Fill(Lamp.WithAlpha(0.9f));
                c.DrawOval(new SKRect(x - 5, cy - 2.5f, x + 5, cy + 2.5f), glint);
            }
            else
            {
                using var lid = Draw.Stroke(Fog.WithAlpha(0.45f), 2);
                c.DrawLine(x - 6, cy + 1, x + 6, cy + 1, lid);
            }
        }
    }
}
