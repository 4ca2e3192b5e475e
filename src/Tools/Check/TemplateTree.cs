using Velmarsh.Engine.Templates;
using System.Text.Json;
using System.Numerics;
using Velmarsh.Engine.UI;

namespace Velmarsh.Tools.Check;

/// <summary>
/// An object template or scene read as a JSON tree, for the checks that look inside one: its
/// nodes with their JSON paths and lines, their components (types resolved as the game resolves
/// them) and the size of their rects. A text that is not valid JSON gives no tree (the template
/// check reports it).
/// </summary>
internal sealed class TemplateTree
{
    private static readonly JsonDocumentOptions Json = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>The canvas size managed screens are laid out at (their scaler's reference, when it names none).</summary>
    public static readonly Vector2 DesignSize = new(1080, 1920);

    private TemplateTree(string file, JsonPathLines lines, IReadOnlyList<TemplateNode> roots)
    {
        File = file;
        Lines = lines;
        Roots = roots;
    }

    /// <summary>Content-relative file name.</summary>
    public string File { get; }

    public JsonPathLines Lines { get; }

    /// <summary>The top nodes: the template's one root, or a scene's roots.</summary>
    public IReadOnlyList<TemplateNode> Roots { get; }

    /// <summary>Every node, parents before children.</summary>
    public IEnumerable<TemplateNode> Nodes => Roots.SelectMany(r => r.SelfAndDescendants());

    /// <summary>Reads a template ("children" under one root object) or a scene ("roots"); null when the file is missing or not JSON.</summary>
    public static TemplateTree? Read(CheckContext context, string file)
    {
        var full = context.Full(file);
        if (!System.IO.File.Exists(full)) return null;
        var text = System.IO.File.ReadAllText(full);
        try
        {
            using var doc = JsonDocument.Parse(text, Json);
            var root = doc.RootElement.Clone();
            if (root.ValueKind != JsonValueKind.Object) return null;
            var roots = new List<TemplateNode>();
            if (root.TryGetProperty("roots", out var list) && list.ValueKind == JsonValueKind.Array)
            {
                var i = 0;
                foreach (var r in list.EnumerateArray())
                    if (r.ValueKind == JsonValueKind.Object) roots.Add(new TemplateNode(context, r, $"$.roots[{i++}]", null));
            }
            else roots.Add(new TemplateNode(context, root, "$", null));
            return new TemplateTree(file, JsonPathLines.Of(text), roots);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The node at a path of object names below the (first) root, as template references write it ("Box/Message").</summary>
    public TemplateNode? Find(string path)
    {
        if (Roots.Count == 0) return null;
        var node = Roots[0];
        foreach (var name in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            node = node.Children.FirstOrDefault(c => c.Name == name);
            if (node == null) return null;
        }
        return node;
    }

    /// <summary>The line of a node or one of its components.</summary>
    public int LineOf(TemplateNode node, TemplateComponent? component = null) => Lines.LineOf(component?.At ?? node.At);
}

/// <summary>One object of a template tree.</summary>
internal sealed class TemplateNode
{
    private readonly CheckContext _context;
    private List<TemplateNode>? _children;
    private List<TemplateComponent>? _components;

    public TemplateNode(CheckContext context, JsonElement element, string at, TemplateNode? parent)
    {
        _context = context;
        Element = element;
        At = at;
        Parent = parent;
        Name = element.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
    }

    public JsonElement Element { get; }

    /// <summary>JSON path of the node ("$.children[0]").</summary>
    public string At { get; }

    public TemplateNode? Parent { get; }

    public string Name { get; }

    public IReadOnlyList<TemplateNode> Children => _children ??= ReadChildren();

    public IReadOnlyList<TemplateComponent> Components => _components ??= ReadComponents();

    public IEnumerable<TemplateNode> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in Children)
            foreach (var node in child.SelfAndDescendants()) yield return node;
    }

    /// <summary>The first component of a type (or a type derived from it).</summary>
    public TemplateComponent? Component<T>() => Components.FirstOrDefault(c => c.Type != null && typeof(T).IsAssignableFrom(c.Type));

    /// <summary>
    /// The rect's size in canvas units: a root (a screen's canvas) covers its scaler's reference
    /// size; any other rect is its parent's size between its anchors plus its size delta.
    /// </summary>
    public Vector2 Size
    {
        get
        {
            if (Parent == null) return RootSize();
            var parent = Parent.Size;
            var rect = Element.TryGetProperty("rect", out var r) && r.ValueKind == JsonValueKind.Object ? r : default;
            var min = Vec(rect, "anchorMin", new Vector2(0.5f, 0.5f));
            var max = Vec(rect, "anchorMax", new Vector2(0.5f, 0.5f));
            var delta = Vec(rect, "sizeDelta", new Vector2(100, 100));
            return new Vector2(parent.X * (max.X - min.X) + delta.X, parent.Y * (max.Y - min.Y) + delta.Y);
        }
    }

    private Vector2 RootSize()
    {
        var scaler = Component<CanvasScaler>();
        return scaler?.Field("ReferenceResolution") is { ValueKind: JsonValueKind.Array } v && v.GetArrayLength() == 2
            && v[0].TryGetSingle(out var x) && v[1].TryGetSingle(out var y)
            ? new Vector2(x, y)
            : TemplateTree.DesignSize;
    }

    private static Vector2 Vec(JsonElement rect, string name, Vector2 fallback) =>
        rect.ValueKind == JsonValueKind.Object && rect.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2
            && v[0].TryGetSingle(out var x) && v[1].TryGetSingle(out var y)
            ? new Vector2(x, y)
            : fallback;

    private List<TemplateNode> ReadChildren()
    {
        var list = new List<TemplateNode>();
        if (!Element.TryGetProperty("children", out var children) || children.ValueKind != JsonValueKind.Array) return list;
        var i = 0;
        foreach (var child in children.EnumerateArray())
        {
            if (child.ValueKind == JsonValueKind.Object) list.Add(new TemplateNode(_context, child, $"{At}.children[{i}]", this));
            i++;
        }
        return list;
    }

    private List<TemplateComponent> ReadComponents()
    {
        var list = new List<TemplateComponent>();
        if (!Element.TryGetProperty("components", out var components) || components.ValueKind != JsonValueKind.Array) return list;
        var i = 0;
        foreach (var c in components.EnumerateArray())
        {
            var type = c.ValueKind == JsonValueKind.Object && c.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String
                ? _context.Store.Types.Find(t.GetString()!) : null;
            list.Add(new TemplateComponent(this, c, $"{At}.components[{i++}]", type));
        }
        return list;
    }
}

/// <summary>One component of a template node; <see cref="Type"/> is null when the game knows no such type.</summary>
internal sealed record TemplateComponent(TemplateNode Node, JsonElement Element, string At, Type? Type)
{
    /// <summary>A field value by name (the template reader matches names regardless of case); null when not set.</summary>
    public JsonElement? Field(string name)
    {
        if (Element.ValueKind != JsonValueKind.Object || !Element.TryGetProperty("fields", out var fields) || fields.ValueKind != JsonValueKind.Object) return null;
        foreach (var f in fields.EnumerateObject())
            if (f.Name.Equals(name, StringComparison.OrdinalIgnoreCase)) return f.Value;
        return null;
    }

    /// <summary>The JSON path of a field ("….fields.LineIndex").</summary>
    public string FieldAt(string name)
    {
        if (Element.TryGetProperty("fields", out var fields) && fields.ValueKind == JsonValueKind.Object)
            foreach (var f in fields.EnumerateObject())
                if (f.Name.Equals(name, StringComparison.OrdinalIgnoreCase)) return $"{At}.fields.{f.Name}";
        return At;
    }

    /// <summary>The object path a reference field points at ({"ref": "Box/Message"}); null when it is no reference.</summary>
    public string? Reference(string name) =>
        Field(name) is { ValueKind: JsonValueKind.Object } v && v.TryGetProperty("ref", out var r) && r.ValueKind == JsonValueKind.String ? r.GetString() : null;

    /// <summary>The asset path of an asset field ({"font": "Fonts/Title"}, {"skeleton": …}, {"asset": …}); null when none.</summary>
    public string? AssetPath(string name, string key)
    {
        if (Field(name) is not { ValueKind: JsonValueKind.Object } v) return null;
        foreach (var k in new[] { key, "asset" })
            if (v.TryGetProperty(k, out var p) && p.ValueKind == JsonValueKind.String) return p.GetString();
        return null;
    }

    public string? String(string name) => Field(name) is { ValueKind: JsonValueKind.String } v ? v.GetString() : null;

    public float? Number(string name) => Field(name) is { ValueKind: JsonValueKind.Number } v && v.TryGetSingle(out var f) ? f : null;

    public bool? Bool(string name) => Field(name) is { ValueKind: JsonValueKind.True or JsonValueKind.False } v ? v.GetBoolean() : null;
}
