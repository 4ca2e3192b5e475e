using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;
using EngineTexture = Velmarsh.Engine.Resources.Texture;

namespace Velmarsh.Engine.Desktop.Rendering;

/// <summary>
/// GPU copies of engine textures, keyed by texture id and re-uploaded when the texture's version
/// changes. Pixels are premultiplied on upload (the batch blends premultiplied). Once uploaded, the
/// engine texture may drop its own pixels (a decoded image nobody edits keeps just its alpha), so an
/// image is held once, here. An image whose pixels cannot be decoded is drawn transparent and
/// reported once. Copies of textures the game no longer holds are released by <see cref="Sweep"/>.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public required WeakReference<EngineTexture> Owner;
        public required Texture2D Gpu;
        public int Version;
    }

    private readonly GraphicsDevice _device;
    private readonly Dictionary<int, Entry> _entries = new();
    private const int BandBytes = 256 * 1024;
    private byte[] _scratch = Array.Empty<byte>();

    public TextureCache(GraphicsDevice device) => _device = device;

    /// <summary>Number of textures held on the GPU.</summary>
    public int Count => _entries.Count;

    /// <summary>The GPU copy of a texture, uploaded or refreshed as needed.</summary>
    public Texture2D Get(EngineTexture texture)
    {
        if (_entries.TryGetValue(texture.Id, out var e))
        {
            if (e.Version != texture.Version) { Upload(texture, e.Gpu); e.Version = texture.Version; }
            return e.Gpu;
        }
        var gpu = new Texture2D(_device, texture.Width, texture.Height, false, SurfaceFormat.Color);
        Upload(texture, gpu);
        _entries[texture.Id] = new Entry { Owner = new WeakReference<EngineTexture>(texture), Gpu = gpu, Version = texture.Version };
        return gpu;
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
    private void Upload(EngineTexture texture, Texture2D gpu)
    {
        try { texture.ReadRows(BandBytes, (y, n, src) => UploadBand(gpu, y, n, src)); }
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

    private static uint Mul(uint channel, uint alpha) => (channel * alpha + 127) / 255;

    public void Dispose()
    {
        foreach (var e in _entries.Values) e.Gpu.Dispose();
        _entries.Clear();
    }
}
