/*
 * Draws every number glyph into a single strip, then records the frame list that says where each
 * one lies. DrawAll walks Names by index and asks Glyph for a path of centre lines, which it
 * strokes four times, from dark to light, to suggest an engraved groove. The same index fixes a
 * glyph's shape, its place in the strip and its frame, so the three have to stay in step.
 */
using SkiaSharp;
using static Velmarsh.Tools.Art.Palette;

namespace Velmarsh.Tools.Art;

/// <summary>
/// The sprite digits of number texts: 0–9, +, -, k and % as frames 0 to 13 of one sheet, each
/// 48 × 64, engraved brass strokes (a dark cut under a bright line) readable on dark panels.
/// </summary>
public static class NumberArt
{
    private const int W = 48, H = 64;
    /// <summary>
    /// The position in this array selects the case in Glyph, the cell at W * i and the frame
    /// number. A new name needs a case of its own, or it falls to the default and is drawn as a
    /// percent sign.
    /// </summary>
    private static readonly string[] Names = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9", "plus", "minus", "k", "percent" };

    public static void DrawAll(ArtWriter w)
    {
        w.Png("number_font", W * Names.Length, H, c =>
        {
            for (int i = 0; i < Names.Length; i++)
            {
                c.Save();
                c.Translate(W * i, 0);
                using var glyph = Glyph(i);
                c.Save();
                c.Translate(1.5f, 2f);
                using (var cut = Draw.Stroke(InkDeep.WithAlpha(0.85f), 8)) c.DrawPath(glyph, cut);
                c.Restore();
                // The edge is 8 px wide and the face over it 5 px, so 1.5 px of dark rim stays
                // visible on either side; in the other order the edge would cover the face.
                using (var edge = Draw.Stroke(BrassDark, 8)) c.DrawPath(glyph, edge);
                using (var face = Draw.Stroke(Brass, 5)) c.DrawPath(glyph, face);
                c.Save();
                c.Translate(-0.8f, -0.8f);
                using (var shine = Draw.Stroke(BrassLight.WithAlpha(0.8f), 1.5f)) c.DrawPath(glyph, shine);
                c.Restore();
                c.Restore();
            }
        });
        w.Frames("number_font", Names.Select((n, i) => new SheetFrame(i, n, W * i, 0, W, H)).ToList());
    }

    /// <summary>
    /// The caller owns the returned path and disposes it. Points stay between 8 and 40 across,
    /// which leaves room for half of the 8 px stroke inside the 48 px cell.
    /// </summary>
    private static SKPath Glyph(int index)
    {
        var p = new SKPath();
        switch (index)
        {
            case 0: p.AddOval(new SKRect(11, 10, 37, 54)); p.MoveTo(31, 16); p.LineTo(17, 48); break;
            case 1: p.MoveTo(16, 18); p.LineTo(25, 10); p.LineTo(25, 54); p.MoveTo(16, 54); p.LineTo(34, 54); break;
            case 2: p.MoveTo(12, 20); p.QuadTo(13, 9, 24, 9); p.QuadTo(36, 9, 36, 21); p.QuadTo(36, 31, 12, 54); p.LineTo(37, 54); break;
            case 3:
                p.MoveTo(12, 14); p.QuadTo(20, 8, 26, 9); p.QuadTo(36, 11, 35, 20); p.QuadTo(34, 29, 21, 30);
                p.QuadTo(37, 31, 37, 42); p.QuadTo(36, 55, 23, 55); p.QuadTo(15, 55, 11, 50); break;
            case 4: p.MoveTo(31, 54); p.LineTo(31, 9); p.LineTo(10, 40); p.LineTo(39, 40); break;
            case 5:
                p.MoveTo(35, 10); p.LineTo(16, 10); p.LineTo(13, 29); p.QuadTo(19, 25, 25, 25);
                p.QuadTo(37, 26, 37, 40); p.QuadTo(36, 55, 23, 55); p.QuadTo(15, 55, 11, 50); break;
            case 6: p.MoveTo(34, 13); p.QuadTo(29, 9, 24, 9); p.QuadTo(12, 10, 12, 34); p.AddOval(new SKRect(12, 30, 36, 55)); break;
            case 7: p.MoveTo(11, 10); p.LineTo(37, 10); p.LineTo(20, 54); p.MoveTo(17, 32); p.LineTo(33, 32); break;
            case 8: p.AddOval(new SKRect(14, 9, 34, 31)); p.AddOval(new SKRect(12, 31, 36, 55)); break;
            case 9: p.AddOval(new SKRect(12, 9, 36, 34)); p.MoveTo(36, 24); p.QuadTo(36, 54, 24, 55); p.QuadTo(18, 55, 14, 51); break;
            case 10: p.MoveTo(24, 19); p.LineTo(24, 47); p.MoveTo(10, 33); p.LineTo(38, 33); break;
            case 11: p.MoveTo(11, 33); p.LineTo(37, 33); break;
            case 12: p.MoveTo(15, 9); p.LineTo(15, 54); p.MoveTo(35, 24); p.LineTo(15, 42); p.MoveTo(22, 36); p.LineTo(36, 54); break;
            default:
                p.AddOval(new SKRect(8, 10, 20, 24)); p.AddOval(new SKRect(28, 40, 40, 54));
                p.MoveTo(36, 10); p.LineTo(12, 54); break;
        }
        return p;
    }
}
