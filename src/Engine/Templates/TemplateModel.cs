using System.Numerics;
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Engine.Templates;

/// <summary>A parsed, checked template: roots of object descriptions ready to be built any number of times.</summary>
internal sealed class TemplateDocument(string file, NodeSpec[] roots, int nodeCount)
{
    public string File { get; } = file;
    public NodeSpec[] Roots { get; } = roots;
    public int NodeCount { get; } = nodeCount;
}

internal sealed class NodeSpec
{
    public string Name = "Object";
    public bool Active = true;
    public int Layer;
    public RectSpec? Rect;
    public Vector3? Position;
    public Vector3? Rotation;
    public Vector3? Scale;
    public readonly List<ComponentSpec> Components = new();
    public readonly List<NodeSpec> Children = new();
    public string JsonPath = "$";
    public int Index; // depth-first number, the slot of the built object

    public Type TransformType => Rect != null ? typeof(RectTransform) : typeof(Transform);

    /// <summary>The first component of the node (its transform included) assignable to a type, as a slot.</summary>
    public int FindComponent(Type type)
    {
        if (type.IsAssignableFrom(TransformType)) return -1;
        for (var i = 0; i < Components.Count; i++)
            if (!Components[i].IsTransform && type.IsAssignableFrom(Components[i].Type)) return i;
        return int.MinValue;
    }
}

internal sealed class RectSpec
{
    public Vector2? AnchorMin, AnchorMax, Pivot, SizeDelta, AnchoredPosition;
}

internal sealed class ComponentSpec(Type type, bool isTransform, string jsonPath)
{
    public Type Type { get; } = type;
    public bool IsTransform { get; } = isTransform;
    public string JsonPath { get; } = jsonPath;
    public bool Enabled = true;
    public readonly List<FieldSpec> Fields = new();
}

internal sealed record FieldSpec(TemplateMember Member, ValueSpec Value, string JsonPath);

/// <summary>The objects and components of one build, by node slot.</summary>
internal sealed class BuildContext(int nodeCount)
{
    public readonly SceneObject[] Objects = new SceneObject[nodeCount];
    public readonly Component?[][] Components = new Component?[nodeCount][];

    public Component? Get(NodeSpec node, int slot) => slot == -1 ? Objects[node.Index].Transform : Components[node.Index][slot];
}

/// <summary>A field value that is made anew for every build (lists and records must not be shared).</summary>
internal abstract class ValueSpec
{
    public abstract object? Create(BuildContext context);
}

internal sealed class ConstantValue(object? value) : ValueSpec
{
    public object? Value { get; } = value;
    public override object? Create(BuildContext context) => Value;
}

internal sealed class ListValue(Type elementType, bool isArray, ValueSpec[] items) : ValueSpec
{
    public override object? Create(BuildContext context)
    {
        if (isArray)
        {
            var array = Array.CreateInstance(elementType, items.Length);
            for (var i = 0; i < items.Length; i++) array.SetValue(items[i].Create(context), i);
            return array;
        }
        var list = (System.Collections.IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType))!;
        foreach (var item in items) list.Add(item.Create(context));
        return list;
    }
}

internal sealed class RecordValue(Type type, FieldSpec[] fields) : ValueSpec
{
    public override object? Create(BuildContext context)
    {
        var record = Activator.CreateInstance(type)!; // a struct stays boxed while its members are set
        foreach (var f in fields)
        {
            // A read-only action list (an event trigger entry's callback) is filled in place.
            if (f.Value is ActionListValue calls && f.Member.Get(record) is ActionList existing) calls.Fill(existing, context);
            else f.Member.Set(record, f.Value.Create(context));
        }
        return record;
    }
}

/// <summary>A reference to an object (slot = null) or one of its components inside the same template.</summary>
internal sealed class ObjectRefValue(NodeSpec node, int? slot) : ValueSpec
{
    public override object? Create(BuildContext context) =>
        slot is { } s ? context.Get(node, s) : context.Objects[node.Index];
}

internal sealed record CallSpec(NodeSpec Target, int Slot, string Method, object? Argument);

/// <summary>Template calls added to an <see cref="ActionList"/> (the member's existing list, or a new one).</summary>
internal sealed class ActionListValue(CallSpec[] calls) : ValueSpec
{
    public override object? Create(BuildContext context) => Fill(new ActionList(), context);

    public ActionList Fill(ActionList list, BuildContext context)
    {
        foreach (var c in calls)
            if (context.Get(c.Target, c.Slot) is { } target) list.AddPersistent(new PersistentCall(target, c.Method, c.Argument));
        return list;
    }
}
