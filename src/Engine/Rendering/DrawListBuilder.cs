/*
 * Walks the canvases and world renderers registered for a world and fills a draw list, or lists
 * canvas graphics for pointer hits. Both routes place root canvases first, turn canvases into
 * entries, pick those for each camera, sort them and walk each subtree with Visit. That shared
 * walk passes matrix, alpha and clip down as parameters, so hit order follows draw order. Nothing
 * is kept between calls, and an exception from a renderer's, graphic's or effect's own drawing
 * code is logged while the rest goes on.
 */
using System.Numerics;
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Mathematics;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.UI;

namespace Velmarsh.Engine.Rendering;

/// <summary>
/// Collects what a world shows into a <see cref="DrawList"/>. Cameras draw in ascending depth; in a
/// camera's pass, world renderers on layers it sees and the canvases drawn through it are sorted by
/// sorting layer, then sorting order, then hierarchy order. Overlay canvases follow in a last pass.
/// Inside a canvas, graphics draw depth first in sibling order (later siblings on top); a nested
/// canvas with override sorting is sorted on its own.
/// </summary>
public static class DrawListBuilder
{
    /// <summary>Builds the draw list of a world (into <paramref name="into"/> when given, reusing its storage).</summary>
    public static DrawList Build(World world, DrawList? into = null)
    {
        var list = into ?? new DrawList();
        list.Clear();
        // Placement must come before the groups are built and drawn, because both read canvas
        // cameras and transforms.
        PlaceCanvases(world);
        var mapping = ScreenMapping.For(world);
        list.Mapping = mapping;
        list.BarBackdrop = DisplaySettings.Of(world).BarBackdrop;
        var ctx = new DrawContext(list);
        var groups = SortingGroups(world);

        foreach (var cam in Camera.AllCameras(world))
        {
            // Start and the later Count mark this pass's slice of the shared item list, so
            // everything the pass draws must be added between the two.
            var pass = new DrawPass
            {
                Camera = cam, Viewport = cam.PixelRect, Clear = cam.ClearMode == CameraClearMode.Fill, ClearColor = cam.ClearColor,
                Start = list.Items.Count,
            };
            var entries = new List<Entry>();
            // The layer test looks only at the object holding the group's canvas; Visit does not
            // test the layers of objects below it.
            foreach (var g in groups)
                if (g.Camera == cam && cam.SeesLayer(g.Canvas!.SceneObject.Layer)) entries.Add(g);
            foreach (var r in RenderRegistry.Of(world).WorldRenderers)
                if (r.Component.IsActiveAndEnabled && cam.SeesLayer(r.Component.SceneObject.Layer))
                    entries.Add(new Entry(null, r, cam, SortingLayers.ValueOf(r.SortingLayerName), r.SortingOrder, HierarchyPath(r.Component.Transform)));
            entries.Sort(Compare);
            var camMatrix = cam.WorldToScreenMatrix;
            foreach (var e in entries)
            {
                if (e.Canvas != null) DrawCanvas(ctx, e.Canvas, null);
                else
                {
                    ctx.Matrix = e.Renderer!.Component.Transform.WorldMatrix * camMatrix;
                    // The context is shared by all entries, so alpha, clip and pixel snapping left
                    // by a canvas drawn earlier must be reset here.
                    ctx.Alpha = 1; ctx.Clip = null; ctx.PixelPerfect = false;
                    Guard(() => e.Renderer.Draw(ctx, cam));
                }
            }
            pass.Count = list.Items.Count - pass.Start;
            AddEffects(cam, pass);
            list.Passes.Add(pass);
        }

        // Added even when no canvas is an overlay. It does not clear, so the camera passes before
        // it stay visible underneath.
        var overlay = new DrawPass { Camera = null, Viewport = mapping.Viewport, Clear = false, Start = list.Items.Count };
        var overlayEntries = groups.Where(g => g.Camera == null).ToList();
        overlayEntries.Sort(Compare);
        foreach (var e in overlayEntries) DrawCanvas(ctx, e.Canvas!, null);
        overlay.Count = list.Items.Count - overlay.Start;
        list.Passes.Add(overlay);
        list.VisualVersion = world.VisualVersion;
        return list;
    }

    /// <summary>
    /// Every graphic that would be drawn, in draw order (last = topmost). Pointer hit tests walk it
    /// backwards so that what is seen on top is hit first.
    /// </summary>
    private static List<Graphic> GraphicsInDrawOrder(World world)
    {
        // Repeats the placement, filtering and sorting of Build for canvases only; world renderers
        // are not listed and so cannot be hit by RaycastAll.
        PlaceCanvases(world);
        var result = new List<Graphic>();
        var groups = SortingGroups(world);
        foreach (var cam in Camera.AllCameras(world))
        {
            var entries = groups.Where(g => g.Camera == cam && cam.SeesLayer(g.Canvas!.SceneObject.Layer)).ToList();
            entries.Sort(Compare);
            foreach (var e in entries) DrawCanvas(null, e.Canvas!, result);
        }
        var overlay = groups.Where(g => g.Camera == null).ToList();
        overlay.Sort(Compare);
        foreach (var e in overlay) DrawCanvas(null, e.Canvas!, result);
        return result;
    }

    /// <summary>The graphics hit at a back-buffer point, topmost first (see <see cref="Graphic.HitTest"/>).</summary>
    public static List<Graphic> RaycastAll(World world, Vector2 screenPoint)
    {
        var all = GraphicsInDrawOrder(world);
        var hits = new List<Graphic>();
        for (var i = all.Count - 1; i >= 0; i--)
            if (all[i].HitTest(screenPoint, all[i].Canvas?.DrawCamera)) hits.Add(all[i]);
        return hits;
    }

    /// <summary>
    /// One sortable unit: either Canvas or Renderer is set, and the other is null. A null Camera
    /// puts a canvas in the overlay pass.
    /// </summary>
    private sealed record Entry(Canvas? Canvas, IWorldRenderer? Renderer, Camera? Camera, int Layer, int Order, int[] Path);

    private static int Compare(Entry a, Entry b)
    {
        var c = a.Layer.CompareTo(b.Layer);
        if (c != 0) return c;
        c = a.Order.CompareTo(b.Order);
        return c != 0 ? c : ComparePaths(a.Path, b.Path);
    }

    /// <summary>
    /// The first differing index decides. When one path begins with the other, the shorter goes
    /// first, so a parent at [0, 1] draws before its child at [0, 1, 0].
    /// </summary>
    private static int ComparePaths(int[] a, int[] b)
    {
        for (var i = 0; i < Math.Min(a.Length, b.Length); i++)
            if (a[i] != b[i]) return a[i].CompareTo(b[i]);
        return a.Length.CompareTo(b.Length);
    }

    // Scene index, root index, then sibling indices down to the object: orders objects depth first.
    private static int[] HierarchyPath(Transform t)
    {
        // Indices are gathered from the object upwards, then reversed. The third child of the
        // first root in the second loaded scene gathers 2, 0, then 1, giving [1, 0, 2]. An object
        // without a scene gets int.MaxValue and sorts after those in loaded scenes.
        var path = new List<int>();
        for (var p = t; p != null; p = p.Parent) path.Add(p.GetSiblingIndex());
        var scenes = t.SceneObject.World.LoadedScenes;
        var root = t; while (root.Parent != null) root = root.Parent;
        var sceneIndex = root.SceneObject.Scene == null ? int.MaxValue : IndexOf(scenes, root.SceneObject.Scene);
        path.Add(sceneIndex);
        path.Reverse();
        return path.ToArray();
    }

    private static int IndexOf<T>(IReadOnlyList<T> list, T item)
    {
        for (var i = 0; i < list.Count; i++) if (EqualityComparer<T>.Default.Equals(list[i], item)) return i;
        return int.MaxValue;
    }

    private static void PlaceCanvases(World world)
    {
        var canvases = RenderRegistry.Of(world).Canvases;
        for (var i = 0; i < canvases.Count; i++)
            if (canvases[i] is Canvas { IsActiveAndEnabled: true } c && c.IsRootCanvas) c.UpdatePlacement();
    }

    // Canvases that sort on their own: visible roots and visible nested canvases with override sorting.
    private static List<Entry> SortingGroups(World world)
    {
        var groups = new List<Entry>();
        foreach (var comp in RenderRegistry.Of(world).Canvases)
        {
            if (comp is not Canvas { IsActiveAndEnabled: true } c) continue;
            if (!c.IsRootCanvas && !c.OverrideSorting) continue;
            groups.Add(new Entry(c, null, c.DrawCamera, c.SortingLayerValue, c.SortingOrder, HierarchyPath(c.Transform)));
        }
        return groups;
    }

    // Draws (or, with `collect`, lists the graphics of) one sorting group of a canvas.
    private static void DrawCanvas(DrawContext? ctx, Canvas canvas, List<Graphic>? collect)
    {
        var root = canvas.RootCanvas;
        var start = canvas.Transform;
        // Alpha, clip and matrix start from the ancestors only, since Visit applies the canvas
        // object's own. This lets a nested canvas drawn as its own group still inherit fading and
        // clipping from above.
        var alpha = start.Parent == null ? 1f : CanvasGroup.EffectiveAlpha(start.Parent);
        Rect? clip = null;
        for (var t = start.Parent; t != null; t = t.Parent)
            foreach (var c in t.SceneObject.Components)
                if (c is IClipper { IsClipping: true } clipper) clip = Intersect(clip, clipper.ClipRect);
        if (ctx != null) ctx.PixelPerfect = root.PixelPerfect;
        var parentMatrix = start.Parent?.WorldMatrix ?? Matrix4x4.Identity;
        Visit(ctx, start, parentMatrix, alpha, clip, canvas, collect);
    }

    /// <summary>
    /// Draws an object's graphics before its children, so children end up on top. An inactive
    /// object ends the walk for its whole subtree.
    /// </summary>
    private static void Visit(DrawContext? ctx, Transform t, Matrix4x4 parentMatrix, float alpha, Rect? clip, Canvas group, List<Graphic>? collect)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        // Runs over all components before any graphic is drawn, so a CanvasGroup counts even when
        // listed after the graphic. With inherited alpha 0.5 and group alpha 0.5 the result is
        // 0.25, or 0.5 if the group is independent.
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Canvas { IsActiveAndEnabled: true, OverrideSorting: true } nested && nested != group) return; // drawn as its own group
            if (c is CanvasGroup { IsActiveAndEnabled: true } g) alpha = (g.Independent ? 1f : alpha) * g.Alpha;
        }
        var matrix = t.LocalMatrix * parentMatrix;
        // At alpha 0 nothing is drawn, but children are still visited because an independent group
        // below can be visible again. When collecting, graphics are listed whatever their alpha.
        if (alpha > 0 || collect != null)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not Graphic { IsActiveAndEnabled: true } graphic) continue;
                if (collect != null) { collect.Add(graphic); continue; }
                ctx!.Matrix = matrix; ctx.Alpha = alpha; ctx.Clip = clip;
                // Remembers where this graphic's items begin, so that only they are marked as
                // pulsing.
                var first = ctx.List.Items.Count;
                try { graphic.Populate(ctx); }
                catch (Exception e) { Log.Exception(e); }
                if (graphic.PulsePeriod > 0f) ctx.List.MarkPulsing(first, graphic.PulsePeriod);
            }
        }
        if (t.ChildCount == 0) return;
        // The clip is narrowed only after the object's own graphics are drawn, so a clipper limits
        // its descendants and not itself.
        for (var i = 0; i < components.Count; i++)
            if (components[i] is IClipper { IsClipping: true } && obj.RectTransform is { } rt)
                clip = Intersect(clip, Bounds(rt.Rect, matrix));
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) Visit(ctx, children[i], matrix, alpha, clip, group, collect);
    }

    /// <summary>
    /// A null first rectangle means no clip so far, so the second is taken whole.
    /// </summary>
    private static Rect Intersect(Rect? a, Rect b) => a is { } r ? r.Intersect(b) : b;

    /// <summary>
    /// Gives the axis-aligned box around the four transformed corners. A rotated clipper therefore
    /// clips to a larger upright box: a 10 by 10 square turned 45 degrees gives about 14.1 by 14.1.
    /// </summary>
    private static Rect Bounds(Rect local, Matrix4x4 m)
    {
        var p0 = Vector3.Transform(new Vector3(local.X, local.Y, 0), m);
        var p1 = Vector3.Transform(new Vector3(local.X, local.YMax, 0), m);
        var p2 = Vector3.Transform(new Vector3(local.XMax, local.YMax, 0), m);
        var p3 = Vector3.Transform(new Vector3(local.XMax, local.Y, 0), m);
        var min = Vector2.Min(Vector2.Min(new(p0.X, p0.Y), new(p1.X, p1.Y)), Vector2.Min(new(p2.X, p2.Y), new(p3.X, p3.Y)));
        var max = Vector2.Max(Vector2.Max(new(p0.X, p0.Y), new(p1.X, p1.Y)), Vector2.Max(new(p2.X, p2.Y), new(p3.X, p3.Y)));
        return Rect.FromMinMax(min, max);
    }

    private static void AddEffects(Camera cam, DrawPass pass)
    {
        var effects = cam.GetActiveEffects();
        // Idle effects go before the chain is built, because the last one remaining must be the
        // one that writes to the screen.
        effects.RemoveAll(e => e.IsIdle);
        if (effects.Count == 0) return;
        // Chain images and temporaries draw ids from this one counter, so they never collide
        // within a pass. With two effects, the first writes image 1 and a temporary it asks for is
        // 2; the second reads 1 and writes to the screen.
        var next = 1;
        var source = EffectStep.CameraImage;
        for (var i = 0; i < effects.Count; i++)
        {
            var destination = i == effects.Count - 1 ? EffectStep.Screen : next++;
            var ctx = new EffectContext(cam, source, destination, pass.Effects, () => next++);
            try { effects[i].Apply(ctx); }
            catch (Exception e) { Log.Exception(e); }
            if (!ctx.Recorded) ctx.Blit(source, destination); // an effect that wrote nothing passes the image on unchanged
            source = destination;
        }
    }

    private static void Guard(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e); }
    }
}
