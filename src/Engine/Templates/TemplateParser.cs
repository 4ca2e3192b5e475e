/*
 * Turns template JSON into a checked tree of NodeSpecs, gathering errors as it goes instead of
 * stopping at the first bad value. Parse runs one parser per text: ReadRoot or ReadScene builds
 * the nodes through ReadNode, while ReadComponent queues each "fields" object. Once the tree
 * stands, ReadFields works through that queue, with ReadValue choosing a reader by the member's
 * type and FindNode resolving paths. CheckCompanions comes last. These steps share _roots,
 * _pendingFields, _nodeCount and _errors, and a document results only when _errors is empty.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Velmarsh.Engine.Mathematics;
using Velmarsh.Engine.Rendering;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.Skeletons;

namespace Velmarsh.Engine.Templates;

/// <summary>What a template file describes.</summary>
internal enum TemplateKind
{
    /// <summary>One object tree: the root object at the top level.</summary>
    Object,
    /// <summary>A scene: {"roots": [...]}.</summary>
    Scene,
}

/// <summary>
/// Reads the template format (see docs/templates.md) into a <see cref="TemplateDocument"/>, checking
/// everything that can be checked before building: component types, members, values, references
/// and event bindings. Every problem is reported as "file: $.json.path: message".
/// </summary>
internal sealed class TemplateParser
{
    /// <summary>
    /// Has the same leniency as the reader options in JsonPathLines. If the two differed, a text
    /// accepted here could break off the line lookup there.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };
    /// <summary>
    /// Serves only the error message; the switch in ReadNode decides what is accepted. A new key
    /// has to go into both.
    /// </summary>
    private static readonly HashSet<string> NodeKeys = new() { "name", "active", "layer", "rect", "position", "rotation", "scale", "components", "children" };
    /// <summary>
    /// Decides whether a value is read as a vector at all, and also feeds the error message. A new
    /// key needs a case in ReadRect's switch too.
    /// </summary>
    private static readonly HashSet<string> RectKeys = new() { "anchorMin", "anchorMax", "pivot", "sizeDelta", "anchoredPosition" };
    private static readonly HashSet<string> ComponentKeys = new() { "type", "enabled", "fields" };
    private static readonly HashSet<string> CallKeys = new() { "target", "component", "method", "arg" };

    /// <summary>Keys of an asset reference and the asset type each loads (none: the member's type decides).</summary>
    private static readonly Dictionary<string, Type?> AssetKeys = new()
    {
        ["sprite"] = typeof(Sprite), ["atlasSprite"] = typeof(Sprite), ["texture"] = typeof(Texture),
        ["atlas"] = typeof(SpriteAtlas), ["sheet"] = typeof(SpriteSheet), ["font"] = typeof(FontAsset),
        ["audio"] = typeof(AudioClip), ["template"] = typeof(ObjectTemplate), ["text"] = typeof(TextAsset),
        ["skeleton"] = typeof(SkeletonData),
        ["asset"] = null,
    };

    private readonly string _file;
    private readonly ResourceStore _store;
    private readonly List<string> _errors = new();
    private readonly List<NodeSpec> _roots = new();
    /// <summary>
    /// Holds the "fields" objects until all nodes exist, in the order the components were read.
    /// </summary>
    private readonly List<(NodeSpec Node, ComponentSpec Component, JsonElement Fields)> _pendingFields = new();
    private TemplateKind _kind;
    /// <summary>
    /// The next free node index while reading, and the total afterwards. The total sizes the arrays
    /// of a BuildContext, so an index must never be given out elsewhere.
    /// </summary>
    private int _nodeCount;

    private TemplateParser(string file, ResourceStore store) { _file = file; _store = store; }

    /// <summary>
    /// Returns null whenever at least one error was found. The errors list is the parser's own and
    /// is assigned before any reading, so every way out hands back what was collected up to then.
    /// </summary>
    public static TemplateDocument? Parse(string text, string file, TemplateKind kind, ResourceStore store, string defaultName, out List<string> errors)
    {
        var parser = new TemplateParser(file, store) { _kind = kind };
        errors = parser._errors;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, Options); }
        catch (JsonException e)
        {
            // The exception's message must stay in the text: JsonPathLines.Locate looks for
            // "LineNumber: " in it to find the line of a syntax fault.
            parser.Error("$", $"not valid JSON: {e.Message}");
            return null;
        }
        using (doc)
        {
            var root = doc.RootElement;
            // The readers below enumerate properties, which throws on anything but a JSON object.
            if (root.ValueKind != JsonValueKind.Object) { parser.Error("$", "a template must be a JSON object"); return null; }
            if (kind == TemplateKind.Object) parser.ReadRoot(root, defaultName);
            else parser.ReadScene(root);
            // Members are read once the whole tree is known, so references may point anywhere in it.
            foreach (var (node, component, fields) in parser._pendingFields) parser.ReadFields(node, component, fields);
            // Comes after the tree is complete, because a companion may be listed later in the
            // same object than the component that needs it.
            foreach (var node in parser._roots) parser.CheckCompanions(node);
        }
        return errors.Count == 0 ? new TemplateDocument(file, parser._roots.ToArray(), parser._nodeCount) : null;
    }

    private void Error(string path, string message) => _errors.Add($"{_file}: {path}: {message}");

    // A component that cannot work without a companion would otherwise fail on every frame.
    private void CheckCompanions(NodeSpec node)
    {
        foreach (var c in node.Components)
        {
            if (c.IsTransform) continue;
            // With inherit set, a need declared on a base component class binds its subclasses as
            // well.
            foreach (NeedsComponentAttribute need in c.Type.GetCustomAttributes(typeof(NeedsComponentAttribute), inherit: true))
            {
                // The transform is reported as slot -1, so absence has to be tested against
                // int.MinValue and not as a negative number.
                if (node.FindComponent(need.Companion) != int.MinValue) continue;
                Error($"{c.JsonPath}.type", typeof(RectTransform).IsAssignableFrom(need.Companion)
                    ? $"{c.Type.Name} needs a rect transform on its object (set \"rect\")"
                    : $"{c.Type.Name} needs a {need.Companion.Name} on its object");
            }
        }
        foreach (var child in node.Children) CheckCompanions(child);
    }

    // ---- the tree -----------------------------------------------------------------------

    private void ReadRoot(JsonElement root, string defaultName)
    {
        var node = ReadNode(root, "$", parentLayer: Layers.Default);
        // The default applies only when "name" is absent. A name of the wrong kind is already an
        // error, and a nameless child keeps the NodeSpec default "Object".
        if (!root.TryGetProperty("name", out _)) node.Name = defaultName;
        _roots.Add(node);
    }

    private void ReadScene(JsonElement root)
    {
        // Stray keys are reported without stopping, so a misspelt "roots" yields both the unknown
        // key and the missing list.
        foreach (var p in root.EnumerateObject())
            if (p.Name != "roots") Error($"$.{p.Name}", "unknown key (a scene has only \"roots\")");
        if (!root.TryGetProperty("roots", out var roots) || roots.ValueKind != JsonValueKind.Array)
        {
            Error("$", "a scene needs a \"roots\" list");
            return;
        }
        var i = 0;
        foreach (var r in roots.EnumerateArray())
        {
            // The counter moves on for rejected entries too, so the path in a message matches the
            // position in the file.
            var path = $"$.roots[{i++}]";
            if (r.ValueKind != JsonValueKind.Object) { Error(path, "an object must be a JSON object"); continue; }
            _roots.Add(ReadNode(r, path, Layers.Default));
        }
    }

    /// <summary>
    /// Reads one object and, recursively, its children. The index is taken before descending, which
    /// numbers nodes depth first: root 0, its first child 1, that child's child 2, the root's
    /// second child 3. The caller must have checked that the element is a JSON object.
    /// </summary>
    private NodeSpec ReadNode(JsonElement e, string path, int parentLayer)
    {
        var node = new NodeSpec { JsonPath = path, Index = _nodeCount++, Layer = parentLayer };
        // Components and children wait until this loop is done, because they depend on "rect" and
        // "layer", which may stand anywhere in the object. Here only their kind is checked.
        foreach (var p in e.EnumerateObject())
        {
            var at = $"{path}.{p.Name}";
            var v = p.Value;
            switch (p.Name)
            {
                case "name":
                    if (v.ValueKind == JsonValueKind.String) node.Name = v.GetString()!;
                    else Error(at, "a name must be a text");
                    break;
                case "active":
                    if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) node.Active = v.GetBoolean();
                    else Error(at, "\"active\" must be true or false");
                    break;
                case "layer":
                    node.Layer = ReadLayer(v, at);
                    break;
                case "rect":
                    node.Rect = ReadRect(v, at);
                    break;
                case "position":
                    // Two numbers are enough: [4, 5] becomes (4, 5, 0).
                    node.Position = ReadVector(v, at, 2, 3, 0f);
                    break;
                case "rotation":
                    // A single number turns about z: 90 becomes (0, 0, 90).
                    node.Rotation = v.ValueKind == JsonValueKind.Number ? new Vector3(0, 0, v.GetSingle()) : ReadVector(v, at, 3, 3, 0f);
                    break;
                case "scale":
                    // A single number scales all three axes; [2, 3] becomes (2, 3, 1), since a z
                    // of 0 would flatten the object.
                    node.Scale = v.ValueKind == JsonValueKind.Number ? new Vector3(v.GetSingle()) : ReadVector(v, at, 2, 3, 1f);
                    break;
                case "components":
                case "children":
                    if (v.ValueKind != JsonValueKind.Array) Error(at, $"\"{p.Name}\" must be a list");
                    break;
                default:
                    Error(at, $"unknown key (an object has {string.Join(", ", NodeKeys.Select(k => $"\"{k}\""))})");
                    break;
            }
        }
        if (e.TryGetProperty("components", out var comps) && comps.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var c in comps.EnumerateArray()) ReadComponent(node, c, $"{path}.components[{i++}]");
        }
        if (e.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var c in children.EnumerateArray())
            {
                var at = $"{path}.children[{i++}]";
                if (c.ValueKind != JsonValueKind.Object) { Error(at, "an object must be a JSON object"); continue; }
                // Passes on the layer just settled for this node, so a child without "layer"
                // inherits it, through any number of levels.
                node.Children.Add(ReadNode(c, at, node.Layer));
            }
        }
        return node;
    }

    /// <summary>
    /// Returns 0 after an error. That layer never reaches a built object, because the error already
    /// rules out a document.
    /// </summary>
    private int ReadLayer(JsonElement v, string at)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && n is >= 0 and < 32) return n;
        if (v.ValueKind == JsonValueKind.String)
        {
            var layer = Layers.NameToLayer(v.GetString()!);
            // A negative result means the name is unknown.
            if (layer >= 0) return layer;
            Error(at, $"unknown layer '{v.GetString()}'");
            return 0;
        }
        Error(at, "a layer is a layer name or a number 0..31");
        return 0;
    }

    private RectSpec? ReadRect(JsonElement v, string at)
    {
        switch (v.ValueKind)
        {
            // An empty spec still makes a rect transform. With all its fields null, the builder
            // assigns none of them.
            case JsonValueKind.True: return new RectSpec();
            // Null means a plain transform, the same as leaving "rect" out.
            case JsonValueKind.False: return null;
            case JsonValueKind.Object:
                var rect = new RectSpec();
                foreach (var p in v.EnumerateObject())
                {
                    var here = $"{at}.{p.Name}";
                    // An unknown key is not read as a vector, so it gives one error and not two.
                    Vector2? value = RectKeys.Contains(p.Name) ? ToVector2(ReadVector(p.Value, here, 2, 2, 0f)) : null;
                    switch (p.Name)
                    {
                        case "anchorMin": rect.AnchorMin = value; break;
                        case "anchorMax": rect.AnchorMax = value; break;
                        case "pivot": rect.Pivot = value; break;
                        case "sizeDelta": rect.SizeDelta = value; break;
                        case "anchoredPosition": rect.AnchoredPosition = value; break;
                        default: Error(here, $"unknown key (a rect has {string.Join(", ", RectKeys.Select(k => $"\"{k}\""))})"); break;
                    }
                }
                return rect;
            default:
                Error(at, "\"rect\" is true, false or an object of rect transform fields");
                return null;
        }
    }

    private static Vector2? ToVector2(Vector3? v) => v is { } x ? new Vector2(x.X, x.Y) : null;

    /// <summary>
    /// Accepts a list of min to max numbers and puts fill in for a missing third. Null means the
    /// error has been recorded; the caller can store it as "not given". Callers pass a min of at
    /// least 2, which the fixed a[0] and a[1] need.
    /// </summary>
    private Vector3? ReadVector(JsonElement v, string at, int min, int max, float fill)
    {
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() >= min && v.GetArrayLength() <= max && v.EnumerateArray().All(x => x.ValueKind == JsonValueKind.Number))
        {
            var a = v.EnumerateArray().Select(x => x.GetSingle()).ToArray();
            return new Vector3(a[0], a[1], a.Length > 2 ? a[2] : fill);
        }
        Error(at, min == max ? $"expected a list of {min} numbers" : $"expected a list of {min} to {max} numbers");
        return null;
    }

    /// <summary>
    /// Adds a spec to the node only when the type can be used; otherwise the component's fields are
    /// not examined. A spec's position in node.Components is its slot number, by which references
    /// and the builder find the component, so the list must not be reordered later.
    /// </summary>
    private void ReadComponent(NodeSpec node, JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object) { Error(path, "a component must be a JSON object"); return; }
        foreach (var p in e.EnumerateObject())
            if (!ComponentKeys.Contains(p.Name)) Error($"{path}.{p.Name}", "unknown key (a component has \"type\", \"enabled\", \"fields\")");
        if (!e.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
        {
            Error(path, "a component needs a \"type\" name");
            return;
        }
        var type = _store.Types.Find(typeName.GetString()!, out var typeError);
        if (type == null) { Error($"{path}.type", typeError!); return; }
        // Listing a transform adds no second one; it only gives access to the fields of the one
        // the object has. "Transform" fits a node with a rect as well, whereas "RectTransform" on
        // a node without one is refused.
        var isTransform = typeof(Transform).IsAssignableFrom(type);
        if (isTransform && !type.IsAssignableFrom(node.TransformType))
        {
            Error($"{path}.type", $"the object has a {node.TransformType.Name}, not a {type.Name} (set \"rect\" for a rect transform)");
            return;
        }
        // Settled here so that the mistake shows when the template is read, not when it is built.
        if (!isTransform && (type.IsAbstract || type.GetConstructor(Type.EmptyTypes) == null))
        {
            Error($"{path}.type", $"{type.Name} cannot be added (abstract or without a parameterless constructor)");
            return;
        }
        var spec = new ComponentSpec(type, isTransform, path);
        if (e.TryGetProperty("enabled", out var enabled))
        {
            if (enabled.ValueKind is JsonValueKind.True or JsonValueKind.False) spec.Enabled = enabled.GetBoolean();
            else Error($"{path}.enabled", "\"enabled\" must be true or false");
        }
        node.Components.Add(spec);
        if (e.TryGetProperty("fields", out var fields))
        {
            // Clone makes the element independent of the JsonDocument that is disposed at the end
            // of Parse.
            if (fields.ValueKind == JsonValueKind.Object) _pendingFields.Add((node, spec, fields.Clone()));
            else Error($"{path}.fields", "\"fields\" must be an object");
        }
    }

    // ---- members and values -------------------------------------------------------------

    private void ReadFields(NodeSpec node, ComponentSpec component, JsonElement fields)
    {
        foreach (var f in ReadMembers(component.Type, fields, $"{component.JsonPath}.fields")) component.Fields.Add(f);
    }

    /// <summary>
    /// Serves components and nested records alike. A faulty member is reported and left out, so a
    /// caller that needs to know whether all went well has to compare the error count. The result
    /// keeps file order, and that is the order in which the members are set on a build.
    /// </summary>
    private List<FieldSpec> ReadMembers(Type type, JsonElement obj, string path)
    {
        var list = new List<FieldSpec>();
        foreach (var p in obj.EnumerateObject())
        {
            var at = $"{path}.{p.Name}";
            var member = TemplateMembers.Find(type, p.Name, out var ambiguous);
            if (member == null)
            {
                Error(at, ambiguous ? $"{type.Name} has several members named '{p.Name}' in other cases; use the exact name" : $"{type.Name} has no settable field or property '{p.Name}'");
                continue;
            }
            // A read-only call list gets through because the builder adds to the existing list and
            // does not assign the member.
            if (!member.CanSet && member.Type != typeof(ActionList))
            {
                Error(at, $"{type.Name}.{member.Name} is read-only");
                continue;
            }
            var value = ReadValue(p.Value, member.Type, at);
            if (value != null) list.Add(new FieldSpec(member, value, at));
        }
        return list;
    }

    /// <summary>A value for a member of type <paramref name="t"/>, or none after reporting why not.</summary>
    private ValueSpec? ReadValue(JsonElement e, Type t, string at)
    {
        // Null is judged against the declared type, before the nullable wrapper is taken off: an
        // int? accepts it, an int does not.
        var underlying = Nullable.GetUnderlyingType(t);
        if (e.ValueKind == JsonValueKind.Null)
        {
            if (!t.IsValueType || underlying != null) return new ConstantValue(null);
            return Fail(at, $"null is not a {Describe(t)}");
        }
        t = underlying ?? t;

        // From here the order of the tests matters. References and assets are recognised by the
        // shape of the JSON, ahead of the member's type, so they also work for members typed as an
        // interface or as object; ReadRef and ReadAsset then check that the result fits.
        if (t == typeof(ActionList)) return ReadCalls(e, at);
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("ref", out _)) return ReadRef(e, t, at);
        if (e.ValueKind == JsonValueKind.Object && TryAssetKey(e, out var key)) return ReadAsset(e, key, t, at);

        if (t == typeof(string))
            return e.ValueKind == JsonValueKind.String ? new ConstantValue(e.GetString()) : Fail(at, $"expected a text, found {Kind(e)}");
        if (t == typeof(bool))
            return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? new ConstantValue(e.GetBoolean()) : Fail(at, $"expected true or false, found {Kind(e)}");
        // Must come before IsNumber, which is also true for enums, because their type code is that
        // of the underlying integer.
        if (t.IsEnum) return ReadEnum(e, t, at);
        if (IsNumber(t)) return ReadNumber(e, t, at);
        if (t == typeof(Color)) return ReadColor(e, at);
        if (t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion) || t == typeof(Rect))
            return ReadMath(e, t, at);
        if (ListElementType(t, out var element, out var isArray))
        {
            if (e.ValueKind != JsonValueKind.Array) return Fail(at, $"expected a list, found {Kind(e)}");
            var items = new List<ValueSpec>();
            var i = 0;
            var ok = true;
            // Goes on after a bad item so that all faults in the list are reported together. One
            // fault is enough to drop the whole list, since leaving out an item would shift the
            // ones after it.
            foreach (var item in e.EnumerateArray())
            {
                var v = ReadValue(item, element!, $"{at}[{i++}]");
                if (v == null) ok = false; else items.Add(v);
            }
            return ok ? new ListValue(element!, isArray, items.ToArray()) : null;
        }
        // Has to precede the general asset test, which would refuse a plain text. Only fonts have
        // this short form.
        if (t == typeof(FontAsset) && e.ValueKind == JsonValueKind.String)
            return FontAsset.FromFaceName(e.GetString()!) is { } face
                ? new ConstantValue(face)
                : Fail(at, $"'{e.GetString()}' is not a font face (one of {string.Join(", ", FontAsset.FaceNames)}); a font file is given as {{\"font\": \"path\"}}");
        // An asset given in its proper form has returned earlier, so whatever arrives here is in
        // the wrong form.
        if (typeof(Asset).IsAssignableFrom(t))
            return Fail(at, $"an asset is given as {{\"{AssetKeyFor(t)}\": \"path\"}}, found {Kind(e)}");
        if (typeof(Component).IsAssignableFrom(t) || t == typeof(SceneObject) || t.IsInterface)
            return Fail(at, $"an object or component is given as {{\"ref\": \"path\"}}, found {Kind(e)}");
        if (IsRecord(t))
        {
            if (e.ValueKind != JsonValueKind.Object) return Fail(at, $"expected an object of {t.Name} fields, found {Kind(e)}");
            // ReadMembers drops faulty members silently from its list, so the error count tells
            // whether the record is whole: 2 before and 3 after means one member failed and no
            // record is made.
            var errorsBefore = _errors.Count;
            var members = ReadMembers(t, e, at);
            return _errors.Count == errorsBefore ? new RecordValue(t, members.ToArray()) : null;
        }
        return Fail(at, $"members of type {Describe(t)} cannot be set from a template");
    }

    /// <summary>
    /// The result is always null, which lets a reader report and give up in one expression.
    /// </summary>
    private ValueSpec? Fail(string at, string message)
    {
        Error(at, message);
        return null;
    }

    private ValueSpec? ReadEnum(JsonElement e, Type t, string at)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString()!;
            if (s.Length > 0 && !char.IsDigit(s[0]) && s[0] is not ('-' or '+')) // names only, not numbers in quotes
            {
                // The exact spelling is tried first, so names that differ only in case stay
                // distinct. Enum.TryParse also takes several names separated by commas, such as
                // "Left, Top" for an enum with those names.
                if (Enum.TryParse(t, s, ignoreCase: false, out var v) || Enum.TryParse(t, s, ignoreCase: true, out v))
                    return new ConstantValue(v);
            }
            return Fail(at, $"'{s}' is not a {t.Name} (one of {string.Join(", ", Enum.GetNames(t))})");
        }
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var n))
        {
            var value = Enum.ToObject(t, n);
            // A flags enum accepts any number, because a combination such as 1 + 2 = 3 usually has
            // no name of its own and IsDefined would refuse it.
            if (Enum.IsDefined(t, value) || t.IsDefined(typeof(FlagsAttribute))) return new ConstantValue(value);
            return Fail(at, $"{n} is not a value of {t.Name}");
        }
        return Fail(at, $"expected a {t.Name} name, found {Kind(e)}");
    }

    /// <summary>
    /// The numeric type codes lie side by side from SByte to Decimal; Boolean and Char come before
    /// them, DateTime and String after.
    /// </summary>
    private static bool IsNumber(Type t) => Type.GetTypeCode(t) is >= TypeCode.SByte and <= TypeCode.Decimal;

    private ValueSpec? ReadNumber(JsonElement e, Type t, string at)
    {
        if (e.ValueKind != JsonValueKind.Number) return Fail(at, $"expected a number, found {Kind(e)}");
        var code = Type.GetTypeCode(t);
        if (code is TypeCode.Single or TypeCode.Double or TypeCode.Decimal)
            return new ConstantValue(Convert.ChangeType(e.GetDouble(), t, CultureInfo.InvariantCulture));
        // Decimal holds the whole range of long and ulong exactly, which double does not. For an
        // int, 3.0 passes and 3.5 is refused; a number too large even for decimal is refused here
        // as well.
        if (!e.TryGetDecimal(out var d) || d != decimal.Truncate(d)) return Fail(at, $"expected a whole number for a {Describe(t)}, found {e.GetRawText()}");
        // The range check is left to the conversion: 300 for a byte overflows and is reported as
        // not fitting.
        try { return new ConstantValue(Convert.ChangeType(d, t, CultureInfo.InvariantCulture)); }
        catch (OverflowException) { return Fail(at, $"{e.GetRawText()} does not fit a {Describe(t)}"); }
    }

    private ValueSpec? ReadColor(JsonElement e, string at)
    {
        if (e.ValueKind == JsonValueKind.String)
            return Color.TryParseHex(e.GetString(), out var c) ? new ConstantValue(c) : Fail(at, $"'{e.GetString()}' is not a colour (\"#RRGGBB\" or \"#RRGGBBAA\")");
        // Without a fourth channel alpha is 1, so [1, 0, 0] is opaque red.
        if (Numbers(e, 3, 4) is { } a) return new ConstantValue(new Color(a[0], a[1], a[2], a.Length > 3 ? a[3] : 1f));
        return Fail(at, "a colour is \"#RRGGBBAA\" or [r, g, b] / [r, g, b, a] with channels 0..1");
    }

    /// <summary>
    /// The caller lets only five types through, so once the four tests above the last one fail, the
    /// type is Quaternion.
    /// </summary>
    private ValueSpec? ReadMath(JsonElement e, Type t, string at)
    {
        if (t == typeof(Vector2)) return Numbers(e, 2, 2) is { } a ? new ConstantValue(new Vector2(a[0], a[1])) : Fail(at, "expected [x, y]");
        if (t == typeof(Vector3)) return Numbers(e, 2, 3) is { } b ? new ConstantValue(new Vector3(b[0], b[1], b.Length > 2 ? b[2] : 0)) : Fail(at, "expected [x, y, z]");
        if (t == typeof(Vector4)) return Numbers(e, 4, 4) is { } c ? new ConstantValue(new Vector4(c[0], c[1], c[2], c[3])) : Fail(at, "expected [x, y, z, w]");
        if (t == typeof(Rect)) return Numbers(e, 4, 4) is { } r ? new ConstantValue(new Rect(r[0], r[1], r[2], r[3])) : Fail(at, "expected [x, y, width, height]");
        if (Numbers(e, 3, 4) is not { } q) return Fail(at, "a rotation is [x, y, z] in degrees or a quaternion [x, y, z, w]");
        // The length picks the meaning: [0, 0, 90] is an angle in degrees about z, while four
        // numbers go into the quaternion as written.
        return new ConstantValue(q.Length == 3 ? Transform.FromEuler(new Vector3(q[0], q[1], q[2])) : new Quaternion(q[0], q[1], q[2], q[3]));
    }

    /// <summary>
    /// Unlike ReadVector it records no error. Null just means the wrong shape, and the caller words
    /// the message to suit the type it expected.
    /// </summary>
    private static float[]? Numbers(JsonElement e, int min, int max)
    {
        if (e.ValueKind != JsonValueKind.Array) return null;
        var n = e.GetArrayLength();
        if (n < min || n > max || e.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.Number)) return null;
        return e.EnumerateArray().Select(x => x.GetSingle()).ToArray();
    }

    /// <summary>
    /// Covers one-dimensional arrays, List and the generic interfaces a List can be assigned to;
    /// for the latter, ListValue builds a List. Classes derived from List are not matched. The
    /// element type is null when the result is false.
    /// </summary>
    private static bool ListElementType(Type t, out Type? element, out bool isArray)
    {
        isArray = t.IsArray && t.GetArrayRank() == 1;
        element = isArray ? t.GetElementType() : null;
        if (isArray) return true;
        if (t.IsGenericType)
        {
            var def = t.GetGenericTypeDefinition();
            if (def == typeof(List<>) || def == typeof(IList<>) || def == typeof(IReadOnlyList<>) || def == typeof(ICollection<>) ||
                def == typeof(IReadOnlyCollection<>) || def == typeof(IEnumerable<>))
            {
                element = t.GetGenericArguments()[0];
                return true;
            }
        }
        return false;
    }

    /// <summary>A plain record: a class or struct with a parameterless constructor that is no engine object or delegate.</summary>
    internal static bool IsRecord(Type t) =>
        !t.IsAbstract && !t.IsInterface && !t.IsPrimitive && !t.IsEnum && !t.IsPointer && t != typeof(string) &&
        !typeof(Delegate).IsAssignableFrom(t) && !typeof(Asset).IsAssignableFrom(t) && !typeof(Component).IsAssignableFrom(t) &&
        t != typeof(SceneObject) && !typeof(System.Collections.IEnumerable).IsAssignableFrom(t) &&
        (t.IsValueType || t.GetConstructor(Type.EmptyTypes) != null);

    // ---- references -------------------------------------------------------------------

    /// <summary>The node at a path from the template's root ("" is the root); in a scene the first name is a root's.</summary>
    private NodeSpec? FindNode(string path)
    {
        // Empty parts are dropped, so "/Panel//Icon" equals "Panel/Icon".
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        // A scene has no single root that an empty path could mean, so there it finds nothing.
        if (_kind == TemplateKind.Object && (parts.Length == 0 || path == ".")) return _roots.FirstOrDefault();
        if (parts.Length == 0) return null;
        // In an object template the search starts below the root, whose own name is therefore not
        // part of a path: "Panel/Icon" is the root's child Panel and its child Icon. Indexing the
        // root is sound because paths are resolved only after ReadRoot has added it.
        IEnumerable<NodeSpec> level = _kind == TemplateKind.Object ? _roots[0].Children : _roots;
        NodeSpec? node = null;
        foreach (var part in parts)
        {
            // Names are compared with regard to case, and the first of several siblings with the
            // same name is taken.
            node = level.FirstOrDefault(n => n.Name == part);
            if (node == null) return null;
            level = node.Children;
        }
        return node;
    }

    /// <summary>
    /// Resolves to a node and, unless the object itself is wanted, a component slot. Nothing live
    /// exists yet, so the returned value keeps both and looks up the real object on each build.
    /// </summary>
    private ValueSpec? ReadRef(JsonElement e, Type t, string at)
    {
        string? componentName = null;
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name == "component" && p.Value.ValueKind == JsonValueKind.String) componentName = p.Value.GetString();
            else if (p.Name != "ref") return Fail($"{at}.{p.Name}", "unknown key (a reference has \"ref\" and \"component\")");
        }
        var refValue = e.GetProperty("ref");
        if (refValue.ValueKind != JsonValueKind.String) return Fail($"{at}.ref", "a reference path must be a text");
        var path = refValue.GetString()!;
        var node = FindNode(path);
        if (node == null) return Fail(at, $"no object at path '{path}'");
        // A member typed object takes the object itself, unless "component" asks for one of its
        // components.
        if (t == typeof(SceneObject) || t == typeof(object) && componentName == null)
        {
            if (componentName != null) return Fail($"{at}.component", "a reference to an object takes no component");
            return new ObjectRefValue(node, null);
        }
        // Without "component" the member's type is searched for. A named type may narrow it, but
        // has to be assignable to the member.
        var wanted = t;
        if (componentName != null)
        {
            var named = _store.Types.Find(componentName, out var typeError);
            if (named == null) return Fail($"{at}.component", typeError!);
            if (!t.IsAssignableFrom(named)) return Fail($"{at}.component", $"a {named.Name} is not a {Describe(t)}");
            wanted = named;
        }
        else if (!typeof(Component).IsAssignableFrom(t) && !t.IsInterface)
            return Fail(at, $"a reference cannot be stored in a {Describe(t)}");
        // May give -1 for the transform, which BuildContext.Get understands.
        var slot = node.FindComponent(wanted);
        if (slot == int.MinValue) return Fail(at, $"the object at path '{path}' has no {wanted.Name} component");
        return new ObjectRefValue(node, slot);
    }

    private static bool TryAssetKey(JsonElement e, out string key)
    {
        key = "";
        var props = e.EnumerateObject().ToArray();
        // Only an object with exactly one known key counts as an asset; with a second key it goes
        // on to be read by the member's type.
        if (props.Length != 1 || !AssetKeys.ContainsKey(props[0].Name)) return false;
        key = props[0].Name;
        return true;
    }

    private static string AssetKeyFor(Type t) =>
        AssetKeys.FirstOrDefault(kv => kv.Value == t && kv.Key != "atlasSprite").Key ?? "asset";

    /// <summary>
    /// Loads the asset while the template is read, so a missing one is an error of the template.
    /// The builds then all share the loaded asset.
    /// </summary>
    private ValueSpec? ReadAsset(JsonElement e, string key, Type t, string at)
    {
        var value = e.GetProperty(key);
        if (value.ValueKind != JsonValueKind.String) return Fail($"{at}.{key}", "an asset path must be a text");
        var path = value.GetString()!;
        // The key "asset" names no type of its own and takes the member's, which must then be an
        // asset type.
        var type = AssetKeys[key] ?? (typeof(Asset).IsAssignableFrom(t) ? t : null);
        if (type == null) return Fail(at, $"{{\"asset\": ...}} needs a member of an asset type, not {Describe(t)}");
        if (!t.IsAssignableFrom(type)) return Fail(at, $"a {type.Name} cannot be stored in a {Describe(t)}");
        Asset? asset;
        if (key == "atlasSprite")
        {
            var slash = path.LastIndexOf('/');
            // The last slash parts atlas from sprite: "ui/icons/star" is the sprite star in
            // ui/icons. A slash at the very start or end would leave one of the two empty.
            if (slash <= 0 || slash == path.Length - 1) return Fail($"{at}.{key}", $"'{path}' is not \"atlas/path/spriteName\"");
            var atlas = _store.Load<SpriteAtlas>(path[..slash]);
            if (atlas == null) return Fail(at, $"no sprite atlas at '{path[..slash]}'");
            asset = atlas.GetSprite(path[(slash + 1)..]);
            if (asset == null) return Fail(at, $"the sprite atlas '{path[..slash]}' has no sprite '{path[(slash + 1)..]}'");
        }
        else
        {
            // Goes through TemplateLoading and not straight to the store, because only there is it
            // known which templates are still being read on this thread. A template that refers to
            // itself, even by way of others, would otherwise load without end.
            asset = TemplateLoading.LoadReferenced(_store, type, path, out var cycle);
            if (cycle) return Fail(at, $"template '{path}' refers back to itself");
            if (asset == null) return Fail(at, $"no {type.Name} at '{path}'");
        }
        return new ConstantValue(asset);
    }

    // ---- event bindings -----------------------------------------------------------------

    private ValueSpec? ReadCalls(JsonElement e, string at)
    {
        // As with lists, all bindings are read so that each fault is reported, and a single bad
        // one discards the whole value.
        if (e.ValueKind != JsonValueKind.Array)
            return Fail(at, "event bindings are a list of {\"target\", \"component\", \"method\", \"arg\"}");
        var calls = new List<CallSpec>();
        var ok = true;
        var i = 0;
        foreach (var c in e.EnumerateArray())
        {
            var call = ReadCall(c, $"{at}[{i++}]");
            if (call == null) ok = false; else calls.Add(call);
        }
        return ok ? new ActionListValue(calls.ToArray()) : null;
    }

    /// <summary>
    /// Stops at the first fault of a binding, as the later checks build on the earlier ones. A
    /// target or method that is not a text is treated as missing.
    /// </summary>
    private CallSpec? ReadCall(JsonElement c, string at)
    {
        if (c.ValueKind != JsonValueKind.Object) { Error(at, "a binding must be a JSON object"); return null; }
        foreach (var p in c.EnumerateObject())
            if (!CallKeys.Contains(p.Name)) { Error($"{at}.{p.Name}", "unknown key (a binding has \"target\", \"component\", \"method\", \"arg\")"); return null; }
        var targetPath = c.TryGetProperty("target", out var tp) && tp.ValueKind == JsonValueKind.String ? tp.GetString()! : null;
        var method = c.TryGetProperty("method", out var mp) && mp.ValueKind == JsonValueKind.String ? mp.GetString()! : null;
        if (targetPath == null) { Error(at, "a binding needs a \"target\" path"); return null; }
        // An empty method is refused here, but an empty target is not: in an object template it
        // means the root.
        if (string.IsNullOrEmpty(method)) { Error(at, "a binding needs a \"method\" name"); return null; }
        var node = FindNode(targetPath);
        if (node == null) { Error($"{at}.target", $"no object at path '{targetPath}'"); return null; }
        var hasArg = c.TryGetProperty("arg", out var arg);

        // With "component" there is one candidate. Without it the transform comes first as slot
        // -1, then the components in file order, and the first with a fitting method wins. Slots
        // are numbered before transform entries are filtered out, so they still match the node's
        // list.
        IEnumerable<(Type Type, int Slot)> candidates;
        if (c.TryGetProperty("component", out var cp))
        {
            if (cp.ValueKind != JsonValueKind.String) { Error($"{at}.component", "a component name must be a text"); return null; }
            var type = _store.Types.Find(cp.GetString()!, out var typeError);
            if (type == null) { Error($"{at}.component", typeError!); return null; }
            var slot = node.FindComponent(type);
            if (slot == int.MinValue) { Error($"{at}.component", $"the object at path '{targetPath}' has no {type.Name} component"); return null; }
            candidates = new[] { (type, slot) };
        }
        else
            candidates = new[] { (node.TransformType, -1) }.Concat(node.Components.Select((s, i) => (s.Type, i)).Where(x => !node.Components[x.i].IsTransform));

        string? argError = null;
        foreach (var (type, slot) in candidates)
        {
            if (!hasArg)
            {
                if (PersistentCall.Resolve(type, method, null) != null) return new CallSpec(node, slot, method, null);
                continue;
            }
            // Each attempt overwrites argError, so a failed binding shows the reason from the last
            // candidate tried. A bool false comes back boxed and is not mistaken for null.
            var value = BindArgument(type, method, arg, out argError);
            if (value != null) return new CallSpec(node, slot, method, value);
        }
        var names = string.Join(" or ", candidates.Select(x => x.Type.Name));
        Error($"{at}.method", argError ?? (hasArg
            ? $"{names} has no public method {method} taking one {Kind(arg)} argument (int, float, string or bool)"
            : $"{names} has no public method {method}() without arguments"));
        return null;
    }

    /// <summary>The argument converted to the parameter type of a matching one-argument method, or none.</summary>
    private static object? BindArgument(Type type, string method, JsonElement arg, out string? error)
    {
        // Null with no error means that no method fits, and the caller writes the general message;
        // an error is set only where a more exact reason is known.
        error = null;
        switch (arg.ValueKind)
        {
            case JsonValueKind.String when PersistentCall.Resolve(type, method, typeof(string)) != null:
                return arg.GetString();
            case JsonValueKind.True or JsonValueKind.False when PersistentCall.Resolve(type, method, typeof(bool)) != null:
                return arg.GetBoolean();
            case JsonValueKind.Number:
                // An int parameter is preferred for whole numbers: 5 goes to a method taking int
                // if there is one, otherwise to one taking float. 2.5 can only go to float, and
                // when just an int version exists the message says so.
                if (arg.TryGetInt32(out var i) && PersistentCall.Resolve(type, method, typeof(int)) != null) return i;
                if (PersistentCall.Resolve(type, method, typeof(float)) != null) return arg.GetSingle();
                if (PersistentCall.Resolve(type, method, typeof(int)) != null) error = $"{type.Name}.{method} takes a whole number, found {arg.GetRawText()}";
                return null;
            case JsonValueKind.Null or JsonValueKind.Object or JsonValueKind.Array:
                error = "an argument is an int, float, text or bool";
                return null;
            default:
                return null;
        }
    }

    /// <summary>
    /// Wording for "found ..." in messages, in the terms a template's writer uses and not those of
    /// the JSON library.
    /// </summary>
    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a bool",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>
    /// Cuts a generic name at its backtick and describes the arguments recursively, so a list of
    /// ints reads as List with Int32 in angle brackets.
    /// </summary>
    private static string Describe(Type t) => t.IsGenericType
        ? $"{t.Name[..t.Name.IndexOf('`')]}<{string.Join(", ", t.GetGenericArguments().Select(Describe))}>"
        : t.Name;
}
