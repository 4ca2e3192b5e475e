using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Resources;

namespace Velmarsh.Engine.Templates;

/// <summary>Turns template files into assets for the resource store, logging every error of a file.</summary>
internal static class TemplateLoading
{
    /// <summary>Templates being read on this thread (a template referring to one of them is a cycle).</summary>
    [ThreadStatic] private static HashSet<string>? _reading;

    public static Asset? Load(ResourceStore store, string path, string file, string text, TemplateKind kind)
    {
        var asset = Load(store, path, file, text, kind, out var errors);
        foreach (var e in errors) Log.Error(e);
        return asset;
    }

    /// <summary>Reads a template, handing back its errors instead of logging them.</summary>
    public static Asset? Load(ResourceStore store, string path, string file, string text, TemplateKind kind, out IReadOnlyList<string> errors)
    {
        _reading ??= new HashSet<string>();
        _reading.Add(path);
        try
        {
            var doc = TemplateParser.Parse(text, file, kind, store, ContentPath.LastSegment(path), out var list);
            errors = list;
            if (doc == null) return null;
            return kind == TemplateKind.Object ? new ObjectTemplate(doc) : new SceneTemplate(doc);
        }
        finally { _reading.Remove(path); }
    }

    /// <summary>An asset a template refers to; <paramref name="cycle"/> when it is a template still being read.</summary>
    public static Asset? LoadReferenced(ResourceStore store, Type type, string path, out bool cycle)
    {
        cycle = false;
        if (type == typeof(ObjectTemplate) && ContentPath.TryNormalize(path, out var p) && _reading?.Contains(p) == true)
        {
            cycle = true;
            return null;
        }
        return store.Load(type, path);
    }
}
