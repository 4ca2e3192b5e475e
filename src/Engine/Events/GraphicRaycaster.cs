using System.Numerics;
using Velmarsh.Engine.Rendering;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.UI;

namespace Velmarsh.Engine.Events;

/// <summary>
/// Hits on UI graphics, topmost first, in exactly the order the draw list paints them: camera
/// canvases by camera depth under overlay canvases; then sorting layer, sorting order and
/// hierarchy order of the sorting canvases (roots, and nested canvases with override sorting);
/// and within one sorting canvas, hierarchy order of the graphics (a later sibling is on top, a
/// child above its parent). A graphic is hit when its <see cref="Graphic.HitTest"/> accepts the point.
/// </summary>
public sealed class GraphicHitFinder : IPointerRaycaster
{
    /// <inheritdoc />
    public void Raycast(World world, Vector2 screenPosition, List<RaycastHit> into)
    {
        foreach (var g in DrawListBuilder.RaycastAll(world, screenPosition))
            into.Add(new RaycastHit(g.SceneObject, g, screenPosition, into.Count));
    }
}
