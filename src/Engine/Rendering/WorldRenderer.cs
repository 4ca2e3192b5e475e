using Velmarsh.Engine.Mathematics;
using Velmarsh.Engine.Scenes;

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
