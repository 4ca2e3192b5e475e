using Velmarsh.Engine.Mathematics;

namespace Velmarsh.Engine.Resources;

/// <summary>An RGBA8 image kept in memory (for alpha hit tests) and uploaded by the renderer.</summary>
public sealed class Texture : Asset
{
    private static int _nextId;

    /// <summary>Creates a texture from RGBA8 pixels, rows top to bottom.</summary>
    public Texture(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the size.");
        Width = width; Height = height; Pixels = rgba;
        Id = Interlocked.Increment(ref _nextId);
    }

    /// <summary>A process-unique id the renderer keys its GPU copy by.</summary>
    public int Id { get; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>RGBA8 pixels, rows top to bottom.</summary>
    public byte[] Pixels { get; }

    /// <summary>Bumped when the pixels are changed in place (the renderer re-uploads).</summary>
    public int Version { get; private set; }

    /// <summary>Tells the renderer the pixels changed.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Alpha (0..1) at a pixel; x from the left, y from the bottom (outside = 0).</summary>
    public float GetAlpha(int x, int y)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height) return 0;
        var row = Height - 1 - y;
        return Pixels[(row * Width + x) * 4 + 3] / 255f;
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
