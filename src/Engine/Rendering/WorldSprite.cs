using System.Numerics;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Mathematics;

namespace Velmarsh.Engine.Rendering;

/// <summary>
/// A sprite in the world, at the object's transform, around the sprite's pivot. Its drawn size is
/// the sprite's native size (pixels ÷ pixels per unit) unless <see cref="Size"/> is set.
/// </summary>
public sealed class WorldSprite : WorldRenderer
{
    private Sprite? _sprite;
    private Vector2? _size;
    private bool _flipX, _flipY;

    /// <summary>The sprite drawn.</summary>
    public Sprite? Sprite { get => _sprite; set => Set(ref _sprite, value); }

    /// <summary>Drawn size in world units (setting it overrides the native size).</summary>
    public Vector2 Size
    {
        get => _size ?? NativeSize;
        set => Set(ref _size, value);
    }

    /// <summary>Sprite size in world units.</summary>
    public Vector2 NativeSize => _sprite == null ? Vector2.Zero : _sprite.Rect.Size / _sprite.PixelsPerUnit;

    /// <summary>Mirror horizontally.</summary>
    public bool FlipX { get => _flipX; set => Set(ref _flipX, value); }

    /// <summary>Mirror vertically.</summary>
    public bool FlipY { get => _flipY; set => Set(ref _flipY, value); }

    /// <inheritdoc />
    public override void Draw(DrawContext context, Camera camera)
    {
        if (_sprite == null) return;
        var size = Size;
        var local = new Rect(-_sprite.Pivot.X * size.X, -_sprite.Pivot.Y * size.Y, size.X, size.Y);
        var uv = DrawContext.SpriteUv(_sprite, new Rect(0, 0, 1, 1));
        if (_flipX) uv = new Rect(uv.XMax, uv.Y, -uv.Width, uv.Height);
        if (_flipY) uv = new Rect(uv.X, uv.YMax, uv.Width, -uv.Height);
        context.AddRect(_sprite.Texture, local, uv, Color);
    }
}
