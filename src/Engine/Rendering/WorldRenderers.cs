using System.Numerics;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Mathematics;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.Text;

namespace Velmarsh.Engine.Rendering;

/// <summary>Base of world-space renderers: sorting, colour, registration with the world.</summary>
public abstract class WorldRenderer : Component, IWorldRenderer
{
    private string _sortingLayer = "Default";
    private int _sortingOrder;
    private Color _color = Color.White;

    Component IWorldRenderer.Component => this;

    /// <summary>Sorting layer name.</summary>
    public string SortingLayerName { get => _sortingLayer; set => Set(ref _sortingLayer, value ?? "Default"); }

    /// <summary>Order within the sorting layer (higher draws later).</summary>
    public int SortingOrder { get => _sortingOrder; set => Set(ref _sortingOrder, value); }

    /// <summary>Tint and opacity.</summary>
    public Color Color { get => _color; set => Set(ref _color, value); }

    /// <inheritdoc />
    public abstract void Draw(DrawContext context, Camera camera);

    /// <summary>Sets a field and marks a redraw when it changed.</summary>
    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SceneObject?.World.MarkVisualChange();
    }

    /// <inheritdoc />
    protected internal override void OnEnabled() { RenderRegistry.Add(RenderRegistry.Of(SceneObject.World).WorldRenderers, this); SceneObject.World.MarkVisualChange(); }

    /// <inheritdoc />
    protected internal override void OnDisabled() { RenderRegistry.Of(SceneObject.World).WorldRenderers.Remove(this); SceneObject.World.MarkVisualChange(); }
}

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

/// <summary>
/// Text in the world (sizes in world units) with rich-text tags; &lt;sprite=N&gt; draws sprite N of
/// <see cref="SpriteSheet"/> inline. The text box is placed around the object by <see cref="Alignment"/>;
/// with <see cref="Width"/> 0 lines do not wrap.
/// </summary>
public sealed class WorldText : WorldRenderer
{
    private string _value = "";
    private FontAsset? _font;
    private float _fontSize = 0.36f;
    private TextAnchor _alignment = TextAnchor.MiddleCenter;
    private float _width;
    private float _lineSpacing = 1f;
    private SpriteSheet? _sheet;

    /// <summary>The text with rich-text tags.</summary>
    public string Value { get => _value; set => Set(ref _value, value ?? ""); }

    /// <summary>Font (none = default).</summary>
    public FontAsset? Font { get => _font; set => Set(ref _font, value); }

    /// <summary>Font size in world units.</summary>
    public float FontSize { get => _fontSize; set => Set(ref _fontSize, value); }

    /// <summary>Where the object's position sits on the text box.</summary>
    public TextAnchor Alignment { get => _alignment; set => Set(ref _alignment, value); }

    /// <summary>Wrap width in world units (0 = no wrapping).</summary>
    public float Width { get => _width; set => Set(ref _width, value); }

    /// <summary>Line height multiplier.</summary>
    public float LineSpacing { get => _lineSpacing; set => Set(ref _lineSpacing, value); }

    /// <summary>Sprites for &lt;sprite=N&gt; tags.</summary>
    public SpriteSheet? SpriteSheet { get => _sheet; set => Set(ref _sheet, value); }

    /// <summary>The current layout.</summary>
    public TextLayoutResult GetLayout() => TextLayout.Layout(_value, new TextSettings
    {
        Font = _font, FontSize = _fontSize, Alignment = _alignment, Wrap = _width > 0, Width = _width,
        LineSpacing = _lineSpacing, SpriteAspect = _sheet == null ? null : _sheet.Aspect,
    }, TextMeasurers.Current);

    /// <inheritdoc />
    public override void Draw(DrawContext context, Camera camera)
    {
        if (_value.Length == 0) return;
        var layout = GetLayout();
        var w = _width > 0 ? _width : layout.Width;
        var h = layout.Height;
        var (hx, vy) = TextLayout.Split(_alignment);
        var box = new Rect(-w * hx / 2f, -h * (2 - vy) / 2f, w, h);
        var boxed = TextLayout.Layout(_value, new TextSettings
        {
            Font = _font, FontSize = _fontSize, Alignment = _alignment, Wrap = _width > 0, Width = w, Height = h,
            LineSpacing = _lineSpacing, SpriteAspect = _sheet == null ? null : _sheet.Aspect,
        }, TextMeasurers.Current);
        TextDrawing.Emit(context, boxed, box, _font, Color, _sheet, TextMeasurers.Current);
    }
}
