using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;
using EngineTexture = Velmarsh.Engine.Resources.Texture;

namespace Velmarsh.Engine.Desktop.Rendering;

/// <summary>
/// GPU copies of engine textures, keyed by texture id and re-uploaded when the texture's version
/// changes. Pixels are premultiplied on upload (the batch blends premultiplied). Once uploaded, the
/// engine texture may drop its own pixels (a decoded image nobody edits keeps just its alpha), so an
/// image is held once, here. An image whose pixels cannot be decoded is drawn transparent and
/// reported once. A large image drawn at half its size or less (a full-screen background in a
/// window half the reference size) gets a copy of half the resolution, averaged over 2 × 2 pixels,
/// which is what sampling the whole image at that size shows; the first draw at a larger size
/// uploads the full image. Copies of textures the game no longer holds are released by <see cref="Sweep"/>.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public required WeakReference<EngineTexture> Owner;
        public required Texture2D Gpu;
        public int Version;
        public bool Half;
    }

    // Images smaller than this in either direction are always uploaded whole: the saving is small.
    private const int HalvingMinimum = 512;

    private readonly GraphicsDevice _device;
    private readonly Dictionary<int, Entry> _entries = new();
    private const int BandBytes = 256 * 1024;
    private byte[] _scratch = Array.Empty<byte>();
    private readonly List<Texture2D> _retired = new();

    public TextureCache(GraphicsDevice device) => _device = device;

    /// <summary>Number of textures held on the GPU.</summary>
    public int Count => _entries.Count;

    /// <summary>
    /// The GPU copy of a texture, uploaded or refreshed as needed, for a draw that shows
    /// <paramref name="scale"/> target pixels per image pixel (the larger of its two directions).
    /// </summary>
    public Texture2D Get(EngineTexture texture, float scale = 1f)
    {
        if (_entries.TryGetValue(texture.Id, out var e))
        {
            if (e.Half && scale > HalfScale)
            {
                // Drawn larger than the half copy can show: from now on the whole image. Quads drawn
                // earlier in this frame may still point at the half copy: it goes at the next frame.
                _retired.Add(e.Gpu);
                e.Gpu = new Texture2D(_device, texture.Width, texture.Height, false, SurfaceFormat.Color);
                e.Half = false;
                e.Version = texture.Version - 1;
            }
            if (e.Version != texture.Version) { Upload(texture, e.Gpu, e.Half); e.Version = texture.Version; }
            return e.Gpu;
        }
        var half = scale <= HalfScale && texture.Width >= HalvingMinimum && texture.Height >= HalvingMinimum;
        var gpu = half
            ? new Texture2D(_device, (texture.Width + 1) / 2, (texture.Height + 1) / 2, false, SurfaceFormat.Color)
            : new Texture2D(_device, texture.Width, texture.Height, false, SurfaceFormat.Color);
        Upload(texture, gpu, half);
        _entries[texture.Id] = new Entry { Owner = new WeakReference<EngineTexture>(texture), Gpu = gpu, Version = texture.Version, Half = half };
        return gpu;
    }

    // A little over one half, so a background drawn at exactly half its size despite rounding counts.
    private const float HalfScale = 0.501f;

    /// <summary>Releases copies replaced during the last frame (call before drawing the next).</summary>
    public void DisposeRetired()
    {
        foreach (var t in _retired) t.Dispose();
        _retired.Clear();
    }

    /// <summary>Releases GPU copies whose engine texture has been collected.</summary>
    public void Sweep()
    {
        List<int>? dead = null;
        foreach (var (id, e) in _entries)
            if (!e.Owner.TryGetTarget(out _)) (dead ??= new()).Add(id);
        if (dead == null) return;
        foreach (var id in dead) { _entries[id].Gpu.Dispose(); _entries.Remove(id); }
    }

    // Premultiplies in bands of rows through a small buffer, so a full-screen image needs no second
    // full-size copy (and an image not yet decoded is decoded a band at a time straight into it).
    private void Upload(EngineTexture texture, Texture2D gpu, bool half)
    {
        // Whole pairs of rows per band, so each band halves on its own.
        var rowBytes = texture.Width * 4;
        var band = Math.Max(2, BandBytes / rowBytes / 2 * 2) * rowBytes;
        try
        {
            if (half) texture.ReadRows(band, (y, n, src) => UploadHalfBand(gpu, y, n, src, texture.Width));
            else texture.ReadRows(band, (y, n, src) => UploadBand(gpu, y, n, src));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Diagnostics.Log.Error($"Image {texture.Path} could not be decoded ({e.Message}); it is drawn transparent.");
            gpu.SetData(new byte[texture.Width * texture.Height * 4]);
        }
    }

    private void UploadBand(Texture2D gpu, int y, int n, ReadOnlySpan<byte> src)
    {
        var count = src.Length;
        if (_scratch.Length < count) _scratch = new byte[count];
        src.CopyTo(_scratch);
        var px = MemoryMarshal.Cast<byte, uint>(_scratch.AsSpan(0, count));
        for (var i = 0; i < px.Length; i++)
        {
            var c = px[i];
            var a = c >> 24; // RGBA in memory: alpha is the high byte
            if (a == 255) continue;
            px[i] = (Mul(c & 0xFF, a)) | (Mul((c >> 8) & 0xFF, a) << 8) | (Mul((c >> 16) & 0xFF, a) << 16) | (a << 24);
        }
        gpu.SetData(0, new Microsoft.Xna.Framework.Rectangle(0, y, gpu.Width, n), _scratch, 0, count);
    }

    // Rows y .. y + n - 1 into rows y / 2 .. of the half copy: premultiplied, then 2 x 2 averaged
    // (a last odd row or column pairs with itself).
    private void UploadHalfBand(Texture2D gpu, int y, int n, ReadOnlySpan<byte> src, int width)
    {
        int halfWidth = gpu.Width, halfRows = (n + 1) / 2;
        var count = halfWidth * halfRows * 4;
        if (_scratch.Length < count) _scratch = new byte[count];
        var rows = MemoryMarshal.Cast<byte, uint>(src);
        var dst = MemoryMarshal.Cast<byte, uint>(_scratch.AsSpan(0, count));
        for (var r = 0; r < halfRows; r++)
        {
            var top = rows.Slice(2 * r * width, width);
            var bottom = 2 * r + 1 < n ? rows.Slice((2 * r + 1) * width, width) : top;
            for (var x = 0; x < halfWidth; x++)
            {
                int x0 = 2 * x, x1 = Math.Min(x0 + 1, width - 1);
                uint sr = 0, sg = 0, sb = 0, sa = 0;
                foreach (var c in (ReadOnlySpan<uint>)[top[x0], top[x1], bottom[x0], bottom[x1]])
                {
                    var a = c >> 24;
                    sa += a;
                    if (a == 255) { sr += c & 0xFF; sg += (c >> 8) & 0xFF; sb += (c >> 16) & 0xFF; }
                    else { sr += Mul(c & 0xFF, a); sg += Mul((c >> 8) & 0xFF, a); sb += Mul((c >> 16) & 0xFF, a); }
                }
                dst[r * halfWidth + x] = ((sr + 2) / 4) | (((sg + 2) / 4) << 8) | (((sb + 2) / 4) << 16) | (((sa + 2) / 4) << 24);
            }
        }
        gpu.SetData(0, new Microsoft.Xna.Framework.Rectangle(0, y / 2, halfWidth, halfRows), _scratch, 0, count);
    }

    private static uint Mul(uint channel, uint alpha) => (channel * alpha + 127) / 255;

    public void Dispose()
    {
        DisposeRetired();
        foreach (var e in _entries.Values) e.Gpu.Dispose();
        _entries.Clear();
    }
}
