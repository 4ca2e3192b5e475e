using Velmarsh.Engine.Mathematics;
using Velmarsh.Engine.Rendering;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Text;

namespace Velmarsh.Engine.UI;

/// <summary>
/// Text drawn in its rect: font, size, colour (from <see cref="Graphic.Color"/>), alignment, wrapping,
/// vertical overflow, line spacing and rich-text tags (colour, bold, italic, size, and inline sprites
/// from <see cref="SpriteSheet"/>). The layout is cached until the text, settings, rect or measurer change.
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    private string _value = "";
    private FontAsset? _font;
    private float _fontSize = 32;
    private FontStyle _style;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private bool _wrap = true;
    private VerticalOverflow _overflow = VerticalOverflow.Truncate;
    private float _lineSpacing = 1f;
    private bool _richText = true;
    private SpriteSheet? _sheet;
    private TextLayoutResult? _cached;
    private TextSettings? _cachedSettings;
    private int _cachedMeasurer = -1;
    private string? _cachedText;

    /// <summary>The text (with rich-text tags when <see cref="RichText"/> is on).</summary>
    public string Value { get => _value; set { value ??= ""; if (_value == value) return; _value = value; SetVisualDirty(); } }

    /// <summary>Font (none = the default font chain).</summary>
    public FontAsset? Font { get => _font; set { if (_font == value) return; _font = value; SetVisualDirty(); } }

    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get => _fontSize; set { if (_fontSize == value) return; _fontSize = value; SetVisualDirty(); } }

    /// <summary>Base style.</summary>
    public FontStyle FontStyle { get => _style; set { if (_style == value) return; _style = value; SetVisualDirty(); } }

    /// <summary>Alignment in the rect.</summary>
    public TextAnchor Alignment { get => _alignment; set { if (_alignment == value) return; _alignment = value; SetVisualDirty(); } }

    /// <summary>Wrap lines at the rect width (off = lines run past it).</summary>
    public bool Wrap { get => _wrap; set { if (_wrap == value) return; _wrap = value; SetVisualDirty(); } }

    /// <summary>Lines below the rect are dropped (truncate) or drawn (overflow).</summary>
    public VerticalOverflow VerticalOverflow { get => _overflow; set { if (_overflow == value) return; _overflow = value; SetVisualDirty(); } }

    /// <summary>Line height multiplier.</summary>
    public float LineSpacing { get => _lineSpacing; set { if (_lineSpacing == value) return; _lineSpacing = value; SetVisualDirty(); } }

    /// <summary>Parse rich-text tags.</summary>
    public bool RichText { get => _richText; set { if (_richText == value) return; _richText = value; SetVisualDirty(); } }

    /// <summary>Sprites for inline &lt;sprite=N&gt; tags.</summary>
    public SpriteSheet? SpriteSheet { get => _sheet; set { if (_sheet == value) return; _sheet = value; SetVisualDirty(); } }

    /// <summary>The layout for the current rect.</summary>
    public TextLayoutResult GetLayout()
    {
        var r = RectTransform.Rect;
        return LayoutFor(r.Width, r.Height, _wrap);
    }

    private TextLayoutResult LayoutFor(float width, float height, bool wrap)
    {
        var settings = new TextSettings
        {
            Font = _font, FontSize = _fontSize, Style = _style, Alignment = _alignment, Wrap = wrap, VerticalOverflow = _overflow,
            LineSpacing = _lineSpacing, RichText = _richText, Width = width, Height = height,
            SpriteAspect = _sheet == null ? null : _sheet.Aspect,
        };
        if (_cached != null && _cachedMeasurer == TextMeasurers.Version && ReferenceEquals(_cachedText, _value) && settings == _cachedSettings) return _cached;
        var layout = TextLayout.Layout(_value, settings, TextMeasurers.Current);
        _cached = layout; _cachedSettings = settings; _cachedText = _value; _cachedMeasurer = TextMeasurers.Version;
        return layout;
    }

    /// <inheritdoc />
    protected internal override void Populate(DrawContext context)
    {
        if (_value.Length == 0) return;
        TextDrawing.Emit(context, GetLayout(), RectTransform.Rect, _font, Color, _sheet, TextMeasurers.Current);
    }

    // ---- layout --------------------------------------------------------------------------

    /// <inheritdoc />
    public float MinWidth => 0;
    /// <inheritdoc />
    public float MinHeight => 0;
    /// <summary>Width of the longest line without wrapping.</summary>
    public float PreferredWidth => Measure(ref _preferredWidth, Settings(0, 0, false), height: false);
    /// <summary>Height of the text wrapped at the current rect width.</summary>
    public float PreferredHeight => Measure(ref _preferredHeight, Settings(RectTransform.Rect.Width, 0, _wrap) with { VerticalOverflow = VerticalOverflow.Overflow }, height: true);

    // Layout asks for preferred sizes on every visible change anywhere on the screen (a line being
    // typed elsewhere): the last answer is kept while the text and its settings stay the same.
    private readonly record struct Measured(string Text, TextSettings Settings, ITextMeasurer Measurer, float Size);
    private Measured _preferredWidth, _preferredHeight;

    private float Measure(ref Measured last, TextSettings settings, bool height)
    {
        var measurer = TextMeasurers.Current;
        if (last.Settings != null && ReferenceEquals(last.Measurer, measurer) && string.Equals(last.Text, _value, StringComparison.Ordinal) && last.Settings.Equals(settings))
            return last.Size;
        var layout = TextLayout.Layout(_value, settings, measurer);
        last = new Measured(_value, settings, measurer, height ? layout.Height : layout.Width);
        return last.Size;
    }
    /// <inheritdoc />
    public float FlexibleWidth => -1;
    /// <inheritdoc />
    public float FlexibleHeight => -1;

    private TextSettings Settings(float w, float h, bool wrap) => new()
    {
        Font = _font, FontSize = _fontSize, Style = _style, Alignment = TextAnchor.UpperLeft, Wrap = wrap, LineSpacing = _lineSpacing,
        RichText = _richText, Width = w, Height = h, SpriteAspect = _sheet == null ? null : _sheet.Aspect,
    };
}
