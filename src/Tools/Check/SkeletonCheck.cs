using System.Text.Json;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Skeletons;
using Velmarsh.Game.Core;
using Velmarsh.Game.Presentation;

namespace Velmarsh.Tools.Check;

/// <summary>
/// Reads every skeleton file (*.skeleton.json) with its sprites, and checks the animation names of
/// the skeletons the game plays by state: those shown by a template whose object carries a
/// <see cref="UISkeletonEntity"/> must name every animation after a <see cref="GlobalEnum.AniState"/>
/// value, and the auto-play glow at pool address "00000" must have Fade_In and Fade_Out.
/// </summary>
internal sealed class SkeletonCheck(CheckContext context)
{
    /// <summary>Pool address of the auto-play toggle's glow.</summary>
    public const string GlowAddress = "00000";

    private static readonly JsonDocumentOptions Json = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };
    private static readonly HashSet<string> StateNames = new(Enum.GetNames<GlobalEnum.AniState>(), StringComparer.Ordinal);
    private static readonly string[] GlowStates = { nameof(GlobalEnum.AniState.Fade_In), nameof(GlobalEnum.AniState.Fade_Out) };

    private readonly Dictionary<string, SkeletonData?> _read = new(StringComparer.Ordinal);

    public void Run()
    {
        foreach (var full in context.Files(".", "*" + SkeletonReader.Extension, recursive: true))
        {
            var file = context.Relative(full);
            context.Report.CountChecked("skeletons");
            _read[file[..^SkeletonReader.Extension.Length]] = Read(file);
        }
        var glow = GlowTemplate();
        foreach (var full in context.Files("Templates", "*.json", recursive: true))
        {
            var file = context.Relative(full);
            var text = File.ReadAllText(full);
            JsonDocument doc;
            try { doc = JsonDocument.Parse(text, Json); }
            catch (JsonException) { continue; } // the template check reports it
            using (doc)
            {
                var lines = JsonLineMap.Of(text);
                var isGlow = glow != null && file == glow + ".json";
                var foundGlow = false;
                Walk(doc.RootElement, "$", (obj, at) =>
                {
                    if (!CarriesSkeletonEntity(obj)) return;
                    var path = SkeletonPath(obj) ?? (FirstChild(obj) is { } child ? SkeletonPath(child) : null);
                    if (path == null)
                    {
                        context.Problem(file, lines.LineOf(at), $"{at}: a {nameof(UISkeletonEntity)} needs a SkeletonGraphic with a skeleton file on its object or its first child");
                        return;
                    }
                    CheckStates(path, file);
                    if (isGlow && !foundGlow)
                    {
                        foundGlow = true;
                        CheckGlow(path, file);
                    }
                });
            }
        }
    }

    private SkeletonData? Read(string file)
    {
        var path = file[..^SkeletonReader.Extension.Length];
        var text = File.ReadAllText(context.Full(file));
        try
        {
            using var _ = JsonDocument.Parse(text, Json);
        }
        catch (JsonException e)
        {
            context.Problem(file, JsonFaults.Line(e), $"not valid JSON: {JsonFaults.Message(e)}");
            return null;
        }
        using var log = new LogCapture();
        try { return SkeletonLoading.Read(context.Store, path); }
        catch (FormatException e)
        {
            var problem = TemplateCheck.ToProblem(file, JsonLineMap.Of(text), e.Message);
            var reason = log.Errors.FirstOrDefault(l => l.StartsWith("Cannot load ", StringComparison.Ordinal));
            context.Add(reason == null ? problem : problem with { Message = $"{problem.Message} ({reason})" });
            return null;
        }
    }

    // Every animation of a skeleton played by state is named after a state.
    private void CheckStates(string path, string template)
    {
        if (!_read.TryGetValue(path, out var data) || data == null) return; // missing or faulty: the template check or Read reports it
        var file = path + SkeletonReader.Extension;
        var lines = JsonLineMap.Of(File.ReadAllText(context.Full(file)));
        foreach (var name in data.Animations.Keys.Where(n => !StateNames.Contains(n)).Order(StringComparer.Ordinal))
            context.Problem(file, lines.LineOf($"$.animations.{name}"),
                $"$.animations.{name}: {template} plays this skeleton by state, and '{name}' is no GlobalEnum.AniState name ({string.Join(", ", StateNames)})");
    }

    private void CheckGlow(string path, string template)
    {
        if (!_read.TryGetValue(path, out var data) || data == null) return;
        var file = path + SkeletonReader.Extension;
        var lines = JsonLineMap.Of(File.ReadAllText(context.Full(file)));
        foreach (var state in GlowStates.Where(s => data.FindAnimation(s) == null))
            context.Problem(file, lines.LineOf("$.animations"),
                $"$.animations: the auto-play glow (pool address '{GlowAddress}', {template}) plays '{state}', which the skeleton lacks");
    }

    // The template path the glow's address stands for, when there is a template there.
    private string? GlowTemplate()
    {
        var path = GlowAddress;
        var catalogue = context.Full(AddressableStore.CatalogueFile);
        if (File.Exists(catalogue))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(catalogue), Json);
                if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty(GlowAddress, out var p) && p.ValueKind == JsonValueKind.String)
                    path = p.GetString()!;
            }
            catch (JsonException) { } // the address check reports it
        }
        return File.Exists(context.Full(path + ".json")) ? path : null;
    }

    private static void Walk(JsonElement obj, string at, Action<JsonElement, string> visit)
    {
        if (obj.ValueKind != JsonValueKind.Object) return;
        visit(obj, at);
        foreach (var list in new[] { "children", "roots" })
        {
            if (!obj.TryGetProperty(list, out var children) || children.ValueKind != JsonValueKind.Array) continue;
            var i = 0;
            foreach (var child in children.EnumerateArray()) Walk(child, $"{at}.{list}[{i++}]", visit);
        }
    }

    private static JsonElement? FirstChild(JsonElement obj) =>
        obj.TryGetProperty("children", out var c) && c.ValueKind == JsonValueKind.Array && c.GetArrayLength() > 0 ? c[0] : null;

    private bool CarriesSkeletonEntity(JsonElement obj) =>
        Components(obj).Any(c => ComponentType(c) is { } t && typeof(UISkeletonEntity).IsAssignableFrom(t));

    // The skeleton file a SkeletonGraphic of the object shows ({"skeleton": …} or {"asset": …}).
    private string? SkeletonPath(JsonElement obj)
    {
        foreach (var c in Components(obj))
        {
            if (ComponentType(c) != typeof(SkeletonGraphic)) continue;
            if (!c.TryGetProperty("fields", out var fields) || fields.ValueKind != JsonValueKind.Object) continue;
            foreach (var f in fields.EnumerateObject())
            {
                if (!f.Name.Equals(nameof(SkeletonGraphic.Data), StringComparison.OrdinalIgnoreCase) || f.Value.ValueKind != JsonValueKind.Object) continue;
                foreach (var key in new[] { "skeleton", "asset" })
                    if (f.Value.TryGetProperty(key, out var p) && p.ValueKind == JsonValueKind.String) return p.GetString();
            }
        }
        return null;
    }

    private static IEnumerable<JsonElement> Components(JsonElement obj) =>
        obj.TryGetProperty("components", out var list) && list.ValueKind == JsonValueKind.Array ? list.EnumerateArray() : Enumerable.Empty<JsonElement>();

    private Type? ComponentType(JsonElement component) =>
        component.ValueKind == JsonValueKind.Object && component.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String
            ? context.Store.Types.Find(t.GetString()!) : null;
}
