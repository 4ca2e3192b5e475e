using System.Numerics;
using Velmarsh.Engine.Resources;

namespace Velmarsh.Engine.Skeletons;

/// <summary>
/// A sprite shown in a slot: a rectangle of <see cref="Width"/> × <see cref="Height"/> skeleton
/// units around the sprite's pivot, placed at an offset, rotation and scale on the slot's bone.
/// </summary>
public sealed class SpriteAttachment
{
    /// <summary>Creates an attachment showing a sprite.</summary>
    public SpriteAttachment(string name, Sprite sprite)
    {
        Name = name;
        Sprite = sprite;
        Width = sprite.Rect.Width;
        Height = sprite.Rect.Height;
        var t = sprite.Texture;
        var r = sprite.Rect;
        // Sprite rectangles are stored Y up; draw items want V = 0 at the top row.
        float u0 = r.X / t.Width, u1 = r.XMax / t.Width, vTop = 1f - r.YMax / t.Height, vBottom = 1f - r.Y / t.Height;
        Uv0 = new Vector2(u0, vBottom); Uv1 = new Vector2(u0, vTop); Uv2 = new Vector2(u1, vTop); Uv3 = new Vector2(u1, vBottom);
    }

    /// <summary>Name, unique in its slot.</summary>
    public string Name { get; }

    /// <summary>The sprite drawn.</summary>
    public Sprite Sprite { get; }

    /// <summary>Offset from the bone along its X axis.</summary>
    public float X { get; init; }

    /// <summary>Offset from the bone along its Y axis.</summary>
    public float Y { get; init; }

    /// <summary>Rotation on the bone in degrees, counter-clockwise.</summary>
    public float Rotation { get; init; }

    /// <summary>Horizontal scale.</summary>
    public float ScaleX { get; init; } = 1f;

    /// <summary>Vertical scale.</summary>
    public float ScaleY { get; init; } = 1f;

    /// <summary>Drawn width in skeleton units (the sprite's pixel width unless the file says otherwise).</summary>
    public float Width { get; init; }

    /// <summary>Drawn height in skeleton units.</summary>
    public float Height { get; init; }

    // Texture coordinates of the corners lower-left, upper-left, upper-right, lower-right.
    internal Vector2 Uv0 { get; }
    internal Vector2 Uv1 { get; }
    internal Vector2 Uv2 { get; }
    internal Vector2 Uv3 { get; }

    /// <summary>
    /// The four corners (lower-left, upper-left, upper-right, lower-right) in the bone's space.
    /// </summary>
    public void Corners(out Vector2 c0, out Vector2 c1, out Vector2 c2, out Vector2 c3)
    {
        var c = _corners ??= ComputeCorners();
        c0 = c[0]; c1 = c[1]; c2 = c[2]; c3 = c[3];
    }

    private Vector2[]? _corners; // the placement never changes once the attachment is read

    private Vector2[] ComputeCorners()
    {
        var pivot = Sprite.Pivot;
        float left = -pivot.X * Width * ScaleX, right = (1 - pivot.X) * Width * ScaleX;
        float bottom = -pivot.Y * Height * ScaleY, top = (1 - pivot.Y) * Height * ScaleY;
        var rad = Rotation * MathF.PI / 180f;
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        Vector2 P(float x, float y) => new(X + x * cos - y * sin, Y + x * sin + y * cos);
        return new[] { P(left, bottom), P(left, top), P(right, top), P(right, bottom) };
    }
}
