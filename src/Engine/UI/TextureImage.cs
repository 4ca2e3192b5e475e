using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Mathematics;
using Velmarsh.Engine.Rendering;

namespace Velmarsh.Engine.UI;

/// <summary>Draws a region of a texture given by <see cref="UvRect"/> (normalised, Y up).</summary>
public sealed class TextureImage : Graphic
{
    private Texture? _texture;
    private Rect _uvRect = new(0, 0, 1, 1);

    /// <summary>The texture drawn (none = plain colour).</summary>
    public Texture? Texture { get => _texture; set { if (_texture == value) return; _texture = value; SetVisualDirty(); } }

    /// <summary>Region of the texture, normalised with Y up.</summary>
    public Rect UvRect { get => _uvRect; set { if (_uvRect == value) return; _uvRect = value; SetVisualDirty(); } }

    /// <inheritdoc />
    protected internal override void Populate(DrawContext context) => context.AddRect(_texture, RectTransform.Rect, _uvRect, Color);
}
