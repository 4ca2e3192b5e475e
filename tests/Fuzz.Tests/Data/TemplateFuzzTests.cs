/*
 * Damages the shipped template and scene files and has Check parse each one under a path relative
 * to the content folder. That path decides which parser runs and is the prefix that each reported
 * error must carry. Scenes are only parsed; a template that loads is also instantiated, stepped in
 * the shared headless host and destroyed. The constructor registers the component types first,
 * since the files name their components by type.
 */
using System.Text;
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Hosting;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.Templates;
using Velmarsh.Game.Game;
using Velmarsh.Story.UI;

namespace Velmarsh.Fuzz.Tests.Data;

/// <summary>
/// Mutated copies of the shipped templates and scenes: each either loads or is refused with
/// errors that all name the file and a JSON path; a template that loads is built and runs a few
/// frames, and none of its components fails in an update.
/// </summary>
public sealed class TemplateFuzzTests : IDisposable
{
    private const string Target = "templates";
    private static readonly string Content = Path.Combine(FuzzRun.RepoRoot, "content");
    /// <summary>
    /// The index handed to the Mutated test's callback points into this array, so inputs must be
    /// built from it in the same order.
    /// </summary>
    private static readonly string[] Files = Directory.EnumerateFiles(Path.Combine(Content, "Templates"), "*.json", SearchOption.AllDirectories)
        .Concat(Directory.EnumerateFiles(Path.Combine(Content, "Scenes"), "*.json"))
        .Order(StringComparer.Ordinal).ToArray();

    private readonly HeadlessHost _host = new();
    private readonly ResourceStore _store;

    public TemplateFuzzTests()
    {
        Log.ConsoleEnabled = false;
        StoryUIDefaults.RegisterComponentTypes();
        ComponentTypeRegistry.Default.Register(typeof(GameMgr).Assembly);
        _store = new ResourceStore(Content);
    }

    [Fact]
    public void Mutated_templates_load_or_are_refused_at_their_place()
    {
        var inputs = Files.Select(File.ReadAllBytes).ToArray();
        FuzzRun.Cases(Target, inputs, 8000, new Mutator("\"ScrollView\"", "\"Image\"", "\"rect\":false", "\"rect\":true", "{\"ref\":\"\"}",
            "{\"sprite\":\"Art/panel\"}", "\"components\":[{\"type\":\"VerticalLayoutGroup\"}]", "\"children\":[{}]"),
            (which, input) => Check(Path.GetRelativePath(Content, Files[which]).Replace('\\', '/'), input));
    }

    public static TheoryData<string> Regressions => FuzzRun.Regressions(Target);

    // Kept inputs are named "<Templates|Scenes>-<file>...": the kind of file they stand for.
    [Theory]
    [MemberData(nameof(Regressions))]
    public void Kept_templates_that_once_failed(string file) =>
        FuzzRun.Regression(Target, file, input => Check(file.StartsWith("Scenes-", StringComparison.Ordinal) ? "Scenes/Kept.json" : "Templates/Kept.json", input));

    private void Check(string file, byte[] input)
    {
        var json = Encoding.UTF8.GetString(input);
        using var log = new CapturingLogSink();
        IReadOnlyList<string> errors;
        ObjectTemplate? template = null;
        // The parsed scene is dropped and template stays null, so a scene leaves at the null check
        // below once its errors have been checked.
        if (file.StartsWith("Scenes/", StringComparison.Ordinal)) SceneTemplate.Parse(json, file, _store, out errors);
        else template = ObjectTemplate.Parse(json, file, _store, out errors);
        foreach (var e in errors) Assert.StartsWith(file + ": $", e);
        if (template == null) return;

        var root = template.Instantiate();
        _host.StepFixed(3);
        SceneObject.Destroy(root);
        // The step after the destroy lets failures during removal reach the log before it is
        // searched.
        _host.StepFixed(1);
        // Only messages with this phrase count as a failed update; other errors that a damaged but
        // loadable template logs do not fail the case.
        var faults = log.Errors.Where(e => e.Contains("(further failures of it are not logged)")).ToArray();
        Assert.True(faults.Length == 0, "a component of a loaded template failed in an update:\n" + string.Join("\n", faults));
    }

    public void Dispose() => _host.Dispose();
}
