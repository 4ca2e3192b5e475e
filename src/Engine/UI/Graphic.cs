using System.Numerics;
using Velmarsh.Engine.Mathematics;
using Velmarsh.Engine.Rendering;
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Engine.UI;

/// <summary>
/// Base of everything drawn on a canvas: a colour (with alpha) and whether the pointer can hit it.
/// A graphic fills its rect transform; subclasses add their items in <see cref="Populate"/>, in the
/// rect's own space (origin at the pivot, canvas units).
/// </summary>
[NeedsComponent(typeof(RectTransform))]
public abstract class Graphic : Component, Tweening.IColorTarget
{
    private Color _color = Color.White;
    private bool _raycastTarget = true;
    private float _pulsePeriod;

    /// <summary>Tint and opacity.</summary>
    public Color Color
    {
        get => _color;
        set { if (_color == value) return; _color = value; SetVisualDirty(); }
    }

    /// <summary>
    /// Seconds of one slow breath of the graphic's opacity, drawn by the backend from the engine
    /// clock (0: steady). The world does not change while it breathes, so a window may redraw just
    /// the graphic's area now and then instead of the whole screen.
    /// </summary>
    public float PulsePeriod
    {
        get => _pulsePeriod;
        set { value = float.IsFinite(value) ? Math.Max(0f, value) : 0f; if (_pulsePeriod == value) return; _pulsePeriod = value; SetVisualDirty(); }
    }

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set => _raycastTarget = value;
    }

    /// <summary>The graphic's rect transform.</summary>
    public RectTransform RectTransform =>
        SceneObject.RectTransform ?? throw new InvalidOperationException($"Graphic '{Name}' needs a rect transform.");

    /// <summary>The nearest enabled canvas on this object or above, or none.</summary>
    public Canvas? Canvas => Canvas.Of(Transform);

    /// <summary>
    /// Whether a back-buffer point (origin lower-left, Y up) hits this graphic: it is active, a raycast
    /// target, its canvas is drawn, no canvas group above blocks raycasts, the point lies inside its
    /// (possibly rotated) rect and inside every mask above it, and <see cref="IsRaycastLocationValid"/>
    /// accepts it. Screen-space canvases live in back-buffer pixels, so <paramref name="camera"/> is
    /// only informative.
    /// </summary>
    public virtual bool HitTest(Vector2 screenPoint, Camera? camera = null)
    {
        if (!IsActiveAndEnabled || !_raycastTarget || SceneObject.RectTransform is not { } rt) return false;
        if (Canvas is not { IsVisible: true }) return false;
        if (!CanvasGroup.AllowsRaycasts(Transform)) return false;
        var local = rt.WorldToLocal(screenPoint);
        if (!rt.Rect.Contains(local)) return false;
        if (!InsideMasks(screenPoint)) return false;
        return IsRaycastLocationValid(local);
    }

    /// <summary>A final test on a point in the rect's own space (an image checks its sprite's alpha here).</summary>
    protected virtual bool IsRaycastLocationValid(Vector2 localPoint) => true;

    /// <summary>Adds the graphic's items; the context maps the rect's own space to pixels.</summary>
    protected internal abstract void Populate(DrawContext context);

    /// <summary>Marks that the graphic looks different (redraw) and that its layout may have changed.</summary>
    protected void SetVisualDirty()
    {
        if (SceneObject == null) return;
        SceneObject.World.MarkVisualChange();
        LayoutUpdater.MarkDirty(SceneObject.World);
    }

    private bool InsideMasks(Vector2 screenPoint)
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
                if (c is IClipper { IsClipping: true } clipper && !clipper.ClipContains(screenPoint)) return false;
            if (t.SceneObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true, IsRootCanvas: true }) break;
        }
        return true;
    }

    /// <inheritdoc />
    protected internal override void OnEnabled() => SetVisualDirty();

    /// <inheritdoc />
    protected internal override void OnDisabled() => SetVisualDirty();
}
