/*
 * Turns a parsed document into live objects in two passes linked by a BuildContext. BuildNode
 * creates objects and components recursively and files them under each node's index; SetMembers
 * then walks the same specs and sets their fields, whose values look up their targets in that
 * context. Each Build makes its own context, so one document can be built repeatedly.
 */
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Engine.Templates;

/// <summary>
/// Builds objects from a <see cref="TemplateDocument"/>: the whole tree first with the roots
/// inactive, then every member set (references resolve to the new objects), then the roots
/// activated, so components are created with their members already in place.
/// </summary>
internal static class TemplateBuilder
{
    /// <summary>
    /// Returns the roots in document order; a null parent is passed on for each of them.
    /// </summary>
    public static SceneObject[] Build(TemplateDocument doc, Transform? parent, World world)
    {
        var context = new BuildContext(doc.NodeCount);
        var roots = new SceneObject[doc.Roots.Length];
        for (var i = 0; i < roots.Length; i++)
        {
            var spec = doc.Roots[i];
            var root = new SceneObject(world, spec.Name, spec.Rect != null, parent);
            root.SetActive(false);
            roots[i] = root;
            BuildNode(spec, root, context, doc.File);
        }
        foreach (var root in doc.Roots) SetMembers(root, context, doc.File);
        // Waits until the members of all roots are set, because a reference may cross from one
        // root to another.
        for (var i = 0; i < roots.Length; i++) roots[i].SetActive(doc.Roots[i].Active);
        return roots;
    }

    private static void BuildNode(NodeSpec spec, SceneObject obj, BuildContext context, string file)
    {
        // The index was given out by the parser and is below NodeCount, which sizes the context's
        // arrays.
        context.Objects[spec.Index] = obj;
        obj.Layer = spec.Layer;
        PlaceTransform(spec, obj.Transform);
        var components = new Component?[spec.Components.Count];
        for (var i = 0; i < components.Length; i++)
        {
            var c = spec.Components[i];
            // A listed transform takes the existing one into its slot, so its fields are set like
            // those of other components.
            if (c.IsTransform) { components[i] = obj.Transform; continue; }
            try
            {
                var component = obj.AddComponent(c.Type);
                if (!c.Enabled) component.Enabled = false;
                // Stays null when adding fails. The slots after it do not shift, and SetMembers
                // skips the gap.
                components[i] = component;
            }
            catch (Exception e) { Log.Error($"{file}: {c.JsonPath}: cannot add {c.Type.Name}: {(e.InnerException ?? e).Message}"); }
        }
        context.Components[spec.Index] = components;
        foreach (var childSpec in spec.Children)
        {
            var child = new SceneObject(obj.World, childSpec.Name, childSpec.Rect != null, obj.Transform);
            if (!childSpec.Active) child.SetActive(false);
            BuildNode(childSpec, child, context, file);
        }
    }

    private static void PlaceTransform(NodeSpec spec, Transform t)
    {
        if (spec.Rect != null && t is RectTransform rt)
        {
            var r = spec.Rect;
            // A field the template left out is null and keeps the value the new transform started
            // with.
            if (r.AnchorMin is { } amin) rt.AnchorMin = amin;
            if (r.AnchorMax is { } amax) rt.AnchorMax = amax;
            if (r.Pivot is { } pivot) rt.Pivot = pivot;
            if (r.SizeDelta is { } size) rt.SizeDelta = size;
            if (r.AnchoredPosition is { } ap) rt.AnchoredPosition = ap;
        }
        if (spec.Position is { } p) t.LocalPosition = p;
        if (spec.Rotation is { } rot) t.LocalEulerAngles = rot;
        if (spec.Scale is { } s) t.LocalScale = s;
    }

    private static void SetMembers(NodeSpec spec, BuildContext context, string file)
    {
        var components = context.Components[spec.Index];
        for (var i = 0; i < components.Length; i++)
        {
            var target = components[i];
            if (target == null) continue;
            foreach (var f in spec.Components[i].Fields)
            {
                try
                {
                    // An existing call list is filled rather than replaced, which is what makes
                    // read-only list members work.
                    if (f.Value is ActionListValue calls && f.Member.Get(target) is ActionList existing) calls.Fill(existing, context);
                    else f.Member.Set(target, f.Value.Create(context));
                }
                catch (Exception e) { Log.Error($"{file}: {f.JsonPath}: setting {f.Member.Name} failed: {(e.InnerException ?? e).Message}"); }
            }
        }
        foreach (var child in spec.Children) SetMembers(child, context, file);
    }
}
