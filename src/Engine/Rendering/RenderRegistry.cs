using System.Runtime.CompilerServices;
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Engine.Rendering;

/// <summary>Enabled cameras, canvases and world renderers of a world, kept so drawing need not scan every object.</summary>
internal sealed class RenderRegistry
{
    private static readonly ConditionalWeakTable<World, RenderRegistry> Table = new();

    public static RenderRegistry Of(World world) => Table.GetValue(world, _ => new RenderRegistry());

    public readonly List<Camera> Cameras = new();
    public readonly List<Component> Canvases = new();
    public readonly List<IWorldRenderer> WorldRenderers = new();

    public static void Add<T>(List<T> list, T item) { if (!list.Contains(item)) list.Add(item); }
}

/// <summary>Something drawn in world space through cameras (sprites, world text).</summary>
public interface IWorldRenderer
{
    /// <summary>The component itself.</summary>
    Component Component { get; }

    /// <summary>Sorting layer name.</summary>
    string SortingLayerName { get; }

    /// <summary>Order within the sorting layer (higher draws later).</summary>
    int SortingOrder { get; }

    /// <summary>Adds the renderer's items seen through <paramref name="camera"/>.</summary>
    void Draw(DrawContext context, Camera camera);
}
