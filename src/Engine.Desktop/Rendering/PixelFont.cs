using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Velmarsh.Engine.Desktop.Rendering;

/// <summary>
/// A 5 × 7 pixel font of printable ASCII built into the program, for screens that must draw when
/// no font file can be found (the start-up error screen). Other characters draw as "?".
/// </summary>
public sealed class PixelFont : IDisposable
{
    /// <summary>Glyph cell width in font pixels (5 of glyph, 1 of spacing).</summary>
    public const int CellWidth = 6;

    /// <summary>Line height in font pixels (7 of glyph, 3 of leading).</summary>
    public const int LineHeight = 10;

    private const int GlyphWidth = 5, GlyphHeight = 7, First = 32, Count = 95;

    // One 35-bit value per glyph, rows top to bottom, each row's leftmost pixel the highest bit.
    private static readonly long[] Glyphs =
    [
        0x000000000, 0x108421004, 0x294A00000, 0x295F57D4A, 0x11F4717C4, 0x632222263,
        0x32544564D, 0x108800000, 0x088842082, 0x208210888, 0x009575480, 0x0084F9080,
        0x000003088, 0x0000F8000, 0x00000018C, 0x002222200, 0x3A33AE62E, 0x11842108E,
        0x3A211111F, 0x7C441062E, 0x08CA97C42, 0x7E1E0862E, 0x1910F462E, 0x7C2222108,
        0x3A317462E, 0x3A317844C, 0x018C03180, 0x018C03088, 0x088882082, 0x001F07C00,
        0x208208888, 0x3A2111004, 0x3A216D6AE, 0x3A31FC631, 0x7A31F463E, 0x3A308422E,
        0x7A318C63E, 0x7E10F421F, 0x7E10F4210, 0x3A30BC62F, 0x4631FC631, 0x38842108E,
        0x1C4210A4C, 0x4654C5251, 0x42108421F, 0x4775AC631, 0x4639ACE31, 0x3A318C62E,
        0x7A31F4210, 0x3A318D64D, 0x7A31F5251, 0x3E107043E, 0x7C8421084, 0x46318C62E,
        0x46318C544, 0x4631AD6AA, 0x462A22A31, 0x462A21084, 0x7C222221F, 0x39084210E,
        0x020820820, 0x38421084E, 0x115100000, 0x00000001F, 0x208000000, 0x000E0BE2F,
        0x4216CC63E, 0x000E8422E, 0x042D9C62F, 0x000E8FE0E, 0x1928E2108, 0x01F18BC2E,
        0x4216CC631, 0x100C2108E, 0x080610A4C, 0x4212A6292, 0x30842108E, 0x001AAD631,
        0x0016CC631, 0x000E8C62E, 0x001E8FA10, 0x000D9BC21, 0x0016CC210, 0x000E8383E,
        0x211C42126, 0x00118C66D, 0x00118C544, 0x00118D6AA, 0x001151151, 0x00118BC2E,
        0x001F1111F, 0x0C8441083, 0x108421084, 0x608411098, 0x0008A8800,
    ];

    private readonly Texture2D _atlas;

    /// <summary>Builds the glyph atlas on a graphics device.</summary>
    public PixelFont(GraphicsDevice device)
    {
        var pixels = new Color[Count * CellWidth * GlyphHeight];
        for (var g = 0; g < Count; g++)
            for (var y = 0; y < GlyphHeight; y++)
                for (var x = 0; x < GlyphWidth; x++)
                    if (IsSet(g, x, y)) pixels[y * Count * CellWidth + g * CellWidth + x] = Color.White;
        _atlas = new Texture2D(device, Count * CellWidth, GlyphHeight);
        _atlas.SetData(pixels);
    }

    /// <summary>Whether the pixel at (<paramref name="x"/>, <paramref name="y"/>) of the glyph for a character is set.</summary>
    public static bool IsSet(char c, int x, int y) => IsSet(Index(c), x, y);

    private static bool IsSet(int glyph, int x, int y) => ((Glyphs[glyph] >> (GlyphWidth * GlyphHeight - 1 - (y * GlyphWidth + x))) & 1) != 0;

    private static int Index(char c) => c is >= (char)First and < (char)(First + Count) ? c - First : '?' - First;

    /// <summary>Draws one line of text with its top-left at <paramref name="at"/>, each font pixel <paramref name="scale"/> screen pixels.</summary>
    public void Draw(SpriteBatch batch, string text, Vector2 at, int scale, Color color)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var source = new Rectangle(Index(text[i]) * CellWidth, 0, CellWidth, GlyphHeight);
            batch.Draw(_atlas, at + new Vector2(i * CellWidth * scale, 0), source, color, 0f, Vector2.Zero, scale, SpriteEffects.None, 0f);
        }
    }

    /// <summary>
    /// Breaks <paramref name="text"/> into lines of at most <paramref name="columns"/> characters,
    /// at spaces and slashes where it can (paths break after a "/"), keeping its own line breaks.
    /// </summary>
    public static List<string> Wrap(string text, int columns)
    {
        columns = Math.Max(1, columns);
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r", "").Split('\n'))
        {
            var rest = paragraph;
            while (rest.Length > columns)
            {
                var cut = rest.LastIndexOfAny([' ', '/'], columns);
                cut = cut <= 0 ? columns : rest[cut] == '/' ? cut + 1 : cut;
                lines.Add(rest[..cut].TrimEnd());
                rest = rest[cut..].TrimStart();
            }
            lines.Add(rest);
        }
        return lines;
    }

    /// <inheritdoc />
    public void Dispose() => _atlas.Dispose();
}
