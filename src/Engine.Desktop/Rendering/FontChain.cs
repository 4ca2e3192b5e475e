using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using FontStashSharp;
using FontStashSharp.Interfaces;
using Velmarsh.Engine.Desktop.Text;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Text;
using EngineFontStyle = Velmarsh.Engine.Rendering.FontStyle;

namespace Velmarsh.Engine.Desktop.Rendering;

/// <summary>
/// The fonts text is drawn and measured with: the machine's chain (Latin, then CJK) and, for a
/// text with its own font asset, that font followed by the chain; the display face
/// (<see cref="FontAsset.Display"/>) is likewise drawn before the chain, and is read only when a
/// text first asks for it (without one, display text uses the chain). Each character comes from
/// the first font that has it. Sizes are em sizes, as in type specifications: the rasteriser sizes
/// fonts by ascent-to-descent height, so every font is asked for the size that gives it the
/// requested em (a CJK font with tall metrics would otherwise come out a fifth smaller than the
/// Latin one beside it). Vertical metrics of a chain are its first font's. Measuring reads the
/// same font data as the rasteriser and is linear in the size, so a run laid out at canvas size
/// lands where the renderer, drawing at window size, puts its glyphs. Kerning is off on both sides.
/// </summary>
public sealed class FontChain : ITextMeasurer, IDisposable
{
    private const float MetricSize = 1000f;

    /// <summary>One font file ready for drawing and measuring.</summary>
    internal sealed class FontFile
    {
        public required FontSystem System;
        public required FaceSource Source;
        /// <summary>Rasteriser size per em (ascent-to-descent height over units per em).</summary>
        public float SizePerEm;
        /// <summary>Ascent and line height in ems.</summary>
        public float Ascent, LineHeight;
        public readonly Dictionary<int, float> Advances = new(); // per em, by glyph id
        private readonly Dictionary<int, (DynamicSpriteFont Font, float Baseline)> _sizes = new();

        /// <summary>The rasterised font of a whole-pixel size and where its baseline lies below a drawn string's top.</summary>
        public (DynamicSpriteFont Font, float Baseline) AtSize(int rasterSize)
        {
            if (_sizes.TryGetValue(rasterSize, out var f)) return f;
            Source.GetMetricsForSize(rasterSize, out var ascent, out _, out _);
            f = (System.GetFont(rasterSize), ascent);
            _sizes[rasterSize] = f;
            return f;
        }
    }

    private sealed class Chain
    {
        public required FontFile[] Files;
        public readonly Dictionary<int, (int File, float Advance)> Glyphs = new();
    }

    private readonly List<FontFile> _files = new();
    private readonly Lazy<Chain> _defaultChain;
    private readonly Lazy<Chain> _displayChain;
    private readonly ConditionalWeakTable<FontAsset, Chain> _custom = new();

    /// <summary>
    /// Creates the fonts from standalone sfnt files, first = preferred (see FontLocator), and the
    /// display face's file when there is one.
    /// </summary>
    public FontChain(IReadOnlyList<ReadOnlyMemory<byte>> chain, ReadOnlyMemory<byte>? display = null) : this(() => chain, display == null ? null : () => display) { }

    /// <summary>
    /// Fonts whose files arrive later (read while the window opens): <paramref name="chain"/> is
    /// called, on the calling thread, the first time a font is needed, and <paramref name="display"/>
    /// the first time a text in the display face is (it returns null when the machine has none).
    /// </summary>
    public FontChain(Func<IReadOnlyList<ReadOnlyMemory<byte>>> chain, Func<ReadOnlyMemory<byte>?>? display = null)
    {
        _defaultChain = new Lazy<Chain>(() => new Chain { Files = chain().Select(Open).Where(f => f != null).ToArray()! });
        _displayChain = new Lazy<Chain>(() => display?.Invoke() is { } data ? WithOwn(data) : Default);
    }

    private Chain Default => _defaultChain.Value;

    /// <summary>Whether the display face has been asked for (and so read).</summary>
    public bool DisplayFaceLoaded => _displayChain.IsValueCreated;

    /// <summary>Whether display text has a face of its own (reads it when it has not been asked for yet).</summary>
    public bool HasDisplayFace => _displayChain.Value != Default;

    /// <summary>Whether the chain has any font at all (without one, text is not drawn).</summary>
    public bool HasFonts => Default.Files.Length > 0;

    /// <summary>Whether some font of the chain has a glyph for the character (its stand-in does not count).</summary>
    public bool HasGlyph(int codePoint) => Default.Files.Any(f => f.Source.GetGlyphId(codePoint) != null);

    /// <inheritdoc />
    public float GetAdvance(int codePoint, FontAsset? font, float size, EngineFontStyle style)
    {
        var (_, perEm) = Lookup(ChainFor(font), codePoint);
        var advance = perEm * size;
        if ((style & EngineFontStyle.Bold) != 0 && advance > 0) advance += BoldOffset(size);
        return advance;
    }

    /// <inheritdoc />
    public float GetLineHeight(FontAsset? font, float size) => ChainFor(font).Files is { Length: > 0 } f ? f[0].LineHeight * size : size;

    /// <inheritdoc />
    public float GetAscent(FontAsset? font, float size) => ChainFor(font).Files is { Length: > 0 } f ? f[0].Ascent * size : size * 0.8f;

    /// <summary>The font file a character is drawn from (none when the chain is empty).</summary>
    internal FontFile? FileFor(int codePoint, FontAsset? font)
    {
        var chain = ChainFor(font);
        if (chain.Files.Length == 0) return null;
        return chain.Files[Lookup(chain, codePoint).File];
    }

    /// <summary>How far the second stroke of a bold run is offset (it also widens each character by as much).</summary>
    internal static float BoldOffset(float size) => MathF.Max(1f, size / 28f);

    private Chain ChainFor(FontAsset? font)
    {
        if (font == null) return Default;
        if (font.IsDisplayFace) return _displayChain.Value;
        if (font.Data.Length == 0) return Default;
        return _custom.GetValue(font, f => WithOwn(f.Data));
    }

    // A font before the chain; an unusable one leaves the chain as it is.
    private Chain WithOwn(ReadOnlyMemory<byte> data)
    {
        var own = Open(data);
        return own == null ? Default : new Chain { Files = new[] { own }.Concat(Default.Files).ToArray() };
    }

    // The first font with the glyph, else the first font's stand-in character, else nothing.
    private static (int File, float Advance) Lookup(Chain chain, int codePoint)
    {
        if (chain.Glyphs.TryGetValue(codePoint, out var hit)) return hit;
        hit = (0, 0f);
        var found = false;
        for (var i = 0; i < chain.Files.Length && !found; i++)
        {
            if (chain.Files[i].Source.GetGlyphId(codePoint) is not { } id) continue;
            hit = (i, AdvancePerEm(chain.Files[i], id));
            found = true;
        }
        if (!found && chain.Files.Length > 0 && codePoint is not ('\n' or '\r') && chain.Files[0].System.DefaultCharacter is { } fallback
            && fallback != codePoint && chain.Files[0].Source.GetGlyphId(fallback) is { } fid)
            hit = (0, AdvancePerEm(chain.Files[0], fid));
        chain.Glyphs[codePoint] = hit;
        return hit;
    }

    private static float AdvancePerEm(FontFile file, int glyph)
    {
        if (file.Advances.TryGetValue(glyph, out var a)) return a;
        file.Source.GetGlyphMetrics(glyph, MetricSize, out var advance, out _, out _, out _, out _);
        a = advance / MetricSize * file.SizePerEm;
        file.Advances[glyph] = a;
        return a;
    }

    private FontFile? Open(ReadOnlyMemory<byte> data)
    {
        try
        {
            if (!SfntReader.IsWellFormedFont(data.Span))
            {
                Diagnostics.Log.Warning("A font is not a well-formed font file; it is left out of the chain.");
                return null;
            }
            // One parsed face serves both the rasteriser and the measurer; it reads the bytes in place.
            var source = new FaceSource(data);
            var system = new FontSystem(new FontSystemSettings { TextureWidth = 512, TextureHeight = 512, FontLoader = new LoadedFont(source) }) { UseKernings = false };
            system.AddFont(NoBytes); // the loader hands over the face above
            var (unitsPerEm, ascender, descender, lineGap) = ReadMetrics(data.Span);
            var height = (float)(ascender - descender);
            var file = new FontFile
            {
                System = system, Source = source,
                SizePerEm = height > 0 && unitsPerEm > 0 ? height / unitsPerEm : 1f,
                Ascent = unitsPerEm > 0 ? ascender / (float)unitsPerEm : 0.8f,
                LineHeight = unitsPerEm > 0 ? (height + lineGap) / unitsPerEm : 1f,
            };
            lock (_files) _files.Add(file);
            return file;
        }
        catch (Exception e)
        {
            Diagnostics.Log.Warning($"A font could not be opened ({e.Message}); it is left out of the chain.");
            return null;
        }
    }

    // Units per em from 'head', ascender/descender/line gap from 'hhea' (what the rasteriser scales by).
    private static readonly byte[] NoBytes = [0];

    private static (int UnitsPerEm, int Ascender, int Descender, int LineGap) ReadMetrics(ReadOnlySpan<byte> data)
    {
        var dir = SfntReader.FaceDirectory(data, 0);
        int units = 0, asc = 0, desc = 0, gap = 0;
        if (SfntReader.TryFindTable(data, dir, "head", out var head, out var headLength) && headLength >= 20)
            units = BinaryPrimitives.ReadUInt16BigEndian(data[(head + 18)..]);
        if (SfntReader.TryFindTable(data, dir, "hhea", out var hhea, out var hheaLength) && hheaLength >= 10)
        {
            asc = BinaryPrimitives.ReadInt16BigEndian(data[(hhea + 4)..]);
            desc = BinaryPrimitives.ReadInt16BigEndian(data[(hhea + 6)..]);
            gap = BinaryPrimitives.ReadInt16BigEndian(data[(hhea + 8)..]);
        }
        return (units, asc, desc, gap);
    }

    private sealed class LoadedFont(IFontSource source) : IFontLoader
    {
        public IFontSource Load(byte[] data) => source;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        lock (_files)
        {
            foreach (var f in _files) { f.System.Dispose(); f.Source.Dispose(); }
            _files.Clear();
        }
    }
}
