using Velmarsh.Engine.Templates;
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
/// value, and the auto-play glow at pool address "00000" must have Fade_In and Fade_Out. The
/// animation a skeleton graphic of a template or scene starts with must be one of its skeleton's.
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
        var files = context.Files("Templates", "*.json", recursive: true).Concat(context.Files("Scenes", "*.json", recursive: false));
        foreach (var full in files)
        {
            var file = context.Relative(full);
            if (TemplateTree.Read(context, file) is not { } tree) continue; // the template check reports it
            var isGlow = glow != null && file == glow + ".json";
            var foundGlow = false;
            foreach (var node in tree.Nodes)
            {
                foreach (var graphic in node.Components.Where(c => c.Type == typeof(SkeletonGraphic))) CheckStartAnimation(tree, graphic);
                if (node.Component<UISkeletonEntity>() == null) continue;
                var path = SkeletonPath(node) ?? (node.Children.Count > 0 ? SkeletonPath(node.Children[0]) : null);
                if (path == null)
                {
                    context.Problem(file, tree.LineOf(node), $"{node.At}: a {nameof(UISkeletonEntity)} needs a SkeletonGraphic with a skeleton file on its object or its first child");
                    continue;
                }
                CheckStates(path, file);
                if (isGlow && !foundGlow)
                {
                    foundGlow = true;
                    CheckGlow(path, file);
                }
            }
        }
    }

    // The animation a skeleton graphic starts with must be one of its skeleton's.
    private void CheckStartAnimation(TemplateTree tree, TemplateComponent graphic)
    {
        if (graphic.String(nameof(SkeletonGraphic.StartAnimation)) is not { Length: > 0 } name) return;
        if (graphic.AssetPath(nameof(SkeletonGraphic.Data), "skeleton") is not { } path || !_read.TryGetValue(path, out var data) || data == null) return;
        if (data.FindAnimation(name) != null) return;
        var at = graphic.FieldAt(nameof(SkeletonGraphic.StartAnimation));
        context.Problem(tree.File, tree.Lines.LineOf(at),
            $"{at}: {path}{SkeletonReader.Extension} has no animation '{name}' ({string.Join(", ", data.Animations.Keys.Order(StringComparer.Ordinal))})");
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
            var problem = TemplateCheck.ToProblem(file, JsonPathLines.Of(text), e.Message);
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
        var lines = JsonPathLines.Of(File.ReadAllText(context.Full(file)));
        foreach (var name in data.Animations.Keys.Where(n => !StateNames.Contains(n)).Order(StringComparer.Ordinal))
            context.Problem(file, lines.LineOf($"$.animations.{name}"),
                $"$.animations.{name}: {template} plays this skeleton by state, and '{name}' is no GlobalEnum.AniState name ({string.Join(", ", StateNames)})");
    }

    private void CheckGlow(string path, string template)
    {
        if (!_read.TryGetValue(path, out var data) || data == null) return;
        var file = path + SkeletonReader.Extension;
        var lines = JsonPathLines.Of(File.ReadAllText(context.Full(file)));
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

    // The skeleton file a SkeletonGraphic of the node shows.
    private static string? SkeletonPath(TemplateNode node) =>
        node.Components.Where(c => c.Type == typeof(SkeletonGraphic)).Select(c => c.AssetPath(nameof(SkeletonGraphic.Data), "skeleton")).FirstOrDefault(p => p != null);
}
