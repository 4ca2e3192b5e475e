using System.Numerics;
using Velmarsh.Engine.Mathematics;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Text;

namespace Velmarsh.Engine.Rendering;

/// <summary>Turns a text layout into draw items inside a local box (shared by UI text and world text).</summary>
public static class TextDrawing
{
    /// <summary>
    /// Adds the runs of <paramref name="layout"/> laid out in <paramref name="box"/> (local space, Y up):
    /// text runs at their baselines, inline sprites from <paramref name="sheet"/> as quads.
    /// Tag colours replace <paramref name="color"/> but keep its alpha.
    /// </summary>
    public static void Emit(DrawContext context, TextLayoutResult layout, Rect box, FontAsset? font, Color color, SpriteSheet? sheet, ITextMeasurer measurer)
    {
        foreach (var line in layout.Lines)
        {
            var baseline = box.YMax - line.Baseline;
            foreach (var run in line.Runs)
            {
                var c = run.Color is { } rc ? rc with { A = rc.A * color.A } : color;
                if (run.SpriteIndex >= 0)
                {
                    if (sheet?.Get(run.SpriteIndex) is not { } sprite) continue;
                    var descent = measurer.GetLineHeight(font, run.Size) - measurer.GetAscent(font, run.Size);
                    var bottom = baseline - descent * 0.5f;
                    // Sprites keep their own colours unless a colour tag tints them.
                    var tint = run.Color is { } t ? t with { A = t.A * color.A } : Color.White.WithAlpha(color.A);
                    context.AddRect(sprite.Texture, new Rect(box.X + run.X, bottom, run.Width, run.Size),
                        DrawContext.SpriteUv(sprite, new Rect(0, 0, 1, 1)), tint);
                    continue;
                }
                context.AddText(run.Text, font, run.Size, new Vector2(box.X + run.X, baseline), c, run.Style);
            }
        }
    }
}
