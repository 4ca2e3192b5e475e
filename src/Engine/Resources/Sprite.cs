using System.Numerics;
using Velmarsh.Engine.Mathematics;

namespace Velmarsh.Engine.Resources;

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
