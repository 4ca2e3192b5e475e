using System.Numerics;
using Velmarsh.Engine.Mathematics;
using Velmarsh.Engine.Rendering;
using Velmarsh.Engine.Resources;

namespace Velmarsh.Engine.UI;

/// <summary>How an image fills its rect.</summary>
public enum ImageType
{
    /// <summary>The whole sprite stretched over the rect.</summary>
    Simple,
    /// <summary>Nine slices: corners keep their size, edges and centre stretch (from the sprite border).</summary>
    Sliced,
    /// <summary>Only a part, given by <see cref="Image.FillLevel"/> along <see cref="Image.FillDirection"/>.</summary>
    Filled,
}

/// <summary>Direction a filled image fills in.</summary>
public enum FillDirection
{
    /// <summary>Left to right (origin 0) or right to left (origin 1).</summary>
    Horizontal,
    /// <summary>Bottom to top (origin 0) or top to bottom (origin 1).</summary>
    Vertical,
}

/// <summary>
/// Draws a sprite (or a plain colour without one). The pointer hits it over its rect or, with an
/// <see cref="MinimumHitAlpha"/> above 0, only where the sprite's alpha reaches it.
/// </summary>
public class Image : Graphic, ILayoutElement
{
    private Sprite? _sprite;
    private ImageType _type;
    private bool _preserveAspect;
    private bool _fillCenter = true;
    private FillDirection _fillMethod;
    private int _fillOrigin;
    private float _fillAmount = 1f;
    private float _ppuMultiplier = 1f;

    /// <summary>The sprite drawn.</summary>
    public Sprite? Sprite { get => _sprite; set { if (_sprite == value) return; _sprite = value; SetVisualDirty(); } }

    /// <summary>How the sprite fills the rect.</summary>
    public ImageType Type { get => _type; set { if (_type == value) return; _type = value; SetVisualDirty(); } }

    /// <summary>Keep the sprite's aspect ratio (simple and filled images), fitted inside the rect at the pivot.</summary>
    public bool KeepAspect { get => _preserveAspect; set { if (_preserveAspect == value) return; _preserveAspect = value; SetVisualDirty(); } }

    /// <summary>Draw the centre slice of a sliced image.</summary>
    public bool DrawCentre { get => _fillCenter; set { if (_fillCenter == value) return; _fillCenter = value; SetVisualDirty(); } }

    /// <summary>Fill direction of a filled image.</summary>
    public FillDirection FillDirection { get => _fillMethod; set { if (_fillMethod == value) return; _fillMethod = value; SetVisualDirty(); } }

    /// <summary>0 = fill from left/bottom, 1 = from right/top.</summary>
    public int FillStart { get => _fillOrigin; set { if (_fillOrigin == value) return; _fillOrigin = value; SetVisualDirty(); } }

    /// <summary>Filled part, 0..1.</summary>
    public float FillLevel
    {
        get => _fillAmount;
        set { var v = Math.Clamp(value, 0f, 1f); if (_fillAmount == v) return; _fillAmount = v; SetVisualDirty(); }
    }

    /// <summary>Divides the sliced border size (larger = thinner borders).</summary>
    public float SliceScale
    {
        get => _ppuMultiplier;
        set { var v = MathF.Max(0.01f, value); if (_ppuMultiplier == v) return; _ppuMultiplier = v; SetVisualDirty(); }
    }

    /// <summary>Minimum sprite alpha (0..1) for a pointer hit; 0 = the whole rect hits.</summary>
    public float MinimumHitAlpha { get; set; }

    /// <summary>Sprite size in canvas units (pixels at 100 pixels per unit).</summary>
    public Vector2 NativeSize => _sprite == null ? Vector2.Zero : _sprite.Rect.Size * (100f / _sprite.PixelsPerUnit);

    // ---- layout --------------------------------------------------------------------------

    /// <inheritdoc />
    public float MinWidth => 0;
    /// <inheritdoc />
    public float MinHeight => 0;
    /// <inheritdoc />
    public float PreferredWidth => _type == ImageType.Sliced ? BorderSize().X + BorderSize().Z : NativeSize.X;
    /// <inheritdoc />
    public float PreferredHeight => _type == ImageType.Sliced ? BorderSize().Y + BorderSize().W : NativeSize.Y;
    /// <inheritdoc />
    public float FlexibleWidth => -1;
    /// <inheritdoc />
    public float FlexibleHeight => -1;

    // ---- drawing -------------------------------------------------------------------------

    /// <inheritdoc />
    protected internal override void Populate(DrawContext context)
    {
        if (SceneObject.GetComponent<Mask>() is { IsActiveAndEnabled: true, DrawMaskGraphic: false }) return;
        var rect = RectTransform.Rect;
        var tex = _sprite?.Texture;
        switch (_type)
        {
            case ImageType.Sliced when _sprite is { HasBorder: true }:
                Slices(rect, out var xs, out var ys, out var us, out var vs);
                for (var j = 0; j < 3; j++)
                for (var i = 0; i < 3; i++)
                {
                    if (i == 1 && j == 1 && !_fillCenter) continue;
                    if (xs[i + 1] - xs[i] <= 0 || ys[j + 1] - ys[j] <= 0) continue;
                    var local = new Rect(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]);
                    var frac = new Rect(us[i], vs[j], us[i + 1] - us[i], vs[j + 1] - vs[j]);
                    context.AddRect(tex, local, DrawContext.SpriteUv(_sprite, frac), Color);
                }
                break;
            case ImageType.Filled:
            {
                var drawn = DrawnRect(rect);
                var frac = FillFraction();
                var part = new Rect(drawn.X + frac.X * drawn.Width, drawn.Y + frac.Y * drawn.Height, frac.Width * drawn.Width, frac.Height * drawn.Height);
                if (part.Width <= 0 || part.Height <= 0) return;
                context.AddRect(tex, part, _sprite == null ? new Rect(0, 0, 1, 1) : DrawContext.SpriteUv(_sprite, frac), Color);
                break;
            }
            default:
                context.AddRect(tex, DrawnRect(rect), _sprite == null ? new Rect(0, 0, 1, 1) : DrawContext.SpriteUv(_sprite, new Rect(0, 0, 1, 1)), Color);
                break;
        }
    }

    /// <inheritdoc />
    protected override bool IsRaycastLocationValid(Vector2 localPoint)
    {
        if (MinimumHitAlpha <= 0 || _sprite == null) return true;
        var rect = RectTransform.Rect;
        float u, v;
        if (_type == ImageType.Sliced && _sprite.HasBorder)
        {
            Slices(rect, out var xs, out var ys, out var us, out var vs);
            u = MapAxis(localPoint.X, xs, us);
            v = MapAxis(localPoint.Y, ys, vs);
        }
        else
        {
            var drawn = DrawnRect(rect);
            if (!drawn.Contains(localPoint)) return false;
            u = (localPoint.X - drawn.X) / drawn.Width;
            v = (localPoint.Y - drawn.Y) / drawn.Height;
            if (_type == ImageType.Filled)
            {
                var f = FillFraction();
                if (u < f.X || u > f.XMax || v < f.Y || v > f.YMax) return false;
            }
        }
        return _sprite.GetAlphaAt(u, v) >= MinimumHitAlpha;
    }

    // Border in canvas units (left, bottom, right, top).
    private Vector4 BorderSize() => _sprite == null ? Vector4.Zero : _sprite.Border * (100f / _sprite.PixelsPerUnit) / _ppuMultiplier;

    // Slice edges in local units (xs, ys) and as fractions of the sprite (us, vs).
    private void Slices(Rect rect, out float[] xs, out float[] ys, out float[] us, out float[] vs)
    {
        var s = _sprite!;
        var b = BorderSize();
        float l = b.X, bo = b.Y, r = b.Z, t = b.W;
        if (l + r > rect.Width && l + r > 0) { var k = rect.Width / (l + r); l *= k; r *= k; }
        if (bo + t > rect.Height && bo + t > 0) { var k = rect.Height / (bo + t); bo *= k; t *= k; }
        xs = new[] { rect.X, rect.X + l, rect.XMax - r, rect.XMax };
        ys = new[] { rect.Y, rect.Y + bo, rect.YMax - t, rect.YMax };
        var w = s.Rect.Width; var h = s.Rect.Height;
        us = new[] { 0f, s.Border.X / w, 1f - s.Border.Z / w, 1f };
        vs = new[] { 0f, s.Border.Y / h, 1f - s.Border.W / h, 1f };
    }

    // Piecewise-linear map of a local coordinate to a sprite fraction through the slice edges.
    private static float MapAxis(float p, float[] pos, float[] frac)
    {
        for (var i = 0; i < 3; i++)
        {
            if (p > pos[i + 1] && i < 2) continue;
            var span = pos[i + 1] - pos[i];
            var t = span <= 0 ? 0 : (p - pos[i]) / span;
            return frac[i] + Math.Clamp(t, 0, 1) * (frac[i + 1] - frac[i]);
        }
        return 1f;
    }

    // The rect actually covered: the whole rect, or the sprite's aspect fitted at the pivot.
    private Rect DrawnRect(Rect rect)
    {
        if (!_preserveAspect || _sprite == null || _type == ImageType.Sliced || rect.Width <= 0 || rect.Height <= 0) return rect;
        var spriteRatio = _sprite.Rect.Width / _sprite.Rect.Height;
        var rectRatio = rect.Width / rect.Height;
        var pivot = RectTransform.Pivot;
        if (spriteRatio > rectRatio)
        {
            var h = rect.Width / spriteRatio;
            return new Rect(rect.X, rect.Y + (rect.Height - h) * pivot.Y, rect.Width, h);
        }
        var w = rect.Height * spriteRatio;
        return new Rect(rect.X + (rect.Width - w) * pivot.X, rect.Y, w, rect.Height);
    }

    // Part of the sprite shown by a filled image, as fractions.
    private Rect FillFraction()
    {
        var a = _fillAmount;
        return _fillMethod == FillDirection.Horizontal
            ? (_fillOrigin == 0 ? new Rect(0, 0, a, 1) : new Rect(1 - a, 0, a, 1))
            : (_fillOrigin == 0 ? new Rect(0, 0, 1, a) : new Rect(0, 1 - a, 1, a));
    }
}
