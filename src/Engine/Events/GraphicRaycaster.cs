using System.Numerics;
using Velmarsh.Engine.Rendering;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.UI;

namespace Velmarsh.Engine.Events;

/// <summary>
/// Hits on UI graphics, topmost first, in the order canvases draw: camera canvases by camera depth
/// under overlay canvases; then sorting layer and sorting order of the sorting canvas (a root
/// canvas, or a nested one with override sorting); then hierarchy order of those canvases; and
/// within one sorting canvas, hierarchy order of the graphics (a later sibling is on top, a child
/// above its parent). A graphic is hit when its <see cref="Graphic.HitTest"/> accepts the point.
/// </summary>
public sealed class GraphicRaycaster : IPointerRaycaster
{
    private readonly List<Group> _groups = new();
    private readonly List<Group> _pool = new();

    /// <inheritdoc />
    public void Raycast(World world, Vector2 screenPosition, List<RaycastHit> into)
    {
        ReleaseGroups();
        var canvases = RenderRegistry.Of(world).Canvases;
        foreach (var c in canvases.ToArray())
        {
            if (c is not Canvas canvas || !canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) continue;
            Walk(canvas.Transform, NewGroup(canvas), screenPosition);
        }
        _groups.Sort(CompareGroupsTopFirst);
        foreach (var g in _groups)
            for (var i = g.Hits.Count - 1; i >= 0; i--)
                into.Add(new RaycastHit(g.Hits[i].SceneObject, g.Hits[i], screenPosition, into.Count));
    }

    private void Walk(Transform t, Group group, Vector2 point)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        foreach (var c in obj.Components)
        {
            if (c is Canvas { IsActiveAndEnabled: true, OverrideSorting: true } nested && !ReferenceEquals(nested, group.Canvas) && !nested.IsRootCanvas)
                group = NewGroup(nested);
        }
        foreach (var c in obj.Components)
            if (c is Graphic g && g.HitTest(point)) group.Hits.Add(g);
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i], group, point);
    }

    private Group NewGroup(Canvas canvas)
    {
        Group g;
        if (_pool.Count > 0) { g = _pool[^1]; _pool.RemoveAt(_pool.Count - 1); }
        else g = new Group();
        g.Canvas = canvas;
        var cam = canvas.DrawCamera;
        g.Overlay = cam == null;
        g.CameraDepth = cam?.Depth ?? 0f;
        g.Layer = canvas.SortingLayerValue;
        g.Order = canvas.SortingOrder;
        _groups.Add(g);
        return g;
    }

    private void ReleaseGroups()
    {
        foreach (var g in _groups) { g.Hits.Clear(); g.Canvas = null!; _pool.Add(g); }
        _groups.Clear();
    }

    private static int CompareGroupsTopFirst(Group a, Group b)
    {
        var c = b.Overlay.CompareTo(a.Overlay);
        if (c == 0 && !a.Overlay) c = b.CameraDepth.CompareTo(a.CameraDepth);
        if (c == 0) c = b.Layer.CompareTo(a.Layer);
        if (c == 0) c = b.Order.CompareTo(a.Order);
        if (c == 0) c = HierarchyOrder.Compare(b.Canvas.Transform, a.Canvas.Transform);
        return c;
    }

    private sealed class Group
    {
        public Canvas Canvas = null!;
        public bool Overlay;
        public float CameraDepth;
        public int Layer;
        public int Order;
        public readonly List<Graphic> Hits = new();
    }
}

/// <summary>Order of objects in the hierarchy as drawn: scene order, then depth first (parent before children, siblings in order).</summary>
public static class HierarchyOrder
{
    /// <summary>Negative when <paramref name="a"/> comes before <paramref name="b"/> (is drawn earlier).</summary>
    public static int Compare(Transform a, Transform b)
    {
        if (ReferenceEquals(a, b)) return 0;
        var pa = Path(a);
        var pb = Path(b);
        var n = Math.Min(pa.Count, pb.Count);
        for (var i = 0; i < n; i++)
            if (pa[i] != pb[i]) return pa[i].CompareTo(pb[i]);
        return pa.Count.CompareTo(pb.Count);
    }

    // Scene index, root index, then sibling indices down to the object.
    private static List<int> Path(Transform t)
    {
        var path = new List<int>();
        var root = t;
        for (var p = t; p != null; p = p.Parent)
        {
            root = p;
            path.Add(p.Parent == null ? 0 : p.GetSiblingIndex());
        }
        path.RemoveAt(path.Count - 1);
        var scene = root.SceneObject.Scene;
        var world = root.SceneObject.World;
        path.Add(scene?.RootIndexOf(root.SceneObject) ?? 0);
        path.Add(scene == null ? int.MaxValue : IndexOf(world.LoadedScenes, scene));
        path.Reverse();
        return path;
    }

    private static int IndexOf(IReadOnlyList<Scene> scenes, Scene s)
    {
        for (var i = 0; i < scenes.Count; i++) if (ReferenceEquals(scenes[i], s)) return i;
        return int.MaxValue;
    }
}
