using System.Text.Json;
using Velmarsh.Engine.Templates;

namespace Velmarsh.Tools.Check;

/// <summary>
/// Reads every object template and scene with the game's component types. The template reader
/// checks types, members, values, references inside the tree and the assets named; its messages
/// ("file: $.path: message") are turned into problems at the line of that path.
/// </summary>
internal sealed class TemplateCheck(CheckContext context)
{
    private const string TemplateFolder = "Templates";
    private const string SceneFolder = "Scenes";

    private static readonly JsonDocumentOptions TemplateJson = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    public void Run()
    {
        foreach (var path in context.Files(TemplateFolder, "*.json", recursive: true))
            Check(path, "templates", (string text, string file, out IReadOnlyList<string> errors) => ObjectTemplate.Parse(text, file, context.Store, out errors) != null);
        foreach (var path in context.Files(SceneFolder, "*.json", recursive: false))
            Check(path, "scenes", (string text, string file, out IReadOnlyList<string> errors) => SceneTemplate.Parse(text, file, context.Store, out errors) != null);
        foreach (var name in context.Options.RequiredScenes)
        {
            if (!File.Exists(context.Full($"{SceneFolder}/{name}.json")))
                context.Problem($"{SceneFolder}/{name}.json", 0, "missing: the app opens this scene by name");
        }
    }

    private delegate bool Parser(string text, string file, out IReadOnlyList<string> errors);

    private void Check(string path, string kind, Parser parse)
    {
        var file = context.Relative(path);
        context.Report.CountChecked(kind);
        var text = File.ReadAllText(path);
        try
        {
            using var _ = JsonDocument.Parse(text, TemplateJson);
        }
        catch (JsonException e)
        {
            // reported here, where the reader's line is known
            context.Problem(file, JsonFaults.Line(e), $"not valid JSON: {JsonFaults.Message(e)}");
            return;
        }
        var lines = JsonPathLines.Of(text);
        using var log = new LogCapture();
        parse(text, file, out var errors);
        var problems = errors.Select(e => ToProblem(file, lines, e)).ToList();
        // why an asset that exists did not read (a broken picture) is only in the log: add it to the problem naming that asset
        foreach (var reason in log.Errors.Where(e => e.StartsWith("Cannot load ", StringComparison.Ordinal)).Distinct())
        {
            var index = problems.FindIndex(p => QuotedPath(reason) is { } path && p.Message.Contains($"'{path}'", StringComparison.Ordinal));
            if (index >= 0) problems[index] = problems[index] with { Message = $"{problems[index].Message} ({reason})" };
            else problems.Add(new ContentProblem(file, 0, null, reason));
        }
        foreach (var problem in problems) context.Add(problem);
    }

    private static string? QuotedPath(string logLine)
    {
        var start = logLine.IndexOf('\'');
        var end = start < 0 ? -1 : logLine.IndexOf('\'', start + 1);
        return end > start ? logLine[(start + 1)..end] : null;
    }

    /// <summary>"file: $.path: message" to a problem at the path's line.</summary>
    internal static ContentProblem ToProblem(string file, JsonPathLines lines, string error)
    {
        var text = error.StartsWith(file + ": ", StringComparison.Ordinal) ? error[(file.Length + 2)..] : error;
        var line = 0;
        if (text.StartsWith('$'))
        {
            var end = text.IndexOf(": ", StringComparison.Ordinal);
            line = lines.LineOf(end < 0 ? text : text[..end]);
        }
        return new ContentProblem(file, line, null, text);
    }
}
