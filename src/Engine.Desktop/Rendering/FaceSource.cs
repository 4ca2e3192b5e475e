using System.Buffers;
using FontStashSharp.Interfaces;
using StbTrueTypeSharp;
using static StbTrueTypeSharp.StbTrueType;

namespace Velmarsh.Engine.Desktop.Rendering;

/// <summary>
/// Glyphs of one font face read in place from its bytes, which may be a mapped file: nothing is
/// copied, so a large CJK face costs only the pages of the glyphs drawn. The bytes stay pinned
/// while the source lives (a font lives as long as the game).
/// </summary>
internal sealed unsafe class FaceSource : IFontSource, IDisposable
{
    private MemoryHandle _pin; // keeps the bytes (an array or a mapping) where the rasteriser reads them
    private readonly stbtt_fontinfo _font = new();
    private readonly int _ascent, _descent, _lineGap;

    /// <summary>Reads the face at the start of <paramref name="data"/> (a well-formed standalone font: see <c>SfntReader.IsWellFormedFont</c>).</summary>
    /// <exception cref="InvalidDataException">The rasteriser cannot read the face.</exception>
    public FaceSource(ReadOnlyMemory<byte> data)
    {
        _pin = data.Pin();
        if (stbtt_InitFont(_font, (byte*)_pin.Pointer, 0) == 0)
        {
            _pin.Dispose();
            throw new InvalidDataException("the font's tables cannot be read");
        }
        int ascent, descent, lineGap;
        stbtt_GetFontVMetrics(_font, &ascent, &descent, &lineGap);
        (_ascent, _descent, _lineGap) = (ascent, descent, lineGap);
    }

    public int? GetGlyphId(int codepoint)
    {
        var glyph = stbtt_FindGlyphIndex(_font, codepoint);
        return glyph == 0 ? null : glyph;
    }

    public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight)
    {
        var scale = stbtt_ScaleForPixelHeight(_font, fontSize);
        ascent = (int)(_ascent * scale + 0.5f);
        descent = (int)(_descent * scale - 0.5f);
        lineHeight = (int)((_ascent - _descent + _lineGap) * scale + 0.5f);
    }

    public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1)
    {
        var scale = stbtt_ScaleForPixelHeight(_font, fontSize);
        int advanceWidth, bearing, ix0, iy0, ix1, iy1;
        stbtt_GetGlyphHMetrics(_font, glyphId, &advanceWidth, &bearing);
        stbtt_GetGlyphBitmapBox(_font, glyphId, scale, scale, &ix0, &iy0, &ix1, &iy1);
        advance = (int)(advanceWidth * scale + 0.5f);
        (x0, y0, x1, y1) = (ix0, iy0, ix1, iy1);
    }

    public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize) =>
        (int)(stbtt_GetGlyphKernAdvance(_font, previousGlyphId, glyphId) * stbtt_ScaleForPixelHeight(_font, fontSize));

    public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan((long)startIndex + (long)(outHeight - 1) * outStride + outWidth, buffer.Length, nameof(buffer));
        var scale = stbtt_ScaleForPixelHeight(_font, fontSize);
        fixed (byte* output = &buffer[startIndex])
            stbtt_MakeGlyphBitmap(_font, output, outWidth, outHeight, outStride, scale, scale, glyphId);
    }

    public void Dispose() => _pin.Dispose();
}
