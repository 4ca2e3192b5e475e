using System.Numerics;
using Velmarsh.Engine.Mathematics;
using Velmarsh.Engine.Rendering;
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Engine.UI;

/// <summary>How a root canvas is drawn.</summary>
public enum RenderMode
{
    /// <summary>Over everything, after all cameras.</summary>
    Overlay,
    /// <summary>In the pass of <see cref="Canvas.WorldCamera"/>, culled by its layer mask (overlay when there is no camera).</summary>
    ThroughCamera,
    /// <summary>
    /// In the pass of the world's main camera, whichever that is now (see <see cref="Camera.MainOf"/>),
    /// so it is drawn with the camera's backdrop and image effects; overlay while there is none.
    /// </summary>
    ThroughMainCamera,
}

/// <summary>
/// The root of a UI tree. A root canvas (one with no enabled canvas above it) covers the screen
/// viewport: its rect is the viewport size divided by the scale factor (see <see cref="CanvasScaler"/>),
/// and its transform maps canvas units to back-buffer pixels, so world positions of UI elements are
/// back-buffer pixels. A nested canvas with <see cref="OverrideSorting"/> draws by its own sorting
/// layer and order among all canvases; without it, it draws as part of its parent canvas.
/// </summary>
[NeedsComponent(typeof(RectTransform))]
public sealed class Canvas : Component
{
    private RenderMode _renderMode;
    private Camera? _worldCamera;
    private float _planeDistance = 100f;
    private string _sortingLayerName = "Default";
    private int _sortingOrder;
    private bool _overrideSorting;
    private bool _pixelPerfect;

    /// <summary>Render mode (root canvases only; nested canvases follow their root).</summary>
    public RenderMode RenderMode { get => _renderMode; set => Set(ref _renderMode, value); }

    /// <summary>Camera of a <see cref="RenderMode.ThroughCamera"/> canvas.</summary>
    public Camera? WorldCamera { get => _worldCamera; set => Set(ref _worldCamera, value); }

    /// <summary>Distance of the canvas plane in front of its camera (kept for templates; drawing is 2D).</summary>
    public float CameraDistance { get => _planeDistance; set => Set(ref _planeDistance, value); }

    /// <summary>Sorting layer name (see <see cref="SortingLayers"/>).</summary>
    public string SortingLayerName { get => _sortingLayerName; set => Set(ref _sortingLayerName, value ?? "Default"); }

    /// <summary>Order within the sorting layer: higher draws on top.</summary>
    public int SortingOrder { get => _sortingOrder; set => Set(ref _sortingOrder, value); }

    /// <summary>A nested canvas sorts by its own layer and order.</summary>
    public bool OverrideSorting { get => _overrideSorting; set => Set(ref _overrideSorting, value); }

    /// <summary>Round unrotated quads and text to whole pixels.</summary>
    public bool PixelPerfect { get => _pixelPerfect; set => Set(ref _pixelPerfect, value); }

    /// <summary>The canvas's rect transform.</summary>
    public RectTransform RectTransform => SceneObject.RectTransform ?? throw new InvalidOperationException($"Canvas '{Name}' needs a rect transform.");

    /// <summary>True when no enabled canvas lies above this one.</summary>
    public bool IsRootCanvas => FindParentCanvas() == null;

    /// <summary>The topmost enabled canvas of this tree (itself for a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            for (var p = FindParentCanvas(); p != null; p = p.FindParentCanvas()) c = p;
            return c;
        }
    }

    /// <summary>The canvas whose sorting this canvas's graphics use: itself when root or overriding, else its parent's.</summary>
    public Canvas SortingCanvas
    {
        get
        {
            var c = this;
            while (!c._overrideSorting && c.FindParentCanvas() is { } p) c = p;
            return c;
        }
    }

    /// <summary>Draw position of the sorting layer.</summary>
    public int SortingLayerValue => SortingLayers.ValueOf(_sortingLayerName);

    /// <summary>Canvas units to back-buffer pixels (of the root canvas).</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The camera the canvas tree is drawn through, or none when drawn as overlay.</summary>
    public Camera? DrawCamera
    {
        get
        {
            var root = RootCanvas;
            return root._renderMode switch
            {
                RenderMode.ThroughCamera => root._worldCamera is { IsActiveAndEnabled: true } cam ? cam : null,
                RenderMode.ThroughMainCamera => Camera.MainOf(SceneObject.World),
                _ => null,
            };
        }
    }

    /// <summary>False when the tree's camera does not see the sorting canvas's layer (it is neither drawn nor hit).</summary>
    public bool IsVisible
    {
        get
        {
            if (!IsActiveAndEnabled) return false;
            var cam = DrawCamera;
            return cam == null || cam.SeesLayer(SortingCanvas.SceneObject.Layer);
        }
    }

    /// <summary>The nearest enabled canvas above this one, or none.</summary>
    private Canvas? FindParentCanvas()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<Canvas>();
            if (c is { IsActiveAndEnabled: true }) return c;
        }
        return null;
    }

    /// <summary>The nearest enabled canvas on an object or its parents.</summary>
    public static Canvas? Of(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
        {
            var c = p.SceneObject.GetComponent<Canvas>();
            if (c is { IsActiveAndEnabled: true }) return c;
        }
        return null;
    }

    /// <summary>
    /// Places a root canvas over the viewport: size = viewport / scale factor, transform from canvas
    /// units to back-buffer pixels. Values are only written when they change (no redraw when idle).
    /// </summary>
    public void UpdatePlacement()
    {
        if (!IsRootCanvas || SceneObject.RectTransform is not { } rt) return;
        var vp = ScreenMapping.For(SceneObject.World).Viewport;
        var scaler = SceneObject.GetComponent<CanvasScaler>();
        var scale = scaler is { Enabled: true } ? scaler.GetScaleFactor(vp.Size) : 1f;
        if (!(scale > 0) || float.IsInfinity(scale)) scale = 1f;
        ScaleFactor = scale;
        var size = vp.Size / scale;
        var half = new Vector2(0.5f, 0.5f);
        if (rt.RootSize != size) rt.RootSize = size;
        if (rt.AnchorMin != half) rt.AnchorMin = half;
        if (rt.AnchorMax != half) rt.AnchorMax = half;
        if (rt.Pivot != half) rt.Pivot = half;
        if (rt.SizeDelta != size) rt.SizeDelta = size;
        var scale3 = new Vector3(scale, scale, 1);
        if (rt.LocalScale != scale3) rt.LocalScale = scale3;
        if (rt.LocalRotation != Quaternion.Identity) rt.LocalRotation = Quaternion.Identity;
        var centre = new Vector3(vp.Center, 0);
        if (Vector3.DistanceSquared(rt.Position, centre) > 1e-8f) rt.Position = centre;
    }

    /// <summary>Canvas size in canvas units (the root's rect size).</summary>
    public Vector2 Size => RectTransform.Size;

    /// <inheritdoc />
    protected internal override void OnEnabled()
    {
        RenderRegistry.Add(RenderRegistry.Of(SceneObject.World).Canvases, this);
        SceneObject.World.GetOrAddSystem<LayoutSystem>();
        UpdatePlacement();
    }

    /// <inheritdoc />
    protected internal override void OnDisabled() => RenderRegistry.Of(SceneObject.World).Canvases.Remove(this);

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SceneObject?.World.MarkVisualChange();
    }
}
