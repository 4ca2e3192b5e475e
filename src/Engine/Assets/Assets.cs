using System.Numerics;
using Velmarsh.Engine.Mathematics;

namespace Velmarsh.Engine.Assets;

/// <summary>Base of everything loaded from content: a name and the path it came from.</summary>
public abstract class Asset
{
    /// <summary>Asset name (the file name without extension).</summary>
    public string Name { get; set; } = "";

    /// <summary>Content path it was loaded from ("Art/Panel"), or empty for assets made by code.</summary>
    public string Path { get; set; } = "";

    /// <inheritdoc />
    public override string ToString() => $"{GetType().Name}({Path})";
}

/// <summary>A text file ("Jsons/TableConfig").</summary>
public sealed class TextAsset : Asset
{
    /// <summary>Creates a text asset.</summary>
    public TextAsset(string text, byte[]? bytes = null) { Text = text; Bytes = bytes ?? System.Text.Encoding.UTF8.GetBytes(text); }

    /// <summary>The text (UTF-8 decoded).</summary>
    public string Text { get; }

    /// <summary>The raw bytes.</summary>
    public byte[] Bytes { get; }
}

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

/// <summary>
/// A region of a texture drawn by images: its rectangle in texture pixels (origin lower-left),
/// pivot, nine-slice border (left, bottom, right, top in pixels) and pixels per world unit.
/// </summary>
public sealed class Sprite : Asset
{
    /// <summary>Creates a sprite over a texture region.</summary>
    public Sprite(Texture texture, Rect? rect = null, Vector2? pivot = null, Vector4 border = default, float pixelsPerUnit = 100f)
    {
        Texture = texture;
        Rect = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Border = border;
        PixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>The texture it draws from.</summary>
    public Texture Texture { get; }

    /// <summary>Region in texture pixels, origin lower-left.</summary>
    public Rect Rect { get; }

    /// <summary>Pivot as a fraction of the region.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Nine-slice border: X = left, Y = bottom, Z = right, W = top, in pixels.</summary>
    public Vector4 Border { get; }

    /// <summary>Pixels per world unit (for world-space sprites).</summary>
    public float PixelsPerUnit { get; }

    /// <summary>Whether the sprite has a nine-slice border.</summary>
    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>Alpha (0..1) at a point of the region given as fractions (0..1) of its width and height.</summary>
    public float GetAlphaAt(float u, float v)
    {
        var x = (int)MathF.Floor(Rect.X + Math.Clamp(u, 0, 0.9999f) * Rect.Width);
        var y = (int)MathF.Floor(Rect.Y + Math.Clamp(v, 0, 0.9999f) * Rect.Height);
        return Texture.GetAlpha(x, y);
    }
}

/// <summary>Sprites packed into one texture, found by name.</summary>
public sealed class SpriteAtlas : Asset
{
    private readonly Dictionary<string, Sprite> _sprites = new();

    /// <summary>Adds a sprite under its name.</summary>
    public void Add(Sprite sprite) => _sprites[sprite.Name] = sprite;

    /// <summary>The sprite with a name, or none.</summary>
    public Sprite? GetSprite(string name) => _sprites.GetValueOrDefault(name);

    /// <summary>All sprites.</summary>
    public IReadOnlyCollection<Sprite> Sprites => _sprites.Values;
}

/// <summary>A font file's bytes (TrueType/OpenType); the renderer builds its glyph cache from them.</summary>
public sealed class FontAsset : Asset
{
    /// <summary>Creates a font asset.</summary>
    public FontAsset(byte[] data) => Data = data;

    /// <summary>The font file.</summary>
    public byte[] Data { get; }
}

/// <summary>Sound samples: interleaved floats in -1..1.</summary>
public sealed class AudioClip : Asset
{
    /// <summary>Creates a clip.</summary>
    public AudioClip(float[] samples, int channels, int frequency)
    {
        Samples = samples; Channels = Math.Max(1, channels); Frequency = Math.Max(1, frequency);
    }

    /// <summary>Interleaved samples.</summary>
    public float[] Samples { get; }

    /// <summary>Channel count.</summary>
    public int Channels { get; }

    /// <summary>Samples per second per channel.</summary>
    public int Frequency { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)(Channels * Frequency);
}
