using System.Numerics;
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Engine.UI;

/// <summary>How a canvas scaler picks the scale factor.</summary>
public enum CanvasScaleMode
{
    /// <summary>A fixed <see cref="CanvasScaler.ScaleFactor"/>.</summary>
    FixedScale,
    /// <summary>Scale with the screen against <see cref="CanvasScaler.ReferenceResolution"/>.</summary>
    FitReference,
}

/// <summary>How the screen is matched against the reference resolution.</summary>
public enum MatchMode
{
    /// <summary>Blend between matching width (0) and height (1) by <see cref="CanvasScaler.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,
    /// <summary>The canvas never gets smaller than the reference (smaller of the two ratios).</summary>
    Expand,
    /// <summary>The canvas never gets larger than the reference (larger of the two ratios).</summary>
    Shrink,
}

/// <summary>Sets the scale factor of the root canvas on the same object; the canvas size is the screen size divided by it.</summary>
public sealed class CanvasScaler : Component
{
    private CanvasScaleMode _mode = CanvasScaleMode.FitReference;
    private Vector2 _reference = new(1080, 1920);
    private MatchMode _matchMode = MatchMode.MatchWidthOrHeight;
    private float _match;
    private float _scaleFactor = 1f;

    /// <summary>Scale mode.</summary>
    public CanvasScaleMode ScaleMode { get => _mode; set => Set(ref _mode, value); }

    /// <summary>Resolution the UI is laid out for.</summary>
    public Vector2 ReferenceResolution { get => _reference; set => Set(ref _reference, value); }

    /// <summary>How width and height are matched.</summary>
    public MatchMode MatchMode { get => _matchMode; set => Set(ref _matchMode, value); }

    /// <summary>0 = match width, 1 = match height, in between = blend (in log2 space).</summary>
    public float MatchWidthOrHeight { get => _match; set => Set(ref _match, Math.Clamp(value, 0f, 1f)); }

    /// <summary>Scale factor in <see cref="CanvasScaleMode.FixedScale"/> mode.</summary>
    public float ScaleFactor { get => _scaleFactor; set => Set(ref _scaleFactor, value); }

    /// <summary>Sprite pixels per canvas unit at a sprite's 100 pixels per unit (sliced borders use it).</summary>
    public float ReferencePixelsPerUnit { get; set; } = 100f;

    /// <summary>The scale factor for a screen (viewport) size.</summary>
    public float GetScaleFactor(Vector2 screen) =>
        _mode == CanvasScaleMode.FixedScale ? _scaleFactor : ComputeScale(screen, _reference, _matchMode, _match);

    /// <summary>
    /// Scale factor of a screen against a reference: for match width/height,
    /// 2^lerp(log2(w / refW), log2(h / refH), match).
    /// </summary>
    public static float ComputeScale(Vector2 screen, Vector2 reference, MatchMode mode, float match)
    {
        if (reference.X <= 0 || reference.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        var rx = screen.X / reference.X;
        var ry = screen.Y / reference.Y;
        switch (mode)
        {
            case MatchMode.Expand: return MathF.Min(rx, ry);
            case MatchMode.Shrink: return MathF.Max(rx, ry);
            default:
                var logW = MathF.Log2(rx);
                var logH = MathF.Log2(ry);
                var m = Math.Clamp(match, 0f, 1f);
                return MathF.Pow(2f, logW + (logH - logW) * m);
        }
    }

    /// <inheritdoc />
    protected internal override void OnEnabled() => SceneObject.GetComponent<Canvas>()?.UpdatePlacement();

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        if (SceneObject == null) return;
        SceneObject.World.MarkVisualChange();
        if (SceneObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true } c) c.UpdatePlacement();
    }
}
