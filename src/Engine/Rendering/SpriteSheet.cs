using Velmarsh.Engine.Resources;

namespace Velmarsh.Engine.Rendering;

/// <summary>An ordered list of sprites; inline &lt;sprite=N&gt; tags in world text draw sprite N.</summary>
public sealed class SpriteSheet : Asset
{
    /// <summary>Creates a sheet from sprites in index order.</summary>
    public SpriteSheet(IEnumerable<Sprite>? sprites = null) { if (sprites != null) Sprites.AddRange(sprites); }

    /// <summary>The sprites, by index.</summary>
    public List<Sprite> Sprites { get; } = new();

    /// <summary>Sprite at an index, or none.</summary>
    public Sprite? Get(int index) => index >= 0 && index < Sprites.Count ? Sprites[index] : null;

    /// <summary>Width ÷ height of sprite <paramref name="index"/> (1 when missing).</summary>
    public float Aspect(int index) => Get(index) is { } s && s.Rect.Height > 0 ? s.Rect.Width / s.Rect.Height : 1f;
}
