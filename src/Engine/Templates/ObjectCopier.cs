/*
 * Duplicates a live object tree in two passes that share one identity map. Copy makes an inactive
 * root, then CopyTree walks the original recursively, creating objects and components and
 * recording each pair in _map and _components. CopyMembers runs over those pairs only afterwards,
 * so a reference to an object in the tree finds its counterpart whichever was visited first.
 * TryCopy decides value by value whether to share, remap, rebuild or leave out. An instance holds
 * the state of a single copy.
 */
using System.Collections;
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Engine.Templates;

/// <summary>
/// Deep copy of a live object tree: objects, transforms and components with their public fields,
/// public settable properties and [TemplateField] fields. References to objects and components
/// inside the copied tree point to their copies; references outside it, assets and texts are
/// shared; lists, arrays, plain records and template event bindings are copied. Listeners added by
/// code are not copied. The copy is built inactive and then given the original's active flag.
/// </summary>
internal sealed class ObjectCopier
{
    /// <summary>
    /// Ends the descent through nested records, which are not entered in _map, so two records
    /// pointing at each other would otherwise recurse without end. A record at depth 15 is still
    /// rebuilt; at 16 TryCopy returns false and the member keeps its constructed value.
    /// </summary>
    private const int MaxRecordDepth = 16;
    /// <summary>
    /// Keyed by reference, so a component type that overrides Equals cannot merge two originals
    /// into one entry.
    /// </summary>
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Component From, Component To)> _components = new();

    public static SceneObject Copy(SceneObject original, Transform? parent)
    {
        // Checked before anything is created, so a refused copy leaves no half-built object
        // behind.
        if (original.IsDestroyed) throw new InvalidOperationException($"'{original.Name}' was destroyed and cannot be copied.");
        var copier = new ObjectCopier();
        // The parent's world wins over the original's, which lets a copy land in another world.
        var world = parent?.SceneObject.World ?? original.World;
        var root = new SceneObject(world, original.Name, original.RectTransform != null, parent);
        root.SetActive(false);
        copier.CopyTree(original, root);
        foreach (var (from, to) in copier._components) copier.CopyMembers(from, to);
        root.SetActive(original.ActiveSelf);
        return root;
    }

    private void CopyTree(SceneObject from, SceneObject to)
    {
        // Object and transform are both registered, since a member may refer to either.
        _map[from] = to;
        _map[from.Transform] = to.Transform;
        to.Layer = from.Layer;
        CopyPlacement(from.Transform, to.Transform);
        foreach (var c in from.Components)
        {
            // The transform already came with the new object. A destroyed component gets no entry
            // in _map.
            if (c is Transform || c.IsDestroyed) continue;
            Component copy;
            try { copy = to.AddComponent(c.GetType()); }
            catch (Exception e)
            {
                // One component that cannot be added costs only itself; the rest of the tree is
                // still copied.
                Log.Error($"Copy of '{from.Transform.HierarchyPath}': cannot add {c.GetType().Name}: {(e.InnerException ?? e).Message}");
                continue;
            }
            if (!c.Enabled) copy.Enabled = false;
            _map[c] = copy;
            _components.Add((c, copy));
        }
        foreach (var child in from.Transform.Children)
        {
            var childCopy = new SceneObject(to.World, child.Name, child is RectTransform, to.Transform);
            // Done before descending, so the child's components are added while it is already
            // inactive.
            if (!child.SceneObject.ActiveSelf) childCopy.SetActive(false);
            CopyTree(child.SceneObject, childCopy);
        }
    }

    private static void CopyPlacement(Transform from, Transform to)
    {
        to.LocalRotation = from.LocalRotation;
        to.LocalScale = from.LocalScale;
        if (from is RectTransform fr && to is RectTransform tr)
        {
            tr.AnchorMin = fr.AnchorMin; tr.AnchorMax = fr.AnchorMax; tr.Pivot = fr.Pivot;
            tr.SizeDelta = fr.SizeDelta; tr.AnchoredPosition = fr.AnchoredPosition; tr.RootSize = fr.RootSize;
            var p = tr.LocalPosition;
            tr.LocalPosition = p with { Z = fr.LocalPosition.Z }; // depth only; x and y follow the anchors
        }
        else to.LocalPosition = from.LocalPosition;
    }

    private void CopyMembers(Component from, Component to)
    {
        foreach (var m in TemplateMembers.Of(from.GetType()))
        {
            try
            {
                var value = m.Get(from);
                // A call list is filled in place where the copy has its own. If a settable member
                // returns the very same list for both, filling it would add calls to the original,
                // so a new list is set instead.
                if (value is ActionList list)
                {
                    if (m.Get(to) is ActionList existing && (!m.CanSet || existing != list)) CopyCalls(list, existing);
                    else if (m.CanSet) m.Set(to, CopyCalls(list, new ActionList()));
                    continue;
                }
                if (m.CanSet && TryCopy(value, 0, out var copy)) m.Set(to, copy);
            }
            catch (Exception e)
            {
                Log.Error($"Copy of '{from.Transform.HierarchyPath}': {from.GetType().Name}.{m.Name} was not copied: {(e.InnerException ?? e).Message}");
            }
        }
    }

    /// <summary>
    /// Targets inside the tree are remapped; method name and argument carry over as they are.
    /// </summary>
    private ActionList CopyCalls(ActionList from, ActionList into)
    {
        foreach (var call in from.PersistentCalls)
            into.AddPersistent(new PersistentCall(Map(call.Target), call.MethodName, call.Argument));
        return into;
    }

    /// <summary>
    /// The value must not be null, as the dictionary lookup throws on a null key.
    /// </summary>
    private T Map<T>(T value) where T : class => _map.TryGetValue(value, out var mapped) ? (T)mapped : value;

    /// <summary>The value for the copy; false for values that are not carried over (the copy keeps its own).</summary>
    private bool TryCopy(object? value, int depth, out object? copy)
    {
        // Preset to the original, so branches that return true without assigning share the value.
        copy = value;
        switch (value)
        {
            case null or string or Asset: return true;
            case SceneObject or Component: copy = Map(value); return true;
            case ActionList list: copy = CopyCalls(list, new ActionList()); return true;
            case Delegate: return false;
        }
        var type = value.GetType();
        // A struct of plain numbers is shared as its box; one holding a string, say, goes on to be
        // rebuilt as a record.
        if (type.IsPrimitive || type.IsEnum || type.IsValueType && !HasReferences(type)) return true;
        if (value is Array array && array.Rank == 1)
        {
            var result = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (var i = 0; i < array.Length; i++)
                if (TryCopy(array.GetValue(i), depth, out var item)) result.SetValue(item, i);
            copy = result;
            return true;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var result = (IList)Activator.CreateInstance(type)!;
            // Null stands in for an item that is not carried over, so later items keep their
            // index.
            foreach (var x in (IList)value) result.Add(TryCopy(x, depth, out var item) ? item : null);
            copy = result;
            return true;
        }
        if (depth < MaxRecordDepth && TemplateParser.IsRecord(type))
        {
            var record = Activator.CreateInstance(type)!;
            foreach (var m in TemplateMembers.Of(type))
            {
                if (m.Get(value) is ActionList calls && !m.CanSet && m.Get(record) is ActionList own) CopyCalls(calls, own); // a read-only list is filled in place
                else if (m.CanSet && TryCopy(m.Get(value), depth + 1, out var v)) m.Set(record, v);
            }
            copy = record;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Primitives must stop the recursion: Int32, for one, has an instance field of its own type.
    /// </summary>
    private static bool HasReferences(Type t) =>
        !t.IsPrimitive && !t.IsEnum && t.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic)
            .Any(f => !f.FieldType.IsValueType || HasReferences(f.FieldType));
}
