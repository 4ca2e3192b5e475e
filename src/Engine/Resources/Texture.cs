using Velmarsh.Engine.Mathematics;

namespace Velmarsh.Engine.Resources;

/// <summary>
/// An RGBA8 image: its pixels for code that reads or edits them, its alpha for hit tests, and the
/// source the renderer uploads. A texture decoded from an image file holds the file's bytes and
/// decodes its pixels when they are first needed. Reading them for an upload
/// (<see cref="ReadRows"/>) does not keep them unless someone edits them: only the alpha stays
/// (nothing for an opaque image), and the pixels are decoded again if anyone asks for them later.
/// </summary>
public sealed class Texture : Asset
{
    private static int _nextId;
    private readonly Func<byte[]>? _decode;
    private readonly Action<int, RowBand>? _stream;
    private byte[]? _pixels;
    private byte[]? _alpha;
    private bool _alphaKnown, _handedOut;

    /// <summary>Creates a texture from RGBA8 pixels, rows top to bottom.</summary>
    public Texture(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the size.");
        Width = width; Height = height; _pixels = rgba;
        Id = Interlocked.Increment(ref _nextId);
    }

    /// <summary>
    /// A texture whose RGBA8 pixels (rows top to bottom, <paramref name="width"/> × <paramref name="height"/>)
    /// come from <paramref name="decode"/> when first needed, and again after a release.
    /// <paramref name="stream"/>, when given, decodes the same rows a band at a time (its first
    /// argument is the band size in bytes), for readers that need no whole copy.
    /// </summary>
    public Texture(int width, int height, Func<byte[]> decode, Action<int, RowBand>? stream = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException("A decoded image has a size.");
        Width = width; Height = height; _decode = decode; _stream = stream;
        Id = Interlocked.Increment(ref _nextId);
    }

    /// <summary>A process-unique id the renderer keys its GPU copy by.</summary>
    public int Id { get; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>
    /// RGBA8 pixels, rows top to bottom, for reading and editing in place (call
    /// <see cref="MarkChanged"/> after an edit). Pixels handed out here are kept from then on.
    /// </summary>
    public byte[] Pixels
    {
        get
        {
            var px = Load();
            _handedOut = true;
            return px;
        }
    }

    /// <summary>
    /// Reads the pixels in bands of whole rows (top to bottom, about <paramref name="bandBytes"/>
    /// each) without keeping them: the renderer's upload. A decoded image that is not in memory is
    /// decoded band by band where its format allows, and keeps only its alpha for hit tests.
    /// </summary>
    public void ReadRows(int bandBytes, RowBand band)
    {
        if (_pixels == null && _stream != null)
        {
            _stream(bandBytes, (first, count, rgba) =>
            {
                CollectAlpha(first, rgba);
                band(first, count, rgba);
            });
            _alphaKnown = true;
            return;
        }
        var px = Load();
        var rowBytes = Width * 4;
        var rows = Math.Clamp(bandBytes / rowBytes, 1, Height);
        for (var y = 0; y < Height; y += rows)
        {
            var n = Math.Min(rows, Height - y);
            band(y, n, px.AsSpan(y * rowBytes, n * rowBytes));
        }
        ReleasePixels();
    }

    /// <summary>Whether the pixels are in memory now.</summary>
    public bool HasPixels => _pixels != null;

    /// <summary>Bumped when the pixels are changed in place (the renderer re-uploads).</summary>
    public int Version { get; private set; }

    /// <summary>Tells the renderer the pixels changed.</summary>
    public void MarkChanged() => Version++;

    // Drops the pixels of a decoded image that nobody edits (never handed out through Pixels,
    // never changed), keeping its alpha for hit tests.
    private void ReleasePixels()
    {
        if (_decode == null || _handedOut || Version != 0 || _pixels == null) return;
        KeepAlpha(_pixels);
        _pixels = null;
    }

    /// <summary>Alpha (0..1) at a pixel; x from the left, y from the bottom (outside = 0).</summary>
    public float GetAlpha(int x, int y)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height) return 0;
        var i = (Height - 1 - y) * Width + x;
        if (_pixels is { } px) return px[i * 4 + 3] / 255f;
        if (!_alphaKnown)
        {
            // A hit test needs only the alpha: decode once for it and keep that alone.
            if (_stream != null) ReadRows(256 * 1024, static (_, _, _) => { });
            else KeepAlpha(_decode!());
        }
        return _alpha is { } a ? a[i] / 255f : 1f;
    }

    private byte[] Load()
    {
        if (_pixels != null) return _pixels;
        var px = _decode!();
        if (px.Length != Width * Height * 4) throw new InvalidDataException($"the image decoded to {px.Length} bytes, not {Width} x {Height} RGBA");
        return _pixels = px;
    }

    // One byte of alpha per pixel, or none at all for an opaque image (most backgrounds).
    private void KeepAlpha(byte[] rgba)
    {
        if (_alphaKnown) return;
        CollectAlpha(0, rgba);
        _alphaKnown = true;
    }

    // Rows from 'first' on; the alpha plane is made at the first pixel that is not opaque.
    private void CollectAlpha(int first, ReadOnlySpan<byte> rgba)
    {
        if (_alphaKnown) return;
        var at = first * Width;
        if (_alpha == null)
        {
            var i = 3;
            while (i < rgba.Length && rgba[i] == 255) i += 4;
            if (i >= rgba.Length) return;
            _alpha = new byte[Width * Height];
            _alpha.AsSpan(0, at).Fill(255);
        }
        for (var i = 0; i < rgba.Length / 4; i++) _alpha[at + i] = rgba[i * 4 + 3];
    }

    /// <summary>A plain-colour texture.</summary>
    public static Texture Solid(int width, int height, Color c)
    {
        var px = new byte[width * height * 4];
        byte r = (byte)(c.R * 255), g = (byte)(c.G * 255), b = (byte)(c.B * 255), a = (byte)(c.A * 255);
        for (var i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a; }
        return new Texture(width, height, px);
    }
}
