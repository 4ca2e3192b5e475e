using System.Numerics;
using Velmarsh.Engine.Mathematics;
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Engine.Rendering;

/// <summary>What a camera clears its viewport to before drawing.</summary>
public enum CameraClearMode
{
    /// <summary>Fill with <see cref="Camera.ClearColor"/>.</summary>
    Fill,
    /// <summary>Keep what earlier cameras drew (only depth is cleared).</summary>
    Keep,
    /// <summary>Clear nothing.</summary>
    Nothing,
}

/// <summary>
/// An orthographic 2D camera. The orthographic size is half the visible world height in world
/// units; at the 1080 × 1920 reference a unit is 100 pixels, so 9.6 shows the full reference height.
/// Cameras draw in ascending <see cref="Depth"/>; each sees the layers in its <see cref="VisibleLayers"/>
/// and may pass its image through <see cref="IImageEffect"/>s (its own list, then effect components
/// on the same object).
/// </summary>
public sealed class Camera : Component
{
    private float _orthographicSize = 9.6f;
    private int _cullingMask = -1;
    private CameraClearMode _clearFlags = CameraClearMode.Fill;
    private Color _background = Color.Black;
    private float _depth;
    private Rect _viewportRect = new(0, 0, 1, 1);

    /// <summary>Half the visible world height, in world units.</summary>
    public float OrthographicSize { get => _orthographicSize; set => Set(ref _orthographicSize, value); }

    /// <summary>Bit mask of the render layers this camera draws (see <see cref="Layers"/>).</summary>
    public int VisibleLayers { get => _cullingMask; set => Set(ref _cullingMask, value); }

    /// <summary>How the viewport is cleared before drawing.</summary>
    public CameraClearMode ClearMode { get => _clearFlags; set => Set(ref _clearFlags, value); }

    /// <summary>Clear colour.</summary>
    public Color ClearColor { get => _background; set => Set(ref _background, value); }

    /// <summary>Draw order among cameras (lower first).</summary>
    public float Depth { get => _depth; set => Set(ref _depth, value); }

    /// <summary>Part of the screen viewport drawn into, as fractions (0..1, Y up).</summary>
    public Rect ViewportRect { get => _viewportRect; set => Set(ref _viewportRect, value); }

    /// <summary>Marks the game's main camera (see <see cref="Main"/>).</summary>
    public bool IsMain { get; set; }

    /// <summary>Effects added by code, applied before effect components on the camera's object.</summary>
    public List<IImageEffect> ImageEffects { get; } = new();

    /// <summary>The enabled camera marked <see cref="IsMain"/>, else the enabled camera of lowest depth, or none.</summary>
    public static Camera? Main => World.CurrentOrNull is { } world ? MainOf(world) : null;

    /// <summary>The main camera of a world: the enabled camera marked <see cref="IsMain"/>, else the enabled camera of lowest depth, or none.</summary>
    public static Camera? MainOf(World world)
    {
        Camera? best = null;
        foreach (var c in RenderRegistry.Of(world).Cameras)
        {
            if (!c.IsActiveAndEnabled) continue;
            if (c.IsMain) return c;
            if (best == null || c.Depth < best.Depth) best = c;
        }
        return best;
    }

    /// <summary>Enabled cameras of the current world in draw order.</summary>
    public static IReadOnlyList<Camera> AllCameras(World world)
    {
        var list = RenderRegistry.Of(world).Cameras.Where(c => c.IsActiveAndEnabled).ToList();
        list.Sort((a, b) => a.Depth.CompareTo(b.Depth));
        return list;
    }

    /// <summary>Whether the camera draws objects on a layer.</summary>
    public bool SeesLayer(int layer) => layer is >= 0 and < 32 && (_cullingMask & (1 << layer)) != 0;

    /// <summary>The camera's viewport in back-buffer pixels.</summary>
    public Rect PixelRect
    {
        get
        {
            var vp = ScreenMapping.For(SceneObject.World).Viewport;
            return new Rect(vp.X + _viewportRect.X * vp.Width, vp.Y + _viewportRect.Y * vp.Height,
                _viewportRect.Width * vp.Width, _viewportRect.Height * vp.Height);
        }
    }

    /// <summary>Back-buffer pixels per world unit.</summary>
    public float PixelsPerUnit => PixelRect.Height / (2f * MathF.Max(1e-6f, _orthographicSize));

    /// <summary>World to back-buffer pixels (Y up); the camera looks down -Z from its position.</summary>
    public Matrix4x4 WorldToScreenMatrix
    {
        get
        {
            Matrix4x4.Invert(Transform.WorldMatrix, out var view);
            var r = PixelRect;
            var ppu = PixelsPerUnit;
            return view * Matrix4x4.CreateScale(ppu, ppu, 1) * Matrix4x4.CreateTranslation(r.Center.X, r.Center.Y, 0);
        }
    }

    /// <summary>A world point in back-buffer pixels.</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        var p = Vector3.Transform(world, WorldToScreenMatrix);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A back-buffer point on the camera's plane in world space (z = the camera's z).</summary>
    public Vector3 ScreenToWorld(Vector2 screen)
    {
        Matrix4x4.Invert(WorldToScreenMatrix, out var inv);
        return Vector3.Transform(new Vector3(screen, 0), inv);
    }

    /// <summary>Effects in the order they apply: <see cref="ImageEffects"/>, then enabled effect components.</summary>
    public List<IImageEffect> GetActiveEffects()
    {
        var list = new List<IImageEffect>(ImageEffects);
        foreach (var c in SceneObject.Components)
            if (c is IImageEffect e && c.IsActiveAndEnabled && !list.Contains(e)) list.Add(e);
        return list;
    }

    /// <inheritdoc />
    protected internal override void OnEnabled() { RenderRegistry.Add(RenderRegistry.Of(SceneObject.World).Cameras, this); SceneObject.World.MarkVisualChange(); }

    /// <inheritdoc />
    protected internal override void OnDisabled() { RenderRegistry.Of(SceneObject.World).Cameras.Remove(this); SceneObject.World.MarkVisualChange(); }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SceneObject?.World.MarkVisualChange();
    }
}
