using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Mathematics;
using Velmarsh.Engine.Text;

namespace Velmarsh.Engine.Rendering;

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
