using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Engine.Templates;

/// <summary>
/// An object tree read from a template file (format: docs/templates.md), parsed and checked once.
/// Each <see cref="Instantiate"/> builds a new copy: the tree is built with its root inactive,
/// members are set and references resolved, then the root is activated, so components are
/// created with their members in place.
/// </summary>
public sealed class ObjectTemplate : Asset
{
    private readonly TemplateDocument _doc;

    internal ObjectTemplate(TemplateDocument doc) => _doc = doc;

    /// <summary>Name of the root object.</summary>
    public string RootName => _doc.Roots[0].Name;

    /// <summary>Number of objects one copy has.</summary>
    public int NodeCount => _doc.NodeCount;

    /// <summary>
    /// Reads a template from JSON text. <paramref name="file"/> names it in error lines; asset
    /// references load from <paramref name="store"/> (the default store when none). On errors every
    /// error is logged and the result is none.
    /// </summary>
    public static ObjectTemplate? Parse(string json, string file, ResourceStore? store = null)
    {
        var template = Parse(json, file, store, out var errors);
        foreach (var e in errors) Log.Error(e);
        return template;
    }

    /// <summary>Reads a template from JSON text, handing back the errors instead of logging them.</summary>
    public static ObjectTemplate? Parse(string json, string file, ResourceStore? store, out IReadOnlyList<string> errors)
    {
        var doc = TemplateParser.Parse(json, file, TemplateKind.Object, store ?? ResourceStore.Default,
            System.IO.Path.GetFileNameWithoutExtension(file), out var list);
        errors = list;
        return doc == null ? null : new ObjectTemplate(doc) { Name = System.IO.Path.GetFileNameWithoutExtension(file) };
    }

    /// <summary>Builds a new copy under <paramref name="parent"/> (a root of the active scene when none); returns its root.</summary>
    public SceneObject Instantiate(Transform? parent = null) =>
        TemplateBuilder.Build(_doc, parent, parent?.SceneObject.World ?? World.Current)[0];
}

/// <summary>A scene read from "Scenes/&lt;Name&gt;.json": the template format with {"roots": [...]}.</summary>
public sealed class SceneTemplate : Asset
{
    private readonly TemplateDocument _doc;

    internal SceneTemplate(TemplateDocument doc) => _doc = doc;

    /// <summary>Names of the root objects.</summary>
    public IReadOnlyList<string> RootNames => _doc.Roots.Select(r => r.Name).ToArray();

    /// <summary>Reads a scene from JSON text, handing back the errors.</summary>
    public static SceneTemplate? Parse(string json, string file, ResourceStore? store, out IReadOnlyList<string> errors)
    {
        var doc = TemplateParser.Parse(json, file, TemplateKind.Scene, store ?? ResourceStore.Default, "", out var list);
        errors = list;
        return doc == null ? null : new SceneTemplate(doc) { Name = System.IO.Path.GetFileNameWithoutExtension(file) };
    }

    /// <summary>Builds the roots into the scene new objects of <paramref name="world"/> join.</summary>
    public IReadOnlyList<SceneObject> Instantiate(World world) => TemplateBuilder.Build(_doc, null, world);
}
