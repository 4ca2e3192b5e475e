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

    public TextPainter(FontChain fonts, Microsoft.Xna.Framework.Graphics.GraphicsDevice device) { _fonts = fonts; _device = device; }

    /// <summary>Draws one text item; <paramref name="toTarget"/> turns engine points (Y up) into target points (Y down).</summary>
    public void Draw(QuadBatch batch, in DrawItem item, Func<NVector2, NVector2> toTarget, Color premultiplied)
    {
        if (string.IsNullOrEmpty(item.Text) || item.FontSize <= 0.5f || !_fonts.HasFonts) return;
        var axis = new NVector2(MathF.Cos(item.Rotation), MathF.Sin(item.Rotation));
        var bold = (item.Style & EngineFontStyle.Bold) != 0;
        var boldOffset = axis * FontChain.BoldOffset(item.FontSize);
        float cos = MathF.Cos(-item.Rotation), sin = MathF.Sin(-item.Rotation);
        var pen = item.P0;
        foreach (var rune in item.Text.EnumerateRunes())
        {
            var cp = rune.Value;
            var advance = _fonts.GetAdvance(cp, item.Font, item.FontSize, item.Style);
            if (!char.IsWhiteSpace((char)Math.Min(cp, 0xFFFF)) && _fonts.FileFor(cp, item.Font) is { } file)
            {
                var size = item.FontSize * file.SizePerEm;
                var raster = Math.Max(1, (int)MathF.Round(size));
                if (Glyph(file, raster, cp) is { } glyph)
                {
                    var scale = size / raster;
                    Emit(batch, glyph, toTarget(pen), scale, cos, sin, premultiplied);
                    if (bold) Emit(batch, glyph, toTarget(pen + boldOffset), scale, cos, sin, premultiplied);
                }
            }
            pen += axis * advance;
        }
    }

    // A glyph's quads at its raster size relative to the pen on the baseline, scaled, rotated and moved to the pen.
    private static void Emit(QuadBatch batch, GlyphQuads glyph, NVector2 pen, float scale, float cos, float sin, Color color)
    {
        foreach (var q in glyph.Quads)
        {
            Vector2 P(Vector2 v) => new(pen.X + (v.X * cos - v.Y * sin) * scale, pen.Y + (v.X * sin + v.Y * cos) * scale);
            batch.Add(q.Texture, P(q.TopLeft), P(q.TopRight), P(q.BottomLeft), P(q.BottomRight), q.UvTopLeft, q.UvTopRight, q.UvBottomLeft, q.UvBottomRight, color);
        }
    }

    /// <summary>
    /// The quads the rasteriser draws for a character, recorded once per font, size and character (the
    /// rasteriser's own text drawing is far slower than replaying them). The glyph atlas only grows, so
    /// a recorded texture region stays valid.
    /// </summary>
    private GlyphQuads? Glyph(FontChain.FontFile file, int raster, int cp)
    {
        var key = (file, raster, cp);
        if (_glyphs.TryGetValue(key, out var glyph)) return glyph;
        var (font, baseline) = file.AtSize(raster);
        _recorder.Quads.Clear();
        _recorder.Device = _device;
        font.DrawText(_recorder, GlyphString(cp), Vector2.Zero, Color.White, 0f, new Vector2(0, baseline), Vector2.One);
        glyph = _recorder.Quads.Count == 0 ? null : new GlyphQuads(_recorder.Quads.ToArray());
        _glyphs[key] = glyph;
        return glyph;
    }

    private readonly Dictionary<(FontChain.FontFile, int, int), GlyphQuads?> _glyphs = new();
    private readonly GlyphRecorder _recorder = new();
    private readonly Microsoft.Xna.Framework.Graphics.GraphicsDevice _device;

    private sealed record GlyphQuads(RecordedQuad[] Quads);

    private readonly record struct RecordedQuad(Microsoft.Xna.Framework.Graphics.Texture2D Texture,
        Vector2 TopLeft, Vector2 TopRight, Vector2 BottomLeft, Vector2 BottomRight,
        Vector2 UvTopLeft, Vector2 UvTopRight, Vector2 UvBottomLeft, Vector2 UvBottomRight);

    private sealed class GlyphRecorder : FontStashSharp.Interfaces.IFontStashRenderer2
    {
        public readonly List<RecordedQuad> Quads = new();
        public Microsoft.Xna.Framework.Graphics.GraphicsDevice Device = null!;
        public Microsoft.Xna.Framework.Graphics.GraphicsDevice GraphicsDevice => Device;

        public void DrawQuad(Microsoft.Xna.Framework.Graphics.Texture2D texture,
            ref Microsoft.Xna.Framework.Graphics.VertexPositionColorTexture topLeft, ref Microsoft.Xna.Framework.Graphics.VertexPositionColorTexture topRight,
            ref Microsoft.Xna.Framework.Graphics.VertexPositionColorTexture bottomLeft, ref Microsoft.Xna.Framework.Graphics.VertexPositionColorTexture bottomRight) =>
            Quads.Add(new RecordedQuad(texture, Xy(topLeft), Xy(topRight), Xy(bottomLeft), Xy(bottomRight),
                topLeft.TextureCoordinate, topRight.TextureCoordinate, bottomLeft.TextureCoordinate, bottomRight.TextureCoordinate));

        private static Vector2 Xy(Microsoft.Xna.Framework.Graphics.VertexPositionColorTexture v) => new(v.Position.X, v.Position.Y);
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
