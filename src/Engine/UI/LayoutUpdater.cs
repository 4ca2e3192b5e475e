using System.Runtime.CompilerServices;
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Engine.UI;

/// <summary>
/// Runs layout groups and content size fitters: widths first (sizes gathered bottom-up, then set
/// top-down), then heights, so that text heights follow the widths they were given. The
/// <see cref="LayoutSystem"/> runs it on the late frame whenever anything visible changed;
/// <see cref="RebuildNow"/> runs it at once.
/// </summary>
public static class LayoutUpdater
{
    private sealed class State
    {
        public readonly List<Component> Controllers = new();
        public long Version = -1;
        public bool Dirty = true;
    }

    private static readonly ConditionalWeakTable<World, State> States = new();

    private static State Of(World w) => States.GetValue(w, _ => new State());

    internal static void Register(Component c) { var s = Of(c.SceneObject.World); if (!s.Controllers.Contains(c)) s.Controllers.Add(c); s.Dirty = true; }

    internal static void Unregister(Component c) { var s = Of(c.SceneObject.World); s.Controllers.Remove(c); s.Dirty = true; }

    /// <summary>Notes that some layout input changed (the next late frame rebuilds).</summary>
    public static void MarkDirty(World world) => Of(world).Dirty = true;

    /// <summary>Rebuilds the layouts of a world when something changed since the last rebuild.</summary>
    public static void RebuildAll(World world)
    {
        var s = Of(world);
        if (s.Controllers.Count == 0) return;
        if (!s.Dirty && s.Version == world.VisualVersion) return;
        s.Dirty = false;
        foreach (var c in s.Controllers.ToArray())
        {
            if (!c.IsActiveAndEnabled || c.SceneObject.RectTransform is not { } rt) continue;
            if (HasControllerAbove(rt)) continue; // rebuilt with its topmost controlled ancestor
            RebuildNow(rt);
        }
        s.Version = world.VisualVersion;
    }

    /// <summary>Runs the layout of a subtree now.</summary>
    private static void RebuildNow(RectTransform rect)
    {
        var nodes = new List<RectTransform>();
        Collect(rect, nodes);
        if (nodes.Count == 0) return;
        for (var i = nodes.Count - 1; i >= 0; i--) ForEach<LayoutGroup>(nodes[i], g => g.CalculateLayoutInputHorizontal());
        foreach (var n in nodes) { ForEach<SizeToContent>(n, f => f.SetLayoutHorizontal()); ForEach<LayoutGroup>(n, g => g.SetLayoutHorizontal()); }
        for (var i = nodes.Count - 1; i >= 0; i--) ForEach<LayoutGroup>(nodes[i], g => g.CalculateLayoutInputVertical());
        foreach (var n in nodes) { ForEach<SizeToContent>(n, f => f.SetLayoutVertical()); ForEach<LayoutGroup>(n, g => g.SetLayoutVertical()); }
    }

    private static void Collect(RectTransform t, List<RectTransform> into)
    {
        if (!t.SceneObject.ActiveInHierarchy) return;
        foreach (var c in t.SceneObject.Components)
            if (c is LayoutGroup or SizeToContent && c.IsActiveAndEnabled) { into.Add(t); break; }
        foreach (var child in t.Children)
            if (child is RectTransform r) Collect(r, into);
    }

    private static bool HasControllerAbove(Transform t)
    {
        for (var p = t.Parent; p != null; p = p.Parent)
            foreach (var c in p.SceneObject.Components)
                if (c is LayoutGroup or SizeToContent && c.IsActiveAndEnabled) return true;
        return false;
    }

    private static void ForEach<T>(RectTransform t, Action<T> action) where T : class
    {
        foreach (var c in t.SceneObject.Components)
            if (c is T x && c.IsActiveAndEnabled) action(x);
    }
}
