using Microsoft.Xna.Framework;
using Velmarsh.Engine.Rendering;
using EngineFontStyle = Velmarsh.Engine.Rendering.FontStyle;
using NVector2 = System.Numerics.Vector2;

namespace Velmarsh.Engine.Desktop.Rendering;

/// <summary>
/// Draws text runs of the draw list glyph by glyph at the positions the engine's layout measured
/// (see <see cref="FontChain"/>), so wrapping and centring computed at canvas size hold at any
/// window size. Glyphs are rasterised at whole pixel sizes and scaled by the remainder, which keeps
/// the glyph atlas small while tweens change sizes.
/// </summary>
internal sealed class TextPainter
{
    private readonly FontChain _fonts;
    private readonly Dictionary<int, string> _glyphStrings = new();

    public TextPainter(FontChain fonts) => _fonts = fonts;

    /// <summary>Draws one text item; <paramref name="toTarget"/> turns engine points (Y up) into target points (Y down).</summary>
    public void Draw(QuadBatch batch, in DrawItem item, Func<NVector2, NVector2> toTarget, Color premultiplied)
    {
        if (string.IsNullOrEmpty(item.Text) || item.FontSize <= 0.5f || !_fonts.HasFonts) return;
        var axis = new NVector2(MathF.Cos(item.Rotation), MathF.Sin(item.Rotation));
        var bold = (item.Style & EngineFontStyle.Bold) != 0;
        var boldOffset = axis * FontChain.BoldOffset(item.FontSize);
        var pen = item.P0;
        foreach (var rune in item.Text.EnumerateRunes())
        {
            var cp = rune.Value;
            var advance = _fonts.GetAdvance(cp, item.Font, item.FontSize, item.Style);
            if (!char.IsWhiteSpace((char)Math.Min(cp, 0xFFFF)) && _fonts.FileFor(cp, item.Font) is { } file)
            {
                var size = item.FontSize * file.SizePerEm;
                var raster = Math.Max(1, (int)MathF.Round(size));
                var (font, baseline) = file.AtSize(raster);
                var scale = new Vector2(size / raster);
                // The rasteriser places a string's top at the given point; the origin moves that to the baseline.
                var origin = new Vector2(0, baseline);
                var s = GlyphString(cp);
                var p = toTarget(pen);
                font.DrawText(batch, s, new Vector2(p.X, p.Y), premultiplied, -item.Rotation, origin, scale);
                if (bold)
                {
                    var q = toTarget(pen + boldOffset);
                    font.DrawText(batch, s, new Vector2(q.X, q.Y), premultiplied, -item.Rotation, origin, scale);
                }
            }
            pen += axis * advance;
        }
    }

    private string GlyphString(int cp)
    {
        if (!_glyphStrings.TryGetValue(cp, out var s))
        {
            s = char.ConvertFromUtf32(cp);
            _glyphStrings[cp] = s;
        }
        return s;
    }
}
